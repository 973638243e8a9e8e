/*
 * Supplies the components and plain records that engine tests attach to objects so that lifecycle
 * calls, field reading and template construction can be watched from outside. Probe appends to one
 * static journal, so entries from different objects stand in call order and a test must clear it
 * before it starts. GatedProbe does its work in the constructor: a test calls Reset, starts a
 * read, waits for Entered, and sets Gate to let that read go on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal, as "name.Call".</summary>
public class Probe : MonoBehaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";
    public GameObject Target;
    public Probe Peer;
    public Transform Anchor;
    public List<GameObject> Items = new();
    public Settings Config = new();
    public Template Spawn;
    public bool DeactivateSelfInAwake;

    string L => string.IsNullOrEmpty(Label) ? gameObject.name : Label;
    /// <summary>
    /// The entry is written before the object is switched off, so Awake stands in the journal ahead
    /// of whatever the deactivation causes.
    /// </summary>
    protected override void Awake() { Journal.Add(L + ".Awake"); if (DeactivateSelfInAwake) gameObject.SetActive(false); }
    protected override void OnEnable() => Journal.Add(L + ".OnEnable");
    protected override void Start() => Journal.Add(L + ".Start");
    protected override void Update() => Journal.Add(L + ".Update");
    protected override void FixedUpdate() => Journal.Add(L + ".FixedUpdate");
    protected override void LateUpdate() => Journal.Add(L + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(L + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(L + ".OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add(L + ".Pause(" + paused + ")");
}

public class Settings
{
    public int Count;
    public float Speed;
    public string Title = "";
    public Vector3 Offset;
    public Color Tint = Color.white;
    public Mode Mode;
    public GameObject Link;
    public List<int> Numbers = new();
}

public enum Mode { Idle, Walk, Run }

/// <summary>Counts frames without writing to the journal.</summary>
public class Counter : MonoBehaviour
{
    public int Updates, Fixed, Lates;
    protected override void Update() => Updates++;
    protected override void FixedUpdate() => Fixed++;
    protected override void LateUpdate() => Lates++;
}

/// <summary>Holds its template's read at a gate (to show two threads sharing one read).</summary>
public class GatedProbe : MonoBehaviour
{
    public static ManualResetEventSlim Entered = new(false), Gate = new(false);
    static int _made;
    public static int Made => Volatile.Read(ref _made);
    public static void Reset() { Entered = new ManualResetEventSlim(false); Gate = new ManualResetEventSlim(false); _made = 0; }

    public GatedProbe()
    {
        // The count rises before the signal, so a test that has seen Entered also finds this
        // instance in Made. The wait gives up after ten seconds, so a gate left shut delays a read
        // but does not hang it.
        Interlocked.Increment(ref _made);
        Entered.Set();
        Gate.Wait(TimeSpan.FromSeconds(10));
    }
}
