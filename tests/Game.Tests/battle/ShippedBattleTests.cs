/*
 * Plays the shipped scenes in a headless host and checks them through the controllers that the
 * battle itself uses. The first class covers loading, the kick of a shot, winning, leaving and
 * reloading; the second walks the player between firing points and measures where its figure falls
 * on the screen. Tests that need a given level store it in DataCenter before the scene is loaded,
 * because the battle reads its level from there. Waiting is counted in frames, with 60 frames to
 * the second.
 */
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The shipped chapter scenes, levels and roles, driven through the headless host.</summary>
public class ShippedBattleTests
{
    /// <summary>
    /// The work is done inside the wait condition: each time RunUntil asks, the living enemies take
    /// a hit of 1,000,000, so enemies born later are killed on a later call. The default limit of
    /// 60 * 240 frames gives the level four minutes.
    /// </summary>
    static void KillEnemiesUntilOver(HeadlessHost host, int maxFrames = 60 * 240)
    {
        var hub = BattleUIController.instance;
        host.RunUntil(() =>
        {
            // The state is read before the hits so that nothing more is struck once the level has
            // ended, and again after them because the hits themselves can end it.
            if (hub.GameState != BattleGameStates.Normal) return true;
            foreach (var e in Object.FindObjectsOfType<RoleEnemy>())
                if (e.IsRoleAlive) BattleWorld.Hit(e, 1_000_000);
            return hub.GameState != BattleGameStates.Normal;
        }, maxFrames, "every enemy killed until the level passes");
    }

