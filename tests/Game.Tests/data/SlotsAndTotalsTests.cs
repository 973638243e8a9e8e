/*
 * Checks the derived side of the archive against the game's tables: power and other totals, team
 * and weapon slots, star steps and lookups that find no row. Totals are cached objects that change
 * only on Refresh, so tests change a record first and refresh before comparing. Slots name records
 * by sequence ID, and the records carry their own equip flags; assigning a slot has to keep both
 * sides in step, and loading rebuilds the slots from the records.
 */
using Engine;
using Game;

namespace Game.Tests.Data;

public class SlotsAndTotalsTests
{
    [Fact]
    public void Player_power_takes_the_stronger_hand_skin_level_and_equipment()
    {
        using var w = new DataWorld().Loaded();
        var t = w.Archive.RoleData.TotalData;
        // hands 100 and 80, skin 10.5, level 1 gives 20, equipment 50001 at level 1 gives 2.
        Assert.Equal(132, t.Power);
        Assert.Equal(132, t.TeamPower);
        Assert.Equal(1000 + 50 + 15, t.Hp);
        Assert.Equal(10 + 5, t.Def);

        // The second level adds another 20, giving 152, but only once Refresh has run.
        w.Archive.RoleData.RoleLevel = 2;
        t.Refresh();
        Assert.Equal(152, t.Power);

        w.Hub.EquipWeaponToMain(w.Archive.AddWeapon("2100810", 1, 30));
        t.Refresh();
        Assert.True(t.Power > 152, "a stronger weapon in the main hand raises the power");
    }

    [Fact]
    public void Mercenary_power_follows_weapon_level_and_discount_not_star()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        var m1 = a.MercDatas[a.AddMerc("5100101", 1, 3)];
        // Same arguments but a different star in the ID; the powers must match, which shows that
        // the star plays no part.
        var m5 = a.MercDatas[a.AddMerc("5100105", 1, 3)];
        // (weapon 100 + base 120 + equipment 2) x 0.75 = 166.5
        Assert.Equal(166f, m1.TotalData.P0Power);
        Assert.Equal(m1.TotalData.P0Power, m5.TotalData.P0Power);
        Assert.Equal(500 + 100 + 15, m1.TotalData.P10Hp);
        Assert.Equal(24f, m1.TotalData.P1Attack);

