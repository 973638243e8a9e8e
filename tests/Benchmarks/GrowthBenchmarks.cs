using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// The shipped menu scene without a window, with 200 owned hand weapons: opening the warehouse's weapon page (the
/// page rebuilt as on a warehouse change: one grid pass reusing its cells, every cell drawn, the power sort, then a
/// frame of layout).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class GrowthBenchmarks
{
    HeadlessHost _host;
    EntryUIController _ui;
    WareHouseWeapon _page;

    [GlobalSetup]
    public void Setup()
    {
        _host = MenuBench.OpenHub(out _ui);
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        var ids = new[] { "1100301", "1200104", "1300102", "2100805", "2200103", "2300101", "3100106", "3300102", "7110103", "7310104" }
            .Where(id => WareHouseWeapon.IsHandWeapon(hub.GetWeaponStarData(id).WeaponBaseData.WeaponType)).ToArray();
        for (int i = 0; archive.WeaponDatas.Count < 200; i++) archive.AddWeapon(ids[i % ids.Length], 1, 1 + i % 40);
        _ui.ShowNextPanel(PanelStack.Warehouse);
        _host.RunFrames(2);
        MenuBench.ClosePosters();
        _page = _ui.GetComponent<PanelWareHouse>().WeaponGroup;
        _page.LoadWeapons();
        _host.RunFrames(2);
        if (_page.Grid.GridItems.Count < 196) throw new InvalidOperationException("the page lists " + _page.Grid.GridItems.Count);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OpenWeaponPage()
    {
        _ui.ShowPanel(PanelStack.Warehouse);
        _page.LoadWeapons();
        _host.RunFrame();
    }
}

/// <summary>
/// The character screen of the shipped menu scene without a window: rebuilding the 3D preview as every refresh of
/// the player pane does (the old role and weapon models destroyed, both rebuilt from their templates, the weapon put
/// in the hand, the battle parts stripped), and the frame that follows.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CharPreviewBenchmarks
{
    HeadlessHost _host;
    CharInfoPlayer _pane;

    [GlobalSetup]
    public void Setup()
    {
        _host = MenuBench.OpenHub(out var ui);
        ui.ShowNextPanel(PanelStack.CharInfo);
        _host.RunFrames(2);
        var panel = ui.GetComponent<PanelCharInfo>();
        _pane = panel.PlayerGroup;
        if (panel.GoPlayerShow == null || panel.GoWeaponShow == null) throw new InvalidOperationException("no preview");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RebuildPreview()
    {
        _pane.UpdateSkin();
        _pane.UpdateWeapon();
        _pane.EnterShowMode();
        _host.RunFrame();
    }

    /// <summary>The whole pane as a character change redraws it: numbers, tiles, preview and equipment row.</summary>
    [Benchmark]
    public void RefreshPlayerPane()
    {
        _pane.Refresh();
        _host.RunFrame();
    }
}

