using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The process-wide data hub: the configuration tables, the player's save in memory, the game mode, the change
/// events and the goods economy. Created on first use and never replaced.
/// </summary>
public sealed partial class DataCenter
{
    public delegate void DataChangeDelegate();
    public delegate void ShopChangeDelegate(ShopChanges change);
    public delegate void WareHouseChangeDelegate(WareHouseChanges change);
    public delegate void BattleUIChangeDelegate(BattleUIChanges change, BattleUIChangeReason reason, int count);
    public delegate void RoleLevelChangeDelegate(int fromLevel, int toLevel);

    readonly DataArchiveLoader archiveLoader;
    bool isConvergeFire;
    bool teamNewEquipUpEnable;
    bool teamNewMercUpEnable;
    BattleGameModes gameMode = BattleGameModes.Normal;
    bool dataLoaded;
    PlayerArchive playerArchive;

    DataCenter()
    {
        archiveLoader = new DataArchiveLoader();
    }

    // ---------- change events ----------

    public event DataChangeDelegate OnCharInfoChanged;
    public event DataChangeDelegate OnMainChanged;
    public event DataChangeDelegate OnOptionChanged;
    public event DataChangeDelegate OnStatusChanged;
    public event ShopChangeDelegate OnShopChanged;
    public event WareHouseChangeDelegate OnWareHouseChanged;
    public event DataChangeDelegate OnTaskChanged;
    public event DataChangeDelegate OnLevelChanged;
    public event DataChangeDelegate OnWeaponPropChanged;
    public event BattleUIChangeDelegate OnBattleUIChanged;
    public event DataChangeDelegate OnDailyChanged;
    public event DataChangeDelegate OnPayChanged;
    public event DataChangeDelegate OnAppStorePriceChanged;
    public event DataChangeDelegate OnDungeonChanged;
    public event DataChangeDelegate OnPayPackChanged;
    public event RoleLevelChangeDelegate OnRoleLevelChanged;
    public event DataChangeDelegate OnLotteryChanged;
    public event DataChangeDelegate OnVipLevelChanged;
    public event DataChangeDelegate OnDayChanged;
    public event DataChangeDelegate OnTeamNewChanged;
    public event DataChangeDelegate OnRebateChanged;
    public event DataChangeDelegate OnRegionNickChanged;
    public event DataChangeDelegate OnConvergeFireChanged;
    public event DataChangeDelegate OnDataLoaded;

    public void ChangeCharInfo() => OnCharInfoChanged?.Invoke();
    public void ChangeMain() => OnMainChanged?.Invoke();
    public void ChangeOption() => OnOptionChanged?.Invoke();
    public void ChangeStatus() => OnStatusChanged?.Invoke();
    public void ChangeShop(ShopChanges change) => OnShopChanged?.Invoke(change);
    public void ChangeWareHouse(WareHouseChanges change) => OnWareHouseChanged?.Invoke(change);
    public void ChangeTask() => OnTaskChanged?.Invoke();
    public void ChangeLevel() => OnLevelChanged?.Invoke();
    public void ChangeWeaponProp() => OnWeaponPropChanged?.Invoke();
    public void ChangeBattleUI(BattleUIChanges change, BattleUIChangeReason reason, int count) => OnBattleUIChanged?.Invoke(change, reason, count);
    public void ChangeDaily() => OnDailyChanged?.Invoke();
    public void ChangePay() => OnPayChanged?.Invoke();
    public void ChangeAppStorePrice() => OnAppStorePriceChanged?.Invoke();
    public void ChangeDungeon() => OnDungeonChanged?.Invoke();
    public void ChangePayPack() => OnPayPackChanged?.Invoke();
    public void ChangeMonthCard() => OnPayPackChanged?.Invoke();
    public void ChangeRoleLevel(int fromLevel, int toLevel) => OnRoleLevelChanged?.Invoke(fromLevel, toLevel);
    public void ChangeLottery() => OnLotteryChanged?.Invoke();
    public void ChangeVipLevel() => OnVipLevelChanged?.Invoke();
    public void ChangeDay() => OnDayChanged?.Invoke();
    public void ChangeTeamNew() => OnTeamNewChanged?.Invoke();
    public void ChangeRebate() => OnRebateChanged?.Invoke();
    public void ChangeRegionNick() => OnRegionNickChanged?.Invoke();
    public void ChangeConvergeFire() => OnConvergeFireChanged?.Invoke();

