/*
 * Carries an enemy's fire command from its weapon holder to a hit on the player. PreLoadObj has to
 * run first: it puts an AddedWeapon on a hand and links it to a weapon whose FireLogic is a
 * WeaponFireEnemy; Birth then levels and shows what was built. The holder's Fire only starts the
 * hands' delays, and a hand whose Update reaches its delay calls back into AddedWeapon, which
 * fires the weapon. WeaponFireEnemy looks up the player when it fires, so the aim uses the
 * position after the delay, not at the command.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A mount point of an enemy weapon with its own firing delay, so the weapons of one enemy answer one fire
/// command one after another.</summary>
public class AddedHand : MonoBehaviour
{
    public delegate void DelayDoneDelegate(GameObject hand);

    [NonSerialized] public DelayDoneDelegate OnDelayDone;
    public float fireDelayTime;
    [NonSerialized] float fireDelayTimed;
    [NonSerialized] bool isDelayRunning;

    public float FireDelayTimed => fireDelayTimed;
    public bool IsDelayRunning => isDelayRunning;

    public void RunDelay()
    {
        fireDelayTimed = 0;
        isDelayRunning = true;
    }

    /// <summary>
    /// Cancels a pending shot: the callback is not called, and the next RunDelay counts from zero.
    /// </summary>
    public void StopDelay()
    {
        fireDelayTimed = 0;
        isDelayRunning = false;
    }

    public void ChangeDelayDone() => OnDelayDone?.Invoke(gameObject);

    protected override void Update()
    {
        if (!isDelayRunning) return;
        fireDelayTimed += Time.deltaTime;
        if (fireDelayTimed < fireDelayTime) return;
        // The state is reset before the callback, so a handler that calls RunDelay starts a new
        // delay instead of having it cleared here. With a delay of 0.3 and frames of 0.125 s, the
        // third Update reaches 0.375 and fires; a delay of 0 ends at the first Update after
        // RunDelay.
        fireDelayTimed = 0;
        isDelayRunning = false;
        ChangeDelayDone();
    }
}

/// <summary>Joins a mount point to the weapon loaded onto it.</summary>
public class AddedWeapon : MonoBehaviour
{
    [NonSerialized] public AddedHand WeaponHand;
    [NonSerialized] public WeaponArmPlayer Weapon;

    /// <summary>Starts the hand's delay; a command that arrives while it runs is ignored.</summary>
    public void Fire()
    {
        if (WeaponHand == null || WeaponHand.IsDelayRunning) return;
        // Assigned rather than added, so the hand holds one handler however many commands come;
        // adding would give one more shot per command.
        WeaponHand.OnDelayDone = OnDelayDone;
        WeaponHand.RunDelay();
    }

    /// <summary>
    /// Weapon is null when PreLoadWeapon found no table row, template or arm component; the delay
    /// still runs, but nothing is fired.
    /// </summary>
    public void OnDelayDone(GameObject hand) => Weapon?.Fire();
}

/// <summary>An enemy's weapon holder: the default weapon and the added weapons, each in its own hand.</summary>
public class WeaponControlEnemy : WeaponControlBase
{
    public AddedHand defaultHand;
    public List<AddedHand> addedWeaponHands = new();
    [NonSerialized] AddedWeapon defaultWeapon;
    [NonSerialized] List<AddedWeapon> addedWeapons = new();

    public AddedWeapon DefaultWeapon { get => defaultWeapon; set => defaultWeapon = value; }
    public List<AddedWeapon> AddedWeapons { get => addedWeapons; set => addedWeapons = value; }

    /// <summary>
    /// Null when there is no owner or its data is not enemy data; PreLoadObj and Birth then do
    /// nothing.
    /// </summary>
    EnemySkinData Skin => WeaponOwner?.SkinData as EnemySkinData;

    protected override void Start()
    {
        if (defaultHand == null) Log.Info("Missing weaponHand!");
    }

    /// <summary>Builds the weapons once, inactive.</summary>
    public void PreLoadObj()
    {
        // A second pass would add another AddedWeapon component and weapon object to the same
        // hand.
        if (defaultWeapon != null) return;
        var skin = Skin;
        if (skin == null) return;
        if (string.IsNullOrEmpty(skin.WeaponId)) Log.Info("敌人武器ID为空错误！");
        defaultWeapon = PreLoadWeapon(skin.WeaponId, defaultHand);
        addedWeapons.Clear();
        var ids = skin.GetAddedWeaponIds();
        if (ids.Count != addedWeaponHands.Count)
            Log.Warning("敌人附加武器和挂载点数量不匹配错误！ID=" + skin.ID + " " + ids.Count + "/" + addedWeaponHands.Count);
        // Ids and hands are paired by index. With three ids and two hands, the first two weapons
        // are built and the third id is logged and ends the loop; an empty hand ends it too,
        // leaving the later ids unbuilt.
        for (int i = 0; i < ids.Count; i++)
        {
            if (i >= addedWeaponHands.Count || addedWeaponHands[i] == null)
            {
                Log.Warning("未找到合适的武器挂载点错误！" + skin.ID + "/" + ids[i]);
                break;
            }
            var w = PreLoadWeapon(ids[i], addedWeaponHands[i]);
            if (w != null) addedWeapons.Add(w);
        }
    }

    /// <summary>Builds one weapon on a hand from the weapon tables and its "Weapons/" template.</summary>
    public AddedWeapon PreLoadWeapon(string weaponID, AddedHand hand)
    {
        if (hand == null) return null;
        var added = hand.gameObject.AddComponent<AddedWeapon>();
        added.WeaponHand = hand;
        // From here on a failure returns the component without a weapon, not null, so callers must
        // check Weapon as well as the AddedWeapon.
        var star = DataCenter.instance.GetWeaponStarData(weaponID, true);
        if (star == null)
        {
            Log.Info("敌人未得到武器 id=" + weaponID);
            return added;
        }
        // The weapon gets its own data object because BirthWeapon writes the enemy's level into
        // it; writing to the table's WeaponBaseData would affect other readers of that row.
        var data = new WeaponData();
        data.CopyDataFrom(star.WeaponBaseData);
        var template = BattleResources.LoadTemplate("Weapons", star.WeaponBaseData.Prefab);
        if (template == null) return added;
        var go = Object.Instantiate(template);
        var arm = go.GetComponent<WeaponArmPlayer>();
        if (arm == null)
        {
            Object.Destroy(go);
            return added;
        }
        arm.WeaponController = this;
        arm.FireLogic = new WeaponFireEnemy { Weapon = arm };
        go.transform.SetParent(hand.transform, false);
        arm.weaponData = data;
        go.SetActive(false);
        added.Weapon = arm;
        return added;
    }

    /// <summary>Levels and shows every weapon for a (re)birth.</summary>
    public void Birth()
    {
        var skin = Skin;
        if (skin == null) return;
        BirthWeapon(skin, defaultWeapon);
        foreach (var w in addedWeapons) BirthWeapon(skin, w);
    }

    /// <summary>
    /// Runs again on a rebirth: the existing weapon takes the current level and is put back at its
    /// hand's pose. Skips a hand that has no weapon.
    /// </summary>
    public void BirthWeapon(EnemySkinData skin, AddedWeapon added)
    {
        var arm = added?.Weapon;
        if (arm == null || arm.weaponData == null) return;
        arm.weaponData.EquipLevel = skin.EquipLevel;
        arm.gameObject.SetActive(true);
        arm.transform.SetPositionAndRotation(added.WeaponHand.transform.position, added.WeaponHand.transform.rotation);
    }

    public void MakeMuzzleFire() => defaultWeapon?.Weapon?.MakeMuzzleFire();

    /// <summary>Fires the default weapon, then every added weapon, each after its hand's delay.</summary>
    public void Fire()
    {
        defaultWeapon?.Fire();
        foreach (var w in addedWeapons) w.Fire();
    }
}

/// <summary>How an enemy weapon fires: knives hurt within reach; every other weapon casts one ray at a random body
/// point of the player, with no spread.</summary>
public sealed class WeaponFireEnemy : WeaponFireBase
{
    public WeaponArmPlayer Weapon { get; set; }

    /// <summary>
    /// A missing weapon or missing data counts as Empty, so the Empty case in Fire also keeps the
    /// later steps from using a null Weapon.
    /// </summary>
    WeaponTypes Type => Weapon?.WeaponData?.WeaponType ?? WeaponTypes.Empty;

    public void MakeMuzzleFire()
    {
        if (Type is WeaponTypes.Knife or WeaponTypes.Empty) return;
        Weapon?.MakeMuzzle();
    }

    /// <summary>
    /// Returns false only for Empty. True means the attempt was made, not that it hit: a knife out
    /// of reach and a weapon without a bullet prefab return true as well.
    /// </summary>
    public bool Fire()
    {
        switch (Type)
        {
            case WeaponTypes.Empty: return false;
            case WeaponTypes.Knife: CutFire(); return true;
        }
        if (Weapon.goBulletPrefab != null) Shot();
        Weapon.MakeMuzzle();
        return true;
    }

    public void CutFire()
    {
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player == null) return;
        var from = Weapon.transform.position;
        var to = player.transform.position;
        float d = Vector3.Distance(from, to);
        // Reach is measured from the weapon, not the enemy's body, and includes the limit: at a
        // reach of 2, a distance of 2 hits and 2.5 does not.
        if (d > Weapon.WeaponData.P13AttkDist) return;
        // At distance zero the division would give not-a-number components, so a fixed unit
        // direction is used.
        var dir = d > 0 ? (to - from) / d : Vector3.UnitZ;
        Weapon.MakeDamage(player.gameObject, to, dir);
    }

    public void Shot()
    {
        var player = BattleUIController.instance?.GetRolePlayer();
        if (player == null) return;
        Weapon.SetUp();
        var target = player.GetRandomDamagePoint();
        var bullet = Weapon.GetBullet(target);
        if (bullet == null) return;
        var origin = bullet.transform.position;
        var dir = bullet.transform.forward;
        float range = Weapon.WeaponData.P13AttkDist;
        Vector3 dest;
        // The ray starts at the bullet's pose, so the hit depends on how GetBullet placed and
        // turned it. Damage is dealt here, before the bullet is launched; trigger colliders do not
        // stop the ray.
        if (Physics.Raycast(origin, dir, out var hit, range, Weapon.GetShotIgnore(), QueryTriggerInteraction.Ignore))
        {
            Weapon.HitDamage(hit);
            dest = hit.point;
        }
        else dest = origin + dir * range;
        // The bullet needs its end point before Shot: the hit point, or on a miss the point at
        // full range along the ray.
        bullet.DestPoint = dest;
        bullet.Shot();
        if (Type == WeaponTypes.Rpg) BattleUIController.instance?.panelBattleControl?.ShowRPGWarning();
    }
}
