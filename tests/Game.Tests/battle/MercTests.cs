using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

public class MercTests
{
    // The mercenary's table weapon gets a template, a hitting range and a known attack so its shots can be followed.
    // Its accuracy is full and recovers at once (a new weapon starts at 0 and, without recovery, would scatter every
    // shot by the world's unseeded random source).
    static void ArmedWeapons(Dictionary<string, string> t) =>
        t["Datas/bin_weapons"] = t["Datas/bin_weapons"].Replace("\"Name\":\"W_11003\",",
            "\"Name\":\"W_11003\",\"Prefab\":\"W_11003\",\"P1Attack\":\"40\",\"RateP1Attack\":\"10\",\"MaxP1Attack\":\"1000\",\"P12Warhead\":\"1\",\"P13AttkDist\":\"300\",\"P6Acc\":\"100\",\"P8AccRecover\":\"1000\",\"MaxP8AccRecover\":\"1000\",");

    static readonly Dictionary<string, PathSpec[]> Levels = new(BattleWorld.LevelPaths)
    {
        // Level 81106: one battle path and one patrol path (the level runs in stealth until the alarm).
        ["T_Spawn"] = [new("E1", "75401", MaxBirth: 0), new("P1", "75401", MaxBirth: 0, Patrol: true, X: 6f)],
    };

    static (BattleWorld w, RoleMerc merc) Start(string level)
    {
        var w = new BattleWorld(ArmedWeapons, Levels);
        w.Hub.LoadData();
        var a = w.Data.Archive;
        var seq = a.AddMerc("5100101", 1, 1);
        a.MercSeqID1 = seq;
        a.MercDatas[seq].Equip = true;
        w.StartFromMenu(level);
        return (w, Assert.Single(w.Loader.RoleMercs));
    }

    /// <summary>A body to hit: a 1 x 2 x 1 box on the feet and one aim point at its middle (without aim points a
    /// shooter aims at the feet, the very edge of the box).</summary>
    static void Solid(RoleBase role)
    {
        if (role.GetComponent<BoxCollider>() != null) return;
        var box = role.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 2, 1);
        box.center = new Vector3(0, 1, 0);
        var chest = new GameObject("Chest");
        chest.transform.SetParent(role.transform, false);
        chest.transform.localPosition = new Vector3(0, 1, 0);
        role.damagePoints.Clear();
        role.damagePoints.Add(chest.transform);
    }

    [Fact]
    public void A_mercenary_keeps_a_living_target_drops_it_when_it_dies_and_picks_the_next()
    {
        var (w, merc) = Start("81101");
        using var _ = w;
        w.RunUntilBorn("E2");
        w.Host.RunUntil(() => merc.HasShotTarget(), 10, "mercenary has a target");
        var first = merc.ShotReceiverPath;
        Assert.True(first.RoleInPath.IsRoleAlive);
        w.Host.RunFrames(60);
        Assert.Same(first, merc.ShotReceiverPath);

        // It turned to face the target (on its own height).
        var to = first.RoleInPath.transform.position - merc.transform.position;
        to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), merc.transform.forward) > 0.99f, "faces the target");

        w.Kill(first.name);
        Assert.False(merc.HasShotTarget());
        w.Host.RunFrames(1);
        Assert.True(merc.HasShotTarget());
        Assert.NotSame(first, merc.ShotReceiverPath);
        Assert.True(merc.ShotReceiverPath.RoleInPath.IsRoleAlive);
    }

    [Fact]
    public void Patrols_are_preferred_and_nobody_shoots_before_the_alarm()
    {
        var (w2, merc2) = Start("81106");
        using var __ = w2;
        w2.Host.RunFrames(2);
        Assert.Equal("P1", merc2.ShotReceiverPath?.name);
        Assert.False(w2.Round.IsPatrolAlarm);

        var patrol = w2.RoleOn("P1");
        Solid(patrol);
        int hp = patrol.RoleHp.hp;
        w2.Host.RunFrames(8 * 60);
        Assert.Equal(hp, patrol.RoleHp.hp);
        Assert.Equal(RoleMerc.MercStates.Idle, merc2.currentState);

        w2.Round.IsPatrolAlarm = true;
        w2.Host.RunUntil(() => patrol.RoleHp.hp < hp, 10 * 60, "the mercenary hits its target after the alarm");
    }

    [Fact]
    public void The_weapon_is_levelled_boosted_and_discounted_once_per_birth()
    {
        var (w, merc) = Start("81101");
        using var _ = w;
        var data = merc.WeaponController.Weapon.WeaponData;
        var totals = merc.ArchiveData.TotalData;
        float expected = (40f + totals.P1Attack) * 0.75f;   // level 1 table attack + own totals, x the mercenary's discount
        Assert.Equal(expected, data.EquipP1Attack, 3);
        merc.Birth();
        merc.Birth();
        Assert.Equal(expected, data.EquipP1Attack, 3);
        Assert.True(merc.WeaponController.Weapon.gameObject.activeSelf);
    }

    [Fact]
    public void The_focus_fire_button_sets_every_mercenary_on_the_aimed_enemy()
    {
        var (w, merc) = Start("81101");
        using var _ = w;
        w.RunUntilBorn("E3");
        w.Host.RunFrames(2);
        var aimed = (RoleEnemy)w.RoleOn("E3");
        Solid(aimed);
        // Any current target other than E3 shows the switch.
        if (merc.ShotReceiverPath?.name == "E3") { merc.DisconnectShotReceiver(); }
        var cam = Camera.main.transform;
        cam.LookAt(aimed.transform.position + new Vector3(0, 1, 0));
        Physics.SyncTransforms();

        w.Battle.panelBattleControl.OnConvergeFireClick(null);
        Assert.True(w.Hub.IsConvergeFire);
        w.Host.RunFrames(1);
        Assert.Equal("E3", merc.ShotReceiverPath?.name);
        Assert.Equal(aimed.ConvergeFireTarget.transform.position, merc.ShotPoint());
    }
}

