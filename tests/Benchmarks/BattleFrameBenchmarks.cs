using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Walks a figure round a circle (or, with an agent, from spot to spot over the walkable area), drives its
/// animator and looks for the ground under it, as enemies do.</summary>
public class BenchWalker : MonoBehaviour
{
    public float Radius = 4, Speed = 0.6f, Phase;
    public Vector3 Centre;
    public Animator Anim;
    public NavMeshAgent Agent;
    static readonly Vector3[] Spots = Enumerable.Range(0, 37).Select(i => new Vector3((i * 7) % 40 - 20, 0, (i * 11) % 40 - 20)).ToArray();
    int _spot;
    public bool Grounded;
    static readonly int Walk = Animator.StringToHash("walkRun");
    static readonly int Ground = LayerMask.GetMask("Default");
    static readonly int Run = Animator.StringToHash("run"), Idle = Animator.StringToHash("idle");
    int _frames;

    protected override void Update()
    {
        Phase += Speed * Time.deltaTime;
        if (Agent != null)
        {
            if (!Agent.pathPending && Agent.remainingDistance < 0.5f) Agent.SetDestination(Spots[_spot = (_spot + (int)Phase + 1) % Spots.Length]);
        }
        else
        {
            transform.position = Centre + new Vector3(MathF.Cos(Phase) * Radius, 0, MathF.Sin(Phase) * Radius);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Phase);
        }
        if (Anim != null)
        {
            Anim.SetFloat(Walk, 0.5f + 0.5f * MathF.Sin(Phase * 3));
            if (++_frames % 90 == 0) Anim.SetTrigger(_frames % 180 == 0 ? Idle : Run);
        }
        Grounded = Physics.Raycast(transform.position + Vector3.UnitY, -Vector3.UnitY, 2f, Ground);
    }
}

/// <summary>Fires a few shots a frame across the field and spends pooled effects where they land, like the battle's
/// weapons: the oldest effect of the pool is taken back and played again at the new spot.</summary>
public class BenchGunner : MonoBehaviour
{
    public ParticleSystem[] Pool;
    public int Shots = 10;
    public int Hits;
    int _next;
    readonly Collider[] _near = new Collider[16];

    protected override void Update()
    {
        for (int i = 0; i < Shots; i++)
        {
            float a = Time.frameCount * 0.37f + i * 0.61f;
            var from = new Vector3(MathF.Cos(a) * 30, 1.2f, MathF.Sin(a) * 30);
            if (!Physics.Raycast(from, -from, out var hit, 60f)) continue;
            Hits++;
            if (i != 0) continue;
            var fx = Pool[_next];
            _next = (_next + 1) % Pool.Length;
            fx.gameObject.SetActive(false);
            fx.transform.position = hit.point;
            fx.gameObject.SetActive(true);
            fx.Play();
            Hits += Physics.OverlapSphereNonAlloc(hit.point, 1.5f, _near);
        }
    }
}

/// <summary>Throws grenades again and again: each flies, bounces and rolls as a rigid body until it is thrown anew.</summary>
public class BenchThrower : MonoBehaviour
{
    public Rigidbody[] Grenades;
    int _frames;

    protected override void Update()
    {
        int i = _frames++ % 30;
        if (i >= Grenades.Length) return;
        var g = Grenades[i];
        float a = _frames * 0.13f;
        g.position = new Vector3(MathF.Cos(a) * 12, 1.5f, MathF.Sin(a) * 12);
        g.velocity = new Vector3(-MathF.Cos(a) * 6, 5, -MathF.Sin(a) * 6);
        g.angularVelocity = new Vector3(3, 0, 1);
    }
}

