using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// The shipped menu scene without a window: showing the level map (every level button of the three chapters redrawn
/// with its unlock check for the difficulty, the stored level selected and its details filled), and one whole menu
/// frame while the main hub is on screen (the status bar's timers, layout and hit testing of the menu UI).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class MenuBenchmarks
{
    HeadlessHost _host;
    EntryUIController _ui;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (!_host.LoadScene("Scene_Entry")) throw new InvalidOperationException("no menu scene");
        _host.RunFrames(3);
        var story = Engine.Object.FindObjectOfType<OpenStoryDialog>(true);
        story.StartWatch();
        while (story.gameObject.activeSelf) story.PageDown();
        DataCenter.instance.PlayerArchive.CurrentTutorialKey = new TutorialKey();
        _ui = Engine.Object.FindObjectOfType<EntryUIController>(true);
        _ui.panelLogin.OnLoginBtnClick();
        _host.RunFrames(2);
        foreach (var poster in Engine.Object.FindObjectsOfType<SmartPosterItem>())
            if (poster.gameObject.activeInHierarchy) poster.OnClose();
        _host.RunFrames(2);
        if (_ui.CurrentPanel != PanelStack.Main) throw new InvalidOperationException("the hub is not shown");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ShowLevelMap()
    {
        _ui.ShowPanel(PanelStack.LevelSelect);
        _host.RunFrame();
    }

    [IterationSetup(Target = nameof(HubFrame))]
    public void ShowHub() => _ui.ShowPanel(PanelStack.Main);

    [Benchmark]
    public void HubFrame() => _host.RunFrame();
}
