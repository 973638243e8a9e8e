/*
 * Runs the table loader on the shipped tables and on JSON that TableWorld serves from memory. A
 * test opens a world, overrides the resources it cares about, calls LoadTables or one section's
 * loader, then inspects the DataCenter hub and the captured log. The hub is a static instance, so
 * a second load in the same world meets what the first one left there, and several tests rely on
 * that. Overrides must be set before the load, and base weapons must be loaded before star rows,
 * which link to them. The last test runs the sequential and the side-by-side loader and compares
 * their logs, errors and hub contents as text.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine;
using Game;

namespace Game.Tests.Config;

public class TableLoaderTests
{
    /// <summary>
    /// One entry per table, in load order. The first test expects each entry twice in a row, with
    /// "+" when the table starts and "-" when it is done, and compares the whole sequence, so
    /// adding or moving a table in the loader means changing this list at the same place.
    /// </summary>
    static readonly string[] LogLines =
    {
        "加载道具设定！", "加载随机道具箱设定！", "加载主角属性设定！", "加载敌人皮肤设定！", "加载玩家皮肤设定！",
        "加载主角装备设定！", "加载礼包设定！", "加载佣兵基础设定！", "加载佣兵技能设定！", "加载武器基础设定！",
        "加载武器星级设定！", "加载武器一键进阶价格设定！", "加载商店武器设定！", "加载武器碎片设定！", "加载关卡设定！",
        "加载任务设定！", "加载新手引导设定！", "加载每日礼包设定！", "加载兑换码设定！", "加载剧情对话框设定！",
        "加载剧情对话框人物索引设定！", "加载计费设定！", "加载副本设定！", "加载副本奖励设定！", "加载抽奖设定！",
        "加载单抽奖池设定！", "加载十连抽奖池设定！", "加载VIP设定！", "加载月卡设定！", "加载限时特惠设定！", "加载过关抽卡设定！",
    };

    [Fact]
    public void Shipped_tables_load_in_order_with_bracketing_log_lines()
    {
        using var w = new TableWorld();
        w.Loader.LoadTables();
        // The prefix match leaves out messages that merely contain the word, such as "可加载计费文件="
        // from the pay catalogues.
        var lines = w.Log.Texts.Where(t => t.StartsWith("加载", StringComparison.Ordinal)).ToList();
        var expected = LogLines.SelectMany(l => new[] { l + "+", l + "-" }).ToList();
        Assert.Equal(expected, lines);

        var hub = w.Hub;
        Assert.True(hub.PropDatas.Count > 60);
        // One star row unfolds into ten records, one per star, so this holds only while each base
        // weapon has exactly one star row.
        Assert.Equal(10 * hub.WeaponDatas.Count, hub.WeaponStarDatas.Count);
        Assert.Equal("81101", hub.LevelDatas.Keys.First());
        Assert.NotNull(hub.MonthCard);
        Assert.Contains("Datas/bin_pays0", hub.PayDatas.Keys);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Keyed_containers_keep_row_order_and_star_variants_follow_their_row()
    {
        using var w = new TableWorld();
        // The larger ID comes first, so that row order cannot be mistaken for sorted order.
        w.Table("Datas/bin_weapons", "[{\"WeaponBaseID\":\"22222\",\"WeaponType\":2},{\"WeaponBaseID\":\"11111\",\"WeaponType\":1}]");
        // Builds one row per base with ten numbered ID and star pairs; base 11111 with n = 7 gives
        // WeaponID7 "1111107" and Star7 7.
        var star = "[" + string.Join(",", new[] { "22222", "11111" }.Select(b =>
            "{\"WeaponBaseID\":\"" + b + "\"," + string.Join(",", Enumerable.Range(1, 10).Select(n => $"\"WeaponID{n}\":\"{b}{n:00}\",\"Star{n}\":{n}")) + "}")) + "]";
        w.Table("Datas/bin_weapons_star", star);
        w.Loader.LoadWeaponDatas();
        w.Loader.LoadWeaponStarDatas();
        Assert.Equal(new[] { "22222", "11111" }, w.Hub.WeaponDatas.Keys);
        var ids = w.Hub.WeaponStarDatas.Keys.ToList();
        Assert.Equal(20, ids.Count);
        Assert.Equal("2222201", ids[0]);
        Assert.Equal("2222210", ids[9]);
        // Index 10 is the first record of the second row, because all ten stars of 22222 go in
        // before any of 11111.
        Assert.Equal("1111101", ids[10]);
        var s7 = w.Hub.WeaponStarDatas["1111107"];
        Assert.Equal(7, s7.Star);
        // The star record points to the very object in WeaponDatas, which is why LoadWeaponDatas
        // has to run first.
        Assert.Same(w.Hub.WeaponDatas["11111"], s7.WeaponBaseData);
    }

    [Fact]
    public void A_star_row_of_a_missing_base_loads_and_logs_the_miss_and_a_second_empty_id_stops_the_load()
    {
        using var w = new TableWorld();
        w.Table("Datas/bin_weapons", "[]");
        // Only nine pairs are written, so the tenth variant of each row ends up with an empty ID.
        // One empty key is accepted like any other; a second one is a duplicate.
        string Row(string b) => "{\"WeaponBaseID\":\"" + b + "\"," + string.Join(",", Enumerable.Range(1, 9).Select(n => $"\"WeaponID{n}\":\"{b}{n:00}\",\"Star{n}\":{n}")) + "}";
        w.Table("Datas/bin_weapons_star", "[" + Row("33333") + "]");
        w.Loader.LoadWeaponDatas();
        w.Loader.LoadWeaponStarDatas();
        Assert.True(w.Hub.WeaponStarDatas.ContainsKey(""));
        Assert.Null(w.Hub.WeaponStarDatas["3333301"].WeaponBaseData);
        Assert.Contains("未检索到武器基本数据！33333", w.Log.Errors);

        w.Table("Datas/bin_weapons_star", "[" + Row("33333") + "," + Row("44444") + "]");
        var e = Assert.Throws<ConfigTableException>(() => w.Loader.LoadWeaponStarDatas());
        Assert.Equal("Datas/bin_weapons_star", e.Table);
        // The fault is at index 1, where 44444 brings the second empty ID. Had the records of the
        // earlier load still been there, row 0 would already have collided on "3333301".
        Assert.Equal(1, e.Row);
        Assert.Equal("", e.Key);
    }

    /// <summary>
    /// Row is zero-based and -1 when the fault concerns the file as a whole, while Describe counts
    /// from 1, so index 2 reads "row 3". The broken JSON is 12 characters long and stops after its
    /// comma, hence position 12. A property name repeated inside one row is a BadRow, not a
    /// duplicate key.
    /// </summary>
    [Theory]
    [InlineData(null, -1, ConfigTableFault.Missing, "bin_props.json: file missing")]
    [InlineData("{\"ID\":\"1\"}", -1, ConfigTableFault.NotArray, "bin_props.json: not a JSON array")]
    [InlineData("[{\"ID\":\"1\"},", -1, ConfigTableFault.NotJson, "bin_props.json, line 1, position 12: not valid JSON")]
    [InlineData("[{\"ID\":\"1\"},{\"ID\":\"2\"},{\"ID\":\"1\"}]", 2, ConfigTableFault.DuplicateKey, "bin_props.json, row 3: duplicate key \"1\"")]
    [InlineData("[{\"ID\":\"1\"},7]", 1, ConfigTableFault.RowNotObject, "bin_props.json, row 2: row is not an object")]
    [InlineData("[{\"ID\":\"1\",\"ID\":\"2\"}]", 0, ConfigTableFault.BadRow, "bin_props.json, row 1: row cannot be read")]
    public void A_broken_table_stops_the_load_naming_table_and_row(string json, int row, ConfigTableFault fault, string described)
    {
        using var w = new TableWorld();
        if (json == null) w.Table("Datas/bin_props", null).Table("Datas/bin_props", null);
        else w.Table("Datas/bin_props", json);
        if (json == null)
        {
            // no file under this name: point the resources at an empty content folder
            var old = AppPaths.ContentPath;
            // A null override only lets the shipped file show through again, so a missing table
            // has to be staged by moving the content path.
            var dir = Directory.CreateTempSubdirectory().FullName;
            try
            {
                AppPaths.ContentPath = dir;
                var e1 = Assert.Throws<ConfigTableException>(() => w.Loader.LoadTables());
                Assert.Equal("Datas/bin_props", e1.Table);
                Assert.Equal(-1, e1.Row);
                Assert.Equal((fault, described), (e1.Fault, e1.Describe()));
            }
            finally { AppPaths.ContentPath = old; Directory.Delete(dir, true); }
            return;
        }
        var e = Assert.Throws<ConfigTableException>(() => w.Loader.LoadTables());
        Assert.Equal("Datas/bin_props", e.Table);
        Assert.Equal(row, e.Row);
        Assert.Equal((fault, described), (e.Fault, e.Describe()));
        // nothing after the broken table was read
        Assert.DoesNotContain(w.Log.Texts, t => t.StartsWith("加载随机道具箱设定", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_load_starts_again_from_the_first_table_and_counts_dungeon_rounds_once()
    {
        using var w = new TableWorld();
        // The three keys (A,1), (B,1) and (A,2) all differ, yet the load stops at index 2: A
        // returns after B has begun. Reward rows of one dungeon must stand together, since they
        // are gathered into one list per ID.
        w.Table("Datas/bin_dungeon_reward", "[{\"ID\":\"A\",\"Round\":1},{\"ID\":\"B\",\"Round\":1},{\"ID\":\"A\",\"Round\":2}]");
        var e = Assert.Throws<ConfigTableException>(() => w.Loader.LoadTables());
        Assert.Equal("Datas/bin_dungeon_reward", e.Table);
        Assert.Equal(2, e.Row);
        // The lottery table comes after the reward table in load order, so nothing of it may be
        // present yet.
        Assert.Null(w.Hub.LotteryDatas.FirstOrDefault());

        // Passing null removes the override, so the second load reads the shipped reward table.
        Resources.SetTextOverride("Datas/bin_dungeon_reward", null);
        w.Log.Clear();
        w.Loader.LoadTables();
        Assert.Equal("加载道具设定！+", w.Log.Texts.First(t => t.StartsWith("加载", StringComparison.Ordinal)));
        var rows = w.Hub.DungeonDatas.Values.Count(d => d.dataKey.ID == "89101");
        // The dungeon table precedes the reward table and was therefore read in both loads. A
        // round counter that was not reset would show twice the number of rows here.
        Assert.Equal(rows, w.Hub.DungeonCountDatas["89101"].RoundCount);
        Assert.NotEmpty(w.Hub.LotteryDatas);
    }

    [Fact]
    public void Dungeon_rounds_are_counted_and_reward_rows_grouped_per_dungeon()
    {
        using var w = new TableWorld();
        // D1 has rounds 1, 2 and 4. RoundCount counts rows, giving 3 rather than the highest round
        // 4, and a lookup of the absent round 3 gives null.
        w.Table("Datas/bin_dungeon", "[{\"ID\":\"D1\",\"Round\":1,\"LevelID\":\"L1\"},{\"ID\":\"D1\",\"Round\":2,\"LevelID\":\"L2\"},{\"ID\":\"D1\",\"Round\":4,\"LevelID\":\"L4\"},{\"ID\":\"D2\",\"Round\":1,\"LevelID\":\"L5\"}]");
        w.Table("Datas/bin_dungeon_reward", "[{\"ID\":\"A\",\"Round\":1},{\"ID\":\"A\",\"Round\":2},{\"ID\":\"B\",\"Round\":1},{\"ID\":\"B\",\"Round\":2}]");
        w.Loader.LoadDungeonDatas();
        w.Loader.LoadDungeonRewardDatas();
        Assert.Equal(3, w.Hub.DungeonCountDatas["D1"].RoundCount);
        Assert.Equal(1, w.Hub.DungeonCountDatas["D2"].RoundCount);
        Assert.Equal("L4", w.Hub.GetDungeonData(new DungeonKey("D1", 4)).LevelID);
        Assert.Null(w.Hub.GetDungeonData(new DungeonKey("D1", 3), false));
        Assert.Equal(new[] { "A", "B" }, w.Hub.DungeonRewardLists.Keys);
        Assert.Equal(new[] { 1, 2 }, w.Hub.GetDungeonRewardList("B").ItemDatas.Select(r => r.dataKey.Round));
    }

    [Fact]
    public void Month_card_keeps_the_last_row_and_an_empty_table_keeps_the_previous_card()
    {
        using var w = new TableWorld();
        // There is a single card, and each row overwrites it, so 7 replaces 30. An empty table has
        // no row to write and therefore leaves the 7 in place.
        w.Table("Datas/bin_month_card", "[{\"DurationDays\":30},{\"DurationDays\":7}]");
        w.Loader.LoadMonthCardDatas();
        Assert.Equal(7, w.Hub.MonthCard.DurationDays);
        w.Table("Datas/bin_month_card", "[]");
        w.Loader.LoadMonthCardDatas();
        Assert.Equal(7, w.Hub.MonthCard.DurationDays);
    }

    [Fact]
    public void Pay_catalogues_per_sdk_id_fall_back_to_the_common_file()
    {
        using var w = new TableWorld();
        var native = new FakeNative();
        // The reported IDs are split at the dash, and each names a catalogue, "Datas/bin_pays"
        // plus the ID. Only 7 gets its own table here; 3 has none and is filled from the common
        // file, which accounts for the single fallback message and the 18 entries.
        native.Answers["CallGetSDKIDs"] = "3-7";
        native.Answers["CallGetSDKID"] = "7";
        native.Answers["CallGetSDKID3rd"] = "3";
        VeskAppUtil.Native = native;
        w.Table("Datas/bin_pays7", "[{\"ID\":\"2001\",\"Name\":\"seven\",\"Price\":500}]");
        w.Loader.LoadPayDatas();
        Assert.Equal(new[] { "Datas/bin_pays3", "Datas/bin_pays7" }, w.Hub.PayDatas.Keys);
        Assert.Equal(1, w.Log.Texts.Count(t => t == "使用通用计费文件！"));
        Assert.Equal("seven", w.Hub.GetPayData("2001").Name);
        Assert.Equal(18, w.Hub.PayDatas["Datas/bin_pays3"].Count);
        // The plain lookup uses the ID from CallGetSDKID (7), and the one with true uses
        // CallGetSDKID3rd (3). Entry 2017 exists only in the common file, so only the second form
        // finds it.
        Assert.NotSame(w.Hub.GetPayData("2001", true), w.Hub.GetPayData("2001"));
        Assert.Null(w.Hub.GetPayData("2017"));
        Assert.NotNull(w.Hub.GetPayData("2017", true));
        Assert.Contains("可加载计费文件=Datas/bin_pays3", w.Log.Texts);
    }

    /// <summary>
    /// The ID becomes part of a resource name, so "../x", "a1" and the empty text are replaced by
    /// 0. In "5-../x-5" the first piece gives 5, the second 0, and the last 5 is skipped as a
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData("0-0", new[] { "Datas/bin_pays0" })]
    [InlineData("5-../x-5", new[] { "Datas/bin_pays5", "Datas/bin_pays0" })]
    [InlineData("", new[] { "Datas/bin_pays0" })]
    [InlineData("12-a1", new[] { "Datas/bin_pays12", "Datas/bin_pays0" })]
    public void Repeated_sdk_ids_are_skipped_and_unsafe_ones_become_zero(string reported, string[] names)
    {
        using var w = new TableWorld();
        var native = new FakeNative();
        native.Answers["CallGetSDKIDs"] = reported;
        VeskAppUtil.Native = native;
        w.Loader.LoadPayDatas();
        Assert.Equal(names, w.Hub.PayDatas.Keys);
    }

    [Fact]
    public void A_lookup_in_a_catalogue_that_was_not_loaded_logs_and_gives_none()
    {
        using var w = new TableWorld();
        // The catalogues are loaded before the current ID becomes 9, so the lookup asks for one
        // that was never read and must log and return null instead of throwing.
        w.Loader.LoadPayDatas();
        var native = new FakeNative();
        native.Answers["CallGetSDKID"] = "9";
        VeskAppUtil.Native = native;
        Assert.Null(w.Hub.GetPayData("2001"));
        Assert.Contains("获取付费配置错误！未找到配置文件Datas/bin_pays9/2001", w.Log.Errors);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tables_read_side_by_side_come_out_as_one_thread_reads_them(bool broken)
    {
        (string Hub, string[] Log, string Error) Read(bool sideBySide)
        {
            // Each run gets its own world. The returned text and log are built before that world
            // is disposed, because the hub is static and does not outlive it.
            using var w = new TableWorld();
            if (broken)
            {
                // A row that logs an error, then a broken table, then another one that is never reached alone.
                w.Table("Datas/bin_mercenary", "[{\"ID\":\"51001\",\"WeaponType\":99}]");
                w.Table("Datas/bin_levels", "{\"not\":\"an array\"}");
                w.Table("Datas/bin_vip", "[7]");
            }
            string error = null;
            try
            {
                if (sideBySide) w.Loader.LoadTablesSideBySide(4);
                else w.Loader.LoadTables();
            }
            catch (ConfigTableException e) { error = e.Table + ": " + e.Describe(); }
            return (Describe(w.Hub), w.Log.Texts.ToArray(), error);
        }
        var alone = Read(false);
        var sideBySide = Read(true);
        Assert.Equal(alone.Log, sideBySide.Log);
        Assert.Equal(alone.Error, sideBySide.Error);
        if (broken)
        {
            Assert.Equal("Datas/bin_levels: bin_levels.json: not a JSON array", sideBySide.Error);
            Assert.Contains("武器种类获取失败!99", sideBySide.Log);
            // The last line is the opening mark of the level table without its closing one.
            // Messages or faults from tables further on, such as the broken VIP table, must not
            // surface even if another thread has already read them.
            Assert.Equal("加载关卡设定！+", sideBySide.Log[^1]);
            return;
        }
        Assert.Null(sideBySide.Error);
        Assert.Equal(alone.Hub, sideBySide.Hub);
        // Guards the comparison above: if Describe found no fields, two empty texts would be equal
        // as well.
        Assert.Contains("weaponStarDatas: [", sideBySide.Hub);
    }

    /// <summary>Every table the hub holds, row by row with every field of every record, as text.</summary>
    static string Describe(DataCenter hub)
    {
        // Private fields are picked by the end of their name, so a table field named otherwise
        // drops out of the comparison unnoticed. The month card is a single record and is added by
        // hand.
        var lines = typeof(DataCenter).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => f.Name.EndsWith("Datas", StringComparison.Ordinal) || f.Name.EndsWith("Lists", StringComparison.Ordinal))
            .Select(f => f.Name + ": " + Text(f.GetValue(hub), 3))
            .Append("MonthCard: " + Text(hub.MonthCard, 3));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Depth falls only when a record is opened; lists and key-value pairs pass it on unchanged.
    /// From 3, a star record opens at 3 and its base weapon at 2, and at 0 only the type name is
    /// written, which ends any circle of references. Strings must be matched before IEnumerable, or
    /// they would be listed character by character.
    /// </summary>
    static string Text(object value, int depth) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x when value.GetType().IsPrimitive || value.GetType().IsEnum => x.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object>().Select(i => Text(i, depth))) + "]",
        _ when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(KeyValuePair<,>)
            => Text(value.GetType().GetProperty("Key")!.GetValue(value), depth) + "=" + Text(value.GetType().GetProperty("Value")!.GetValue(value), depth),
        _ when depth == 0 => value.GetType().Name,
        _ => "{" + string.Join(", ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Text(f.GetValue(value), depth - 1))) + "}",
    };
}
