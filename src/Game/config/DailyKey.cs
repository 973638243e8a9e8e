/*
 * Identifies a sign-in day by week and day. DailyKey does not override Equals or GetHashCode, so a
 * dictionary or set needs DailyKeyComparer.Instance to match keys by value.
 */
namespace Game;

/// <summary>A sign-in week and a day within it, compared by value.</summary>
public class DailyKey
{
    public int Week;
    public int Day;

    public DailyKey() { }
    public DailyKey(int week, int day) { Week = week; Day = day; }

    public bool IsEqual(DailyKey other) => other != null && other.Week == Week && other.Day == Day;

    public override string ToString() => "Week=" + TableCell.Str(Week) + " Day=" + TableCell.Str(Day);
}

public sealed class DailyKeyComparer : IEqualityComparer<DailyKey>
{
    public static readonly DailyKeyComparer Instance = new();

    public bool Equals(DailyKey x, DailyKey y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x == null || y == null) return false;
        return x.Week == y.Week && x.Day == y.Day;
    }

    /// <summary>
    /// The space keeps week 1 day 12 ("1 12") apart from week 11 day 2 ("11 2"), which would
    /// otherwise both hash "112".
    /// </summary>
    public int GetHashCode(DailyKey key) => (TableCell.Str(key.Week) + " " + TableCell.Str(key.Day)).GetHashCode(StringComparison.Ordinal);
}