/// <summary>
/// One frame of a battle without a window: 60 animated figures (the shipped soldier model with its animator, a body
/// capsule and a head ball; half of them steered by navigation agents) walking and checking the ground, ten shots a frame, 20 pooled effects cycling, six grenades
/// in flight as rigid bodies, and a HUD of 200 widgets (a grid of 100 cells with a frame and a label) laid out at the
/// end of the frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class BattleFrameBenchmarks
{
    HeadlessHost _host;
    BenchGunner _gunner;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(100, 1, 100);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < 30; i++)
        {
            var wall = new GameObject("Cover" + i).AddComponent<BoxCollider>();
            wall.size = new Vector3(2, 1.2f, 0.4f);
            wall.transform.position = new Vector3(i % 6 * 8 - 20, 0.6f, i / 6 * 8 - 16);
        }

        var model = Resources.Load<Template>("Models/Figures/Soldier") ?? throw new InvalidOperationException("no soldier model");
        for (int i = 0; i < 60; i++)
        {
            var figure = new GameObject("Enemy" + i) { layer = Layers.NameToLayer("Enemy") };
            var body = figure.AddComponent<CapsuleCollider>();
            body.radius = 0.32f; body.height = 1.8f; body.center = new Vector3(0, 0.9f, 0);
            var look = Object.Instantiate(model, figure.transform);
            var walker = figure.AddComponent<BenchWalker>();
            walker.Centre = new Vector3(i % 10 * 6 - 27, 0, i / 10 * 6 - 15);
            walker.Phase = i;
            walker.Anim = look.GetComponentInChildren<Animator>() ?? throw new InvalidOperationException("the soldier has no animator");
            if (i % 2 == 0)
            {
                figure.transform.position = walker.Centre;
                walker.Agent = figure.AddComponent<NavMeshAgent>();
                walker.Agent.speed = 2.2f;
            }
        }

        var pool = new ParticleSystem[20];
        var effects = new GameObject("Effects");
        for (int i = 0; i < pool.Length; i++)
        {
            var go = new GameObject("Hit" + i);
            go.transform.SetParent(effects.transform, false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false; ps.loop = false; ps.duration = 0.3f; ps.startLifetime = 0.4f; ps.emissionRate = 30;
            ps.bursts = new[] { new ParticleBurst(0, 12) };
            pool[i] = ps;
        }
        _gunner = new GameObject("Gunner").AddComponent<BenchGunner>();
        _gunner.Pool = pool;

        var grenades = new Rigidbody[6];
        for (int i = 0; i < grenades.Length; i++)
        {
            var go = new GameObject("Grenade" + i);
            go.AddComponent<SphereCollider>().radius = 0.08f;
            grenades[i] = go.AddComponent<Rigidbody>();
            grenades[i].bounciness = 0.3f;
            go.transform.position = new Vector3(i, 0.1f, -2);
        }
        new GameObject("Thrower").AddComponent<BenchThrower>().Grenades = grenades;

        var ui = new GameObject("UI Root");
        ui.AddComponent<UIRoot>();
        Object.Instantiate(TemplateLoader.ParseTemplate(Hud(), "Bench/Hud.json"), ui.transform);

        _host.RunFrames(600);   // warm-up: every pool, list, route buffer and cache reaches its size
        if (UISystem.Current.WidgetCount < 200) throw new InvalidOperationException("only " + UISystem.Current.WidgetCount + " widgets");
        if (PhysicsWorld.Current.ColliderCount < 150) throw new InvalidOperationException("only " + PhysicsWorld.Current.ColliderCount + " colliders");
        if (_gunner.Hits == 0) throw new InvalidOperationException("no shot hit anything");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A grid of 100 cells, each a sliced frame with a label.</summary>
    static string Hud()
    {
        var cells = new List<string>();
        for (int c = 0; c < 100; c++)
            cells.Add($$"""
                { "name": "C{{c:D3}}", "components": [ { "type": "UISprite", "fields": { "spriteName": "Frame", "type": "Sliced", "size": [60, 60], "anchor": "TopLeft" } } ],
                  "children": [ { "name": "Count", "components": [ { "type": "UILabel", "fields": { "text": "x{{c}}", "fontSize": 16 } } ] } ] }
                """);
        return $$"""
            { "name": "Hud", "position": [-620, 340, 0], "components": [ { "type": "UIWidget", "fields": { "anchor": "TopLeft" } },
              { "type": "UIGrid", "fields": { "cellWidth": 64, "cellHeight": 64, "maxPerLine": 20 } } ],
              "children": [ {{string.Join(",", cells)}} ] }
            """;
    }

    [Benchmark(Description = "battle frame: 60 animated figures, 10 shots, 20 pooled effects, 6 grenades, 200 widgets")]
    public int BattleFrame()
    {
        _host.Runtime.Tick(1f / 60f);
        return _gunner.Hits;
    }
}