    /// <summary>Sets the loaded flag, then raises <see cref="OnDataLoaded"/>.</summary>
    public void ChangeLoaded()
    {
        dataLoaded = true;
        OnDataLoaded?.Invoke();
    }

    // ---------- contents ----------

    public DataArchiveLoader ArchiveLoader => archiveLoader;
    public PlayerArchive PlayerArchive { get => playerArchive; set => playerArchive = value; }
    public bool IsDataLoaded => dataLoaded;
    public bool IsConvergeFire { get => isConvergeFire; set => isConvergeFire = value; }
    public bool TeamNewEquipUpEnable { get => teamNewEquipUpEnable; set => teamNewEquipUpEnable = value; }
    public bool TeamNewMercUpEnable { get => teamNewMercUpEnable; set => teamNewMercUpEnable = value; }
    public BattleGameModes GameMode { get => gameMode; set => gameMode = value; }
    public bool IsGateMode => gameMode == BattleGameModes.Normal;
    public bool IsDungeonMode => gameMode == BattleGameModes.Dungeon;
    public bool IsUnchartedMode => gameMode == BattleGameModes.Uncharted;

    // ---------- process-wide settings and facts ----------

    // The running world's settings and facts: a new world (a restart, a test) starts from these values again.
    sealed class Statics
    {
        public string operatorType = "1";
        public int versionCode = 100;
        public string channelALL = "ALL";
        public string channelID = "";
        public int fpsUI = 40;
        public int fpsBattle = 60;
        public PanelStack defaultEntry = PanelStack.Login;
        public int aidHpPlus = 400;
        public bool comboKillWithEnemyType = false;
        public float Density;
        public int DensityDPI;
        public int WidthPixels;
        public int HeightPixels;
        public int RealSizeX;
        public int RealSizeY;
        public float XDPI;
        public float YDPI;
        public float ScreenInches;
        public float opSenBaseInches = 4.656448f;
        public int endlessUnlockLevel = 20;
        public int unchartedUnlockLevel = 10;
        public int mercTutorialStep = 28;
        public int mercUnlock1 = 0;
        public int mercUnlock2 = 10;
        public int mercUnlock3 = 20;
        public PanelStack prevMainPanelStack = PanelStack.Login;
        public bool triggerFromContinue = false;
        public int dungeronStartRound = 0;
        public bool dungeronPassed = false;
        public int PosterIntervalTime = 1200;
        public int UnchartedFreeTimes = 3;
        public string RateLevelIDInWin = "81110";
        public string RateLevelIDInMain = "81105";
        public string InputNickNameLevelID = "81105";
        public Func<DateTime> UtcNowSource = () => DateTime.UtcNow;
        public bool DemoMode, IsChannelSP, IsAppStorePrice;
    }

    static readonly WorldStatic<Statics> _statics = WorldStatic.Fresh(() => new Statics());
    static Statics S => _statics.Value;

