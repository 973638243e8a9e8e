/*
 * Runs battles on a headless host and checks what the player sees: the final kill's slow-motion
 * show, the pause and fail panels, damage numbers and texture scrolling. ShootAllUntilBulletTime
 * takes a level to its last kill for the two bullet-time tests, while NormalChapter1 and
 * PausedChapter load a chapter for panel tests, which click at the points ScreenOf works out. The
 * battle controller is reached through a static instance, so it is read after the level has
 * loaded. The last two tests build small scenes by hand instead.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The final kill in bullet time, the pause panel's options, and the damage numbers and texture scroll.</summary>
public class BulletTimeAndPanelTests
{
    /// <summary>A chapter-1 level with every enemy shot with the rifle until the final kill's bullet time begins; the
    /// last enemy killed.</summary>
    static RoleEnemy ShootAllUntilBulletTime(HeadlessHost host)
    {
        BattleHudLayoutTests.LoadLevel(host, "81101");
        var hub = BattleUIController.instance;
        var player = hub.GetRolePlayer();
        var rifle = player.GetComponent<WeaponControlPlayer>().CurrentWeapon;
        // The setup counts on this rifle having its P12 warhead equipped, so a change in the
        // default weapon fails here and not later as a missing show.
        Assert.Equal(1, rifle.WeaponData.EquipP12Warhead);
        player.WeaponShot();
        RoleEnemy last = null;
        host.RunUntil(() =>
        {
            // The state can change between two calls, so it is looked at before another round of
            // hits is dealt.
            if (hub.GameState != BattleGameStates.Normal) return true;
            foreach (var e in Object.FindObjectsOfType<RoleEnemy>())
            {
                // Skipping the dead keeps "last" on the enemy most recently alive when shot, which
                // is the final kill once nobody is left.
                if (!e.IsRoleAlive) continue;
                last = e;
                var point = e.GetRandomDamagePoint();
                // The huge attack makes one hit enough, and the hit names the rifle as its weapon
                // because the kill must count as the rifle's.
                e.RoleHp.TakeDamage(new DamageInfo { Weapon = rifle, TotalAttack = 100_000_000, GoVictim = e.gameObject, HitPoint = point, HitDirection = Vector3.UnitZ });
            }
            return hub.GameState != BattleGameStates.Normal;
        }, 60 * 240, "every enemy shot with the rifle until the level passes");
        // The wait ends on any state other than Normal, so this tells bullet time apart from a
        // lost or directly won level.
        Assert.Equal(BattleGameStates.BulletTime, hub.GameState);
        return last;
    }

    [Fact]
    public void The_final_rifle_kill_plays_in_bullet_time_step_by_step_and_its_time_out_opens_the_win()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var last = ShootAllUntilBulletTime(host);
        var hub = BattleUIController.instance;
        var show = CameraManager.instance.bulletTimeCamera;
        Assert.Equal(CameraSwitchTypes.BulletTimeCamera, CameraManager.instance.CurrentCamera);
        Assert.True(last.RoleHp.HurtDamageInfo.IsBulletTimeKill);
        // Steps and cameras are paired by index, so both lists need the same length.
        Assert.Equal(show.bulletTimeSteps.Count, show.Bullet.goCameras.Count);
        Assert.Equal(show.bulletTimeSteps[0].flyTimeScale, Time.timeScale);
        // The camera's arrival handler is the bullet's only one.
        var handler = Assert.Single(show.Bullet.OnDead.GetInvocationList());
        Assert.Same(show, handler.Target);
        // Clearing the log here means the arrival line looked for below can come only from frames
        // run after this point.
        log.Clear();

        var scales = new List<float>();
        var steps = new List<int>();
        bool fellBeforeArrival = false, arrived = false;
        host.RunUntil(() =>
        {
            // A step is noted only when the index differs from the last one noted: 0, 0, 1, 1, 2
            // gives 0, 1, 2, with the time scale seen on entering each. A step that came back
            // would be noted again and break the comparison below.
            if (steps.Count == 0 || steps[^1] != show.BulletStepIndex) { steps.Add(show.BulletStepIndex); scales.Add(Time.timeScale); }
            // Once seen, the arrival stays true. It is updated before the fall is checked, so a
            // death animation starting in the same frame as the arrival line is accepted.
            arrived |= log.Texts.Contains("子弹到达目标位置！");
            // The single | binds tighter than &&, so this reads as "not arrived, and either death
            // animation is running".
            if (!arrived && last.IsAnimatorRunning(last.HashDeath0) | last.IsAnimatorRunning(last.HashDeath1)) fellBeforeArrival = true;
            return hub.GameState == BattleGameStates.Win;
        }, 60 * 60, "the show's time-out opening the win");

        // The full range proves that no step is skipped, repeated or played out of order.
        Assert.Equal(Enumerable.Range(0, show.bulletTimeSteps.Count), steps);
        Assert.Equal(show.bulletTimeSteps.Select(s => s.flyTimeScale), scales);
        Assert.True(arrived);
        Assert.False(fellBeforeArrival);
        Assert.True(show.isTimeOut);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(log.Texts, t => t.StartsWith("子弹时间结束！"));
        // Stopping the show says so, switches the behaviour off and leaves the time scale alone.
        show.StopEffect();
        Assert.Contains("停止子弹时间特效！", log.Texts);
        Assert.False(show.enabled);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_bullet_time_show_ends_when_the_victim_moved_after_the_shot()
    {
        using var host = new HeadlessHost();
        var last = ShootAllUntilBulletTime(host);
        // The victim's marker moves with it; the bullet still flies to the point it was shot at.
        last.transform.position += new Vector3(0.8f, 0, 0.5f);
        var hub = BattleUIController.instance;
        // The victim now stands about 0.94 units from where it was shot (0.8 and 0.5 along two
        // axes). A show that waited for the bullet to meet the moved victim could run into the
        // frame limit instead of reaching Win.
        host.RunUntil(() => hub.GameState == BattleGameStates.Win, 60 * 60, "the show's time-out opening the win");
        Assert.True(CameraManager.instance.bulletTimeCamera.isTimeOut);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static HeadlessHost NormalChapter1()
    {
        var host = new HeadlessHost();
        BattleHudLayoutTests.LoadLevel(host, "81101");
        return host;
    }

    /// <summary>
    /// Opens the pause panel and runs two frames, so the panel has been through updates before a
    /// test clicks on it. Ownership of the host passes to the caller along with the tuple.
    /// </summary>
    static (HeadlessHost host, BattleUIController hub, PanelBattlePause pause) PausedChapter()
    {
        var host = NormalChapter1();
        var hub = BattleUIController.instance;
        hub.ShowPausePanel();
        host.RunFrames(2);
        return (host, hub, hub.panelBattlePause);
    }

    /// <summary>
    /// Gives the point to click for a widget. The layout is run before the rectangle is read, since
    /// a panel just opened or changed may still have old positions; the object itself must carry
    /// the UIWidget.
    /// </summary>
    static Vector2 ScreenOf(GameObject go)
    {
        var w = go.GetComponent<UIWidget>();
        UISystem.Current.Layout();
        return w.screenRect.center;
    }

    [Fact]
    public void The_pause_panels_options_reach_the_role_record_and_the_option_event()
    {
        var (host, hub, pause) = PausedChapter();
        // A deconstructed tuple cannot be declared with "using", so the host is bound to a second
        // variable that disposes it at the end of the test.
        using var _ = host;
        var role = DataCenter.instance.PlayerArchive.RoleData;
        int raised = 0;
        // Subscribed after the panel has opened, so events raised while opening it are not
        // counted.
        DataCenter.instance.OnOptionChanged += () => raised++;
        Assert.True(pause.goPanelBattlePause.activeInHierarchy);
        Assert.False(hub.panelBattleHp.goPanelBattleHp.activeInHierarchy);
        Assert.True(role.SoundOn);

        host.Click(ScreenOf(pause.soundBtn.gameObject));
        Assert.False(pause.soundBtn.value);
        Assert.False(role.SoundOn);
        // The chapter's camera smooths edges only at the highest quality, and grades colours from the middle one up.
        var cam = Camera.main.gameObject;
        foreach (var (toggle, grade, smooth) in new[] { (pause.quality2, true, false), (pause.quality1, false, false) })
        {
            host.Click(ScreenOf(toggle.gameObject));
            Assert.Equal((grade, smooth), (cam.GetComponent<ColorGrading>().enabled, cam.GetComponent<Antialiasing>().enabled));
        }
        host.Click(ScreenOf(pause.quality3.gameObject));
        // The toggles are numbered 1 to 3 but the record holds 0 to 2, so the third toggle stores
        // 2.
        Assert.Equal(2, role.GraphQuality);
        Assert.True(pause.quality3.value);
        Assert.False(pause.quality1.value);
        Assert.True(cam.GetComponent<ColorGrading>().enabled && cam.GetComponent<Antialiasing>().enabled);
        pause.sensitiveSlider.value = 0.9f;
        // The slider's value is set from code here, so its handler is called by hand to carry the
        // 0.9 into the record.
        pause.OnSensitiveBtnPan();
        Assert.Equal(0.9f, role.OpSensitive);
        // Five options have been changed by now: sound, three quality clicks and sensitivity. At
        // least three events are asked for, and the count is kept so that reset can be shown to
        // raise another.
        int before = raised;
        Assert.True(before >= 3);

        // Reset brings sound and sensitivity back and leaves the graphics quality.
        host.Click(ScreenOf(pause.resetBtn));
        Assert.True(role.SoundOn);
        Assert.Equal(0.5f, role.OpSensitive);
        Assert.Equal(2, role.GraphQuality);
        Assert.True(raised > before);
        Assert.True(pause.soundBtn.value);

        host.Click(ScreenOf(pause.goOkBtn));
        Assert.Equal(BattleGameStates.Normal, hub.GameState);
        Assert.True(hub.panelBattleHp.goPanelBattleHp.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The window draws a new scene once before its first update: the camera's effects follow the player's
    /// graphics quality from the load itself, not only from the first update.</summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void A_battles_first_frame_is_drawn_at_the_players_graphics_quality(int quality, bool graded, bool smoothed)
    {
        using var host = new HeadlessHost();
        var data = DataCenter.instance;
        data.LoadData();
        // The quality is written to the record before the scene loads, and no frame is run between
        // the load and the assertion, so only the load itself can have set the effects.
        data.PlayerArchive.RoleData.GraphQuality = quality;
        var row = data.GetLevelData("81101");
        data.ForceUnlock(row.ID);
        data.SaveDefaultLevelNormal(row);
        Assert.True(host.LoadScene(row.ChapterPrefab));
        var cam = Camera.main.gameObject;
        Assert.Equal((graded, smoothed), (cam.GetComponent<ColorGrading>().enabled, cam.GetComponent<Antialiasing>().enabled));
    }

    [Theory]
    [InlineData(-1, true)]     // a stored quality outside 0..2 marks the first toggle
    [InlineData(1, false)]
    public void A_stored_quality_marks_its_toggle(int stored, bool firstMarked)
    {
        var (host, _, pause) = PausedChapter();
        using var _h = host;
        // The record is changed behind the panel's back; the toggles are expected to follow once
        // ChangeOption has been called. A stored 1 must mark the second toggle alone, and -1 the
        // first alone.
        DataCenter.instance.PlayerArchive.RoleData.GraphQuality = stored;
        DataCenter.instance.ChangeOption();
        Assert.Equal(firstMarked, pause.quality1.value);
        Assert.Equal(stored == 1, pause.quality2.value);
        Assert.False(pause.quality3.value);
    }

    [Fact]
    public void The_pause_panels_menu_button_leaves_the_battle_and_both_fail_buttons_leave_it_as_failed()
    {
        var (host, hub, pause) = PausedChapter();
        // The block disposes the paused chapter's host before the loop below starts hosts of its
        // own.
        using (host)
        {
            host.Click(ScreenOf(pause.goBackBtn));
            Assert.Equal(BattleLevelOver.Exit, hub.LevelOverState);
        }
        // Each button gets a fresh chapter because clicking one leaves the battle. The buttons are
        // given as functions since the panel they belong to exists only after that chapter has
        // loaded.
        foreach (var pick in new Func<PanelBattleFail, GameObject>[] { p => p.goFailOkBtn, p => p.goFailContinueBtn })
        {
            using var h = NormalChapter1();
            var b = BattleUIController.instance;
            b.ShowFailPanel(BattleFailTypes.TimeOut);
            h.RunFrames(2);
            Assert.True(b.panelBattleFail.goPanelBattleFail.activeInHierarchy);
            h.Click(ScreenOf(pick(b.panelBattleFail)));
            Assert.Equal(BattleGameStates.Exit, b.GameState);
            // Both states are checked: GameState says the battle was left, while LevelOverState
            // keeps the reason, which is Exit from the pause menu but Fail from here.
            Assert.Equal(BattleLevelOver.Fail, b.LevelOverState);
        }
    }

    [Fact]
    public void Damage_numbers_are_coloured_by_hit_type_and_an_explosions_number_starts_at_a_body_point()
    {
        using var f = new BattleFixture();
        var enemy = f.MakeEnemy(new Vector3(0, 0, 10));
        var chest = new GameObject("Chest");
        chest.transform.SetParent(enemy.transform, false);
        chest.transform.localPosition = new Vector3(0, 1.3f, 0);
        // The chest is the body point an explosion's number should use: 1.3 above an enemy
        // standing at z = 10.
        enemy.damagePoints.Add(chest.transform);
        var layer = new GameObject("HpLayer");
        layer.AddComponent<UIWidget>();
        layer.transform.SetParent(f.Hub.transform, false);
        var panel = f.Hub.gameObject.AddComponent<PanelBattleHp>();
        panel.goPanelBattleHp = layer;

        var cases = new[] { (DamageTypes.DamageCritical, new Color(1, 0, 1, 1)), (DamageTypes.DamageHead, Color.red), (DamageTypes.DamageBody, Color.white), (DamageTypes.DamageExplode, Color.white) };
        foreach (var (type, colour) in cases)
        {
            // The explosion gets a zero hit point, so its number cannot take a useful position
            // from the hit itself.
            var hit = new DamageInfo { DamageType = type, RealDamage = 1234, GoVictim = enemy.gameObject, HitPoint = type == DamageTypes.DamageExplode ? Vector3.Zero : enemy.transform.position };
            panel.ShowDamageText(hit);
            // Numbers from earlier cases are still in the layer, so the newest is taken as the
            // last one found.
            var number = layer.GetComponentsInChildren<PopupHpText>(false).Last();
            Assert.Equal("-1234", number.damageLabel.text);
            Assert.Equal(colour, number.damageLabel.color);
        }
        Assert.Equal(chest.transform.position, PanelBattleHp.DamageTextPoint(new DamageInfo { DamageType = DamageTypes.DamageExplode, GoVictim = enemy.gameObject }));

        // Bullet time clears every number at once.
        panel.HideAllText();
        // Passing false leaves out inactive objects, so a number that is merely switched off
        // counts as cleared.
        Assert.Empty(layer.GetComponentsInChildren<PopupHpText>(false));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_texture_scroll_advances_once_a_frame_however_many_renderers_share_it(int renderers)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Scroll");
        // The object stays inactive while it is put together, so the scroll first wakes with its
        // renderers and speed in place.
        go.SetActive(false);
        for (int i = 0; i < renderers; i++)
        {
            var child = new GameObject("R" + i);
            child.transform.SetParent(go.transform, false);
            child.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        }
        var scroll = go.AddComponent<TexUVAnimation>();
        scroll.uvSpeed = new Vector2(0.6f, 0);
        go.SetActive(true);
        float seconds = 0;
        host.RunUntil(() => (seconds += Time.deltaTime) >= 1f, 600, "a second of frames");
        // One second at 0.6 a second gives about 0.6, with room for the frame that overshoots the
        // second. Advancing once per renderer would give about 1.8 with three of them.
        Assert.InRange(scroll.uvOffset.X, 0.55f, 0.65f);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) Assert.Equal(scroll.uvOffset, r.material.mainTextureOffset);
    }
}
