using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>Loads the 31 configuration tables into the hub, in their fixed order.</summary>
public sealed partial class DataArchiveLoader
{
    public const string PayResourcePrefix = "Datas/bin_pays";
    const string ComPayConfig = "Datas/bin_pays0";

    static DataCenter Hub => DataCenter.instance;

    /// <summary>Runs the 31 table loaders in order. A missing or malformed table, or a repeated key, stops the load
    /// with a <see cref="ConfigTableException"/> naming the table and the row.</summary>
    public void LoadTables()
    {
        foreach (var load in TableLoaders()) load();
    }

    /// <summary>The 31 table loaders, in their order.</summary>
    Action[] TableLoaders() => new Action[]
    {
        LoadPropDatas, LoadRandomBoxDatas, LoadRoleDatas, LoadEnemyDatas, LoadPlayerSkinDatas, LoadEquipDatas,
        LoadPackDatas, LoadMercDatas, LoadMercSkillDatas, LoadWeaponDatas, LoadWeaponStarDatas,
        LoadWeaponStarUpPriceDatas, LoadShopWeaponDatas, LoadWeaponFragmentDatas, LoadLevelDatas, LoadTaskDatas,
        LoadTutorialDatas, LoadDailyDatas, LoadRedeemDatas, LoadDailogueDatas, LoadSpeakerDatas, LoadPayDatas,
        LoadDungeonDatas, LoadDungeonRewardDatas, LoadLotteryDatas, LoadJackpotSingleDatas, LoadJackpotAdvDatas,
        LoadVipDatas, LoadMonthCardDatas, LoadHotSellDatas, LoadChooseCardDatas,
    };

    /// <summary>Where the weapons' star variants are in <see cref="TableLoaders"/>: their rows look their weapon up, so
    /// the weapons (just before) and their stars are read by one thread, in that order.</summary>
    const int WeaponStarLoader = 10;