    /// <summary>The analytics service's application key: a setting, empty unless the player's preferences name one;
    /// never written to the log.</summary>
    public static string AnalyticsAppKey => ServiceSettings.AnalyticsKey;
    public static string operatorType { get => S.operatorType; set => S.operatorType = value; }
    public static int versionCode { get => S.versionCode; set => S.versionCode = value; }
    public static string channelALL { get => S.channelALL; set => S.channelALL = value; }
    public static string channelID { get => S.channelID; set => S.channelID = value; }
    public static int fpsUI { get => S.fpsUI; set => S.fpsUI = value; }
    public static int fpsBattle { get => S.fpsBattle; set => S.fpsBattle = value; }
    public static PanelStack defaultEntry { get => S.defaultEntry; set => S.defaultEntry = value; }
    public static int aidHpPlus { get => S.aidHpPlus; set => S.aidHpPlus = value; }
    public static bool comboKillWithEnemyType { get => S.comboKillWithEnemyType; set => S.comboKillWithEnemyType = value; }
    public static float Density { get => S.Density; set => S.Density = value; }
    public static int DensityDPI { get => S.DensityDPI; set => S.DensityDPI = value; }
    public static int WidthPixels { get => S.WidthPixels; set => S.WidthPixels = value; }
    public static int HeightPixels { get => S.HeightPixels; set => S.HeightPixels = value; }
    public static int RealSizeX { get => S.RealSizeX; set => S.RealSizeX = value; }
    public static int RealSizeY { get => S.RealSizeY; set => S.RealSizeY = value; }
    public static float XDPI { get => S.XDPI; set => S.XDPI = value; }
    public static float YDPI { get => S.YDPI; set => S.YDPI = value; }
    public static float ScreenInches { get => S.ScreenInches; set => S.ScreenInches = value; }
    public static float opSenBaseInches { get => S.opSenBaseInches; set => S.opSenBaseInches = value; }
    public static int endlessUnlockLevel { get => S.endlessUnlockLevel; set => S.endlessUnlockLevel = value; }
    public static int unchartedUnlockLevel { get => S.unchartedUnlockLevel; set => S.unchartedUnlockLevel = value; }
    public static int mercTutorialStep { get => S.mercTutorialStep; set => S.mercTutorialStep = value; }
    public static int mercUnlock1 { get => S.mercUnlock1; set => S.mercUnlock1 = value; }
    public static int mercUnlock2 { get => S.mercUnlock2; set => S.mercUnlock2 = value; }
    public static int mercUnlock3 { get => S.mercUnlock3; set => S.mercUnlock3 = value; }
    public static PanelStack prevMainPanelStack { get => S.prevMainPanelStack; set => S.prevMainPanelStack = value; }
    public static bool triggerFromContinue { get => S.triggerFromContinue; set => S.triggerFromContinue = value; }
    public static int dungeronStartRound { get => S.dungeronStartRound; set => S.dungeronStartRound = value; }
    public static bool dungeronPassed { get => S.dungeronPassed; set => S.dungeronPassed = value; }
    public static int PosterIntervalTime { get => S.PosterIntervalTime; set => S.PosterIntervalTime = value; }
    public static int UnchartedFreeTimes { get => S.UnchartedFreeTimes; set => S.UnchartedFreeTimes = value; }
    public static string RateLevelIDInWin { get => S.RateLevelIDInWin; set => S.RateLevelIDInWin = value; }
    public static string RateLevelIDInMain { get => S.RateLevelIDInMain; set => S.RateLevelIDInMain = value; }
    public static string InputNickNameLevelID { get => S.InputNickNameLevelID; set => S.InputNickNameLevelID = value; }
    public const string ApplicationIdentifier = "com.tarnwheel.marksman";

    public static bool IsOperatorMoblie => operatorType == "1";
    public static bool IsOperatorUnicom => operatorType == "2";
    public static bool IsOperatorTelecom => operatorType == "3";
    /// <summary>The game's store page (the content's store-page start followed by the application identifier), or ""
    /// when the content names no store.</summary>
    public static string GetRateURL() => GameLinks.StorePagePrefix == "" ? "" : GameLinks.StorePagePrefix + ApplicationIdentifier;

    // ---------- time ----------

    /// <summary>The device clock in UTC; tests replace it.</summary>
    public static Func<DateTime> UtcNowSource { get => S.UtcNowSource; set => S.UtcNowSource = value ?? throw new ArgumentNullException(nameof(value)); }

    static bool TimeZoneUTC => GlobalSetting.Instance != null && GlobalSetting.Instance.IsTimeZoneUTC;

    /// <summary>The device clock now, in UTC or in local time by the time-zone switch.</summary>
    public static DateTime PhoneTime
    {
        get
        {
            var utc = DateTime.SpecifyKind(UtcNowSource(), DateTimeKind.Utc);
            return TimeZoneUTC ? utc : utc.ToLocalTime();
        }
    }

