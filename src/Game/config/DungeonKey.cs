/*
 * Identifies one round of a dungeon by value and supplies the comparer that lets hash containers
 * use it as a key. IsEqual goes through that comparer, so both apply one rule. The fields are
 * mutable, so a key must not change while a hash container holds it.
 */
namespace Game;

/// <summary>A dungeon id and a round number, compared by value.</summary>
public class DungeonKey
{
    public string ID = "";
    public int Round = 1;

    public DungeonKey() { }
    public DungeonKey(string id, int round) { ID = id; Round = round; }

    public bool IsEqual(DungeonKey other) => other != null && DungeonKeyComparer.Instance.Equals(this, other);

    public void CopyFrom(DungeonKey other)
    {
        if (other == null) return;
        ID = other.ID;
        Round = other.Round;
    }

    public override string ToString() => "ID=" + ID + " Round=" + TableCell.Str(Round);
}

public sealed class DungeonKeyComparer : IEqualityComparer<DungeonKey>
{
    public static readonly DungeonKeyComparer Instance = new();

    public bool Equals(DungeonKey x, DungeonKey y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x == null || y == null) return false;
        return string.Equals(x.ID, y.ID, StringComparison.Ordinal) && x.Round == y.Round;
    }

    /// <summary>
    /// Hashes the same two fields that Equals compares, so equal keys give equal hashes.
    /// </summary>
    public int GetHashCode(DungeonKey key) => (key.ID + " " + TableCell.Str(key.Round)).GetHashCode(StringComparison.Ordinal);
}
