/*
 * Names a tutorial step by an ID and a number, and compares such keys by value, so a dictionary
 * using TutorialKeyComparer finds an entry through another instance.
 */
namespace Game;

/// <summary>One step of a guided tutorial.</summary>
public sealed class TutorialKey
{
    public string ID = "";
    public int Step;

    public TutorialKey() { }
    public TutorialKey(string id, int step) { ID = id ?? ""; Step = step; }

    public bool IsEmpty() => string.IsNullOrEmpty(ID) && Step == 0;
    public bool IsEqual(TutorialKey other) => other != null && other.ID == ID && other.Step == Step;
    /// <summary>
    /// Changes the key's hash, so a key must not be reset while a dictionary holds it.
    /// </summary>
    public void Reset() { ID = ""; Step = 0; }

    public override string ToString() => "ID=" + ID + " Step=" + ArchiveJson.Str(Step);
}

/// <summary>Compares tutorial keys by value for dictionaries.</summary>
public sealed class TutorialKeyComparer : IEqualityComparer<TutorialKey>
{
    public bool Equals(TutorialKey x, TutorialKey y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        return string.Equals(x.ID ?? "", y.ID ?? "", StringComparison.Ordinal) && x.Step == y.Step;
    }

    /// <summary>
    /// Has to agree with Equals: both treat a null ID as "", so equal keys share a hash.
    /// </summary>
    public int GetHashCode(TutorialKey key)
        => key == null ? 0 : StringComparer.Ordinal.GetHashCode((key.ID ?? "") + " " + ArchiveJson.Str(key.Step));
}