        a.MercSeqID1 = m1.SeqID;
        var t = a.RoleData.TotalData;
        t.Refresh();
        Assert.Equal(t.Power + 166, t.TeamPower);
        // Emptying the slot leaves the old team total in place, as the next check shows; the
        // mercenary's 166 disappears only with the Refresh after it.
        a.MercSeqID1 = "";
        Assert.Equal(t.Power + 166, t.TeamPower);
        t.Refresh();
        Assert.Equal(t.Power, t.TeamPower);
    }

    [Fact]
    public void Team_slots_and_hands()
    {
        using var w = new DataWorld().Loaded();
        var hub = w.Hub;
        var a = w.Archive;
        var m1 = a.AddMerc("5100101", 1, 1);
        var m3 = a.AddMerc("5100102", 1, 1);
        var idle = a.AddMerc("5100103", 1, 1);
        a.MercSeqID1 = m1;
        a.MercSeqID3 = m3;
        // Slot 2 is empty and is skipped, so the list holds two entries in slot order and no null.
        Assert.Equal(new[] { m1, m3 }, hub.GetEquipedMercs().Select(m => m.SeqID));
        Assert.True(hub.HasMercEquiped());
        Assert.Null(hub.GetMercArchive2());

        // A mercenary carrying a weapon releases it when it leaves the team.
        a.MercDatas[m1].EquipUpWeapon("2");
        a.WeaponDatas["2"].EquipUp(WeaponDataArchive.WeaponNoInTeam.OnMerc);
        a.MercSeqID1 = "";
        Assert.Equal((false, WeaponDataArchive.WeaponNoInTeam.None), (a.WeaponDatas["2"].Equip, a.WeaponDatas["2"].EquipNo));
        Assert.False(a.MercDatas[m1].Equip || a.MercDatas[m1].WeaponEquip);
        Assert.Equal("", a.MercSeqID1);
        Assert.False(a.MercDatas[idle].Equip);

        // Makes slot 2 the main hand. The new weapon therefore lands in WeaponSeqID2, and the
        // weapon in slot 1 becomes the assisting one.
        a.RoleData.ShowWeapon = 2;
        var extra = a.AddWeapon("1100302", 1, 1);
        a.WeaponDatas["2"].EquipUp(WeaponDataArchive.WeaponNoInTeam.No2);
        hub.EquipWeaponToMain(extra);
        Assert.Equal(extra, a.WeaponSeqID2);
        Assert.Same(a.WeaponDatas[extra], hub.GetMainWeaponArchive());
        Assert.Same(a.WeaponDatas["1"], hub.GetAssistWeaponArchive());
        // The replaced weapon loses its Equip flag but keeps its slot number. Code that looks for
        // the weapon in a slot has to test the flag as well as EquipNo.
        Assert.Equal((false, WeaponDataArchive.WeaponNoInTeam.No2), (a.WeaponDatas["2"].Equip, a.WeaponDatas["2"].EquipNo));
        Assert.Equal(WeaponDataArchive.WeaponNoInTeam.No2, a.WeaponDatas[extra].EquipNo);

        // An unknown ID must leave the current weapon in its slot and report the failure.
        hub.EquipWeaponToMain("no-such-weapon");
        Assert.Equal(extra, a.WeaponSeqID2);
        Assert.Contains("武器装备信息无效！", w.Log.Errors);
        Assert.Contains(w.Log.Texts, t => t.StartsWith("武器装备失败！current=" + extra, StringComparison.Ordinal));
    }

    [Fact]
    public void Slots_are_rebuilt_from_the_records_after_a_load()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        var m = a.AddMerc("5100101", 1, 1);
        a.MercSeqID2 = m;
        var onMerc = a.AddWeapon("2100803", 1, 1);
        // Marked as carried although no mercenary claims it. After the restart it must not turn up
        // in a player slot, and UpdateMercWeaponEquip clears the flag.
        a.WeaponDatas[onMerc].EquipUp(WeaponDataArchive.WeaponNoInTeam.OnMerc);
        a.AddSkin("71002", 1);
        a.SkinDatas["71002"].Equip = true;
        Assert.True(w.Hub.SaveArchive());
        w.Restart();
        // Fetched again because the restart loads a new archive; the old reference would still
        // show the state before it.
        a = w.Archive;
        Assert.Equal(m, a.MercSeqID2);
        Assert.Equal("71001", a.SkinID, StringComparer.Ordinal);
        Assert.DoesNotContain(onMerc, new[] { a.WeaponSeqID1, a.WeaponSeqID2, a.WeaponSeqID3, a.WeaponSeqID4 });
        a.UpdateMercWeaponEquip();
        Assert.False(a.WeaponDatas[onMerc].Equip, "no team mercenary carries it");
    }

    [Fact]
    public void Weapons_and_mercenaries_step_to_their_next_star()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        var rec = a.WeaponDatas[a.AddWeapon("1100309", 1, 5)];
        Assert.True(w.Hub.WeaponStarUp(rec));
        Assert.Equal("1100310", rec.WeaponID);
        // The table ends at 1100310, so the step to 1100311 fails and must leave the weapon's ID
        // as it was.
        Assert.False(w.Hub.WeaponStarUp(rec));
        Assert.Equal("1100310", rec.WeaponID);
        Assert.Contains("进阶失败，不存在下一阶武器！1100311", w.Log.Texts);

        var merc = a.MercDatas[a.AddMerc("5100101", 1, 1)];
        Assert.True(merc.StarUp());
        Assert.Equal("5100102", merc.MercID);
        Assert.Equal(1, merc.StarInV228);
        // Even with 100000 passed in, exactly one level-up line is logged.
        Assert.True(merc.LevelUp(100000));
        Assert.Contains(w.Log.Texts, t => t.StartsWith("佣兵升级1 >>> ", StringComparison.Ordinal));
        Assert.Single(w.Log.Texts, t => t.StartsWith("佣兵升级", StringComparison.Ordinal));
        Assert.Equal(1, merc.GetEquipLevel("50009"));
        Assert.Contains("佣兵查找未知装备分类！50009", w.Log.Texts);
    }

    [Fact]
    public void Missing_rows_are_guarded_and_logged()
    {
        using var w = new DataWorld().Loaded();
        var a = w.Archive;
        // The level and the IDs used here have no table row. The calls must get by without one,
        // and the level must stay at 42 instead of being pulled back into range.
        a.RoleData.RoleLevel = 42;
        a.AddExp(50);
        a.CostEnergy(1);
        a.SkinID = "79999";
        a.RoleData.TotalData.Refresh();
        var ghost = a.MercDatas[a.AddMerc("5999901", 1, 1)];
        Assert.False(ghost.StarUp());
        Assert.Equal(0, ghost.ExpLevelUp(0));
        Assert.Null(ghost.GetEquipedWeapon());
        ghost.TotalData.Refresh();
        // The three log levels are searched together, since the test fixes the wording of the
        // message and not its severity.
        Assert.Contains(w.Log.Texts.Concat(w.Log.Warnings).Concat(w.Log.Errors), t => t.StartsWith("未检索到", StringComparison.Ordinal));
        Assert.Equal(42, a.RoleData.RoleLevel);
    }
}
