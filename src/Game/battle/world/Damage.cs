using System.Numerics;
using Engine;

namespace Game;

/// <summary>Kinds of hit. Values start at -1.</summary>
public enum DamageTypes { Identity = -1, DamageBody = 0, DamageHead = 1, DamageExplode = 2, DamageCritical = 3, DamageSkillAtk = 4 }

/// <summary>One hit, shared by the attacker, the victim's hit points, the damage number, the kill record and the cameras.</summary>
public class DamageInfo
{
    public WeaponArmPlayer Weapon { get; set; }
    public int TotalAttack { get; set; }
    public int RealDamage { get; set; }
    public DamageTypes DamageType { get; set; } = DamageTypes.DamageBody;
    public GameObject GoVictim { get; set; }
    public Vector3 HitPoint { get; set; }
    public Template GoHitPrefab { get; set; }
    public Vector3 HitDirection { get; set; }
    public bool IsBulletTimeKill { get; set; }
    public bool IsComboKill { get; set; }
    public int ComboKillCount { get; set; }

    /// <summary>A single-projectile bullet shot of the player that is not an explosion: shown in bullet time when final.</summary>
    public bool IsTriggerBulletTime()
    {
        if (Weapon == null) return false;
        var data = Weapon.WeaponData;
        if (data == null || data.EquipP12Warhead != 1) return false;
        if (!data.IsBulletShot) return false;
        var owner = Weapon.WeaponController?.WeaponOwner;
        var row = owner?.SkinData;
        if (row == null || !RoleData.IsPlayer(row.RoleType)) return false;
        return DamageType != DamageTypes.DamageExplode;
    }

    public bool IsFromMerc() => Weapon != null && Weapon.WeaponController != null && Weapon.WeaponController.IsMercWeapon();

    public override string ToString() =>
        "TotalAttack=" + TotalAttack + " RealDamage=" + RealDamage + " DamageType=" + DamageType + " IsComboKill=" + IsComboKill + " ComboKillCount=" + ComboKillCount;
}

/// <summary>One death: the path walked (none for the player), the killing hit and the dead role.</summary>
public class RoleKillInfo
{
    public NavPathBase RolePath { get; set; }
    public DamageInfo RoleDamage { get; set; }
    public RoleBase RoleInfo { get; set; }
}

/// <summary>The battle's focus-fire target: the enemy aimed at and the enemy shot at.</summary>
public class ConvergeFireData
{
    public enum ConvergeFirePosType { AIM_POS = 0, SHOT_POS = 1 }

    public RoleEnemy AimEnemy { get; set; }
    public RoleEnemy ShotEnemy { get; set; }

    public void UpdateAimTarget(Vector3 hitPos, GameObject hitObject, RoleEnemy enemy)
    {
        AimEnemy = enemy;
        enemy?.UpdateConvergeFire(hitPos, hitObject);
    }

    public void UpdateShotTarget(Vector3 hitPos, GameObject hitObject, RoleEnemy enemy)
    {
        ShotEnemy = enemy;
        enemy?.UpdateConvergeFire(hitPos, hitObject);
    }

    public void Clear()
    {
        AimEnemy = null;
        ShotEnemy = null;
    }

    public RoleEnemy QueryTarget() => ShotEnemy ?? AimEnemy;
}

/// <summary>Receives the magazine-change animation events of a model.</summary>
public class EventRoleActions : MonoBehaviour
{
    public bool IsChangingMag { get; set; }
    public void OnRoleEventChangeMag(int state) => IsChangingMag = state == 1;
}

/// <summary>The defence rule and the saturating floor of every damage computation (32-bit floats).</summary>
public static class DamageRule
{
    /// <summary>Floor, then the nearest 32-bit integer: beyond the range the limit, not-a-number 0.</summary>
    public static int FloorToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        float f = MathF.Floor(value);
        if (f >= 2147483647f) return int.MaxValue;
        if (f <= -2147483648f) return int.MinValue;
        return (int)f;
    }

    /// <summary>The hit's value against a defence, before the victim's own minimum and scales.</summary>
    public static int Defence(int defence, int pierce, int totalAttack)
    {
        long k = (long)defence - pierce;
        if (k < -99) return FloorToInt(totalAttack * 100.0f);
        float r = Rand.Range(-5.0f, 5.0f);
        return FloorToInt(100.0f / (k + 100.0f) * totalAttack + r);
    }
}
