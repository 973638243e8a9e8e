using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// A mature player's save (200 weapons, 50 mercenaries, a record for every level, task and the other tables):
/// building and writing it, reading it back; and the whole headless start-up of the menu scene (tables and save).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DataBenchmarks
{
    HeadlessHost _host;
    DataArchiveLoader _loader;

    /// <summary>Fills the loaded default archive up to a mature one.</summary>
    public static void MakeMature(DataCenter hub)
    {
        var a = hub.PlayerArchive;
        var weaponIds = hub.WeaponStarDatas.Keys.ToList();
        for (int i = 0; a.WeaponDatas.Count < 200; i++) a.AddWeapon(weaponIds[i % weaponIds.Count], 1, 1 + i % 60);
        var mercIds = hub.MercDatas.Keys.ToList();
        for (int i = 0; a.MercDatas.Count < 50; i++) a.AddMerc(mercIds[i % mercIds.Count] + "0" + (1 + i % 9), 1, 1 + i % 50);
        int n = 0;
        foreach (var lv in a.LevelDatas.Values) { lv.UnLock = true; lv.Pass = n % 3 != 0; lv.MaxStar = n++ % 4; }
        foreach (var t in a.TaskDatas.Values) t.Amount = 17;
        foreach (var p in a.PropDatas.Keys.ToList()) a.SetEnPropValue(p, 12345);
        for (int i = 0; i < 30; i++) a.AddAnalyseEvent("event" + i);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        DataCenter.instance.LoadData();
        MakeMature(DataCenter.instance);
        _loader = DataCenter.instance.ArchiveLoader;
        _loader.SaveLocalArchive();
        var size = new FileInfo(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL).Length;
        Console.WriteLine("// mature save file: " + size + " bytes, document " + _loader.BuildDocumentText().Length + " characters");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "build + encipher + write the mature save")]
    public bool SaveMature() => _loader.SaveLocalArchive();

    [Benchmark(Description = "read + decipher + parse + reconcile the mature save")]
    public PlayerArchive LoadMature()
    {
        _loader.LoadPlayerArchive();
        return DataCenter.instance.PlayerArchive;
    }
}

/// <summary>The menu scene from a fresh engine world to its first frame: 31 tables, the mature save, the events.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DataStartUpBenchmarks
{
    string _dir;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-startup-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dataDir: _dir);
        DataCenter.instance.LoadData();
        DataBenchmarks.MakeMature(DataCenter.instance);
        DataCenter.instance.SaveArchive();
    }

    [GlobalCleanup]
    public void Cleanup() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Benchmark(Description = "Scene_Entry headless start-up (tables + mature save)")]
    public bool StartUp()
    {
        using var host = new HeadlessHost(dataDir: _dir);
        host.LoadScene("Scene_Entry");
        host.RunFrame();
        return DataCenter.instance.IsDataLoaded;
    }
}

/// <summary>The same start-up measured cold: the first run in a fresh process, JIT compilation included.</summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class DataColdStartUpBenchmarks
{
    readonly DataStartUpBenchmarks _inner = new();

    [GlobalSetup]
    public void Setup() => _inner.Setup();

    [GlobalCleanup]
    public void Cleanup() => _inner.Cleanup();

    [Benchmark(Description = "Scene_Entry headless start-up, first run in a process")]
    public bool StartUp() => _inner.StartUp();
}
