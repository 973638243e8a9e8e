using System.Numerics;

namespace Engine;

/// <summary>A lit-free line through a few points (laser sights, tracers), drawn as a camera-facing ribbon while enabled.</summary>
public sealed class LineRenderer : Behaviour
{
    public bool useWorldSpace = true;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = new(1f, 0.15f, 0.1f, 0.9f);
    public Color endColor = new(1f, 0.15f, 0.1f, 0.2f);
    public BlendMode blend = BlendMode.Additive;
    [SerializeField] Vector3[] positions = { Vector3.Zero, Vector3.UnitZ };

    public int positionCount
    {
        get => positions.Length;
        set { if (value >= 0 && value != positions.Length) Array.Resize(ref positions, value); }
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];
    public void SetPositions(Vector3[] ps) { positions = (Vector3[])ps.Clone(); }

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPosition(int index)
        => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);

    protected internal override void OnEnable() => EffectsWorld.Current.Add(this);
    protected internal override void OnDisable() => EffectsWorld.Current.Remove(this);
}

public enum DecalKind { Scorch = 0, Target = 1, Blood = 2, BulletHole = 3, Ring = 4 }

/// <summary>
/// A mark projected on the surface below it (along the object's down axis), <see cref="size"/> wide: scorches, blood,
/// the aiming mark of grenades and rockets. It stays where it was placed; <see cref="baked"/> marks it final.
/// </summary>
public sealed class Decal : Behaviour
{
    public DecalKind kind = DecalKind.Target;
    public Vector2 size = new(1.5f, 1.5f);
    public Color color = new(1f, 0.3f, 0.2f, 0.85f);
    [NonSerializedField] public bool baked;

    protected internal override void OnEnable() => EffectsWorld.Current.Add(this);
    protected internal override void OnDisable() => EffectsWorld.Current.Remove(this);
}

/// <summary>Hides (or destroys) its object once its time is up: the end of one-shot effects.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float lifetime = 1f;
    public bool destroy;
    [NonSerializedField] public float age;

    protected internal override void OnEnable() => age = 0;

    protected internal override void Update()
    {
        age += Time.deltaTime;
        if (age < lifetime) return;
        if (destroy) Destroy(gameObject); else gameObject.SetActive(false);
    }
}

/// <summary>
/// One-shot effects from templates (muzzle flashes, shells, blood, block hits, explosions): a finished instance (inactive)
/// is reused, its particle systems restarted from time 0.
/// </summary>
public static class EffectPool
{
    static readonly WorldStatic<Dictionary<Template, List<GameObject>>> _poolsByWorld = WorldStatic.Fresh(() => new Dictionary<Template, List<GameObject>>(ReferenceEqualityComparer.Instance));
    static Dictionary<Template, List<GameObject>> _pools => _poolsByWorld.Value;
    static readonly WorldStatic<GameObject> _root = WorldStatic.Of<GameObject>(null);

    public static int InstanceCount(Template t) => _pools.TryGetValue(t, out var l) ? l.Count : 0;

    /// <summary>Plays the effect at a pose; null without a template.</summary>
    public static GameObject Play(Template template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        if (!_pools.TryGetValue(template, out var list)) _pools[template] = list = new List<GameObject>();
        list.RemoveAll(g => g.IsDestroyed);
        var go = list.FirstOrDefault(g => !g.activeSelf);
        if (_root.Value == null || _root.Value.IsDestroyed) _root.Value = new GameObject("EffectPool");
        if (go == null)
        {
            go = Object.Instantiate(template, position, rotation, _root.Value.transform);
            list.Add(go);
        }
        else
        {
            go.transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
        }
        var life = go.GetComponent<EffectLifetime>();
        if (life != null) life.age = 0;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>())
        {
            ps.Simulate(0, false, true);
            ps.Play(false);
        }
        return go;
    }

    public static GameObject Play(string templatePath, Vector3 position, Quaternion rotation)
        => Play(Resources.Load<Template>(templatePath), position, rotation);
}
