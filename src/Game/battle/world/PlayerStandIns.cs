using System.Numerics;
using Engine;

namespace Game;

// Least forms of the player, its weapons and their holders: what spawning, damage, kills and the cameras call
// of them. The weapons-and-player feature replaces this file with the real classes of the same names.

/// <summary>Base of weapon objects.</summary>
public class WeaponArmBase : MonoBehaviour { }

/// <summary>The weapon object of every shooter: its levelled copy of the weapon row and its holder.</summary>
public class WeaponArmPlayer : WeaponArmBase
{
    public string weaponId = "";
    [NonSerialized] public WeaponControlBase WeaponController;
    [NonSerialized] WeaponData weaponData;

    public WeaponData WeaponData { get => weaponData; set => weaponData = value; }
}

/// <summary>An actor's weapon holder.</summary>
public class WeaponControlBase : MonoBehaviour
{
    [NonSerialized] public RoleBase WeaponOwner;

    public virtual bool IsPlayerWeapon() => false;
    public virtual bool IsMercWeapon() => false;
    public bool IsFriendShipWeapon() => IsPlayerWeapon() || IsMercWeapon();
}

/// <summary>The player's weapon holder.</summary>
public class WeaponControlPlayer : WeaponControlBase
{
    public Transform weaponHand;

    public override bool IsPlayerWeapon() => true;

    /// <summary>Creates the player's weapons; the weapons feature fills this in.</summary>
    public virtual void PreLoadObj() { }
}

/// <summary>The player. The least form: born on its path's birth point with full hit points and 5 s of
/// invincibility, takes damage by the player rule, dies and reports the kill. The player feature replaces it.</summary>
public class RolePlayer : RoleBase
{
    public const float BirthInvincibleTime = 5f;

    public delegate void HpChangeDelegate();
    public event HpChangeDelegate OnHpChanged;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(prebNameEfxFirstAid)) prebNameEfxFirstAid = "Widgets/Prefab_Efx_FirstAid";
        if (string.IsNullOrEmpty(prebNameEfxRespawn)) prebNameEfxRespawn = "Widgets/Prefab_Efx_Respawn";
        base.Awake();
        roleNav = GetComponent<RoleNavPlayer>();
        if (roleNav == null) Log.Info("Missing RoleNav!");
        RoleHp = GetComponent<HpDamage>();
        if (RoleHp == null) Log.Error("Player Missing HpDamage!");
        else RoleHp.OnTakeDamage += OnTakeDamage;
        var model = transform.Find("Fbx_Char");
        RoleAnimator = model != null ? model.GetComponent<Animator>() : null;
    }

    protected override void OnDestroy()
    {
        if (RoleHp != null) RoleHp.OnTakeDamage -= OnTakeDamage;
    }

    public override RoleSkinData SkinData
    {
        get => base.SkinData;
        set => base.SkinData = value as PlayerSkinData;
    }

    public override void Birth()
    {
        var role = DataCenter.instance.PlayerArchive?.RoleData;
        if (RoleHp != null)
        {
            int total = role?.TotalData?.Hp ?? 0;
            RoleHp.hpTotal = total > 0 ? total : RoleHp.hpTotal;
            RoleHp.Birth();
            RoleHp.EnterInvincible(BirthInvincibleTime);
        }
        var path = roleNav?.RolePath as BattlePathPlayer;
        if (path != null && path.NavPoints.Count > 0)
        {
            roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
            PlaceAt(roleNav.CurrentNavPoint);
        }
        ShowEfxRespawn(transform.position);
        OnHpChanged?.Invoke();
    }

    /// <summary>Binds the player to a path and places it on the path's birth point without a re-birth.</summary>
    public void BindPath(BattlePathPlayer path)
    {
        if (roleNav == null) return;
        roleNav.RolePath = path;
        if (path == null || path.NavPoints.Count == 0) return;
        roleNav.NavPointIndex = Math.Clamp(path.birthPointIndex, 0, path.NavPoints.Count - 1);
        roleNav.StopNav();
        PlaceAt(roleNav.CurrentNavPoint);
    }

    /// <summary>Every shot that really leaves a player weapon raises the alarm.</summary>
    public void WeaponShot()
    {
        var rc = BattleUIController.instance?.GetRoundController();
        if (rc != null) rc.IsPatrolAlarm = true;
    }

    /// <summary>The player damage rule.</summary>
    void OnTakeDamage(DamageInfo damage)
    {
        if (RoleHp.IsDeath || RoleHp.IsInvincible) return;
        int v;
        if (damage.Weapon != null && damage.Weapon.WeaponData != null)
        {
            int def = DataCenter.instance.PlayerArchive?.RoleData?.TotalData?.Def ?? 0;
            v = DamageRule.Defence(def, damage.Weapon.WeaponData.EquipP11Pierce, damage.TotalAttack);
        }
        else v = damage.TotalAttack;
        int loss = Math.Max(v, 1);
        damage.RealDamage = loss;
        RoleHp.hp = (int)Math.Max((long)RoleHp.hp - loss, int.MinValue);
        if (RoleHp.hp <= 0)
        {
            RoleHp.hp = 0;
            RoleHp.IsDeath = true;
            BattleUIController.instance?.KillRole(new RoleKillInfo { RolePath = null, RoleDamage = damage, RoleInfo = this });
        }
        OnHpChanged?.Invoke();
    }

    public override Vector3 GetRandomDamagePoint()
    {
        if (damagePoints.Count == 0)
        {
            Log.Info("缺少玩家伤害点设定!");
            return transform.position;
        }
        var p = damagePoints[Rand.Range(0, damagePoints.Count)];
        return p != null ? p.position : transform.position;
    }
}

