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
        _host = MenuBench.OpenHub(out _ui);
        _host.RunFrames(2);
        MenuBench.ClosePosters();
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