    [Fact]
    public void A_chapter_opened_directly_loads_the_data_and_a_level_of_that_scene()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        // No level was chosen and the menu was not passed through, so the loader must report a
        // direct entry; the test that starts from the menu expects the opposite.
        Assert.True(hub.GetLevelLoader().DirectEnter);
        Assert.Equal("Scene_Chapter1", hub.GetRoundController().levelData.ChapterPrefab);
        Assert.True(hub.GetLevelLoader().RolePlayer.IsRoleAlive);
        Assert.True(hub.GetPathController().GetBattlePathCount(PathSetType.AllEnemy) > 0);
    }

    [Fact]
    public void A_shot_of_the_player_kicks_the_view_up_and_leaves_a_small_creep()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var cameras = CameraManager.instance;
        Assert.NotNull(cameras.ShotShake);
        var rig = cameras.battleCamera;
        var player = BattleUIController.instance.GetLevelLoader().RolePlayer;
        var weapon = player.GetComponent<WeaponControlPlayer>();
        Assert.Contains(weapon.CurrentWeapon.weaponData.WeaponType, new[] { WeaponTypes.Rifle, WeaponTypes.Gatling, WeaponTypes.Scatter });
        // The resting angle must be read before the shot, since both later expectations are
        // measured from it.
        float rest = rig.mouseY;
        Assert.True(player.WeaponShot());
        Assert.True(cameras.ShotShake.IsShaking);
        // No frame has run since the shot, so the full kick has to be applied by the shot itself.
        // A smaller mouseY means a view turned further up.
        Assert.Equal(rest - cameras.ShotShakeAngle, rig.mouseY, 4);
        host.RunFrames(10);
        Assert.False(cameras.ShotShake.IsShaking);
        // Only the recovered share comes back. With an angle of 2 and a recovery of 0.75, for
        // example, the view would end 2 * (1 - 0.75) = 0.5 away from rest.
        Assert.Equal(rest - cameras.ShotShakeAngle * (1 - cameras.ShotShakeRecover), rig.mouseY, 4);
    }

    [Theory]
    [InlineData("Scene_Chapter1")]
    [InlineData("Scene_Chapter2")]
    [InlineData("Scene_Chapter3")]
    public void The_first_level_of_each_chapter_plays_from_the_menu_to_the_win_and_back(string scene)
    {
        using var host = new HeadlessHost();
        // Capturing starts before the data is loaded, so the empty error list at the end covers
        // the loading, the battle and the way back to the menu.
        using var log = new LogCapture();
        var data = DataCenter.instance;
        data.LoadData();
        var row = data.LevelDatas.Values.First(r => r.ChapterPrefab == scene && r.IsGateMode);
        // Unlocking and saving the level come before LoadScene, because the scene picks up the
        // saved level as it starts; the ID comparison below proves that it did.
        data.ForceUnlock(row.ID);
        data.SaveDefaultLevelNormal(row);
        Assert.True(host.LoadScene(scene));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        var loader = hub.GetLevelLoader();
        Assert.Equal(row.ID, hub.GetRoundController().levelData.ID);
        Assert.True(loader.RolePlayer.IsRoleAlive);

        loader.RolePlayer.WeaponShot();
        KillEnemiesUntilOver(host);
        // The last kill leads into the kill camera and not straight to Win, so the helper stops
        // here and the next wait allows up to 600 frames, ten seconds, for the camera to finish.
        Assert.Equal(BattleGameStates.BulletTime, hub.GameState);
        host.RunUntil(() => hub.GameState == BattleGameStates.Win, 600, "kill camera into Win");
        Assert.True(data.PlayerArchive.GetLevelArchive(row.ID).Pass);

        hub.BattleExit(BattleLevelOver.Pass);
        host.RunFrames(3);
        Assert.Equal("Scene_Entry", SceneManager.ActiveSceneName);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_shipped_level_spawns_and_runs_its_first_seconds_without_an_error()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var data = DataCenter.instance;
        data.LoadData();
        // Problems are gathered and asserted once after the loop, so one bad level does not hide
        // those that follow it.
        var problems = new List<string>();
        foreach (var row in data.LevelDatas.Values.ToList())
        {
            // Clearing the log for each row ties the errors found below to the level that caused
            // them.
            log.Clear();
            // The mode decides how a level is stored for the scene: mode 2 goes by the key of the
            // dungeon round that holds it, mode 3 by the uncharted slot, and the others by the
            // normal one. A mode 2 level that no round refers to cannot be started and is reported
            // instead.
            if (row.Mode == 2)
            {
                var round = data.DungeonDatas.Values.FirstOrDefault(d => d.LevelID == row.ID);
                if (round == null) { problems.Add(row.ID + ": a dungeon level in no dungeon round"); continue; }
                data.SaveDefaultDungeon(round.dataKey);
            }
            else if (row.Mode == 3) data.SaveDefaultLevelUncharted(row);
            else data.SaveDefaultLevelNormal(row);
            host.LoadScene(row.ChapterPrefab);
            host.RunFrames(60);
            var hub = BattleUIController.instance;
            // A missing round controller or missing level data gives null here, which differs from
            // the row's ID and is therefore reported as well.
            if (hub.GetRoundController()?.levelData?.ID != row.ID) { problems.Add(row.ID + ": not the level loaded"); continue; }
            hub.GetRolePlayer()?.WeaponShot();
            host.RunFrames(240);
            // The 60 frames after loading and these 240 add up to 300, the five seconds named in
            // the message.
            int alive = Object.FindObjectsOfType<RoleEnemy>().Count(e => e.IsRoleAlive);
            if (alive == 0) problems.Add(row.ID + ": no enemy alive 5 s into the battle");
            // The uncharted battle's gold trial weapon has no row yet (told to the weapons feature).
            foreach (var e in log.Errors.Distinct().Where(e => e != "未检索到武器数据！1400206")) problems.Add(row.ID + ": " + e);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    [Fact]
    public void The_menu_starts_the_chosen_level_in_its_chapter_and_the_exit_comes_back_to_the_menu()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Entry"));
        var data = DataCenter.instance;
        host.RunUntil(() => data.IsDataLoaded, 120, "menu loads the data");
        // ElementAt counts from zero, so this is the second gate level of the chapter, which shows
        // that the chosen level is used and not simply the first. It throws if the chapter has
        // fewer than two.
        var row = data.LevelDatas.Values.Where(r => r.IsGateMode && r.ChapterPrefab == "Scene_Chapter2").ElementAt(1);
        data.ForceUnlock(row.ID);
        data.SaveDefaultLevelNormal(row);
        var preBattle = Object.FindObjectOfType<PanelPreBattle>(true);
        Assert.NotNull(preBattle);
        preBattle.StartLevel(row);
        host.RunUntil(() => SceneManager.ActiveSceneName == "Scene_Chapter2" && BattleUIController.instance?.GetRolePlayer() != null, 300, "battle scene up");
        var hub = BattleUIController.instance;
        Assert.False(hub.GetLevelLoader().DirectEnter);
        Assert.Equal(row.ID, hub.GetRoundController().levelData.ID);
        Assert.Equal(60, Time.targetFrameRate);

        hub.ShowPausePanel();
        hub.BattleExit(BattleLevelOver.Exit);
        host.RunUntil(() => SceneManager.ActiveSceneName == "Scene_Entry", 60, "back in the menu");
        // Leaving without a win must keep the chosen level as the default one.
        Assert.Equal(row.ID, data.GetDefaultLevelData().ID);
    }

    [Fact]
    public void The_players_reload_clip_reaches_the_magazine_receiver_on_its_model()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(3);
        var player = BattleUIController.instance.GetRolePlayer();
        var model = player.transform.Find("Fbx_Char").GetComponent<EventRoleActions>();
        Assert.NotNull(model);
        var weapon = player.GetComponent<WeaponControlPlayer>().CurrentWeapon;
        weapon.BulletsLeft = 0;
        player.OnChangeMagBtnClick(null);
        // The flag has to be seen set before waiting for it to clear; otherwise the second wait
        // could end at once, before the reload had begun.
        host.RunUntil(() => model.IsChangingMag, 120, "the clip's start event sets the flag");
        host.RunUntil(() => !model.IsChangingMag, 300, "the clip's end event clears it");
        Assert.DoesNotContain(log.Texts, t => t.Contains("has no receiver", StringComparison.Ordinal));
    }
}

