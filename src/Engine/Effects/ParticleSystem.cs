using System.Numerics;

namespace Engine;

public enum ParticleShape { Sphere = 0, Hemisphere = 1, Cone = 2, Point = 3 }

/// <summary>A burst of particles at a moment of the system's cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float Life01 => lifetime <= 0 ? 1 : age / lifetime;
}

/// <summary>
/// Emits, moves and ages camera-facing particles: emission per second and bursts over a cycle of <see cref="duration"/>
/// seconds (looping or not), start speed, size, lifetime and colour, colour and size over life, gravity and drag.
/// Simulated on scaled time after the frame's updates; the desktop draws <see cref="Particles"/>.
/// Playing a system plays the systems on its children too.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startLifetimeRandom;
    public float startSpeed = 2f;
    public float startSpeedRandom;
    public float startSize = 0.3f;
    public float startSizeRandom;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Size multiplier at the end of life (1 = constant).</summary>
    public float endSizeScale = 1f;
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 0.05f;
    public float gravityModifier;
    /// <summary>Speed lost per second (0 = none).</summary>
    public float drag;
    public int maxParticles = 200;
    public BlendMode blend = BlendMode.Additive;
    /// <summary>Stretch along the velocity (sparks, shells): 0 = round billboards.</summary>
    public float stretch;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _emitCarry;
    bool _playing, _emitting;
    int _burstIndex;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    public float time => _time;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void OnEnable()
    {
        EffectsWorld.Current.Add(this);
        if (playOnAwake) PlaySelf(true);
    }

    protected internal override void OnDisable()
    {
        EffectsWorld.Current.Remove(this);
        ClearSelf();
        _playing = _emitting = false;
    }

    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);
    public void Stop(bool withChildren = true) => Apply(Op.Stop, withChildren);
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    enum Op { Play, Stop, Clear }

    // Effects are played every frame in a battle: walk the subtree in place rather than collecting it.
    void Apply(Op op, bool withChildren)
    {
        if (withChildren) ApplyTree(gameObject, op);
        else ApplyOne(this, op);
    }

    static void ApplyTree(GameObject go, Op op)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps._destroyed) ApplyOne(ps, op);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) ApplyTree(children[i].gameObject, op);
    }

    static void ApplyOne(ParticleSystem ps, Op op)
    {
        switch (op)
        {
            case Op.Play: ps.PlaySelf(false); break;
            case Op.Stop: ps._emitting = false; break;
            default: ps.ClearSelf(); break;
        }
    }

    /// <summary>Jumps to <paramref name="t"/> seconds (from the start when <paramref name="restart"/>) and pauses there; <see cref="Play"/> resumes.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            if (restart) { ps.ClearSelf(); ps._time = 0; ps._burstIndex = 0; ps._emitCarry = 0; }
            ps._emitting = true;
            const float step = 1f / 30f;
            float left = t;
            while (left > 1e-6f) { float d = MathF.Min(step, left); ps.Advance(d); left -= d; }
            ps._playing = false;
        }
    }

    IEnumerable<ParticleSystem> Targets(bool withChildren)
        => withChildren ? GetComponentsInChildren<ParticleSystem>(true) : new[] { this };

    void PlaySelf(bool fromStart)
    {
        if (!_emitting || fromStart) { _time = 0; _burstIndex = 0; _emitCarry = 0; }
        _playing = true;
        _emitting = true;
    }

    void ClearSelf() { _count = 0; }

    internal void Tick(float dt)
    {
        if (!_playing || dt <= 0) return;
        Advance(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    void Advance(float dt)
    {
        // Age and move.
        var g = Physics.gravity * gravityModifier;
        float keep = drag > 0 ? 1f / (1f + drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (!_emitting) return;

        float before = _time;
        _time += dt;
        // Bursts in this slice of the cycle.
        while (_burstIndex < bursts.Length && bursts[_burstIndex].time <= _time)
        {
            if (bursts[_burstIndex].time >= before || before == 0) Emit(bursts[_burstIndex].count);
            _burstIndex++;
        }
        _emitCarry += emissionRate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        if (n > 0) Emit(n);
        if (_time >= duration)
        {
            if (loop)
            {
                // The next cycle has begun within this slice: its bursts up to now (those at 0 first) go off now.
                _time -= duration; _burstIndex = 0;
                while (_burstIndex < bursts.Length && bursts[_burstIndex].time <= _time) Emit(bursts[_burstIndex++].count);
            }
            else _emitting = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_particles.Length < maxParticles) Array.Resize(ref _particles, Math.Max(1, maxParticles));
        var tr = transform;
        var origin = tr.position;
        var rot = tr.rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Vector3 dir;
            switch (shape)
            {
                case ParticleShape.Sphere: dir = RandomUnit(); break;
                case ParticleShape.Hemisphere: dir = RandomUnit(); dir.Y = MathF.Abs(dir.Y); dir = Vector3.Transform(dir, rot); break;
                case ParticleShape.Point: dir = Vector3.Transform(Vector3.UnitZ, rot); break;
                default:
                {
                    float a = shapeAngle * Mathf.Deg2Rad * MathF.Sqrt(Rand.Value);
                    float th = Rand.Range(0f, MathF.Tau);
                    var local = new Vector3(MathF.Sin(a) * MathF.Cos(th), MathF.Sin(a) * MathF.Sin(th), MathF.Cos(a));
                    dir = Vector3.Transform(local, rot);
                    break;
                }
            }
            float speed = startSpeed + (startSpeedRandom > 0 ? Rand.Range(-startSpeedRandom, startSpeedRandom) : 0);
            float life = startLifetime + (startLifetimeRandom > 0 ? Rand.Range(-startLifetimeRandom, startLifetimeRandom) : 0);
            float size = startSize + (startSizeRandom > 0 ? Rand.Range(-startSizeRandom, startSizeRandom) : 0);
            _particles[_count++] = new Particle
            {
                position = origin + dir * shapeRadius,
                velocity = dir * speed,
                lifetime = MathF.Max(0.01f, life),
                size = MathF.Max(0, size),
                rotation = Rand.Range(0f, 360f),
            };
        }
    }

    static Vector3 RandomUnit()
    {
        float z = Rand.Range(-1f, 1f), th = Rand.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(th), r * MathF.Sin(th), z);
    }

    public Color ColorAt(float life01) => Color.Lerp(startColor, endColor, life01);
    public float SizeAt(in Particle p) => p.size * Mathf.LerpUnclamped(1, endSizeScale, p.Life01);
}

/// <summary>The particle systems, lines and decals of one runtime; ticks particles after the frame's updates.</summary>
public sealed class EffectsWorld
{
    public static EffectsWorld Current => Runtime.Current.GetOrAddService(() => new EffectsWorld(Runtime.Current));
    readonly List<ParticleSystem> _systems = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<Decal> _decals = new();
    public IReadOnlyList<ParticleSystem> Systems => _systems;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<Decal> Decals => _decals;

    EffectsWorld(Runtime rt) { rt.Updated += () => Tick(Time.deltaTime); }

    void Tick(float dt)
    {
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (i >= _systems.Count) continue;
            _systems[i].Tick(dt);
        }
    }

    internal void Add(ParticleSystem p) { if (!_systems.Contains(p)) _systems.Add(p); }
    internal void Remove(ParticleSystem p) => _systems.Remove(p);
    internal void Add(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(Decal d) { if (!_decals.Contains(d)) _decals.Add(d); }
    internal void Remove(Decal d) => _decals.Remove(d);
}
