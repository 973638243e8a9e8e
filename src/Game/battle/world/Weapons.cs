using Engine;

namespace Game;

// Least form of the mercenary weapon holder: what spawning calls of it. The mercenary feature replaces it.

/// <summary>A mercenary's weapon holder.</summary>
public class WeaponControlMerc : WeaponControlBase
{
    public Transform weaponHand;
    [NonSerialized] public WeaponArmPlayer Weapon;

    public override bool IsMercWeapon() => true;

    /// <summary>Creates the mercenary's weapon; the mercenary feature fills this in.</summary>
    public virtual void PreLoadObj() { }
}
