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

    /// <summary>The analytics service's application key (a build setting).</summary>
    public static string AnalyticsAppKey = "MKS7Q2D9XW4HBN3R8TLC";
    public static string operatorType = "1";
    public static int versionCode = 100;
    public static string channelALL = "ALL";
    public static string channelID = "";
    public static int fpsUI = 40;
    public static int fpsBattle = 60;
    public static PanelStack defaultEntry = PanelStack.Login;
    public static int aidHpPlus = 400;
    public static bool comboKillWithEnemyType = false;
    public static float Density { get; set; }
    public static int DensityDPI { get; set; }
    public static int WidthPixels { get; set; }
    public static int HeightPixels { get; set; }
    public static int RealSizeX { get; set; }
    public static int RealSizeY { get; set; }
    public static float XDPI { get; set; }
    public static float YDPI { get; set; }
    public static float ScreenInches { get; set; }
    public static float opSenBaseInches = 4.656448f;
    public static int endlessUnlockLevel = 20;
    public static int unchartedUnlockLevel = 10;
    public static int mercTutorialStep = 28;
    public static int mercUnlock1 = 0, mercUnlock2 = 10, mercUnlock3 = 20;
    public static PanelStack prevMainPanelStack = PanelStack.Login;
    public static bool triggerFromContinue = false;
    public static int dungeronStartRound = 0;
    public static bool dungeronPassed = false;
    public static int PosterIntervalTime = 1200;
    public static int UnchartedFreeTimes = 3;
    public static string RateLevelIDInWin = "81110";
    public static string RateLevelIDInMain = "81105";
    public static string InputNickNameLevelID = "81105";
    public const string facebookURL = "https://social.example.com/marksman";
    public const string RateURLPrefix = "https://store.example.com/app/";
    public const string ApplicationIdentifier = "com.tarnwheel.marksman";

    public static bool IsOperatorMoblie => operatorType == "1";
    public static bool IsOperatorUnicom => operatorType == "2";
    public static bool IsOperatorTelecom => operatorType == "3";
    public static string GetRateURL() => RateURLPrefix + ApplicationIdentifier;

    // ---------- time ----------

    /// <summary>The device clock in UTC; tests replace it.</summary>
    public static Func<DateTime> UtcNowSource = () => DateTime.UtcNow;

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
        else
        {
            Log.Info("==========加载数据==========");
            archiveLoader.LoadData();
        }
        DataLoaded();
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

    /// <summary>Writes the main save. False when nothing was written (data not loaded, or the write failed).</summary>
    public bool SaveArchive()
    {
        if (!dataLoaded)
        {
            Log.Info("数据尚未加载，无法存档！");
            return false;
        }
        Log.Info("保存存档+");
        bool ok = archiveLoader.SaveLocalArchive();
        Log.Info("保存存档-");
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
        Log.Info("保存备用存档+");
        bool ok = archiveLoader.SaveLocalArchiveBackup();
        Log.Info("保存备用存档-");
        return ok;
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
