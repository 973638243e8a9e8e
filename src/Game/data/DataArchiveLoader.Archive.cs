using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The save side of the loader: the three save files, the save document with its 17 sections, the built-in default
/// save and the reconciliation with the tables.
/// </summary>
public sealed partial class DataArchiveLoader
{
    public const string SectionRole = "Datas/bin_archive_role";
    public const string SectionMerc = "Datas/bin_archive_mercenary";
    public const string SectionTasks = "Datas/bin_archive_tasks";
    public const string SectionWeapons = "Datas/bin_archive_weapons";
    public const string SectionProps = "Datas/bin_archive_props";
    public const string SectionSkins = "Datas/bin_archive_skins";
    public const string SectionLevels = "Datas/bin_archive_levels";
    public const string SectionTutorials = "Datas/bin_archive_tutorials";
    public const string SectionDailys = "Datas/bin_archive_dailys";
    public const string SectionRedeems = "Datas/bin_archive_redeems";
    public const string SectionDailogues = "Datas/bin_archive_dailogues";
    public const string SectionDungeon = "Datas/bin_archive_dungeon";
    public const string SectionDungeonReward = "Datas/bin_archive_dungeonreward";
    public const string SectionLottery = "Datas/bin_archive_lottery";
    public const string SectionVip = "Datas/bin_archive_vip";
    public const string SectionMonthCard = "Datas/bin_archive_month_card";
    public const string SectionAnalyse = "Datas/bin_archive_analyse";

    /// <summary>The 17 sections in the order they are written.</summary>
    public static readonly string[] WriteOrder =
    {
        SectionRole, SectionMerc, SectionTasks, SectionWeapons, SectionProps, SectionSkins, SectionLevels, SectionTutorials,
        SectionDailys, SectionRedeems, SectionDailogues, SectionDungeon, SectionDungeonReward, SectionLottery, SectionVip,
        SectionMonthCard, SectionAnalyse,
    };

    /// <summary>The order they are read: tasks before mercenaries.</summary>
    public static readonly string[] ReadOrder =
    {
        SectionRole, SectionTasks, SectionMerc, SectionWeapons, SectionProps, SectionSkins, SectionLevels, SectionTutorials,
        SectionDailys, SectionRedeems, SectionDailogues, SectionDungeon, SectionDungeonReward, SectionLottery, SectionVip,
        SectionMonthCard, SectionAnalyse,
    };

    static readonly Dictionary<string, (string DefaultLine, string EmptyLine)> SectionLines = new()
    {
        [SectionRole] = ("首次读取本地存档，加载只读玩家基本属性存档！", "玩家存档为空！"),
        [SectionTasks] = ("首次读取本地存档，加载只读任务存档！", "任务存档为空！"),
        [SectionMerc] = ("首次读取本地存档，加载只读佣兵属性存档！", "佣兵存档为空！"),
        [SectionWeapons] = ("首次读取本地存档，加载只读武器属性存档！", "武器存档为空！"),
        [SectionProps] = ("首次读取本地存档，加载只读道具属性存档！", "道具存档为空！"),
        [SectionSkins] = ("首次读取本地存档，加载只读皮肤属性存档！", "皮肤存档为空！"),
        [SectionLevels] = ("首次读取本地存档，加载只读关卡存档！", "关卡存档为空！"),
        [SectionTutorials] = ("首次读取本地存档，加载只读新手引导存档！", "新手引导存档为空！"),
        [SectionDailys] = ("首次读取本地存档，加载只读每日奖励存档！", "每日奖励存档为空！"),
        [SectionRedeems] = ("首次读取本地存档，加载只读兑换码存档！", "兑换码存档为空！"),
        [SectionDailogues] = ("首次读取本地存档，加载只读剧情对话框存档！", "剧情对话存档为空！"),
        [SectionDungeon] = ("首次读取本地存档，加载只读副本存档！", "副本存档为空！"),
        [SectionDungeonReward] = ("首次读取本地存档，加载只读副本奖励存档！", "副本奖励存档为空！"),
        [SectionLottery] = ("首次读取本地存档，加载只读抽奖存档！", "抽奖存档为空！"),
        [SectionVip] = ("首次读取本地存档，加载只读Vip存档！", "VIP存档为空！"),
        [SectionMonthCard] = ("首次读取本地存档，加载只读月卡存档！", "月卡存档为空！"),
        [SectionAnalyse] = ("首次读取本地存档，加载只读统计存档！", "统计存档为空！"),
    };

