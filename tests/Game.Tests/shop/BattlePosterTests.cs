/*
 * Drives shop posters inside a running battle through real screen taps. IntoBattle opens the menu
 * world, starts level 81101 and waits until the battle runs; each test then taps a battle button
 * or requests a poster set, and reads the visible poster through Shown. Tap goes through hit
 * testing, so a covered or misplaced button fails the test. The poster manager and battle
 * controller are global instances, which is why a battle must be running before a poster is asked
 * for.
 */
using Engine;
using Game;
using Game.Tests.Menu;

namespace Game.Tests.Shop;

/// <summary>Posters in the shipped chapter scenes, reached from the menu as a player reaches a battle.</summary>
public class BattlePosterTests
{
    /// <summary>
    /// SingleOrDefault gives null when no poster is active and throws when two are, so each call
    /// also checks that posters do not stack.
    /// </summary>
    static SmartPosterItem Shown() => Engine.Object.FindObjectsOfType<SmartPosterItem>().SingleOrDefault(p => p.gameObject.activeInHierarchy);

    /// <summary>The menu, then the first level started from the pre-battle screen.</summary>
    static MenuWorld IntoBattle(string trigger = null)
    {
        var w = new MenuWorld(skipStory: true);
        // The online configuration goes in before login and the level start, so the battle is
        // entered with it already in place.
        if (trigger != null) CloudUtil.instance.SaveTrigger(trigger);
        w.Archive.GetLevelArchive("81101").Pass = true;
        w.Archive.GetDailogueArchive("81101").IsDone = true;
        w.Hub.SaveDefaultLevelNormal(w.Hub.GetLevelData("81101"));
        w.Click(w.Ui.panelLogin.loginBtn);
        w.DismissPosters();
        w.Ui.ShowNextPanel(PanelStack.PreBattleNormal);
        // Emptying the log here leaves only entries from the battle start onwards, so the later
        // checks on errors and warnings are not tripped by menu output.
        w.Log.Clear();
        w.Click(w.Ui.panelPreBattle.startBtn);
        w.Host.RunUntil(() => SceneManager.ActiveSceneName == "Scene_Chapter1" && BattleUIController.instance != null
                              && BattleUIController.instance.IsGameRunning(), 1200, "the battle of 81101 running");
        w.Host.RunFrames(3);
        return w;
    }

    static void Tap(MenuWorld w, GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is not on screen");
        w.Host.RunFrame();
        var at = go.GetComponent<UIWidget>().screenRect.center;
        var hit = UISystem.Current.HitTest(at);
        // A hit on a child counts as a hit on the button. Anything else, such as an overlay, fails
        // with the path of the object that took the tap.
        Assert.True(hit != null && (hit == go || hit.transform.IsChildOf(go.transform)), "a tap on " + go.Path + " lands on " + (hit?.Path ?? "nothing"));
        w.Host.Click(at);
        w.Host.RunFrame();
    }

    [Fact]
    public void The_battle_shop_button_pauses_for_the_supply_poster_whose_purchase_is_confirmed_in_the_battle()
    {
        using var w = IntoBattle();
        var hub = BattleUIController.instance;
        var posters = GlobalPosterUtils.Instance;
        Assert.Same(hub, posters.ControllerInBattle);
        Assert.Null(posters.ControllerInEntry);
        var hud = Engine.Object.FindObjectOfType<PanelBattleControl>(true);

        Tap(w, hud.goShopBtn);
        var poster = Shown();
        Assert.NotNull(poster);
        Assert.Equal(SmartPosterItemIDs.PayID12_Supply, poster.PosterID);
        // The battle must be paused while the poster is up; the purchase below has to bring it to
        // ResumeGame.
        Assert.Equal(BattleGameStates.PauseGame, hub.GameState);
        Assert.True(poster.transform.IsChildOf(Engine.Object.FindObjectOfType<SmartPosterRoot>(true).transform));

        Tap(w, poster.goOkNormal);
        w.Host.RunFrames(3);
        // The poster has to be gone before the confirmation is read, since the battle's own dialog
        // reports the purchase.
        Assert.Null(Shown());
        Assert.True(w.Archive.RoleData.PayID12_Supply_HasBuy);
        var dialog = hub.GetConfirmDialog();
        Assert.True(dialog.gameObject.activeInHierarchy);
        Assert.Equal(DataMsg.GetLang("TIP_BUY_PROP_GOT"), dialog.contentLabel.text);
        Assert.Equal(BattleGameStates.ResumeGame, hub.GameState);
        Assert.Empty(w.Log.Errors);
        Assert.DoesNotContain(w.Log.Warnings, l => l.Contains("海报组没有可显示的海报节点"));
    }

    [Fact]
    public void The_gold_weapon_button_offers_the_weapon_poster()
    {
        using var w = IntoBattle();
        var hud = Engine.Object.FindObjectOfType<PanelBattleControl>(true);
        // The button comes up once the player has tried the tutorial's weapon.
        hud.goGoldWeaponBuyBtn.SetActive(true);
        Tap(w, hud.goGoldWeaponBuyBtn);
        Assert.Equal(SmartPosterItemIDs.PayID13_SWeapon, Shown()?.PosterID);
        Tap(w, Shown().CurrentGoClose);
        Assert.Null(Shown());
    }

    [Fact]
    public void Fail_card_flip_dungeon_and_uncharted_posters_show_in_the_battle_when_the_online_configuration_names_them()
    {
        // Their orders are empty in the built-in configuration; an online one names the coin pack (token 3) for each.
        using var w = IntoBattle("""[{"p1":"ALL","p47":"3","p50":"3","p51":"3","p52":"3","p11":"999"}]""");
        foreach (var set in new[] { SmartPosterSetIDs.S7_FlipCard_Enter, SmartPosterSetIDs.S11_Uncharted_Enter, SmartPosterSetIDs.S12_Dungeon_Enter })
        {
            Assert.NotNull(GlobalPosterUtils.RunPosterSet(set, true));
            w.Host.RunFrame();
            Assert.Equal(SmartPosterItemIDs.PayID6_Coin288888, Shown()?.PosterID);
            Tap(w, Shown().CurrentGoClose);
            // Closing the poster must also end its set, so each pass of the loop starts with no
            // set running.
            Assert.False(GlobalPosterUtils.Instance.IsPosterSetRunning());
        }
        // The fail poster is reached by showing the fail panel, not by requesting a set directly,
        // so the panel's own request is covered too.
        Engine.Object.FindObjectOfType<PanelBattleFail>(true).EnterShow();
        w.Host.RunFrame();
        Assert.Equal(SmartPosterItemIDs.PayID6_Coin288888, Shown()?.PosterID);
    }
}
