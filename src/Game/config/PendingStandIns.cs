// Compile stand-ins for members of the player archive and the hub that the data side writes.
// Delete this file as soon as the real types are on main.
using Engine;

namespace Game;

/// <summary>
/// A mutable pair of ID and Step; the empty state is ID "" together with Step 0, so a key with ID
/// "" and Step 2 is not empty.
/// </summary>
public class TutorialKey
{
    public string ID = "";
    public int Step;
    public bool IsEmpty() => ID == "" && Step == 0;
    /// <summary>
    /// Both fields must match, with ID compared by ordinal, case-sensitive equality; a null
    /// argument gives false instead of throwing.
    /// </summary>
    public bool IsEqual(TutorialKey other) => other != null && other.ID == ID && other.Step == Step;
    public void Reset() { ID = ""; Step = 0; }
    public override string ToString() => "ID=" + ID + " Step=" + TableCell.Str(Step);
}

/// <summary>
/// TutorialKey keeps reference equality for Equals and GetHashCode, so a dictionary or set must be
/// given this comparer to match keys by content. Do not change or Reset a key while it is stored,
/// since its hash would no longer fit its bucket.
/// </summary>
public class TutorialKeyComparer : IEqualityComparer<TutorialKey>
{
    /// <summary>
    /// The reference check makes two nulls equal; a null on one side only gives false.
    /// </summary>
    public bool Equals(TutorialKey x, TutorialKey y) => ReferenceEquals(x, y) || (x != null && x.IsEqual(y));
    /// <summary>
    /// Hashes the same two fields that IsEqual compares, so equal keys hash alike: ID "a" with Step
    /// 1 hashes "a 1". String hashes differ between runs, so do not save them.
    /// </summary>
    public int GetHashCode(TutorialKey k) => (k.ID + " " + TableCell.Str(k.Step)).GetHashCode(StringComparison.Ordinal);
}

public class RoleDataArchive { public int RoleLevel = 1; }

public class DungeonDataArchive { public int PassedTimes; public int DrawMaxRound; }

public class TotalDataMerc
{
    public float P0Power, P1Attack, P2Critical, P3Rate;
    public int P4Mag;
    public float P5Reload, P6Acc, P7AccDrop, P8AccRecover;
    public int P9Agility, P10Hp, P11Def;
}

public class MercDataArchive { public TotalDataMerc TotalData { get; set; } }

public class PlayerArchive
{
    public RoleDataArchive RoleData { get; set; } = new();
    public int Coin { get; set; }
    public Dictionary<string, int> Props = new();
    public HashSet<string> Weapons = new();
    /// <summary>
    /// An id without an entry counts as 0, so callers need no separate check for goods the player
    /// has never held.
    /// </summary>
    public int GetPropAmount(string id) => Props.TryGetValue(id, out var n) ? n : 0;
    public bool HasWeapon(string weaponId, bool includeSeries) => Weapons.Contains(weaponId);
}

public sealed partial class DataCenter
{
    /// <summary>
    /// Null until assigned; ShopWeaponData.MatchSale tests for that before it reads the level or
    /// the weapons.
    /// </summary>
    public PlayerArchive PlayerArchive { get; set; }
    public VipData GetVipData(int level) => VipDatas.FirstOrDefault(v => v.Level == level);
    public event Action OnAppStorePriceChanged;
    public void ChangeAppStorePrice() => OnAppStorePriceChanged?.Invoke();
}

public sealed partial class DataArchiveLoader { }
