namespace Engine;

/// <summary>Named layers (0..31), as the project settings declare them, so every module agrees on the numbers.</summary>
public static class Layers
{
    static string[] _declared;
    static string[] _names
    {
        get
        {
            if (_declared != null) return _declared;
            var names = new string[32];
            var settings = ProjectSettings.Current;
            for (int i = 0; i < 32; i++) names[i] = settings.LayerName(i);
            return _declared = names;
        }
    }

    /// <summary>The colliders of this layer are part of the level: they shape the walkable area.</summary>
    public static bool IsLevel(int layer) => layer is >= 0 and < 32 && (ProjectSettings.Current.LevelLayers & (1 << layer)) != 0;
    /// <summary>Blob shadows land on the colliders of this layer.</summary>
    public static bool CatchesShadows(int layer) => layer is >= 0 and < 32 && (ProjectSettings.Current.ShadowLayers & (1 << layer)) != 0;
    /// <summary>The colliders of this layer are walkable ground.</summary>
    public static bool IsGround(int layer) => layer is >= 0 and < 32 && (ProjectSettings.Current.GroundLayers & (1 << layer)) != 0;

    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Registers an extra layer name in the first free slot (or returns the existing number).</summary>
    public static int Register(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < 32; i++) if (_names[i] == null) { _names[i] = name; return i; }
        throw new InvalidOperationException("No free layer for " + name);
    }
}

/// <summary>A set of layers.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public readonly int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>Only these layers.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return new LayerMask(m);
    }

    /// <summary>Every layer but these.</summary>
    public static LayerMask AllBut(params string[] names) => new(~GetMask(names).value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;
    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => value;
}