/// <summary>The battle camera of the shipped chapters, as a person aiming sees it.</summary>
public class ShippedCameraTests
{
    /// <summary>
    /// While aiming from each firing point of a chapter's first level, the player's own figure (the box of its body)
    /// stays out of the middle half of a 1280x720 screen, where the cross-hair and the enemies are.
    /// </summary>
    [Theory]
    [InlineData("Scene_Chapter1")]
    [InlineData("Scene_Chapter2")]
    [InlineData("Scene_Chapter3")]
    public void The_players_own_figure_keeps_out_of_the_middle_of_the_aimed_view(string scene)
    {
        using var host = new HeadlessHost(screen: new System.Numerics.Vector2(1280, 720));
        Assert.True(host.LoadScene(scene));
        host.RunFrames(3);
        var hub = BattleUIController.instance;
        var player = hub.GetRolePlayer();
        var camera = Camera.main;
        var nav = player.GetComponent<RoleNavPlayer>();
        var path = (BattlePathPlayer)nav.RolePath;
        var problems = new List<string>();
        for (int point = 0; point < path.NavPoints.Count; point++)
        {
            // The player may settle either in cover or already aiming, so both states end the
            // wait. Space switches between the two, and the next step brings the player into
            // cover, the only state from which this test walks.
            host.RunUntil(() => player.currentState is PlayerStates.CrouchIdle or PlayerStates.AttackIdle1, 600, "in cover or aiming at a firing point");
            if (player.currentState == PlayerStates.AttackIdle1) host.PressKey(Key.Space);
            host.RunUntil(() => player.currentState == PlayerStates.CrouchIdle, 120, "back in cover");
            // The index is read again after every walk, so the loop goes on until the wanted point
            // is reached, with D towards higher indexes and A towards lower ones.
            while (nav.NavPointIndex != point)
            {
                host.PressKey(nav.NavPointIndex < point ? Key.D : Key.A);
                // Right after the key press the state can still be CrouchIdle, so the run must be
                // seen first or the wait for arrival would end too early.
                host.RunUntil(() => player.currentState == PlayerStates.Run, 60, "ran off");
                host.RunUntil(() => player.currentState == PlayerStates.CrouchIdle, 600, "walked to the next firing point");
            }
            host.PressKey(Key.Space);
            host.RunUntil(() => player.currentState == PlayerStates.AttackIdle1, 120, "rose to aim");
            host.RunFrames(120);  // the camera eases onto the aim point
            var body = player.GetComponent<CharacterController>().bounds;
            // The start value lies beyond every screen position on the side that loses the
            // comparison, so the first corner replaces it. For a figure on the left the largest X
            // is kept, for one on the right the smallest: the edge nearest the middle.
            float inner = player.InScreenSide == RolePoseSide.Left ? float.MinValue : float.MaxValue;
            foreach (var c in Corners(body))
            {
                var s = camera.WorldToScreenPoint(c);
                inner = player.InScreenSide == RolePoseSide.Left ? MathF.Max(inner, s.X) : MathF.Min(inner, s.X);
            }
            float share = inner / camera.pixelWidth;
            // On a width of 1280 a left figure may reach X 320 and a right one may begin at 960. A
            // left figure reaching 384 has a share of 0.30 and is reported.
            if (player.InScreenSide == RolePoseSide.Left ? share > 0.25f : share < 0.75f)
                problems.Add(scene + " firing point " + (point + 1) + " (" + player.InScreenSide + "): the figure reaches " + share.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " of the width");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Yields the eight corners of the box. All are projected, because which one lies furthest in
    /// on the screen depends on the camera's angle.
    /// </summary>
    static IEnumerable<System.Numerics.Vector3> Corners(Bounds b)
    {
        foreach (float x in new[] { b.min.X, b.max.X })
            foreach (float y in new[] { b.min.Y, b.max.Y })
                foreach (float z in new[] { b.min.Z, b.max.Z })
                    yield return new System.Numerics.Vector3(x, y, z);
    }
}