public class ShippedMercTests
{
    [Fact]
    public void After_a_level_swap_in_one_scene_a_mercenary_shoots_the_new_levels_enemies()
    {
        using var host = new HeadlessHost();
        var data = DataCenter.instance;
        data.LoadData();
        var a = data.PlayerArchive;
        var seq = a.AddMerc("7700101", 1, 1);
        a.MercSeqID1 = seq;
        a.MercDatas[seq].Equip = true;
        // Dungeon 89101: rounds 2 and 3 are two levels of the same chapter scene.
        data.SaveDefaultDungeon(new DungeonKey("89101", 2));
        Assert.True(host.LoadScene("Scene_Chapter2"));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        var loader = hub.GetLevelLoader();
        var merc = Assert.Single(loader.RoleMercs);
        var oldLevel = loader.GoLevel;
        hub.GetRoundController().IsPatrolAlarm = true;
        host.RunUntil(() => merc.HasShotTarget(), 600, "a target in round 2");
        var oldTarget = merc.ShotReceiverPath;

        // The round is passed (as its pass controller passes it) while the mercenary's target still stands: the swap
        // destroys that enemy with the old level.
        loader.DungeonNextLevel();
        host.RunUntil(() => !ReferenceEquals(loader.GoLevel, oldLevel), 600, "round 3's level in place");
        host.RunFrames(2);
        Assert.True(oldTarget.IsDestroyed);
        // The old enemies' titles and marks left the HUD with them.
        Assert.All(Object.FindObjectsOfType<FollowItemInUI>(true), f => Assert.True(Object.IsAlive(f.FollowTarget), f.gameObject.Path));
        Assert.Equal("85103", hub.GetRoundController().levelData.ID);
        hub.GetRoundController().IsPatrolAlarm = true;
        var full = Object.FindObjectsOfType<RoleEnemy>(true).ToDictionary(e => e, e => e.RoleHp.hp);

        host.RunFrames(10 * 60);
        Assert.True(merc.HasShotTarget());
        var target = merc.ShotReceiverPath;
        Assert.False(target.IsDestroyed, "the target is a path of the new level");
        Assert.True(target.transform.IsChildOf(loader.GoLevel.transform));
        Assert.True(target.RoleInPath.IsRoleAlive);
        Assert.Contains(Object.FindObjectsOfType<RoleEnemy>(), e => full.TryGetValue(e, out int hp) && e.RoleHp.hp < hp);
        Assert.True(hub.GetPassController().AtkStatisticDatas[1].Atk > 0, "the mercenary's damage row counts its hits");
    }
}
