namespace Engine;

/// <summary>A uniform random source: lower bound inclusive, upper bound exclusive.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxExclusive);
}

public sealed class SystemRandomSource : IRandomSource
{
    readonly Random _random;
    public SystemRandomSource() { _random = new Random(); }
    public SystemRandomSource(int seed) { _random = new Random(seed); }

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        float v = minInclusive + (float)_random.NextDouble() * (maxExclusive - minInclusive);
        return v >= maxExclusive ? minInclusive : v;
    }
}

/// <summary>The game's random numbers. Tests replace <see cref="Source"/> with a scripted source.</summary>
public static class Rand
{
    /// <summary>Every new world starts with a fresh system source.</summary>
    public static IRandomSource Source { get => _source.Value; set => _source.Value = value ?? throw new ArgumentNullException(nameof(value)); }
    static readonly WorldStatic<IRandomSource> _source = WorldStatic.Fresh<IRandomSource>(() => new SystemRandomSource());

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxExclusive) => Source.Range(minInclusive, maxExclusive);
    /// <summary>A float in [0, 1).</summary>
    public static float Value => Source.Range(0f, 1f);
}

/// <summary>A random source that replays a fixed list of answers (clamped into range), for tests.</summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    readonly Queue<double> _values;
    public ScriptedRandomSource(params double[] values) { _values = new Queue<double>(values); }
    public void Enqueue(params double[] values) { foreach (var v in values) _values.Enqueue(v); }
    public int Remaining => _values.Count;

    double Next() => _values.Count > 0 ? _values.Dequeue() : 0;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        int v = (int)Next();
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float minInclusive, float maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        float v = (float)Next();
        return Math.Clamp(v, minInclusive, maxExclusive);
    }
}
