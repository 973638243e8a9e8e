/*
 * Checks how a DataCenter hub loads its tables and save, which events a load raises and in what
 * order, and what happens when a table fails or a weapon slot is broken. Each test builds its own
 * DataWorld and reads its hub, archive and captured log. Subscribe turns events into strings that
 * are compared with EventOrder, so it has to run before LoadData. Later tests alter the loaded
 * archive and then load, repair or read again to see what is kept.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class HubLoadTests
{
    /// <summary>
    /// The entries are the strings that Subscribe builds, arguments included: a battle UI event
    /// with All, Refresh and 0 becomes "BattleUI:All,Refresh,0". Changing a format there means
    /// changing it here too.
    /// </summary>
    internal static readonly string[] EventOrder =
    {
        "DataLoaded", "Main", "CharInfo", "Option", "Status", "Shop:All", "WareHouse:All", "Task", "Level", "WeaponProp",
        "BattleUI:All,Refresh,0", "Daily", "Pay", "Dungeon",
    };

    internal static List<string> Subscribe(DataCenter hub)
    {
        var seen = new List<string>();
        hub.OnDataLoaded += () => seen.Add("DataLoaded");
        hub.OnMainChanged += () => seen.Add("Main");
        hub.OnCharInfoChanged += () => seen.Add("CharInfo");
        hub.OnOptionChanged += () => seen.Add("Option");
        hub.OnStatusChanged += () => seen.Add("Status");
        hub.OnShopChanged += c => seen.Add("Shop:" + c);
        hub.OnWareHouseChanged += c => seen.Add("WareHouse:" + c);
        hub.OnTaskChanged += () => seen.Add("Task");
        hub.OnLevelChanged += () => seen.Add("Level");
        hub.OnWeaponPropChanged += () => seen.Add("WeaponProp");
        hub.OnBattleUIChanged += (c, r, n) => seen.Add("BattleUI:" + c + "," + r + "," + n);
        hub.OnDailyChanged += () => seen.Add("Daily");
        hub.OnPayChanged += () => seen.Add("Pay");
        hub.OnDungeonChanged += () => seen.Add("Dungeon");
        // A load must not raise these four. Should one fire, the extra "never" entry breaks the
        // exact comparison with EventOrder.
        hub.OnAppStorePriceChanged += () => seen.Add("never");
        hub.OnPayPackChanged += () => seen.Add("never");
        hub.OnVipLevelChanged += () => seen.Add("never");
        hub.OnDayChanged += () => seen.Add("never");
        return seen;
    }

    [Fact]
    public void First_load_loads_once_and_every_load_raises_the_fourteen_events_in_order()
    {
        using var w = new DataWorld();
        var seen = Subscribe(w.Hub);
        bool savedInFirstHandler = false;
        w.Hub.OnDataLoaded += () => savedInFirstHandler = w.Hub.SaveArchive();

        w.Hub.LoadData();
        Assert.Equal(EventOrder, seen);
        Assert.True(savedInFirstHandler, "the loaded flag is set before the first event");
        Assert.Contains("==========加载数据==========", w.Log.Texts);

        // The second load on the same hub must repeat the whole announcement without reading the
        // tables or the save again, which the absent log lines show.
        seen.Clear();
        w.Log.Clear();
        w.Hub.LoadData();
        Assert.Equal(EventOrder, seen);
        Assert.Contains("==========数据已经加载==========", w.Log.Texts);
        Assert.DoesNotContain(w.Log.Texts, t => t.StartsWith("加载道具设定", StringComparison.Ordinal));
        Assert.DoesNotContain("加载玩家存档！+", w.Log.Texts);
    }

    [Fact]
    public void A_handler_added_during_the_announcement_is_called_in_the_same_sequence()
    {
        using var w = new DataWorld();
        bool heard = false;
        // OnDungeonChanged comes last in the sequence, so a handler added during OnDataLoaded is
        // heard only if the hub looks up the subscribers at the moment it raises the event, not
        // from a copy taken at the start.
        w.Hub.OnDataLoaded += () => w.Hub.OnDungeonChanged += () => heard = true;
        w.Hub.LoadData();
        Assert.True(heard);
    }

    [Fact]
    public void Notifiers_without_handlers_do_nothing()
    {
        using var w = new DataWorld();
        // With no handler attached the delegate behind an event is null, and raising it without a
        // null check would throw.
        w.Hub.ChangeVipLevel();
        w.Hub.ChangeBattleUI(BattleUIChanges.AidChange, BattleUIChangeReason.Add, 3);
        w.Hub.ChangeRoleLevel(1, 2);
        Assert.True(w.Hub.IsGateMode);
    }

    [Fact]
    public void Save_before_the_data_is_loaded_is_refused_and_writes_nothing()
    {
        using var w = new DataWorld();
        Assert.False(w.Hub.SaveArchive());
        Assert.False(w.Hub.SaveArchiveBackup());
        Assert.Contains("数据尚未加载，无法存档！", w.Log.Texts);
        Assert.Contains("数据尚未加载，无法保存备用存档！", w.Log.Texts);
        Assert.False(File.Exists(w.MainFile));
    }

    [Fact]
    public void A_table_that_fails_leaves_the_hub_unloaded_and_a_later_load_starts_again()
    {
        using var w = new DataWorld(t => t["Datas/bin_levels"] = "{}");
        var seen = Subscribe(w.Hub);
        Assert.ThrowsAny<Exception>(() => w.Hub.LoadData());
        Assert.False(w.Hub.IsDataLoaded);
        Assert.Empty(seen);
        // Puts the good table text back for the same hub. The loaded flag stayed false, so the
        // next LoadData reads the tables again instead of taking the already loaded path.
        Resources.SetTextOverride("Datas/bin_levels", DataWorld.Tables["Datas/bin_levels"]);
        w.Hub.LoadData();
        Assert.True(w.Hub.IsDataLoaded);
        Assert.Equal(EventOrder, seen);
    }

    [Fact]
    public void New_player_starts_from_the_default_save_with_the_four_slot_weapons()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var a = w.Archive;
        Assert.Equal(new[] { "1", "2", "3", "4" }, new[] { a.WeaponSeqID1, a.WeaponSeqID2, a.WeaponSeqID3, a.WeaponSeqID4 });
        Assert.Equal("71001", a.SkinID);
        Assert.True(a.RoleData.SoundOn);
        Assert.True(a.RoleData.DBSeqID >= 10000);
        Assert.True(a.RoleData.EnergyIntervalTime > 0);
        Assert.True(a.Energy > 0 && a.Coin > 0);
        Assert.True(a.GetLevelArchive("81101").UnLock);
        Assert.DoesNotContain(w.Log.Errors, e => e.StartsWith("修复武器存档", StringComparison.Ordinal));
        Assert.False(File.Exists(w.MainFile), "nothing is written until the first save");
    }

    [Theory]
    [InlineData(3, "3", "3100101")]
    [InlineData(4, "4", "4100101")]
    public void A_slot_naming_a_missing_record_is_repaired_with_its_default_weapon(int slot, string seq, string weaponId)
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        // Leaves the slot pointing at a missing record. The hub is already loaded, so the repair
        // has to happen even on the path that skips reading. For slot 3, record "3" comes back
        // with weapon 3100101, amount 1 and level 1, equipped as No3.
        w.Archive.WeaponDatas.Remove(seq);
        w.Log.Clear();
        w.Hub.LoadData();
        var rec = w.Archive.WeaponDatas[seq];
        Assert.Equal(weaponId, rec.WeaponID);
        Assert.Equal((1, 1, true, (WeaponDataArchive.WeaponNoInTeam)slot), (rec.Amount, rec.Level, rec.Equip, rec.EquipNo));
        Assert.Equal(seq, slot == 3 ? w.Archive.WeaponSeqID3 : w.Archive.WeaponSeqID4);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("武器存档修复完成，请重启游戏！No" + slot, StringComparison.Ordinal));
    }

    [Fact]
    public void An_existing_default_record_is_reused_and_other_claimants_leave_the_slot()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        var a = w.Archive;
        // AddWeapon returns the key of the new record, which is then equipped as No1, so two
        // records claim the same slot.
        var extra = a.AddWeapon("1100305", 1, 7);
        a.WeaponDatas[extra].EquipUp(WeaponDataArchive.WeaponNoInTeam.No1);
        // Level 9 marks the record: a repair that built record "1" afresh would lose it, as
        // rebuilt records start at level 1.
        a.WeaponDatas["1"].Level = 9;
        w.Hub.RepairWeaponArchive("", WeaponDataArchive.WeaponNoInTeam.No1);
        Assert.Equal("1", a.WeaponSeqID1);
        Assert.Equal(9, a.WeaponDatas["1"].Level);
        Assert.False(a.WeaponDatas[extra].Equip);
        Assert.Equal(WeaponDataArchive.WeaponNoInTeam.None, a.WeaponDatas[extra].EquipNo);
    }

    [Fact]
    public void Seconds_count_from_1970_in_64_bits_from_the_utc_clock()
    {
        using var w = new DataWorld();
        w.UtcNow = new DateTime(1970, 1, 1, 0, 0, 10, DateTimeKind.Utc);
        Assert.Equal(10L, DataCenter.SecondsSince());
        w.UtcNow = new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // 70 years with 17 leap days are 25567 days; times 86400 that is 2208988800, past
        // int.MaxValue (2147483647), so the clamp returns the maximum instead of wrapping to a
        // negative number.
        Assert.Equal(2208988800L, DataCenter.SecondsSince());
        Assert.Equal(int.MaxValue, DataCenter.ClampToInt(DataCenter.SecondsSince()));
    }

    [Fact]
    public void Reading_the_default_save_ahead_changes_no_loaded_save_raises_nothing_says_nothing_and_leaves_faults_to_the_real_read()
    {
        // The bare 7 is not a record object. A real read skips it and logs the section, so a
        // silent read ahead can be told from a real one.
        using var w = new DataWorld(t => t["Datas/bin_archive_tasks"] = "[ {\"ID\":\"91001\"}, 7 ]");
        w.Hub.LoadData();
        var archive = w.Archive;
        // The added diamonds make this archive differ from the defaults, so replacing or resetting
        // it would change its document text.
        archive.AddDiamond(321);
        var before = w.Hub.ArchiveLoader.BuildDocumentText();
        var seen = Subscribe(w.Hub);
        w.Log.Clear();

        DataArchiveLoader.WarmUpReading();
        Assert.Same(archive, w.Archive);
        Assert.Same(archive, w.Hub.ArchiveLoader.CurrentArchive);
        Assert.Equal(before, w.Hub.ArchiveLoader.BuildDocumentText());
        Assert.Empty(seen);
        Assert.Empty(w.Log.Texts);

        // the section with a stray record is still the real read's to report
        w.Hub.ArchiveLoader.ReadOnlyArchive();
        Assert.Contains("存档记录格式错误，已跳过！" + DataArchiveLoader.SectionTasks, w.Log.Texts);
    }
}