    public static DateTime CreateKindDateTime(int year, int month, int day, int hour, int minute, int second)
    {
        var utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return TimeZoneUTC ? utc : utc.ToLocalTime();
    }

    public static DateTime CreateDateTime(int year) => CreateKindDateTime(year, 1, 1, 0, 0, 0);

    /// <summary>
    /// Seconds since 1970-01-01 00:00 UTC, in 64 bits, taken from the UTC clock so that summer time and time-zone
    /// changes never move the game's timers. Saved fields that stay 32-bit store it through <see cref="ClampToInt"/>.
    /// </summary>
    public static long SecondsSince()
    {
        var utc = DateTime.SpecifyKind(UtcNowSource(), DateTimeKind.Utc);
        return (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }

    public static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A saved count or amount plus more, held at the ends of the int range instead of wrapping round.</summary>
    public static int AddClamped(int value, int more) => ClampToInt((long)value + more);

    /// <summary>"yyyy-MM-dd" of a date.</summary>
    public static string DateText(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseDate(string text, out DateTime date)
        => DateTime.TryParseExact(text ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The last trusted date, at 00:00; writing it may raise the day change.</summary>
    public DateTime PhoneCachedNetTime
    {
        get => playerArchive?.RoleData?.RoleCachedNetTime ?? PhoneTime.Date;
        set { if (playerArchive?.RoleData != null) playerArchive.RoleData.RoleCachedNetTime = value; }
    }

    // ---------- loading and saving ----------

    /// <summary>Loads the tables and the save the first time; every call then checks the weapon slots and
    /// announces the data. A table that cannot be loaded throws out of here, with the hub left unloaded.</summary>
    public void LoadData()
    {
        if (dataLoaded)
        {
            Log.Info("==========数据已经加载==========");
        }
        else if (tablesPreloaded || tablesPreloadError != null)
        {
            // The tables were read ahead (their failure, if any, is reported here, where the caller handles it).
            var error = tablesPreloadError;
            tablesPreloadError = null;
            if (error != null) { tablesPreloaded = false; System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error); }
            archiveLoader.LoadPlayerArchive();
        }
        else
        {
            Log.Info("==========加载数据==========");
            archiveLoader.LoadData();
        }
        DataLoaded();
    }

    bool tablesPreloaded;
    Exception tablesPreloadError;

    /// <summary>How many threads read the tables ahead (the calling one included).</summary>
    const int TableThreads = 2;

    /// <summary>Forgets the tables read ahead, as if they had not been: the LoadData that follows reads them again.
    /// For a start that stops before its first load.</summary>
    public void ForgetPreloadedTables()
    {
        tablesPreloaded = false;
        tablesPreloadError = null;
    }

    /// <summary>Reads the tables ahead of <see cref="LoadData"/>, which then reads only the save: a host does this on
    /// another thread while its window opens, before any scene runs. A table that cannot be loaded is reported by
    /// the LoadData that follows, as if it had read it then.</summary>
    public void PreloadTables()
    {
        if (dataLoaded || tablesPreloaded) return;
        // The save read that follows decrypts the amounts of goods: the cipher library starts meanwhile, on a worker
        // of its own (the host waits for this thread's work).
        Task.Run(DataEncrypt.WarmUp);
        Log.Info("==========加载数据==========");
        try
        {
            archiveLoader.LoadTablesSideBySide(TableThreads);
            tablesPreloaded = true;
        }
        catch (Exception e)
        {
            tablesPreloadError = e;
        }
    }

    public void DataLoaded()
    {
        Log.Info("数据加载完成，验证部分存档有效性！+");
        CheckArchiveValidate();
        Log.Info("数据加载完成，验证部分存档有效性！-");
        Log.Info("数据加载完成，通知所有代理组件！+");
        dataLoaded = true;
        OnDataLoaded?.Invoke();
        OnMainChanged?.Invoke();
        OnCharInfoChanged?.Invoke();
        OnOptionChanged?.Invoke();
        OnStatusChanged?.Invoke();
        OnShopChanged?.Invoke(ShopChanges.All);
        OnWareHouseChanged?.Invoke(WareHouseChanges.All);
        OnTaskChanged?.Invoke();
        OnLevelChanged?.Invoke();
        OnWeaponPropChanged?.Invoke();
        OnBattleUIChanged?.Invoke(BattleUIChanges.All, BattleUIChangeReason.Refresh, 0);
        OnDailyChanged?.Invoke();
        OnPayChanged?.Invoke();
        OnDungeonChanged?.Invoke();
        Log.Info("数据加载完成，通知所有代理组件！-");
    }

    /// <summary>Writes the main save. False when nothing was written (data not loaded, a save there that could not be
    /// read, or the write failed). A progress save still being written is finished first.</summary>
    public bool SaveArchive()
    {
        if (!dataLoaded)
        {
            Log.Info("数据尚未加载，无法存档！");
            return false;
        }
        if (RefusedOverUnreadableSave()) return false;
        FinishProgressSave();
        progressChangedAt = -1;
        Log.Info("保存存档+");
        bool ok = archiveLoader.SaveLocalArchive();
        Log.Info("保存存档-");
        NoteSaveResult(ok);
        return ok;
    }

    /// <summary>Writes the backup save. False when nothing was written.</summary>
    public bool SaveArchiveBackup()
    {
        if (!dataLoaded)
        {
            Log.Info("数据尚未加载，无法保存备用存档！");
            return false;
        }
        if (RefusedOverUnreadableSave()) return false;
        Log.Info("保存备用存档+");
        bool ok = archiveLoader.SaveLocalArchiveBackup();
        Log.Info("保存备用存档-");
        NoteSaveResult(ok);
        return ok;
    }

    bool RefusedOverUnreadableSave()
    {
        if (archiveLoader.UnreadableSave == null) return false;
        Log.Error("存档无法读取，不写入存档！" + archiveLoader.UnreadableSave);
        return true;
    }

    // ---------- saves that failed ----------

    bool saveFailing, saveFailedNotice;

    /// <summary>Whether the last save failed (no save has succeeded since).</summary>
    public bool LastSaveFailed => saveFailing;

    /// <summary>True once after a save failed while the saves before it succeeded: the player is to be told, once
    /// until a save succeeds again.</summary>
    public bool TakeSaveFailedNotice()
    {
        bool pending = saveFailedNotice;
        saveFailedNotice = false;
        return pending;
    }

    void NoteSaveResult(bool ok)
    {
        if (ok)
        {
            saveFailing = false;
            saveFailedNotice = false;
            return;
        }
        if (!saveFailing) saveFailedNotice = true;
        saveFailing = true;
    }

    // ---------- progress saved as it is made ----------

    /// <summary>How long after a change of goods its save is written (changes in between are saved with it).</summary>
    public const float ProgressSaveDelay = 0.5f;

    /// <summary>When the oldest change not yet saved was made (unscaled seconds), or -1.</summary>
    float progressChangedAt = -1;
    /// <summary>The write of a progress save under way on a worker, with the log lines it holds for the main thread.</summary>
    Task<bool> progressWrite;
    List<(LogLevel Level, string Text)> progressWriteLines;

    /// <summary>Notes that goods were granted or spent: the save follows within <see cref="ProgressSaveDelay"/> through
    /// <see cref="SaveProgressIfDue"/> (the menu asks every frame).</summary>
    public void MarkProgressChanged()
    {
        if (dataLoaded && progressChangedAt < 0) progressChangedAt = Time.unscaledTime;
    }

    /// <summary>Whether a change of goods waits for its save.</summary>
    public bool HasUnsavedProgress => progressChangedAt >= 0;

    /// <summary>Writes the main save once a change of goods has waited <see cref="ProgressSaveDelay"/>: the document is
    /// made and enciphered here (the archive stays the main thread's), the file written and flushed on a worker so the
    /// frame does not wait for the disk. One write at a time; a change made meanwhile waits for the next.</summary>
    public void SaveProgressIfDue()
    {
        if (progressWrite != null)
        {
            if (!progressWrite.IsCompleted) return;
            FinishProgressSave();
        }
        if (progressChangedAt < 0 || Time.unscaledTime - progressChangedAt < ProgressSaveDelay) return;
        progressChangedAt = -1;
        if (!dataLoaded || archiveLoader.UnreadableSave != null) return;
        var file = DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL;
        string text;
        try { text = DataEncrypt.instance.EncryptData(archiveLoader.BuildDocumentText()); }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException)
        {
            Log.Error("进度存档失败！" + e.Message);
            NoteSaveResult(false);
            return;
        }
        StartProgressWrite(file, text);
    }

    // (A method of its own: the worker's closure is made only for a save, not in every frame that asks.)
    void StartProgressWrite(string file, string text)
    {
        var lines = new List<(LogLevel Level, string Text)>();
        progressWriteLines = lines;
        progressWrite = Task.Run(() =>
        {
            var was = Log.HoldInto(lines);
            try { return DataArchiveLoader.SaveLocalArchive(file, text, false); }
            finally { Log.HoldInto(was); }
        });
    }

    /// <summary>Waits for a progress save under way (if any) and takes its result: its log lines, and a failure to be told.</summary>
    public void FinishProgressSave()
    {
        var write = progressWrite;
        if (write == null) return;
        bool ok;
        try { ok = write.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Error("进度存档失败！" + e.Message);
            ok = false;
        }
        progressWrite = null;
        Log.Write(progressWriteLines);
        progressWriteLines = null;
        NoteSaveResult(ok);
    }

    public void CheckArchiveValidate()
    {
        Log.Info("验证武器存档信息！+");
        var a = playerArchive;
        if (a != null)
        {
            RepairWeaponArchive(a.WeaponSeqID1, WeaponDataArchive.WeaponNoInTeam.No1);
            RepairWeaponArchive(a.WeaponSeqID2, WeaponDataArchive.WeaponNoInTeam.No2);
            RepairWeaponArchive(a.WeaponSeqID3, WeaponDataArchive.WeaponNoInTeam.No3);
            RepairWeaponArchive(a.WeaponSeqID4, WeaponDataArchive.WeaponNoInTeam.No4);
        }
        Log.Info("验证武器存档信息！-");
    }

    public void RepairWeaponArchive(string seqID, WeaponDataArchive.WeaponNoInTeam weaponNo)
    {
        var a = playerArchive;
        if (a == null) return;
        if (string.IsNullOrEmpty(seqID))
        {
            Log.Error("修复武器存档！" + weaponNo + " SeqID null ");
        }
        else
        {
            if (a.GetWeaponArchive(seqID) != null) return;
            Log.Error("修复武器存档！" + weaponNo + " Archive null " + seqID);
        }
        foreach (var w in a.WeaponDatas.Values)
            if (w.EquipNo == weaponNo) w.EquipDown();
        string defSeq, defId;
        switch (weaponNo)
        {
            case WeaponDataArchive.WeaponNoInTeam.No1: defSeq = WeaponDataArchive.PREF_WEAPON_SEQ1; defId = WeaponDataArchive.PREF_WEAPON_ID1; break;
            case WeaponDataArchive.WeaponNoInTeam.No2: defSeq = WeaponDataArchive.PREF_WEAPON_SEQ2; defId = WeaponDataArchive.PREF_WEAPON_ID2; break;
            case WeaponDataArchive.WeaponNoInTeam.No3: defSeq = WeaponDataArchive.PREF_WEAPON_SEQ3; defId = WeaponDataArchive.PREF_WEAPON_ID3; break;
            case WeaponDataArchive.WeaponNoInTeam.No4: defSeq = WeaponDataArchive.PREF_WEAPON_SEQ4; defId = WeaponDataArchive.PREF_WEAPON_ID4; break;
            default:
                Log.Error("无法修复武器存档！" + weaponNo);
                return;
        }
        if (!a.WeaponDatas.TryGetValue(defSeq, out var rec))
        {
            rec = WeaponDataArchive.CreateArchive(defSeq, defId, 1, 1, false, false);
            a.WeaponDatas[defSeq] = rec;
        }
        rec.EquipUp(weaponNo);
        a.UpdateAllEquip();
        Log.Error("武器存档修复完成，请重启游戏！" + weaponNo);
    }
}
