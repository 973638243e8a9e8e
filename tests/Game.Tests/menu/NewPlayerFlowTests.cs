using Engine;
using Game;

namespace Game.Tests.Menu;

public class NewPlayerFlowTests
{
    [Fact]
    public void A_new_player_goes_from_the_story_and_title_screen_through_the_first_tutorial_steps_to_the_battle()
    {
        using var w = new MenuWorld();
        var story = w.Find<OpenStoryDialog>();
        Assert.NotNull(story);
        Assert.False(w.Ui.goPanelRoot.activeSelf);                 // the story hides the menu
        Assert.Null(w.Current);
        w.Host.RunFrames(2);
        Assert.Equal(LangData.GetDefaultLang(), story.langList.value);
        w.Click(story.goLangOkBtn);
        // pages advance on their own every two seconds
        w.Host.RunUntil(() => story.currentIndex == 1, 200);
        while (story.gameObject.activeInHierarchy) w.Click(story.goSkipBtn);

        Assert.True(w.Ui.goPanelRoot.activeSelf);
        Assert.Equal(new[] { PanelStack.Login }, w.Ui.PanelStacks);
        Assert.Equal("900001", w.Archive.CurrentTutorialKey.ID);
        Assert.False(w.Archive.RoleData.ShowOpenStory);
        Assert.False(w.Ui.goPanelStatus.activeSelf);

        w.Click(w.Ui.panelLogin.loginBtn);
        Assert.Equal(PanelStack.Main, w.Current);
        Assert.Equal(PanelStack.Main, DataCenter.defaultEntry);
        Assert.True(w.Ui.goPanelStatus.activeSelf && w.Ui.goPanelCharDock.activeSelf);

        // step 0: a portrait over the hub; the tap moves to step 1, a finger on the campaign button
        var overlay = TutorialCenter.instance.TutorialPlayer;
        Assert.NotNull(overlay);
        Assert.True(overlay.goPortait.activeInHierarchy);
        Assert.True(w.Archive.IsTutorialHandling);
        w.Click(overlay.goPortait);
        Assert.Equal(1, w.Archive.CurrentTutorialKey.Step);
        Assert.True(overlay.goClick.activeInHierarchy);
        // the tap on the finger block reaches the marked control: the map opens
        w.Click(overlay.goClick);
        Assert.Equal(PanelStack.LevelSelect, w.Current);
        Assert.Equal(2, w.Archive.CurrentTutorialKey.Step);
        w.Click(overlay.goClick);
        Assert.Equal(PanelStack.PreBattleNormal, w.Current);
        Assert.Equal(3, w.Archive.CurrentTutorialKey.Step);

        int energy = w.Archive.Energy;
        var level = w.Hub.GetDefaultLevelData();
        Assert.Equal("81101", level.ID);
        w.Click(overlay.goClick);
        Assert.Equal(4, w.Archive.CurrentTutorialKey.Step);
        Assert.False(w.Archive.IsTutorialHandling);
        // a new team has the first level's recommended power: no power-lack dialog stands in the way
        Assert.False(w.Ui.panelPreBattle.powerLackDialog.gameObject.activeInHierarchy);
        Assert.Equal(energy - level.Energy, w.Archive.Energy);
        // level 1 has a dialogue: it plays once before the level loads
        Assert.Equal(PanelStack.Dailogue, w.Current);
        Assert.True(w.Archive.GetDailogueArchive("81101").IsDone);
        var dialogue = w.Ui.panelDailogue;
        Assert.Equal(3, dialogue.itemDatas.Count);
        for (int i = 0; i < 3; i++)
        {
            var bubble = dialogue.goDailogues[dialogue.DailoguesIndex].GetComponent<DailogueItem>();
            Assert.Equal(dialogue.itemDatas[i].Content, bubble.contentLabel.text);
            w.Click(bubble.nextDailogueBtn);
        }
        Assert.Equal(PanelStack.Loading, w.Current);
        Assert.Equal(PanelStack.InBattle, DataCenter.prevMainPanelStack);
        Assert.Equal(level.ChapterPrefab, w.Ui.panelPreBattle.LoadOperation.SceneName);
        // one frame later the backup carries the spent energy and the dialogue mark (the main save follows the spent
        // energy on its own, as every change of goods)
        w.Host.RunFrame();
        Assert.True(File.Exists(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_BACKUP));
        Assert.True(new DataArchiveLoader().LoadPlayerArchive(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_BACKUP));
        Assert.Equal(energy - level.Energy, w.Hub.PlayerArchive.Energy);
        Assert.True(w.Hub.PlayerArchive.GetDailogueArchive("81101").IsDone);
    }
}
