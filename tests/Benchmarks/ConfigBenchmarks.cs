using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>Loading all 31 configuration tables of the shipped content into the hub (the resource files are read
/// from disk on every load, as at start-up).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ConfigBenchmarks
{
    HeadlessHost _host;
    DataArchiveLoader _loader;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _loader = new DataArchiveLoader();
        _loader.LoadTables();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LoadAllTables()
    {
        _loader.LoadTables();
        return DataCenter.instance.LevelDatas.Count;
    }
}

/// <summary>The first load of the tables in a fresh process (code not yet compiled, files not cached by the
/// process), as the game does it once at start-up.</summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class ConfigColdStartBenchmarks
{
    HeadlessHost _host;

    [IterationSetup]
    public void Setup() => _host = new HeadlessHost();

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int FirstLoadOfAllTables()
    {
        new DataArchiveLoader().LoadTables();
        return DataCenter.instance.LevelDatas.Count;
    }
}
