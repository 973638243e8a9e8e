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