    // The save files live in the persistent data folder; the paths follow that folder (tests move it per world).
    public static string BIN_FILE_ARCHIVE_LOCAL => AppPaths.PersistentDataPath + "/bin_local";
    public static string BIN_FILE_ARCHIVE_LOCAL_BACKUP => AppPaths.PersistentDataPath + "/bin_local_bk";
    public static string BIN_FILE_ARCHIVE_LOCAL_CLOUD => AppPaths.PersistentDataPath + "/bin_local_cloud";

    PlayerArchive playerArchive;
    readonly List<string> keptAside = new();
    bool damagedNoticePending;
    bool damagedNotKept;

    public DataArchiveLoader() { }

    /// <summary>The archive the loader last installed; every save writes it.</summary>
    public PlayerArchive CurrentArchive => playerArchive;

    /// <summary>Files set aside during the load because they could not be read (dated copies beside the save).</summary>
    public IReadOnlyList<string> KeptAsideFiles => keptAside;

    /// <summary>True once after a load that set a damaged save aside: the player is to be told, once.</summary>
    public bool TakeDamagedSaveNotice()
    {
        bool pending = damagedNoticePending;
        damagedNoticePending = false;
        return pending;
    }

    /// <summary>Whether a damaged save of the last load could not be set aside (it is left where it was).</summary>
    public bool DamagedSaveNotKept => damagedNotKept;

    string unreadableSave;

    /// <summary>A save file of the last load that is there but could not be opened or read (its permissions, a failing
    /// disk), or null. Such a file is not damaged: it is left as it is, the game plays on the built-in defaults only
    /// to tell the player, and nothing may be saved over it.</summary>
    public string UnreadableSave => unreadableSave;

    /// <summary>The tables, then the player archive.</summary>
    public void LoadData()
    {
        LoadTables();
        LoadPlayerArchive();
    }

    static IFileSystem Fs => FileUtil.System;

    static bool IsEmptyString(string s) => string.IsNullOrEmpty(s) || s == "null" || s == "0";

    // ---------- files ----------

    /// <summary>Reads a whole save file as text (still enciphered).</summary>
    public static bool ReadLocalArchive(string archiveFile, out string localContent) => ReadLocalArchive(archiveFile, out localContent, out _);

