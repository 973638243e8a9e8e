using Engine;

namespace Game;

// Least forms of the enemy and mercenary weapon holders: what spawning calls of them.
// The enemy and mercenary features replace them.

/// <summary>A mercenary's weapon holder.</summary>
public class WeaponControlMerc : WeaponControlBase
{
    public Transform weaponHand;
    [NonSerialized] public WeaponArmPlayer Weapon;

    public override bool IsMercWeapon() => true;

    /// <summary>Creates the mercenary's weapon; the mercenary feature fills this in.</summary>
    public virtual void PreLoadObj() { }
}

/// <summary>A mount point of an enemy weapon with its own firing delay.</summary>
public class AddedHand : MonoBehaviour
{
    public float fireDelayTime;
}

/// <summary>An enemy's weapon holder: the default hand and the hands of added weapons.</summary>
public class WeaponControlEnemy : WeaponControlBase
{
    public AddedHand defaultHand;
    public List<AddedHand> addedWeaponHands = new();

    /// <summary>Creates the enemy's weapons; the enemy weapons feature fills this in.</summary>
    public virtual void PreLoadObj() { }
}
