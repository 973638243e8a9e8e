namespace Engine;

/// <summary>
/// Process-wide state that a running world may change: a setting, a replaceable source, a singleton's instance, a
/// registry of live components. Declared once with its default, it goes back to that default whenever a new world
/// starts (<see cref="Runtime.Reset"/>), so nothing one world (or one test) leaves behind reaches the next.
/// <code>
/// static readonly WorldStatic&lt;bool&gt; _demo = WorldStatic.Of(false);
/// public static bool DemoMode { get => _demo.Value; set => _demo.Value = value; }
/// static readonly WorldStatic&lt;List&lt;Camera&gt;&gt; _all = WorldStatic.Fresh(() => new List&lt;Camera&gt;());
/// </code>
/// </summary>
public static class WorldStatic
{
    static readonly List<IWorldStatic> _all = new();

    /// <summary>A value that every new world puts back to <paramref name="defaultValue"/>. <paramref name="onDrop"/>, when
    /// given, sees the value being dropped first (to unsubscribe a handler, say).</summary>
    public static WorldStatic<T> Of<T>(T defaultValue, Action<T> onDrop = null)
        => Register(new WorldStatic<T>(() => defaultValue, onDrop));

    /// <summary>A value that every new world makes afresh: collections, random sources, anything that is changed in place.</summary>
    public static WorldStatic<T> Fresh<T>(Func<T> make, Action<T> onDrop = null)
    {
        ArgumentNullException.ThrowIfNull(make);
        return Register(new WorldStatic<T>(make, onDrop));
    }

    static WorldStatic<T> Register<T>(WorldStatic<T> s)
    {
        lock (_all) _all.Add(s);
        return s;
    }

    /// <summary>Puts every declared value back to its default, in declaration order.</summary>
    internal static void RestoreAll()
    {
        IWorldStatic[] all;
        lock (_all) all = _all.ToArray();
        foreach (var s in all) s.Restore();
    }
}

internal interface IWorldStatic
{
    void Restore();
}

/// <summary>One value declared through <see cref="WorldStatic.Of{T}"/> or <see cref="WorldStatic.Fresh{T}"/>.</summary>
public sealed class WorldStatic<T> : IWorldStatic
{
    readonly Func<T> _make;
    readonly Action<T> _onDrop;

    /// <summary>The value in the running world.</summary>
    public T Value;

    internal WorldStatic(Func<T> make, Action<T> onDrop)
    {
        _make = make;
        _onDrop = onDrop;
        Value = make();
    }

    void IWorldStatic.Restore()
    {
        var old = Value;
        Value = _make();
        _onDrop?.Invoke(old);
    }
}
