/*
 * Measures three engine costs in one headless world: ticking 10,000 live behaviours, cloning a
 * parsed template, and parsing and building a scene from text. Setup fills the world and prepares
 * the template and scene JSON once, so the template's parsing stays out of the clone timing while
 * the scene's parsing is part of its own. Both building benchmarks destroy what they make before
 * returning, so the 10,000 behaviours stay the constant background for all three.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// With both callbacks run each frame, Angle stays bounded: at a step of 1/60 it tends to 999/60,
/// about 16.65, where the gain and the 0.1% loss cancel.
/// </summary>
public class Spinner : MonoBehaviour
{
    public float Angle;
    public Spinner Next;
    public GameObject Target;
    protected override void Update() => Angle += Time.deltaTime;
    protected override void LateUpdate() => Angle *= 0.999f;
}

/// <summary>One frame of many active behaviours; instantiating a large template; loading a large scene.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CoreBenchmarks
{
    HeadlessHost _host;
    Template _template;
    string _sceneJson;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("S" + i);
            go.AddComponent<Spinner>();
        }
        // Runs one frame up front, so the new behaviours' first-frame work falls outside the
        // measurements.
        _host.RunFrame();
        _template = TemplateLoader.ParseTemplate(BigTemplate(), "Bench/Big");
        _sceneJson = BigScene(2000);
        Resources.SetTextOverride("Scenes/BenchScene", _sceneJson);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>200 objects, 400 components (two per object), 300 references between them.</summary>
    static string BigTemplate()
    {
        var sb = new StringBuilder();
        int refs = 0;
        // Returns an object left open after its components; the caller must add either children or
        // the closing brace.
        string Node(int i, int depth)
        {
            var s = new StringBuilder();
            // Each node takes two references while the budget lasts, so nodes 0 to 149 use up all
            // 300 and the rest get none. Targets may come later in the text: node 0 points at o3
            // and c1.
            string f1 = refs < 300 ? $", \"fields\": {{ \"Target\": {{ \"ref\": \"o{(i * 7 + 3) % 200}\" }} }}" : ""; if (refs < 300) refs++;
            string f2 = refs < 300 ? $", \"fields\": {{ \"Next\": {{ \"ref\": \"c{(i * 13 + 1) % 200}\" }}, \"Angle\": {i} }}" : ""; if (refs < 300) refs++;
            s.Append($"{{ \"name\": \"N{i}\", \"id\": \"o{i}\", \"position\": [{i}, 0, 0], \"components\": [ {{ \"type\": \"Spinner\", \"id\": \"c{i}\"{f2} }}, {{ \"type\": \"Benchmarks.Holder\"{f1} }} ]");
            return s.ToString();
        }
        // A tree: root with 19 children of ~10 leaves each.
        int n = 0;
        sb.Append(Node(n++, 0)).Append(", \"children\": [");
        for (int a = 0; a < 19; a++)
        {
            if (a > 0) sb.Append(',');
            sb.Append(Node(n++, 1)).Append(", \"children\": [");
            // The cap on n matters for the last branch: the root and 18 full branches make 199
            // nodes, so the nineteenth child is node 199 and gets no leaves.
            for (int b = 0; b < 10 && n < 200; b++)
            {
                if (b > 0) sb.Append(',');
                sb.Append(Node(n++, 2)).Append('}');
            }
            sb.Append("] }");
        }
        while (n < 200) { sb.Append(',').Append(Node(n++, 1)).Append('}'); }
        sb.Append("] }");
        return sb.ToString();
    }

    static string BigScene(int objects)
    {
        var sb = new StringBuilder("{ \"scene\": \"BenchScene\", \"objects\": [");
        for (int i = 0; i < objects; i++)
        {
            if (i > 0) sb.Append(',');
            // Props stand in rows of 50: number 123 is at x 23, z 2.
            sb.Append($"{{ \"name\": \"Prop{i}\", \"position\": [{i % 50}, 0, {i / 50}], \"rotation\": [0, {i % 360}, 0], \"components\": [ {{ \"type\": \"Spinner\", \"fields\": {{ \"Angle\": {i} }} }} ] }}");
        }
        return sb.Append("] }").ToString();
    }

    [Benchmark(Description = "frame: 10,000 behaviours with update and after-update")]
    public void Frame10k() => _host.Runtime.Tick(1f / 60f);

    [Benchmark(Description = "instantiate template: 200 objects, 400 components, 300 refs")]
    public GameObject InstantiateBig()
    {
        var go = Object.Instantiate(_template);
        Object.DestroyImmediate(go);
        return go;
    }

    [Benchmark(Description = "load scene file: 2,000 objects (parse and build)")]
    public int LoadScene2000()
    {
        var scene = TemplateLoader.ParseScene(_sceneJson, "Scenes/BenchScene");
        var made = Cloner.CloneMany(scene.Roots);
        // The removal counts towards the measured time.
        for (int i = made.Count - 1; i >= 0; i--) Object.DestroyImmediate(made[i]);
        return made.Count;
    }
}

/// <summary>
/// BigTemplate names this type and its field as text, so a rename must be repeated there.
/// </summary>
public class Holder : MonoBehaviour
{
    public GameObject Target;
}