    /// <summary>Reads a whole save file as text (still enciphered). <paramref name="couldNotRead"/> tells a file that
    /// could not be opened or read (its permissions, a failing disk) from one that was read: only what was read can be
    /// found damaged.</summary>
    public static bool ReadLocalArchive(string archiveFile, out string localContent, out bool couldNotRead)
    {
        Log.Info("从本地文件中读取存档 +！" + archiveFile);
        localContent = "";
        couldNotRead = false;
        try
        {
            localContent = Fs.ReadAllText(archiveFile) ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            Log.Error("本地存档文件读取错误！" + e.Message);
            localContent = "";
            couldNotRead = true;
            return false;
        }
        if (localContent.Length == 0)
        {
            Log.Error("本地存档数据为空错误！");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Writes a whole save file: to a temporary file beside it, flushed to disk, then moved over the old file, so
    /// that the file is always either the old or the new save. Returns whether the new content is in place.
    /// </summary>
    public static bool SaveLocalArchive(string archiveFile, string content, bool needEncrypt)
    {
        Log.Info("保存存档到本地+！" + archiveFile);
        bool ok = false;
        if (IsEmptyString(content))
        {
            Log.Error("存档内容为空错误！");
        }
        else
        {
            var tmp = archiveFile + ".tmp";
            try
            {
                var text = needEncrypt ? DataEncrypt.instance.EncryptData(content) : content;
                Fs.WriteAllTextFlushed(tmp, text);
                Fs.Move(tmp, archiveFile, true);
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
            {
                Log.Error("本地存档文件保存错误！" + e.Message);
                try { if (Fs.Exists(tmp)) Fs.Delete(tmp); }
                catch (Exception) { /* the temporary file is only litter; the save file is untouched */ }
            }
        }
        Log.Info("保存存档到本地-！");
        return ok;
    }

    public bool SaveLocalArchive() => SaveLocalArchive(BIN_FILE_ARCHIVE_LOCAL);
    public bool SaveLocalArchiveBackup() => SaveLocalArchive(BIN_FILE_ARCHIVE_LOCAL_BACKUP);

    /// <summary>Builds the document of the current archive and writes it enciphered.</summary>
    public bool SaveLocalArchive(string archiveFile)
    {
        if (playerArchive == null)
        {
            Log.Error("存档内容为空错误！");
            return false;
        }
        Log.Info("转换json信息+ " + archiveFile);
        var text = BuildDocumentText();
        Log.Info("转换json信息-");
        return SaveLocalArchive(archiveFile, text, true);
    }

    // ---------- the document ----------

    /// <summary>The save document of the current archive, as text, before enciphering.</summary>
    public string BuildDocumentText() => ArchiveJson.Write(BuildDocument(playerArchive));

    public static JsonObject BuildDocument(PlayerArchive a)
    {
        var doc = new JsonObject();
        SaveRoleDataArchive(doc, a);
        SaveMercDataArchive(doc, a);
        SaveTaskDataArchive(doc, a);
        SaveWeaponDataArchive(doc, a);
        SavePropDataArchive(doc, a);
        SavePlayerSkinDataArchive(doc, a);
        SaveLevelDataArchive(doc, a);
        SaveTutorialDataArchive(doc, a);
        SaveDailyDataArchive(doc, a);
        SaveRedeemDataArchive(doc, a);
        SaveDailogueDataArchive(doc, a);
        SaveDungeonDataArchive(doc, a);
        SaveDungeonRewardDataArchive(doc, a);
        SaveLotteryDataArchive(doc, a);
        SaveVipDataArchive(doc, a);
        SaveMonthCardDataArchive(doc, a);
        SaveAnalyseDataArchive(doc, a);
        return doc;
    }

    static void Single(JsonObject doc, string name, JsonObject record)
    {
        var arr = new JsonArray();
        if (record != null) arr.Add(record);
        doc[name] = arr;
    }

    static void Many<T>(JsonObject doc, string name, IEnumerable<T> records, Func<T, JsonObject> node)
    {
        var arr = new JsonArray();
        foreach (var r in records) arr.Add(node(r));
        doc[name] = arr;
    }

    public static void SaveRoleDataArchive(JsonObject doc, PlayerArchive a) => Single(doc, SectionRole, a.RoleData?.JsonNode());
    public static void SaveMercDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionMerc, a.MercDatas.Values, r => r.JsonNode());
    public static void SaveTaskDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionTasks, a.TaskDatas.Values, r => r.JsonNode());
    public static void SaveWeaponDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionWeapons, a.WeaponDatas.Values, r => r.JsonNode());
    public static void SavePropDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionProps, a.PropDatas.Values, r => r.JsonNode());
    public static void SavePlayerSkinDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionSkins, a.SkinDatas.Values, r => r.JsonNode());
    public static void SaveLevelDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionLevels, a.LevelDatas.Values, r => r.JsonNode());
    public static void SaveTutorialDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionTutorials, a.TutorialDatas.Values, r => r.JsonNode());
    public static void SaveDailyDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionDailys, a.DailyDatas.Values, r => r.JsonNode());
    public static void SaveRedeemDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionRedeems, a.RedeemDatas.Values, r => r.JsonNode());
    public static void SaveDailogueDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionDailogues, a.DailogueDatas.Values, r => r.JsonNode());
    public static void SaveDungeonDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionDungeon, a.DungeonDatas.Values, r => r.JsonNode());
    public static void SaveDungeonRewardDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionDungeonReward, a.DungeonRewardDatas.Values, r => r.JsonNode());
    public static void SaveLotteryDataArchive(JsonObject doc, PlayerArchive a) => Single(doc, SectionLottery, a.RoleLotteryData?.JsonNode());
    public static void SaveVipDataArchive(JsonObject doc, PlayerArchive a) => Single(doc, SectionVip, a.RoleVipData?.JsonNode());
    public static void SaveMonthCardDataArchive(JsonObject doc, PlayerArchive a) => Single(doc, SectionMonthCard, a.RoleMonthCardData?.JsonNode());
    public static void SaveAnalyseDataArchive(JsonObject doc, PlayerArchive a) => Many(doc, SectionAnalyse, a.AnalyseDatas.Values, r => r.JsonNode());

    // ---------- reading sections ----------

    static IEnumerable<JsonObject> Records(JsonArray arr, string section)
    {
        foreach (var n in arr)
        {
            if (n is JsonObject o) yield return o;
            else Log.Warning("存档记录格式错误，已跳过！" + section);
        }
    }

    /// <summary>Fills a keyed section; a key met twice keeps its first record.</summary>
    static void FillMany<TKey, TRec>(OrderedDictionary<TKey, TRec> dict, JsonArray arr, string section, Func<TRec> make,
        Action<TRec, JsonObject> parse, Func<TRec, TKey> key)
    {
        dict.Clear();
        foreach (var o in Records(arr, section))
        {
            var rec = make();
            parse(rec, o);
            var k = key(rec);
            if (k == null) continue;
            if (!dict.TryAdd(k, rec)) Log.Warning("存档中有重复记录，保留第一条！" + section + " key=" + k);
        }
    }

    static TRec FillSingle<TRec>(JsonArray arr, string section, TRec current, Func<TRec> make, Action<TRec, JsonObject> parse)
    {
        var result = current;
        foreach (var o in Records(arr, section))
        {
            var rec = make();
            parse(rec, o);
            result = rec;
        }
        return result;
    }

    void FillSection(string section, JsonArray arr)
    {
        var a = playerArchive;
        if (a == null || arr == null) return;
        switch (section)
        {
            case SectionRole: a.RoleData = FillSingle(arr, section, a.RoleData, () => new RoleDataArchive(), (r, o) => r.ParseData(o)); break;
            case SectionMerc: FillMany(a.MercDatas, arr, section, () => new MercDataArchive(), (r, o) => r.ParseData(o), r => r.SeqID); break;
            case SectionTasks: FillMany(a.TaskDatas, arr, section, () => new TaskDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionWeapons: FillMany(a.WeaponDatas, arr, section, () => new WeaponDataArchive(), (r, o) => r.ParseData(o), r => r.SeqID); break;
            case SectionProps: FillMany(a.PropDatas, arr, section, () => new PropDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionSkins: FillMany(a.SkinDatas, arr, section, () => new PlayerSkinDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionLevels: FillMany(a.LevelDatas, arr, section, () => new LevelDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionTutorials: FillMany(a.TutorialDatas, arr, section, () => new TutorialDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionDailys: FillMany(a.DailyDatas, arr, section, () => new DailyDataArchive(), (r, o) => r.ParseData(o), r => r.dataKey); break;
            case SectionRedeems: FillMany(a.RedeemDatas, arr, section, () => new RedeemDataArchive(), (r, o) => r.ParseData(o), r => r.Code); break;
            case SectionDailogues: FillMany(a.DailogueDatas, arr, section, () => new DailogueDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionDungeon: FillMany(a.DungeonDatas, arr, section, () => new DungeonDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
            case SectionDungeonReward: FillMany(a.DungeonRewardDatas, arr, section, () => new DungeonRewardDataArchive(), (r, o) => r.ParseData(o), r => r.dataKey); break;
            case SectionLottery: a.RoleLotteryData = FillSingle(arr, section, a.RoleLotteryData, () => new LotteryDataArchive(), (r, o) => r.ParseData(o)); break;
            case SectionVip: a.RoleVipData = FillSingle(arr, section, a.RoleVipData, () => new VipDataArchive(), (r, o) => r.ParseData(o)); break;
            case SectionMonthCard: a.RoleMonthCardData = FillSingle(arr, section, a.RoleMonthCardData, () => new MonthCardDataArchive(), (r, o) => r.ParseData(o)); break;
            case SectionAnalyse: FillMany(a.AnalyseDatas, arr, section, () => new AnalyseDataArchive(), (r, o) => r.ParseData(o), r => r.ID); break;
        }
    }

    /// <summary>Fills one section from its built-in default resource.</summary>
    void FillSectionFromResource(string section)
    {
        if (!Resources.ReadText(section, out var text))
        {
            Log.Error("默认存档资源缺失！" + section);
            return;
        }
        FillSectionFromText(section, text);
    }

    /// <summary>Fills one section from a JSON text; a text that holds no array logs the section's empty line and
    /// leaves the section as it is.</summary>
    void FillSectionFromText(string section, string text)
    {
        if (ArchiveJson.TryParse(text) is not JsonArray arr)
        {
            Log.Info(SectionLines[section].EmptyLine);
            return;
        }
        FillSection(section, arr);
    }

    // The section readers of the current archive, each from an array or from a JSON text.
    public void ParseRoleDataArchive(JsonArray arr) => FillSection(SectionRole, arr);
    public void ParseRoleDataArchive(string text) => FillSectionFromText(SectionRole, text);
    public void ParseMercDataArchive(JsonArray arr) => FillSection(SectionMerc, arr);
    public void ParseMercDataArchive(string text) => FillSectionFromText(SectionMerc, text);
    public void ParseTaskDataArchive(JsonArray arr) => FillSection(SectionTasks, arr);
    public void ParseTaskDataArchive(string text) => FillSectionFromText(SectionTasks, text);
    public void ParseWeaponDataArchive(JsonArray arr) => FillSection(SectionWeapons, arr);
    public void ParseWeaponDataArchive(string text) => FillSectionFromText(SectionWeapons, text);
    public void ParsePropDataArchive(JsonArray arr) => FillSection(SectionProps, arr);
    public void ParsePropDataArchive(string text) => FillSectionFromText(SectionProps, text);
    public void ParsePlayerSkinDataArchive(JsonArray arr) => FillSection(SectionSkins, arr);
    public void ParsePlayerSkinDataArchive(string text) => FillSectionFromText(SectionSkins, text);
    public void ParseLevelDataArchive(JsonArray arr) => FillSection(SectionLevels, arr);
    public void ParseLevelDataArchive(string text) => FillSectionFromText(SectionLevels, text);
    public void ParseTutorialDataArchive(JsonArray arr) => FillSection(SectionTutorials, arr);
    public void ParseTutorialDataArchive(string text) => FillSectionFromText(SectionTutorials, text);
    public void ParseDailyDataArchive(JsonArray arr) => FillSection(SectionDailys, arr);
    public void ParseDailyDataArchive(string text) => FillSectionFromText(SectionDailys, text);
    public void ParseRedeemDataArchive(JsonArray arr) => FillSection(SectionRedeems, arr);
    public void ParseRedeemDataArchive(string text) => FillSectionFromText(SectionRedeems, text);
    public void ParseDailogueDataArchive(JsonArray arr) => FillSection(SectionDailogues, arr);
    public void ParseDailogueDataArchive(string text) => FillSectionFromText(SectionDailogues, text);
    public void ParseDungeonDataArchive(JsonArray arr) => FillSection(SectionDungeon, arr);
    public void ParseDungeonDataArchive(string text) => FillSectionFromText(SectionDungeon, text);
    public void ParseDungeonRewardDataArchive(JsonArray arr) => FillSection(SectionDungeonReward, arr);
    public void ParseDungeonRewardDataArchive(string text) => FillSectionFromText(SectionDungeonReward, text);
    public void ParseLotteryDataArchive(JsonArray arr) => FillSection(SectionLottery, arr);
    public void ParseLotteryDataArchive(string text) => FillSectionFromText(SectionLottery, text);
    public void ParseVipDataArchive(JsonArray arr) => FillSection(SectionVip, arr);
    public void ParseVipDataArchive(string text) => FillSectionFromText(SectionVip, text);
    public void ParseMonthCardDataArchive(JsonArray arr) => FillSection(SectionMonthCard, arr);
    public void ParseMonthCardDataArchive(string text) => FillSectionFromText(SectionMonthCard, text);
    public void ParseAnalyseDataArchive(JsonArray arr) => FillSection(SectionAnalyse, arr);
    public void ParseAnalyseDataArchive(string text) => FillSectionFromText(SectionAnalyse, text);

    public bool ReadLocalArchiveAndParse(string archiveFile)
    {
        if (ReadLocalArchive(archiveFile, out var content, out bool couldNotRead)) return ParseLocalArchive(archiveFile, content);
        if (couldNotRead) unreadableSave ??= archiveFile;
        return false;
    }

    /// <summary>Deciphers and parses a save text into the current archive. Nothing is filled unless the text is
    /// a readable save document.</summary>
    public bool ParseLocalArchive(string archiveFile, string localContent)
    {
        if (!DataEncrypt.instance.TryDecryptData(localContent, out var plain, out var error))
        {
            Log.Error("本地存档文件解密错误！" + error + " file=" + archiveFile);
            return false;
        }
        if (ArchiveJson.TryParse(plain) is not JsonObject doc)
        {
            Log.Error("本地存档数据解析错误！file=" + archiveFile);
            return false;
        }
        foreach (var section in ReadOrder)
        {
            if (doc[section] is JsonArray arr && arr.Count > 0) FillSection(section, arr);
            else
            {
                Log.Info(SectionLines[section].DefaultLine);
                FillSectionFromResource(section);
            }
        }
        Log.Info("从本地文件中读取存档 -！");
        return true;
    }

    /// <summary>Fills the current archive from the built-in default save (all sections but analytics).</summary>
    public void ReadOnlyArchive()
    {
        Log.Info("首次读取玩家存档！+");
        foreach (var section in ReadOrder)
            if (section != SectionAnalyse) FillSectionFromResource(section);
        Log.Info("首次读取玩家存档！-");
    }

    /// <summary>Reads the built-in default save into an archive of its own and throws it away, so that the first real
    /// read of a save in the process (the menu's first update) does not wait for its code to warm up. For a worker: it
    /// installs nothing, touches no table and fires nothing; a section the real read would warn about (a record that
    /// is not an object) and any failure are left to that read.</summary>
    public static void WarmUpReading()
    {
        try
        {
            var loader = new DataArchiveLoader { playerArchive = new PlayerArchive() };
            foreach (var section in ReadOrder)
                if (Resources.ReadText(section, out var text) && ArchiveJson.TryParse(text) is JsonArray arr && IsWellFormed(arr))
                    loader.FillSection(section, arr);
        }
        catch (Exception) { /* the real read meets the same fault and reports it */ }
    }

    /// <summary>Every record an object: a section the real read would warn about is left to it.</summary>
    static bool IsWellFormed(JsonArray arr)
    {
        foreach (var n in arr)
            if (n is not JsonObject) return false;
        return true;
    }

    /// <summary>Reconciles the current archive with the configuration tables.</summary>
    public void UpateArchiveVersion()
    {
        var a = playerArchive;
        a.UpdateTaskList();
        a.UpdatePropList();
        a.UpdataPropProduce();
        a.UpdateAllEquip();
        a.UpdateLevelList();
        a.UpdateTutorialList();
        a.UpdateDailyList();
        a.UpdateRedeemList();
        a.UpdateDailogueList();
        a.UpdateDungeonList();
    }

    // ---------- the fall-back chain ----------

    /// <summary>Installs a fresh archive and tries to fill it from one file.</summary>
    public bool LoadPlayerArchive(string archiveFile)
    {
        InstallFresh();
        if (!Exists(archiveFile)) return false;
        return ReadLocalArchiveAndParse(archiveFile);
    }

    void InstallFresh()
    {
        playerArchive = new PlayerArchive();
        DataCenter.instance.PlayerArchive = playerArchive;
    }

    /// <summary>
    /// Loads the player's archive: a downloaded cloud copy once it reads, else the main file, else the backup, else
    /// the built-in default save; then reconciles it with the tables. Never fails. A file that cannot be read is set
    /// aside as a dated copy before anything could overwrite it, and the player is told once.
    /// </summary>
    public void LoadPlayerArchive()
    {
        Log.Info("加载玩家存档！+");
        string main = BIN_FILE_ARCHIVE_LOCAL, backup = BIN_FILE_ARCHIVE_LOCAL_BACKUP, cloud = BIN_FILE_ARCHIVE_LOCAL_CLOUD;
        bool loaded = false;
        unreadableSave = null;

        if (Exists(cloud))
        {
            Log.Info("发现云存档！");
            if (LoadPlayerArchive(cloud))
            {
                // The download reads: only now does it replace the main file, whose old content is kept aside.
                if (!MaybeExists(main) || CopyAside(main, "before-cloud")) CopyOver(cloud, main);
                Log.Info("移除云存档！");
                // A copy that cannot be deleted is renamed, so that it is not adopted again at the next start.
                if (!TryDelete(cloud)) MoveAside(cloud, "adopted", notify: false);
                loaded = true;
            }
            else if (unreadableSave == null)
            {
                Log.Error("云存档无法读取，保留原存档！file=" + cloud);
                MoveAside(cloud, "damaged", notify: false);
            }
        }

        if (!loaded && unreadableSave == null) loaded = LoadPlayerArchive(main);

        if (!loaded && unreadableSave == null)
        {
            Log.Info("玩家本地存档加载失败！");
            // The damaged main file goes aside first; until it is safely kept nothing is copied over it.
            bool mainClear = !MaybeExists(main) || MoveAside(main, "damaged", notify: true);
            if (Exists(backup))
            {
                Log.Info("尝试迁移备份存档！");
                if (LoadPlayerArchive(backup))
                {
                    Log.Info("备份存档读取成功！");
                    if (mainClear) CopyOver(backup, main);
                    loaded = true;
                }
                else if (unreadableSave == null)
                {
                    Log.Error("备份存档读取失败！");
                    MoveAside(backup, "damaged", notify: true);
                }
            }
        }
        if (unreadableSave != null)
        {
            // Nothing is set aside, copied or adopted: the files stay as they are until they can be read again.
            Log.Error("存档无法读取（不是损坏），不会写入任何存档！file=" + unreadableSave);
            loaded = false;
        }
        if (!loaded)
        {
            InstallFresh();
            ReadOnlyArchive();
        }

        EnsureSingleRecords();
        UpateArchiveVersion();
        Log.Info("加载玩家存档！-");
    }

    /// <summary>The role, lottery, VIP and month-card records must exist; a default save that lacks one gets a new record.</summary>
    void EnsureSingleRecords()
    {
        var a = playerArchive;
        if (a.RoleData == null) { Log.Error("未检索到玩家存档，使用新建记录！"); a.RoleData = new RoleDataArchive(); }
        if (a.RoleLotteryData == null) { Log.Error("未检索到抽奖存档，使用新建记录！"); a.RoleLotteryData = new LotteryDataArchive(); }
        if (a.RoleVipData == null) { Log.Error("未检索到VIP存档，使用新建记录！"); a.RoleVipData = new VipDataArchive(); }
        if (a.RoleMonthCardData == null) { Log.Error("未检索到月卡存档，使用新建记录！"); a.RoleMonthCardData = new MonthCardDataArchive(); }
    }

    // ---------- file helpers (never throw) ----------

    static bool Exists(string path)
    {
        try { return Fs.Exists(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Whether a file may be there: a failing look-up answers yes, so nothing is overwritten on a guess.</summary>
    static bool MaybeExists(string path)
    {
        try { return Fs.Exists(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    static string DatedName(string path, string tag)
    {
        var stamp = DateTime.SpecifyKind(DataCenter.UtcNowSource(), DateTimeKind.Utc).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = path + "." + tag + "-" + stamp;
        var candidate = name;
        for (int i = 2; Exists(candidate) && i < 1000; i++) candidate = name + "-" + i.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    /// <summary>Moves an unreadable file aside (a copy when it cannot be moved).</summary>
    bool MoveAside(string path, string tag, bool notify)
    {
        var target = DatedName(path, tag);
        try
        {
            Fs.Move(path, target, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { Fs.Copy(path, target, false); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error("无法保留损坏的存档！" + path + " " + e.Message + " / " + e2.Message);
                // The player hears of it all the same, and that the file could not be kept.
                if (notify) { damagedNoticePending = true; damagedNotKept = true; }
                return false;
            }
        }
        Log.Warning("损坏的存档已保留为 " + target);
        keptAside.Add(target);
        if (notify) damagedNoticePending = true;
        return true;
    }

    bool CopyAside(string path, string tag)
    {
        var target = DatedName(path, tag);
        try
        {
            Fs.Copy(path, target, false);
            Log.Info("原存档已保留为 " + target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("无法保留原存档！" + path + " " + e.Message);
            return false;
        }
    }

    /// <summary>Copies a readable save over another file through a temporary file, so the target is whole or old.</summary>
    static void CopyOver(string from, string to)
    {
        var tmp = to + ".tmp";
        try
        {
            Fs.Copy(from, tmp, true);
            Fs.Move(tmp, to, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("存档复制失败！" + from + " -> " + to + " " + e.Message);
            TryDelete(tmp);
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            if (Fs.Exists(path)) Fs.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("删除文件失败！" + path + " " + e.Message);
            return false;
        }
    }
}
