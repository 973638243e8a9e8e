using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The shipped battle screen as the player sees it in a level's first seconds: the level goal at the top, a
/// warning banner and a kill pop-up shown over it, laid out at 1280x720.</summary>
public class BattleHudLayoutTests
{
    /// <summary>Opens a level of the campaign (the first chapter's 81104 unless told) in the host, as the level map
    /// would, and lets it run three frames.</summary>
    internal static void LoadLevel(HeadlessHost host, string levelId = "81104")
    {
        var data = DataCenter.instance;
        data.LoadData();
        var row = data.GetLevelData(levelId);
        data.ForceUnlock(row.ID);
        data.SaveDefaultLevelNormal(row);
        Assert.True(host.LoadScene(row.ChapterPrefab));
        host.RunFrames(3);
    }

    static (HeadlessHost host, PanelBattleControl hud) OpenLevel()
    {
        var host = new HeadlessHost();
        LoadLevel(host);
        var hud = BattleUIController.instance.panelBattleControl;
        Assert.True(hud.panelBattlePassTip.gameObject.activeInHierarchy, "a level of the campaign shows its goal");
        return (host, hud);
    }

    /// <summary>Whether a widget sits in the tree under root.</summary>
    internal static bool Under(UIWidget w, GameObject root)
    {
        for (var t = w.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>Whether two screen rectangles share more than a pixel's width each way.</summary>
    internal static bool Overlap(UIRect a, UIRect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1f;

    /// <summary>The screen's depths are written as one scale for the whole battle screen (backings under their
    /// labels, banners over the goal): where two pictures overlap, the one drawn later must not have the lower depth.</summary>
    static List<string> DrawnOutOfDepth(GameObject root)
    {
        var drawn = UISystem.Current.DrawnWidgets.Where(w => Under(w, root) && w.screenRect.width > 0).ToList();
        var wrong = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
            {
                UIWidget under = drawn[i], over = drawn[j];
                if (over.depth >= under.depth || Under(over, under.gameObject)) continue;
                if (Overlap(under.screenRect, over.screenRect))
                    wrong.Add(over.name + " (depth " + over.depth + ") drawn over " + under.name + " (depth " + under.depth + ")");
            }
        return wrong;
    }

    [Fact]
    public void Overlapping_pictures_of_the_battle_screen_draw_in_depth_order_so_the_goal_s_lines_sit_on_its_backing()
    {
        var (host, hud) = OpenLevel();
        using var _ = host;
        hud.panelBattlePassTip.lastEnemyTip.SetActive(true);
        UISystem.Current.Layout();

        var drawn = UISystem.Current.DrawnWidgets.ToList();
        var tip = hud.panelBattlePassTip;
        int backing = drawn.FindIndex(w => w.name == "Back" && Under(w, tip.gameObject));
        Assert.True(backing >= 0, "the goal's backing is drawn");
        foreach (var line in new[] { tip.starLabel1, tip.starLabel2, tip.starLabel3 })
            Assert.True(drawn.IndexOf(line) > backing, line.name + " \"" + line.text + "\" is drawn under the goal's backing");
        Assert.Empty(DrawnOutOfDepth(BattleUIController.instance.gameObject));
    }

    [Theory]
    [InlineData("rocket")]
    [InlineData("boss")]
    [InlineData("vip")]
    public void The_goal_stays_readable_and_clear_of_the_warnings_and_kill_pop_ups(string warning)
    {
        var (host, hud) = OpenLevel();
        using var _ = host;
        var skin = DataCenter.instance.GetEnemySkinData("75023");
        var banner = warning switch
        {
            "rocket" => hud.rpgWarningTimer.gameObject,
            "boss" => hud.bossWarningTimer.gameObject,
            _ => hud.vipWarningTimer.gameObject,
        };
        switch (warning)
        {
            case "rocket": hud.ShowRPGWarning(); break;
            case "boss": hud.ShowBossWarning(skin); break;
            default: hud.ShowVipWarning(skin); break;
        }
        hud.goKillPlus.SetActive(true);
        hud.goHeadShot.SetActive(true);
        hud.panelBattlePassTip.lastEnemyTip.SetActive(true);
        UISystem.Current.Layout();

        var tip = hud.panelBattlePassTip.gameObject;
        var drawn = UISystem.Current.DrawnWidgets;
        var tipParts = drawn.Where(w => Under(w, tip)).ToList();
        Assert.Contains(tipParts, w => w is UILabel l && l.text.Length > 0);
        var others = drawn.Where(w => Under(w, banner) || Under(w, hud.goKillPlus) || Under(w, hud.goHeadShot)).ToList();
        Assert.Contains(others, w => Under(w, banner) && w is UILabel);
        foreach (var t in tipParts)
            foreach (var o in others)
                Assert.False(Overlap(t.screenRect, o.screenRect), o.name + " " + o.screenRect + " covers the goal's " + t.name + " " + t.screenRect);
        Assert.Empty(DrawnOutOfDepth(BattleUIController.instance.gameObject));
    }

    [Fact]
    public void A_second_warning_within_the_first_s_time_waits_for_it_instead_of_covering_it()
    {
        var (host, hud) = OpenLevel();
        using var _ = host;
        var skin = DataCenter.instance.GetEnemySkinData("75023");
        GameObject rocket = hud.rpgWarningTimer.gameObject, boss = hud.bossWarningTimer.gameObject, vip = hud.vipWarningTimer.gameObject;
        hud.ShowRPGWarning();
        host.RunFrames(30);
        hud.ShowBossWarning(skin);
        hud.ShowVipWarning(skin);
        hud.ShowBossWarning(skin);      // asked for twice while waiting: shown once
        host.RunFrames(1);
        Assert.Equal((true, false, false), (rocket.activeSelf, boss.activeSelf, vip.activeSelf));

        // One at a time, in the order asked for, each for its own full time; never two on the screen.
        var order = new List<string>();
        host.RunUntil(() =>
        {
            int up = new[] { rocket, boss, vip }.Count(b => b.activeSelf);
            Assert.True(up <= 1, up + " warning banners on the screen at once");
            var shown = new[] { rocket, boss, vip }.FirstOrDefault(b => b.activeSelf);
            if (shown != null && (order.Count == 0 || order[^1] != shown.name)) order.Add(shown.name);
            return order.Count == 3 && shown == null;
        }, 60 * 15, "the three banners shown one after the other");
        Assert.Equal(new[] { rocket.name, boss.name, vip.name }, order);

        // A rocket warning stopped while it is up lets the next one show at once.
        hud.ShowRPGWarning();
        hud.ShowVipWarning(skin);
        hud.StopRPGWarning();
        host.RunFrames(1);
        Assert.Equal((false, true), (rocket.activeSelf, vip.activeSelf));
    }

    [Fact]
    public void The_hurt_flashes_tint_the_battlefield_under_every_panel_and_button_of_the_hud()
    {
        var (host, hud) = OpenLevel();
        using var _ = host;
        hud.goBloodWarning1.SetActive(true);
        hud.goBloodWarning2.SetActive(true);
        UISystem.Current.Layout();

        var drawn = UISystem.Current.DrawnWidgets.Where(w => Under(w, hud.gameObject)).ToList();
        int lastFlash = Math.Max(drawn.FindIndex(w => Under(w, hud.goBloodWarning1)), drawn.FindIndex(w => Under(w, hud.goBloodWarning2)));
        Assert.True(drawn.Exists(w => Under(w, hud.goBloodWarning1)) && drawn.Exists(w => Under(w, hud.goBloodWarning2)), "both flashes are drawn");
        foreach (var control in new[] { hud.goFireBtn, hud.goCrouchBtn, hud.pauseBtn.gameObject, hud.hpProgressBar.gameObject, hud.timeLabel.gameObject })
        {
            int first = drawn.FindIndex(w => Under(w, control));
            Assert.True(first >= 0, control.name + " is drawn");
            Assert.True(first > lastFlash, control.name + " is drawn under the red of the hurt flash");
        }
        Assert.Empty(DrawnOutOfDepth(BattleUIController.instance.gameObject));
    }
}
