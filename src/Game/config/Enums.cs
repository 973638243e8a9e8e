/*
 * Defines the numbered kinds used for weapons, round roles, skins, shop sales, lotteries, and the
 * pass and star conditions.
 */
namespace Game;

public enum WeaponTypes { Identity = 0, All = 1, Rifle = 2, Snipe = 3, Grenade = 4, Rpg = 5, Knife = 6, Gatling = 7, Scatter = 8, Empty = 9 }

public enum WeaponOwner { All = 0, Player = 1, Enemy = 2 }

/// <summary>The kind of a role in a round.</summary>
public enum RoundRoleType
{
    /// <summary>
    /// EnemySkinData.ParseData adds 6 to a table number and casts it to this enum, so Hostage to
    /// EnemyBox must keep their values from 7 to 16.
    /// </summary>
    Identity = 0, ExplodeBody = 1, FixedBlock = 2, RoadBlock = 3, OilDrum = 4, Player = 5, Merc = 6, Hostage = 7,
    EnemyVip = 8, EnemyBoss = 9, EnemyRifle = 10, EnemySnipe = 11, EnemyGrenade = 12, EnemyRpg = 13, EnemyTank = 14,
    EnemyHelicopter = 15, EnemyBox = 16,
}

public enum SkinGender { Male = 0, Female = 1 }

public enum ShopSaleCond { None = 0, SaleOwner = 1, SaleLevel = 2 }

public enum LotteryTypes { Single = 0, Advanced = 1 }

public enum CondPassType { Identity = 0, KillAllEnemy = 1, KillAllBoss = 2, KillNSpecailEnemy = 3 }

public enum CondStarType { Identity = 0, ComboKill = 1, NormalKill = 2, HeadKill = 3, Timer = 4, HpPercent = 5, PropUse = 6 }
