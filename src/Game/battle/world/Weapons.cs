/*
 * Gives a mercenary its weapon and fires it by casting rays. PreLoadObj builds the weapon object
 * once and leaves it inactive; Birth then sets its level, applies the skin and the discount, and
 * switches it on, so PreLoadObj has to come first. Fire calls the weapon arm, which was handed a
 * WeaponFireMerc as its FireLogic. That logic goes back through the arm's WeaponController to the
 * owning RoleMerc to find what to shoot at. Until a weapon has been built, Birth and the fire
 * calls do nothing.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A mercenary's weapon holder: the weapon it carries (or its own), levelled, boosted and discounted at birth.</summary>
public class WeaponControlMerc : WeaponControlBase
{
    public Transform weaponHand;
    /// <summary>
    /// Stays null until PreLoadObj has finished every step, so a non-null value means that the
    /// controller, fire logic, data and parent are set.
    /// </summary>
    [NonSerialized] public WeaponArmPlayer Weapon;

    public override bool IsMercWeapon() => true;

    /// <summary>
    /// Null when WeaponOwner is unset or is another kind of role; PreLoadObj and Birth then look
    /// for a RoleMerc on this object.
    /// </summary>
    RoleMerc Owner => WeaponOwner as RoleMerc;

    protected override void Start()
    {
        if (weaponHand == null) Log.Info("Missing weaponHand!");
    }

    /// <summary>Builds the weapon once, inactive, from the carried weapon or the mercenary's own.</summary>
    public virtual void PreLoadObj()
    {
        if (Weapon != null) return;
        var owner = Owner ?? GetComponent<RoleMerc>();
        var skin = owner?.SkinData as MercSkinData;
        // The skin's archive wins over the owner's. With neither, Weapon stays null, so a later
        // call can try again.
        var archive = skin?.MercArchive ?? owner?.ArchiveData;
        if (archive == null) return;
        string weaponID;
        if (archive.WeaponEquip) weaponID = archive.GetEquipedWeaponArchive()?.WeaponID ?? "";
        else weaponID = DataCenter.instance.GetMercData(archive)?.WeaponID ?? "";
        if (string.IsNullOrEmpty(weaponID)) Log.Info("佣兵武器ID为空错误！");
        var star = DataCenter.instance.GetWeaponStarData(weaponID, true);
        if (star == null)
        {
            Log.Info("佣兵未得到武器 id=" + weaponID);
            return;
        }
        // A fresh WeaponData per weapon, because Birth changes its level and discounts it; those
        // changes must not land on the star row's base data.
        var data = new WeaponData();
        data.CopyDataFrom(star.WeaponBaseData);
        var template = BattleResources.LoadTemplate("Weapons", star.WeaponBaseData.Prefab);
        if (owner != null) owner.WeaponPrefab = template;
        if (template == null) return;
        var go = Object.Instantiate(template);
        var arm = go.GetComponent<WeaponArmPlayer>();
        // Without the arm component the clone is useless, so it is destroyed rather than left in
        // the scene.
        if (arm == null)
        {
            Object.Destroy(go);
            return;
        }
        arm.WeaponController = this;
        arm.FireLogic = new WeaponFireMerc { Weapon = arm };
        go.transform.SetParent(weaponHand != null ? weaponHand : transform, false);
        arm.weaponData = data;
        go.SetActive(false);
        Weapon = arm;
    }

    /// <summary>Levels the weapon for a (re)birth: the carried weapon's level (else 1), the mercenary's totals, then
    /// the mercenary's attack discount; recomputed from the level each time, so nothing accumulates.</summary>
    public void Birth()
    {
        var arm = Weapon;
        if (arm?.weaponData == null) return;
        var owner = Owner ?? GetComponent<RoleMerc>();
        var skin = owner?.SkinData as MercSkinData;
        var archive = skin?.MercArchive ?? owner?.ArchiveData;
        int level = 1;
        if (archive != null && archive.WeaponEquip) level = archive.GetEquipedWeaponArchive()?.Level ?? 1;
        arm.weaponData.EquipLevel = level;
        arm.weaponData.ApplySkin(skin);
        var row = archive != null ? DataCenter.instance.GetMercData(archive) : null;
        // Must follow the level and skin steps, so that it cuts the finished figures; without a
        // mercenary row no discount is applied.
        if (row != null) arm.weaponData.Discount(row.AtkDiscount);
        arm.gameObject.SetActive(true);
        var hand = weaponHand != null ? weaponHand : transform;
        arm.transform.SetPositionAndRotation(hand.position, hand.rotation);
    }

    public void MakeMuzzleFire() => Weapon?.MakeMuzzleFire();

    /// <summary>Fires at once (a mercenary's hand has no delay).</summary>
    public void Fire() => Weapon?.Fire();
}

/// <summary>How a mercenary's weapon fires: one ray per warhead at the mercenary's target, each with its own spread.</summary>
public sealed class WeaponFireMerc : WeaponFireBase
{
    /// <summary>
    /// May be null for Shot, which checks it; Fire uses it only after Shot has returned true.
    /// </summary>
    public WeaponArmPlayer Weapon { get; set; }

    public void MakeMuzzleFire() { }

    public bool Fire()
    {
        if (!Shot()) return false;
        Weapon.MakeMuzzle();
        Weapon.HideRocket();
        Weapon.MakeSound();
        return true;
    }

    /// <summary>
    /// True means that the weapon and the target were valid, not that a ray hit anything.
    /// </summary>
    public bool Shot()
    {
        var w = Weapon;
        if (w?.weaponData == null || w.weaponData.WeaponType == WeaponTypes.Empty) return false;
        if (w.WeaponController?.WeaponOwner is not RoleMerc merc || !merc.HasShotTarget()) return false;
        var target = merc.ShotPoint();
        float range = w.weaponData.P13AttkDist;
        for (int j = 0; j < w.weaponData.EquipP12Warhead; j++)
        {
            var bullet = w.GetBullet(target);
            // With no bullet to be had the remaining warheads are skipped, but those already fired
            // still count.
            if (bullet == null) break;
            var origin = bullet.transform.position;
            var dir = w.AccuracyDirection(bullet.transform.forward);
            // Unit length makes range a true distance below; a vector shorter than 0.0001 is left
            // alone, as normalizing zero gives NaN.
            if (dir.LengthSquared() > 1e-8f) dir = Vector3.Normalize(dir);
            Vector3 dest;
            if (Physics.Raycast(origin, dir, out var hit, range, w.GetShotIgnore(), QueryTriggerInteraction.Ignore))
            {
                // Damage is dealt at once by the ray; the bullet is only given the end point,
                // which is the hit or, on a miss, the full range.
                w.HitDamage(hit);
                dest = hit.point;
            }
            else dest = origin + dir * range;
            bullet.DestPoint = dest;
            bullet.Shot();
        }
        return true;
    }
}
