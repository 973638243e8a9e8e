/*
 * Supplies the data layer's tests with an isolated game state. The constructor starts the host,
 * installs the tables as text overrides, points DataCenter's clock at UtcNow and begins capturing
 * the log, but loads nothing. Loaded then fills the hub, and Restart drops it and loads again
 * under the same host and overrides. Overrides, clock and hub are reached through static members,
 * so a world must be disposed before the next one is built.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

/// <summary>
/// A fresh engine world with a small, consistent set of configuration tables served from memory, a fixed clock
/// and a fresh save folder. The default save comes from the shipped content.
/// </summary>
public sealed class DataWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Log;
    /// <summary>
    /// The clock delegate reads this field at each call, so assigning a new value moves the game's
    /// time at once, without a reload.
    /// </summary>
    public DateTime UtcNow = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Keys are resource paths and values are JSON arrays whose cells are strings, numbers
    /// included. Rows refer to each other by id and tests count on exact values, so changing a row
    /// can break a test that never names its table.
    /// </summary>
    public static readonly Dictionary<string, string> Tables = new()
    {
        ["Datas/bin_props"] = """
            [ {"ID":"61001","PropType":"3","Star":"2","Name":"P_61001"}, {"ID":"61002","PropType":"3","Star":"2"},
              {"ID":"62001","PropType":"3"}, {"ID":"62002","PropType":"3"}, {"ID":"62003","PropType":"1"},
              {"ID":"63001","PropType":"0"}, {"ID":"63002","PropType":"0"}, {"ID":"63003","PropType":"0"}, {"ID":"63004","PropType":"0"},
              {"ID":"66101","PropType":"3"}, {"ID":"64101","PropType":"4"}, {"ID":"65101","PropType":"5"},
              {"ID":"69001","PropType":"1"}, {"ID":"69002","PropType":"3"} ]
            """,
        ["Datas/bin_random_box"] = """[ {"ID":"68001","BoxType":"1","Star":"3","GoodsID":"63002","Amount":"10"} ]""",
        ["Datas/bin_roles"] = """
            [ {"Level":"1","Energy":"30","Hp":"1000","Def":"10","NextExp":"100"}, {"Level":"2","Energy":"35","Hp":"1100","Def":"11","NextExp":"200"},
              {"Level":"3","Energy":"40","Hp":"1200","Def":"12","NextExp":"300"}, {"Level":"4","Energy":"45","Hp":"1300","Def":"13","NextExp":"0"} ]
            """,
        ["Datas/bin_enemys"] = "[]",
        ["Datas/bin_players"] = """[ {"ID":"71001","Gender":"1","Name":"S_71001","P0Power":"10.5","P10Hp":"50","P11Def":"5"}, {"ID":"71002","Gender":"0"} ]""",
        ["Datas/bin_equip"] = """
            [ {"ID":"50001","P0Power":"1","P0PowerGrowth":"1","P4Hp":"10","P4HpGrowth":"5"}, {"ID":"50002"}, {"ID":"50003"}, {"ID":"50004"}, {"ID":"50005"} ]
            """,
        ["Datas/bin_packs"] = "[]",
        ["Datas/bin_mercenary"] = """
            [ {"ID":"51001","Name":"M_51001","WeaponType":"1","WeaponID":"1100301","AtkDiscount":"0.75","MaxStar":"10",
               "P0PowerP1":"100","P0PowerP2":"10","P1HpP1":"500","P1HpP2":"50","P2AttkP1":"20","P2AttkP2":"2","P3DefP1":"5","P3DefP2":"1"} ]
            """,
        ["Datas/bin_merc_skill"] = "[]",
        ["Datas/bin_weapons"] = """
            [ {"WeaponBaseID":"11003","WeaponType":"1","Name":"W_11003","P0Power":"100","RateP0Power":"10","MaxP0Power":"1000"},
              {"WeaponBaseID":"21008","WeaponType":"2","Name":"W_21008","P0Power":"80","RateP0Power":"10","MaxP0Power":"1000"},
              {"WeaponBaseID":"31001","WeaponType":"3","Name":"W_31001","P0Power":"50"},
              {"WeaponBaseID":"41001","WeaponType":"4","Name":"W_41001","P0Power":"60"} ]
            """,
        ["Datas/bin_weapons_star"] = StarRows("11003", "21008", "31001", "41001"),
        ["Datas/bin_weapon_starup_price"] = "[]",
        ["Datas/bin_weapons_shop"] = "[]",
        ["Datas/bin_weapon_fragment"] = """[ {"ID":"67001","WeaponID":"1100301","Amount":"10"} ]""",
        ["Datas/bin_levels"] = """
            [ {"ID":"81101","Mode":"1","HardLevel":"1","Level":"1","ChapterPrefab":"Chapter_A"},
              {"ID":"81102","Mode":"1","HardLevel":"1","Level":"2","ChapterPrefab":"Chapter_A"},
              {"ID":"81103","Mode":"1","HardLevel":"1","Level":"3","ChapterPrefab":"Chapter_B","UnlockCondition1":"1","UnlockCondition1Ar":"4","UnlockCondition2":"2","UnlockCondition2Ar":"3"},
              {"ID":"82101","Mode":"1","HardLevel":"2","Level":"1","ChapterPrefab":"Chapter_H","UnlockCondition1":"4","UnlockCondition1Ar":"81102"},
              {"ID":"82102","Mode":"1","HardLevel":"2","Level":"2","ChapterPrefab":"Chapter_H"},
              {"ID":"84201","Mode":"3","HardLevel":"1","Level":"1","ChapterPrefab":"Chapter_U"},
              {"ID":"85101","Mode":"2","HardLevel":"1","Level":"1","ChapterPrefab":"Chapter_D"} ]
            """,
        ["Datas/bin_tasks"] = """
            [ {"ID":"91001","SubID":"1008","ExpireDay":"1","Ar":"100"}, {"ID":"91002","SubID":"1008","ExpireDay":"7","Ar":"50"},
              {"ID":"91003","SubID":"1006","ExpireDay":"1","Ar":"3"}, {"ID":"91004","SubID":"1004","ExpireDay":"1","Ar":"10"},
              {"ID":"91005","SubID":"1000","ExpireDay":"1","Ar":"3"} ]
            """,
        ["Datas/bin_tutorials"] = """[ {"ID":"900001","Step":"1"}, {"ID":"900001","Step":"2"} ]""",
        ["Datas/bin_dailys"] = """[ {"Week":"1","Day":"1","RewardType":"63002","Amount":"100"}, {"Week":"1","Day":"2","RewardType":"63002","Amount":"200"} ]""",
        ["Datas/bin_redeems"] = "[]",
        ["Datas/bin_dailogues"] = """[ {"ID":"81101"} ]""",
        ["Datas/bin_speakers"] = "[]",
        ["Datas/bin_pays0"] = """
            [ {"ID":"2001","Price":"600","RewardID1":"63003","Amount1":"500","RewardID2":"63002","Amount2":"0"},
              {"ID":"2013","Price":"3000","RewardID1":"1100301","Amount1":"2","RewardID2":"63002","Amount2":"1000"} ]
            """,
        ["Datas/bin_dungeon"] = """[ {"ID":"101","Round":"1","LevelID":"85101"}, {"ID":"101","Round":"2","LevelID":"85101"} ]""",
        ["Datas/bin_dungeon_reward"] = "[]",
        ["Datas/bin_lottery"] = """[ {"ID":"1","LotteryType":"1","PotRate1":"10","Time":"10"}, {"ID":"2","LotteryType":"2","PotRate1":"5"} ]""",
        ["Datas/bin_jackpot_single"] = """
            [ {"ID":"s1","Rank":"4","ItemID":"63002","ItemAmount":"100"}, {"ID":"s2","Rank":"4"}, {"ID":"s3","Rank":"4"}, {"ID":"s4","Rank":"5"} ]
            """,
        ["Datas/bin_jackpot_adv"] = """[ {"ID":"a1","Rank":"4"}, {"ID":"a2","Rank":"5"}, {"ID":"a3","Rank":"5"} ]""",
        ["Datas/bin_vip"] = """
            [ {"Level":"0","Price":"0","DailyBuyEnergy":"1"},
              {"Level":"1","Price":"600","DailyBuyEnergy":"2","DailyRakeCard":"1","ReviveCount1":"1","CoinPlus1":"10","UnchartedCount":"2"},
              {"Level":"2","Price":"3000","DailyBuyEnergy":"3","RakeOneKey1":"true","ReviveCount1":"2","ReviveCount2":"1","CoinPlus1":"20"},
              {"Level":"3","Price":"10000","DailyBuyEnergy":"4","RakeOneKey1":"true","RakeOneKey2":"true","RakeInstant":"true"} ]
            """,
        ["Datas/bin_month_card"] = """[ {"DurationDays":"30","GiftID1":"63003","GiftAmount1":"100"} ]""",
        ["Datas/bin_hot_sell"] = "[]",
        ["Datas/bin_choose_card"] = "[]",
    };

    /// <summary>
    /// Builds one row per weapon base with ten id and star pairs. For "11003" the pairs run from
    /// WeaponID1 "1100301" with Star1 "1" to WeaponID10 "1100310" with Star10 "10". Other tables
    /// use these ids, such as the mercenary's WeaponID and the reward of pay product 2013.
    /// </summary>
    static string StarRows(params string[] bases)
    {
        var rows = new List<string>();
        foreach (var b in bases)
        {
            var cells = new List<string> { "\"WeaponBaseID\":\"" + b + "\"" };
            for (int i = 1; i <= 10; i++)
            {
                // D2 keeps the suffix at two digits, so star 1 gives "01" and each id has the same
                // length as the one for star 10.
                cells.Add("\"WeaponID" + i + "\":\"" + b + i.ToString("D2") + "\"");
                cells.Add("\"Star" + i + "\":\"" + i + "\"");
            }
            rows.Add("{" + string.Join(",", cells) + "}");
        }
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>
    /// The tweak runs on the copy before the tables are installed, so it can add, replace or remove
    /// a table for this world alone. A dataDir goes straight to HeadlessHost; give the folder of an
    /// earlier world to start from the files left there.
    /// </summary>
    public DataWorld(Action<Dictionary<string, string>> tweak = null, string dataDir = null)
    {
        Host = new HeadlessHost(dataDir: dataDir);
        // Copying the dictionary is enough to protect the shared Tables, since its strings cannot
        // change. Passing Tables itself to the tweak would leak one test's edits into the others.
        var tables = new Dictionary<string, string>(Tables);
        tweak?.Invoke(tables);
        foreach (var kv in tables) Resources.SetTextOverride(kv.Key, kv.Value);
        // Set before any load, so that loading already sees the fixed time. The lambda holds this
        // world, not a copy of the time.
        DataCenter.UtcNowSource = () => UtcNow;
        Log = new LogCapture();
    }

    /// <summary>
    /// Hub and Archive look up DataCenter.instance on each access. After Restart, read them again:
    /// a hub or archive kept in a local variable still belongs to the state from before.
    /// </summary>
    public DataCenter Hub => DataCenter.instance;
    public PlayerArchive Archive => DataCenter.instance.PlayerArchive;
    public string Dir => Host.DataDir;
    public string MainFile => DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL;
    public string BackupFile => DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_BACKUP;
    public string CloudFile => DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_CLOUD;

    /// <summary>
    /// Kept apart from the constructor so a test can change files, the clock or the tables first.
    /// It returns the world to allow new DataWorld().Loaded() in one expression.
    /// </summary>
    public DataWorld Loaded()
    {
        Hub.LoadData();
        return this;
    }

    /// <summary>Throws the hub away and loads again from the same folder, as a restart of the game does.</summary>
    public void Restart()
    {
        // Progress that was not saved is lost here, so save first whatever the test expects to
        // find again. The clock is put back between the reset and the load, so the load runs on
        // test time.
        Runtime.Reset();
        DataCenter.UtcNowSource = () => UtcNow;
        Hub.LoadData();
    }

    public void Dispose()
    {
        Log.Dispose();
        Resources.ClearTextOverrides();
        // Puts the real file system back in case a test swapped in its own; the property is
        // static, so a leftover would reach later tests.
        FileUtil.System = new RealFileSystem();
        Host.Dispose();
    }
}

static class ArchiveTestExtensions
{
    /// <summary>
    /// Sets the balance instead of adding to it, so a test knows its starting coins whatever the
    /// default save holds.
    /// </summary>
    public static void CoinTo(this PlayerArchive a, int amount) => a.SetEnPropValue(PropData.PropIDCoin, amount);
}
