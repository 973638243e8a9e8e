/*
 * Combines the stats of one player level, read by ParseData, with static tests that sort actors by
 * RoundRoleType. The tests use no level data and can be called without an instance. Their groups
 * overlap, so one role type may pass several of them.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One player level: energy cap, HP, attack, defence and the experience to the next level.</summary>
public class RoleData
{
    public int Level = 1;
    public int Energy;
    public int Hp;
    public int Attack;
    public int Def;
    public int NextExp;

    public void ParseData(JsonObject row)
    {
        Level = TableCell.Int(row, "Level");
        Energy = TableCell.Int(row, "Energy");
        Hp = TableCell.Int(row, "Hp");
        Attack = TableCell.Int(row, "Attack");
        Def = TableCell.Int(row, "Def");
        NextExp = TableCell.Int(row, "NextExp");
    }

    public static bool IsBoss(RoundRoleType t) => t == RoundRoleType.EnemyBoss;
    public static bool IsVip(RoundRoleType t) => t == RoundRoleType.EnemyVip;
    /// <summary>
    /// The player's side is Player and Merc only; a Hostage does not count.
    /// </summary>
    public static bool IsFriendShip(RoundRoleType t) => t == RoundRoleType.Player || t == RoundRoleType.Merc;
    public static bool IsPlayer(RoundRoleType t) => t == RoundRoleType.Player;
    public static bool IsMerc(RoundRoleType t) => t == RoundRoleType.Merc;
    /// <summary>
    /// A range test on the enum's numeric order, both ends included. A member added or moved
    /// between EnemyVip and EnemyBox changes the result without any edit here.
    /// </summary>
    public static bool IsEnemy(RoundRoleType t) => t >= RoundRoleType.EnemyVip && t <= RoundRoleType.EnemyBox;
    /// <summary>
    /// Listed one by one, so a new machine type must be added by hand. EnemyBox passes both this
    /// test and IsEnemy.
    /// </summary>
    public static bool IsMachine(RoundRoleType t) => t is RoundRoleType.ExplodeBody or RoundRoleType.FixedBlock or RoundRoleType.RoadBlock
        or RoundRoleType.OilDrum or RoundRoleType.EnemyTank or RoundRoleType.EnemyHelicopter or RoundRoleType.EnemyBox;
    /// <summary>
    /// The IsMachine list without FixedBlock and EnemyBox; keep the two lists in step when adding a
    /// type.
    /// </summary>
    public static bool IsShakeExplosion(RoundRoleType t) => t is RoundRoleType.ExplodeBody or RoundRoleType.RoadBlock
        or RoundRoleType.OilDrum or RoundRoleType.EnemyTank or RoundRoleType.EnemyHelicopter;
    /// <summary>
    /// Also depends on enum order, from Hostage to EnemyRpg inclusive.
    /// </summary>
    public static bool IsBloodEffect(RoundRoleType t) => t >= RoundRoleType.Hostage && t <= RoundRoleType.EnemyRpg;

    /// <summary>
    /// Matches exact ids, not a range: after "75455" the only further one is "75461", so "75456" is
    /// false, as is null.
    /// </summary>
    public static bool IsZombie(string enemyId) => enemyId is "75450" or "75451" or "75452" or "75453" or "75454" or "75455" or "75461";

    public override string ToString()
        => "Level=" + TableCell.Str(Level) + " Energy=" + TableCell.Str(Energy) + " Hp=" + TableCell.Str(Hp) + " Attack=" + TableCell.Str(Attack)
           + " Def=" + TableCell.Str(Def) + " NextExp=" + TableCell.Str(NextExp);
}
