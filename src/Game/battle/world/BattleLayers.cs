using Engine;

namespace Game;

/// <summary>
/// The battle's physics layers and the masks that shots, explosions and the cross-hair use.
/// Shots never hit the shooter's own side: the player's rays leave out "Player", "Bullet" and the player's own
/// warheads; mercenaries also spare hostages; enemies spare their own side and hostages.
/// </summary>
public static class BattleLayers
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Hostage = "Hostage";
    public const string Bullet = "Bullet";
    public const string Warhead = "Warhead";
    public const string WarheadPlayer = "WarheadPlayer";
    public const string WarheadEnemy = "WarheadEnemy";
    public const string Ground = "GroundLayer";
    public const string Merc = "Merc";
    public const string HeadTag = "RoleHead";

    /// <summary>Layers a player shot (and the cross-hair ray) can hit.</summary>
    public static LayerMask UserShotIgnore => LayerMask.AllBut(Player, Bullet, WarheadPlayer, "Ignore Raycast");
    /// <summary>Layers a mercenary shot can hit.</summary>
    public static LayerMask MercShotIgnore => LayerMask.AllBut(Player, Hostage, Bullet, Warhead, WarheadPlayer, "Ignore Raycast");
    /// <summary>Layers an enemy shot can hit.</summary>
    public static LayerMask EnemyShotIgnore => LayerMask.AllBut(Enemy, Hostage, Bullet, Warhead, WarheadEnemy, "Ignore Raycast");
    public static LayerMask DecalLayer => LayerMask.GetMask(Ground);

    /// <summary>
    /// Bodies on these layer pairs pass through each other: the player's own warheads leave through the player
    /// and the mercenaries, enemy warheads through the enemies that fired them.
    /// </summary>
    public static readonly (string, string)[] IgnoredPairs =
    {
        (WarheadPlayer, Player), (WarheadPlayer, Merc), (WarheadEnemy, Enemy),
    };

    /// <summary>Sets the collision rules above; the battle hub calls it when a battle scene starts.</summary>
    public static void ApplyCollisionRules()
    {
        foreach (var (a, b) in IgnoredPairs)
        {
            int la = Layers.NameToLayer(a), lb = Layers.NameToLayer(b);
            if (la >= 0 && lb >= 0) Physics.IgnoreLayerCollision(la, lb, true);
        }
    }
}