    /// <summary>Runs the table loaders of <see cref="LoadTables"/> on up to <paramref name="threads"/> threads (the
    /// calling one included), to the same end: the same tables, the same log lines in the same order (each table's
    /// lines are held and written in table order) and the same exception, that of the first table in order that
    /// failed, after the lines of the tables before it and its own. (After a failure the tables behind the broken one
    /// may be filled too: the hub counts as not loaded either way.)</summary>
    public void LoadTablesSideBySide(int threads)
    {
        var loaders = TableLoaders();
        const int stars = WeaponStarLoader;
        // The hub is made on first use: here, before the loaders on other threads look it up.
        _ = Hub;
        var held = new List<(LogLevel Level, string Text)>[loaders.Length];
        var failed = new System.Runtime.ExceptionServices.ExceptionDispatchInfo[loaders.Length];
        void Run(int i)
        {
            held[i] = new List<(LogLevel, string)>();
            var was = Log.HoldInto(held[i]);
            try { loaders[i](); }
            catch (Exception e) { failed[i] = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { Log.HoldInto(was); }
        }
        // One piece per table, but the weapons and their stars are one piece (the stars taken out of the order).
        SharedWork.Run(loaders.Length - 1, threads, k =>
        {
            int i = k < stars ? k : k + 1;
            Run(i);
            if (i == stars - 1 && failed[i] == null) Run(stars);
        });
        for (int i = 0; i < loaders.Length; i++)
        {
            if (held[i] != null) Log.Write(held[i]);
            failed[i]?.Throw();
        }
    }

    // ---- reading ----

    /// <summary>The rows of a table resource; throws when it is missing or not a JSON array of objects.</summary>
    public static List<JsonObject> ReadRows(string resource)
    {
        if (!Resources.ReadText(resource, out var text))
            throw new ConfigTableException(resource, -1, null, ConfigTableFault.Missing);
        return ParseRows(resource, text);
    }

    /// <summary>Reads a table's text into row objects. Every scalar keeps its own text (numbers as written, the bare
    /// words true and false as those words, null as a null member), which is all the cell rules look at.</summary>
    static List<JsonObject> ParseRows(string resource, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var rows = new List<JsonObject>();
        try
        {
            if (!reader.Read()) throw new JsonException("empty text");
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                if (reader.Read()) throw new JsonException("text after the value");
                throw new ConfigTableException(resource, -1, null, ConfigTableFault.NotArray);
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                int index = rows.Count;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    ValidateRest(ref reader);
                    throw new ConfigTableException(resource, index, null, ConfigTableFault.RowNotObject);
                }
                var row = new JsonObject();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    JsonNode value = reader.TokenType switch
                    {
                        JsonTokenType.String => JsonValue.Create(reader.GetString()),
                        JsonTokenType.Number => JsonValue.Create(Encoding.UTF8.GetString(reader.ValueSpan)),
                        JsonTokenType.True => JsonValue.Create("true"),
                        JsonTokenType.False => JsonValue.Create("false"),
                        JsonTokenType.Null => null,
                        _ => JsonNode.Parse(JsonDocument.ParseValue(ref reader).RootElement.GetRawText()),
                    };
                    if (!row.TryAdd(name, value))
                    {
                        ValidateRest(ref reader);
                        throw new ConfigTableException(resource, index, null, ConfigTableFault.BadRow, "member " + name + " written twice");
                    }
                }
                rows.Add(row);
            }
            if (reader.Read()) throw new JsonException("text after the array");
        }
        catch (JsonException e)
        {
            throw new ConfigTableException(resource, -1, null, ConfigTableFault.NotJson, e.Message, e);
        }
        return rows;
    }

    /// <summary>Reads to the end so that malformed text is reported as such before a row fault.</summary>
    static void ValidateRest(ref Utf8JsonReader reader)
    {
        while (reader.Read()) { }
    }

    static void Begin(string logLine) => Log.Info(logLine);
    static void End(string logLine) => Log.Info(logLine.Substring(0, logLine.Length - 1) + "-");

    /// <summary>Reads a row into a new record; a row that cannot be read (for example one with a member written
    /// twice) stops the load at that row.</summary>
    static T Parse<T>(string resource, int index, JsonObject row, Action<T, JsonObject> parse) where T : new()
    {
        var record = new T();
        try
        {
            parse(record, row);
        }
        catch (Exception e) when (e is not ConfigTableException)
        {
            throw new ConfigTableException(resource, index, null, ConfigTableFault.BadRow, e.Message, e);
        }
        return record;
    }

    static void AddUnique<TKey, T>(OrderedDictionary<TKey, T> dict, TKey key, T record, string resource, int index, string keyText)
    {
        if (key == null || !dict.TryAdd(key, record))
            throw new ConfigTableException(resource, index, keyText ?? "", ConfigTableFault.DuplicateKey);
    }

    static void LoadKeyed<T>(string logLine, string resource, OrderedDictionary<string, T> dict, Action<T, JsonObject> parse,
        Func<T, string> key) where T : new()
    {
        Begin(logLine);
        dict.Clear();
        var rows = ReadRows(resource);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse(resource, i, rows[i], parse);
            var k = key(record);
            AddUnique(dict, k, record, resource, i, k);
        }
        End(logLine);
    }

    static void LoadList<T>(string logLine, string resource, List<T> list, Action<T, JsonObject> parse) where T : new()
    {
        Begin(logLine);
        list.Clear();
        var rows = ReadRows(resource);
        for (int i = 0; i < rows.Count; i++) list.Add(Parse(resource, i, rows[i], parse));
        End(logLine);
    }

    // ---- the 31 tables ----

    public void LoadPropDatas()
        => LoadKeyed<PropData>("加载道具设定！+", "Datas/bin_props", Hub.PropDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadRandomBoxDatas()
        => LoadKeyed<RandomBoxData>("加载随机道具箱设定！+", "Datas/bin_random_box", Hub.RandomBoxDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadRoleDatas()
    {
        const string log = "加载主角属性设定！+", res = "Datas/bin_roles";
        Begin(log);
        var dict = Hub.RoleDatas;
        dict.Clear();
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse<RoleData>(res, i, rows[i], (r, j) => r.ParseData(j));
            AddUnique(dict, record.Level, record, res, i, TableCell.Str(record.Level));
        }
        End(log);
    }

    public void LoadEnemyDatas()
        => LoadKeyed<EnemySkinData>("加载敌人皮肤设定！+", "Datas/bin_enemys", Hub.EnemySkinDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadPlayerSkinDatas()
        => LoadKeyed<PlayerSkinData>("加载玩家皮肤设定！+", "Datas/bin_players", Hub.PlayerSkinDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadEquipDatas()
        => LoadKeyed<EquipData>("加载主角装备设定！+", "Datas/bin_equip", Hub.EquipDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadPackDatas()
        => LoadKeyed<PackData>("加载礼包设定！+", "Datas/bin_packs", Hub.PackDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadMercDatas()
        => LoadKeyed<MercData>("加载佣兵基础设定！+", "Datas/bin_mercenary", Hub.MercDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadMercSkillDatas()
        => LoadKeyed<MercSkillData>("加载佣兵技能设定！+", "Datas/bin_merc_skill", Hub.MercSkillDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadWeaponDatas()
        => LoadKeyed<WeaponData>("加载武器基础设定！+", "Datas/bin_weapons", Hub.WeaponDatas, (r, j) => r.ParseData(j), r => r.WeaponBaseID);

    public void LoadWeaponStarDatas()
    {
        const string log = "加载武器星级设定！+", res = "Datas/bin_weapons_star";
        Begin(log);
        var dict = Hub.WeaponStarDatas;
        dict.Clear();
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
        {
            for (int n = 1; n <= 10; n++)
            {
                int index = n;
                var record = Parse<WeaponStarData>(res, i, rows[i], (r, j) => r.ParseData(j, index));
                AddUnique(dict, record.WeaponID, record, res, i, record.WeaponID);
            }
        }
        End(log);
    }

    public void LoadWeaponStarUpPriceDatas()
        => LoadKeyed<WeaponStarUpPriceData>("加载武器一键进阶价格设定！+", "Datas/bin_weapon_starup_price", Hub.WeaponStarUpPriceDatas,
            (r, j) => r.ParseData(j), r => r.WeaponBaseID);

    public void LoadShopWeaponDatas()
        => LoadKeyed<ShopWeaponData>("加载商店武器设定！+", "Datas/bin_weapons_shop", Hub.ShopWeaponDatas, (r, j) => r.ParseData(j), r => r.WeaponID);

    public void LoadWeaponFragmentDatas()
        => LoadKeyed<WeaponFragmentData>("加载武器碎片设定！+", "Datas/bin_weapon_fragment", Hub.WeaponFragmentDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadLevelDatas()
        => LoadKeyed<LevelData>("加载关卡设定！+", "Datas/bin_levels", Hub.LevelDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadTaskDatas()
        => LoadKeyed<TaskData>("加载任务设定！+", "Datas/bin_tasks", Hub.TaskDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadTutorialDatas()
    {
        const string log = "加载新手引导设定！+", res = "Datas/bin_tutorials";
        Begin(log);
        var dict = Hub.TutorialDatas;
        dict.Clear();
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse<TutorialData>(res, i, rows[i], (r, j) => r.ParseData(j));
            AddUnique(dict, record.dataKey, record, res, i, record.dataKey.ToString());
        }
        End(log);
    }

    public void LoadDailyDatas()
    {
        const string log = "加载每日礼包设定！+", res = "Datas/bin_dailys";
        Begin(log);
        var dict = Hub.DailyDatas;
        dict.Clear();
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse<DailyData>(res, i, rows[i], (r, j) => r.ParseData(j));
            AddUnique(dict, record.dataKey, record, res, i, record.dataKey.ToString());
        }
        End(log);
    }

    public void LoadRedeemDatas()
        => LoadKeyed<RedeemData>("加载兑换码设定！+", "Datas/bin_redeems", Hub.RedeemDatas, (r, j) => r.ParseData(j), r => r.Code);

    public void LoadDailogueDatas()
        => LoadKeyed<DailogueData>("加载剧情对话框设定！+", "Datas/bin_dailogues", Hub.DailogueDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadSpeakerDatas()
        => LoadKeyed<SpeakerData>("加载剧情对话框人物索引设定！+", "Datas/bin_speakers", Hub.SpeakerDatas, (r, j) => r.ParseData(j), r => r.SpeakerID);

    public void LoadPayDatas()
    {
        const string log = "加载计费设定！+";
        Begin(log);
        var catalogues = Hub.PayDatas;
        catalogues.Clear();
        foreach (var name in GetPaySDKNames())
        {
            Log.Info("计费配置加载中+" + name);
            var catalogue = new OrderedDictionary<string, PayData>(StringComparer.Ordinal);
            string source = name;
            if (!Resources.ReadText(name, out var text))
            {
                source = GetComPayConfig();
                if (!Resources.ReadText(source, out text))
                    throw new ConfigTableException(source, -1, null, ConfigTableFault.Missing);
                Log.Info("使用通用计费文件！");
            }
            var rows = ParseRows(source, text);
            for (int i = 0; i < rows.Count; i++)
            {
                var record = Parse<PayData>(source, i, rows[i], (r, j) => r.ParseData(j));
                AddUnique(catalogue, record.ID, record, source, i, record.ID);
            }
            catalogues.Add(name, catalogue);
            Log.Info("计费配置加载中-" + name);
        }
        End(log);
    }

    public void LoadDungeonDatas()
    {
        const string log = "加载副本设定！+", res = "Datas/bin_dungeon";
        Begin(log);
        Hub.DungeonDatas.Clear();
        // The round counts are built by this load alone; clearing them too keeps a reload after a failed load
        // from counting every round twice.
        Hub.DungeonCountDatas.Clear();
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse<DungeonData>(res, i, rows[i], (r, j) => r.ParseData(j));
            AddUnique(Hub.DungeonDatas, record.dataKey, record, res, i, record.dataKey.ToString());
            ParseDungeonCountData(record);
        }
        End(log);
    }

    public void ParseDungeonCountData(DungeonData row)
    {
        var count = Hub.GetDungeonCountData(row.dataKey.ID, false);
        if (count == null)
        {
            count = new DungeonCountData();
            count.CreateData(row.dataKey.ID, 1);
            Hub.DungeonCountDatas.Add(row.dataKey.ID, count);
        }
        else count.RoundCount++;
    }

    public void LoadDungeonRewardDatas()
    {
        const string log = "加载副本奖励设定！+", res = "Datas/bin_dungeon_reward";
        Begin(log);
        Hub.DungeonRewardDatas.Clear();
        Hub.DungeonRewardLists.Clear();
        var rows = ReadRows(res);
        string previous = null;
        DungeonRewardList current = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var record = Parse<DungeonRewardData>(res, i, rows[i], (r, j) => r.ParseData(j));
            AddUnique(Hub.DungeonRewardDatas, record.dataKey, record, res, i, record.dataKey.ToString());
            if (current == null || record.dataKey.ID != previous)
            {
                previous = record.dataKey.ID;
                current = new DungeonRewardList { ID = previous };
                AddUnique(Hub.DungeonRewardLists, previous, current, res, i, previous);
            }
            current.ItemDatas.Add(record);
        }
        End(log);
    }

    public void LoadLotteryDatas()
        => LoadList<LotteryData>("加载抽奖设定！+", "Datas/bin_lottery", Hub.LotteryDatas, (r, j) => r.ParseData(j));

    public void LoadJackpotSingleDatas()
        => LoadKeyed<JackpotSingleData>("加载单抽奖池设定！+", "Datas/bin_jackpot_single", Hub.JackpotSingleDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadJackpotAdvDatas()
        => LoadKeyed<JackpotAdvData>("加载十连抽奖池设定！+", "Datas/bin_jackpot_adv", Hub.JackpotAdvDatas, (r, j) => r.ParseData(j), r => r.ID);

    public void LoadVipDatas()
        => LoadList<VipData>("加载VIP设定！+", "Datas/bin_vip", Hub.VipDatas, (r, j) => r.ParseData(j));

    public void LoadMonthCardDatas()
    {
        const string log = "加载月卡设定！+", res = "Datas/bin_month_card";
        Begin(log);
        var rows = ReadRows(res);
        for (int i = 0; i < rows.Count; i++)
            Hub.MonthCard = Parse<MonthCardData>(res, i, rows[i], (r, j) => r.ParseData(j));
        End(log);
    }

    public void LoadHotSellDatas()
        => LoadList<HotSellData>("加载限时特惠设定！+", "Datas/bin_hot_sell", Hub.HotSellDatas, (r, j) => r.ParseData(j));

    public void LoadChooseCardDatas()
        => LoadList<ChooseCardData>("加载过关抽卡设定！+", "Datas/bin_choose_card", Hub.ChooseCardDatas, (r, j) => r.ParseData(j));

    // ---- pay catalogue names ----

    /// <summary>A pay SDK id becomes part of a resource path: only plain digits are accepted.</summary>
    public static bool IsValidSDKID(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 9) return false;
        foreach (var c in id) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    static string SafeSDKID(string id, string what)
    {
        if (IsValidSDKID(id)) return id;
        Log.Error("无效的计费SDK编号(" + what + ")=" + id + "，使用0");
        return "0";
    }

    /// <summary>One catalogue name per reported pay SDK id, in order. An id that is not plain digits is replaced by
    /// "0"; an id reported twice is logged and skipped.</summary>
    public static List<string> GetPaySDKNames()
    {
        var names = new List<string>();
        foreach (var raw in VeskAppUtil.GetSDKIDs() ?? new List<string>())
        {
            var name = PayResourcePrefix + SafeSDKID(raw, "list");
            if (names.Contains(name))
            {
                Log.Warning("重复的计费SDK编号，跳过: " + raw);
                continue;
            }
            Log.Info("可加载计费文件=" + name);
            names.Add(name);
        }
        return names;
    }

    public static string GetPaySDKName() => PayResourcePrefix + SafeSDKID(VeskAppUtil.GetSDKID(), "main");

    public static string GetPaySDKName3rd() => PayResourcePrefix + SafeSDKID(VeskAppUtil.GetSDKID3rd(), "3rd");

    public static string GetComPayConfig() => ComPayConfig;
}
