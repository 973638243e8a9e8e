using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The 3D world's hot paths: 1,000 ray casts against 500 colliders (goal: under 1 ms in all), a path across a
/// 200 m x 200 m area with 100 blocks (goal: under 0.2 ms), and 100 animated skeletons advanced one frame (goal: under 1 ms).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class WorldBenchmarks
{
    HeadlessHost _host;
    Vector3[] _origins, _dirs;
    NavGrid _grid;
    readonly List<Vector3> _corners = new();
    readonly List<Animator> _animators = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        // 500 colliders of the three kinds scattered over a 200 m square.
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("C" + i) { layer = i % 3 == 0 ? Layers.NameToLayer("Enemy") : 0 };
            go.transform.position = new Vector3(R(-100, 100), R(0, 4), R(-100, 100));
            go.transform.rotation = Mathf.Euler(0, R(0, 360), 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<CapsuleCollider>(); break;
                case 1: go.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 4), R(0.5f, 3), R(0.5f, 4)); break;
                default: go.AddComponent<SphereCollider>().radius = R(0.2f, 1.5f); break;
            }
        }
        _origins = new Vector3[1000]; _dirs = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            _origins[i] = new Vector3(R(-100, 100), 1.5f, R(-100, 100));
            _dirs[i] = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.1f, 0.1f), R(-1, 1)));
        }
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1); // build the tree

        _grid = new NavGrid(new Vector2(-100, -100), new Vector2(100, 100), 1f, 0.35f);
        for (int z = 0; z < _grid.Depth; z++) for (int x = 0; x < _grid.Width; x++) _grid.SetCell(x, z, true, 0);
        for (int i = 0; i < 100; i++)
        {
            float cx = R(-90, 90), cz = R(-90, 90);
            _grid.BlockRect(cx - R(1, 6), cz - R(1, 6), cx + R(1, 6), cz + R(1, 6));
        }
        // Blocks right on the straight line, so the query has to find its way round them.
        for (int i = 0; i < 5; i++) _grid.BlockRect(-100, -70 + i * 35, -88 + i * 3, -67 + i * 35);

        var ctrl = Resources.Load<AnimatorController>("AnimController/Enemy/AnimController_Enemy");
        for (int i = 0; i < 100; i++)
        {
            var role = new GameObject("Role" + i);
            var model = Resources.Instantiate("Models/Figures/Soldier", role.transform);
            var a = model.GetComponent<Animator>();
            a.runtimeAnimatorController = ctrl;
            a.enabled = false; // advanced by the benchmark, not by the frame
            a.SetFloat("walkRun", (i % 10) / 10f);
            if (i % 2 == 0) a.Play("Run");
            _animators.Add(a);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Raycasts1000Against500Colliders()
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++)
            if (Physics.Raycast(_origins[i], _dirs[i], out _, 60f)) hits++;
        return hits;
    }

    [Benchmark]
    public int PathAcross200mWith100Blocks()
    {
        _grid.FindPath(new Vector3(-95, 0, -95), new Vector3(95, 0, 95), _corners);
        return _corners.Count;
    }

    [Benchmark]
    public int PathAlongTheEdgePastFiveBlocks()
    {
        _grid.FindPath(new Vector3(-95, 0, -95), new Vector3(-95, 0, 95), _corners);
        return _corners.Count;
    }

    [Benchmark]
    public float Animate100Skeletons()
    {
        foreach (var a in _animators) a.Update(1f / 60f);
        return _animators[0].GetCurrentAnimatorStateInfo(0).normalizedTime;
    }
}
