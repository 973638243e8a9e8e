using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Menu;

/// <summary>The shipped menu scene in a headless host with a fixed clock; clicks go through the real input.</summary>
public sealed class MenuWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public DateTime UtcNow = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <param name="skipStory">Passes the opening story; the first tutorial is then put aside unless
    /// <paramref name="keepTutorial"/>, so that its overlays do not cover the screens under test.</param>
    /// <param name="language">Picked on the story's language page (as a new player does) instead of the default.</param>
    public MenuWorld(Action<MenuWorld> beforeLoad = null, bool skipStory = false, bool keepTutorial = false, string language = null)
    {
        Host = new HeadlessHost(dataDir: null);
        DataCenter.UtcNowSource = () => UtcNow;
        beforeLoad?.Invoke(this);
        Assert.True(Host.LoadScene("Scene_Entry"));
        Host.RunFrame();
        if (!skipStory) return;
        SkipStory(language);
        if (!keepTutorial) Archive.CurrentTutorialKey = new TutorialKey();
    }

    public EntryUIController Ui => Engine.Object.FindObjectOfType<EntryUIController>(true);
    public DataCenter Hub => DataCenter.instance;
    public PlayerArchive Archive => Hub.PlayerArchive;
    public PanelStack? Current => Ui.CurrentPanel;

    /// <summary>Passes the opening story by its buttons: language OK, then skip through every page.</summary>
    public void SkipStory(string language = null)
    {
        var story = Engine.Object.FindObjectOfType<OpenStoryDialog>(true);
        Assert.NotNull(story);
        Host.RunFrames(2);
        if (language != null) story.langList.value = language;
        Click(story.goLangOkBtn);
        while (story.gameObject.activeInHierarchy) Click(story.goSkipBtn);
    }

    /// <summary>Clicks the middle of a control where a player would, after checking that nothing covers it there.</summary>
    public void Click(GameObject go)
    {
        Assert.NotNull(go);
        Assert.True(go.activeInHierarchy, go.name + " is not on screen");
        var widget = go.GetComponent<UIWidget>();
        Assert.NotNull(widget);
        Host.RunFrame();
        var at = widget.screenRect.center;
        var hit = UISystem.Current.HitTest(at);
        Assert.True(hit != null && (hit == go || hit.transform.IsChildOf(go.transform)),
            "a click on " + go.Path + " lands on " + (hit?.Path ?? "nothing"));
        Host.Click(at);
    }

    /// <summary>Closes, by their close buttons, the posters on show (the hub shows the game-start offer).</summary>
    public void DismissPosters()
    {
        Host.RunFrame();
        foreach (var poster in Engine.Object.FindObjectsOfType<SmartPosterItem>())
            if (poster.gameObject.activeInHierarchy) Click(poster.CurrentGoClose);
    }

    public T Find<T>() where T : class => Engine.Object.FindObjectOfType<T>(true);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
