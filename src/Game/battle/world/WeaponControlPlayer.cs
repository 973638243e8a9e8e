/*
 * Holds the player's weapons and turns a fire request into rays, damage, tracers and spent ammo.
 * PreLoadObj builds the four team weapons as inactive objects, then Birth puts one in hand; a
 * fifth slot is filled on demand with a trial weapon. LoadWeapon gives each arm a
 * WeaponFirePlayer, which checks the fire interval and casts the pellets. WeaponShot asks the
 * current arm to fire and spends a round, grenade or rocket when a shot left. CurrentWeapon is the
 * shared state that switching, magazine updates and the HUD events rely on.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An actor's weapon holder.</summary>
public class WeaponControlBase : MonoBehaviour
{
    [NonSerializedField] public RoleBase WeaponOwner;
    public virtual bool IsPlayerWeapon() => false;
    public virtual bool IsMercWeapon() => false;
    /// <summary>
    /// Explosions use this to choose between the player's and the enemy's warhead damage and fuse.
    /// </summary>
    public bool IsFriendShipWeapon() => IsPlayerWeapon() || IsMercWeapon();
}

/// <summary>The strategy a weapon fires through.</summary>
public interface WeaponFireBase
{
    WeaponArmPlayer Weapon { get; set; }
    void MakeMuzzleFire();
    /// <summary>True when a shot left.</summary>
    bool Fire();
}

/// <summary>The player's shot: one ray per pellet from the main camera, with the weapon's spread.</summary>
public sealed class WeaponFirePlayer : WeaponFireBase
{
    public WeaponArmPlayer Weapon { get; set; }

    public void MakeMuzzleFire() { }

    public bool Fire()
    {
        var w = Weapon;
        if (w?.weaponData == null || w.weaponData.WeaponType == WeaponTypes.Empty) return false;
        // A request that comes too early is refused without side effects, so it can be repeated
        // each frame while the trigger is held.
        if (w.FireTimed < w.FireTime) return false;
        // Must stay ahead of the reset below, so that it runs while FireTimed still holds the time
        // built up since the last shot.
        w.UpdateCrick();
        w.FireTimed = 0;
        Shot();
        w.MakeMuzzle();
        w.HideRocket();
        w.MakeSound();
        return true;
    }

    /// <summary>
    /// Rays start at the camera rather than the muzzle, so shots follow the player's view. Hits are
    /// settled here at once; the tracer launched afterwards merely shows the path.
    /// </summary>
    public void Shot()
    {
        var w = Weapon;
        var cam = Camera.main;
        if (cam == null) return;
        // A warhead count of 0 still fires one pellet. With 8, the loop draws eight separate
        // spread directions and can damage eight times.
        int pellets = Math.Max(1, w.weaponData.EquipP12Warhead);
        float dist = w.weaponData.P13AttkDist;
        var origin = cam.transform.position;
        var forward = cam.transform.forward;
        int mask = w.GetShotIgnore();
        for (int i = 0; i < pellets; i++)
        {
            var dir = Mathf.Normalized(w.AccuracyDirection(forward));
            bool hit = Physics.Raycast(origin, dir, out var rh, dist, mask, QueryTriggerInteraction.Ignore);
            DamageInfo info = null;
            if (hit)
            {
                info = w.HitDamage(rh);
                w.JumpShell();
                // A kill shown in bullet time gets no ordinary tracer; the remaining pellets are
                // still cast.
                if (info != null && info.IsBulletTimeKill) continue;
            }
            if (w.goBulletPrefab != null)
            {
                // A miss sends the tracer to the end of the range: with a distance of 100 it flies
                // to the point 100 units along the ray.
                var dest = hit ? rh.point : origin + dir * dist;
                w.GetBullet(dest)?.Shot();
            }
        }
    }
}

/// <summary>
/// The player's loadout: the four team weapons and the trial weapon on the hand, switching, magazines, grenades and
/// rockets spent from the goods, and the events the HUD listens to.
/// </summary>
public class WeaponControlPlayer : WeaponControlBase
{
    public Transform weaponHand;
    public delegate void GunChangedDelegate(WeaponArmPlayer currentWeapon);
    public delegate void GunBulletChangedDelegate(int bulletsLeft, int bulletsMax);
    public event GunChangedDelegate OnGunChanged;
    public event GunBulletChangedDelegate OnGunBulletChanged;
    /// <summary>
    /// Read by Birth, so it has to be set before that call.
    /// </summary>
    [NonSerializedField] public bool IsUseDefaultGoldWeapon;
    [NonSerializedField] public WeaponArmPlayer CurrentWeapon;
    /// <summary>
    /// Last weapon drawn whose data has IsTakeWeapon set; it is what UseTakeWeapon returns to
    /// after, say, a grenade.
    /// </summary>
    [NonSerializedField] public WeaponArmPlayer TakeWeapon;
    [NonSerializedField] public WeaponArmPlayer weapon1, weapon2, weapon3, weapon4, weapon5;

    public const string TutorialWeaponID = "1400108";
    public const int TutorialWeaponLevel = 15;
    public const string UnchartedWeaponID = "1400206";

    public WeaponArmPlayer DefaultWeapon => weapon1;
    static PlayerArchive Archive => DataCenter.instance.PlayerArchive;

    public override bool IsPlayerWeapon() => true;

    /// <summary>
    /// Must run before Birth, which chooses among these slots. A slot whose record or table row is
    /// missing stays null, and the switching code tolerates that.
    /// </summary>
    public void PreLoadObj()
    {
        Log.Info("加载玩家武器控制组件！+");
        if (weaponHand == null) Log.Error("Missing weaponHand!");
        var hand = weaponHand != null ? weaponHand : transform;
        var a = Archive;
        weapon1 = LoadWeapon(a?.WeaponSeqID1, hand);
        weapon2 = LoadWeapon(a?.WeaponSeqID2, hand);
        weapon3 = LoadWeapon(a?.WeaponSeqID3, hand);
        weapon4 = LoadWeapon(a?.WeaponSeqID4, hand);
        weapon5 = null;
        Log.Info("加载玩家武器控制组件！-");
    }

    public WeaponArmPlayer LoadWeapon(string weaponSeqID, Transform hand)
        => LoadWeapon(Archive?.GetWeaponArchive(weaponSeqID ?? ""), hand);

    /// <summary>
    /// Returns null when the record or its table row is missing. Otherwise the arm comes back fully
    /// wired but inactive, and ChangeWeapon shows it.
    /// </summary>
    public WeaponArmPlayer LoadWeapon(WeaponDataArchive record, Transform hand)
    {
        if (record == null) return null;
        var hub = DataCenter.instance;
        var star = hub.GetWeaponStarData(record.WeaponID);
        var baseRow = star?.WeaponBaseData;
        if (baseRow == null) return null;
        // Level, skin, role and equipment changes go into a fresh WeaponData, so they are not
        // written to the table row that other weapons may read.
        var data = new WeaponData();
        data.CopyDataFrom(baseRow);
        data.EquipLevel = record.Level;
        data.ApplySkin(hub.GetDefaultPlayerSkinData());
        data.ApplyRoleData(hub.GetDefaultRoleData());
        var equip = Archive?.RoleData?.TotalData?.TotalEquipData;
        if (equip != null) data.ApplyEquipData(equip);

        var template = Resources.TryLoad<Template>("Weapons/" + data.Prefab);
        GameObject go;
        if (template == null)
        {
            Log.Error("未检索到武器模板！Weapons/" + data.Prefab);
            // An empty object stands in for a missing model, so the slot still gets an arm with
            // data and fire logic.
            go = new GameObject(data.Prefab ?? "Weapon");
        }
        else go = Object.Instantiate(template, hand.position, hand.rotation);
        var scale = go.transform.localScale;
        var arm = go.GetComponent<WeaponArmPlayer>() ?? go.AddComponent<WeaponArmPlayer>();
        arm.WeaponController = this;
        arm.FireLogic = new WeaponFirePlayer { Weapon = arm };
        go.transform.SetParent(hand, true);
        // SetParent with true preserves the world scale by rewriting the local one; restoring it
        // keeps the size set in the template relative to the hand.
        go.transform.localScale = scale;
        arm.weaponArchiveData = record;
        arm.weaponData = data;
        // Guns start with a full magazine, while grenades and rockets mirror the stock in the
        // archive. A knife gets 0, so HasBullet is false for it.
        arm.bulletsLeft = data.WeaponType switch
        {
            WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter => data.EquipP4Mag,
            WeaponTypes.Grenade => Archive?.Grenade ?? 0,
            WeaponTypes.Rpg => Archive?.Rpg ?? 0,
            _ => 0,
        };
        go.SetActive(false);
        return arm;
    }

    /// <summary>
    /// Without a main weapon record the choice falls back to slot 1. If nothing is found,
    /// ChangeWeapon and ChangeMag both do nothing.
    /// </summary>
    public void Birth()
    {
        if (IsUseDefaultGoldWeapon) ChangeUnchartedWeapon();
        else ChangeWeapon(QueryWeaponBySeqID(DataCenter.instance.GetMainWeaponArchive()?.SeqID ?? Archive?.WeaponSeqID1));
        ChangeMag();
    }

    /// <summary>
    /// Slots are compared in order, so an id present in two slots yields the lower one. The trial
    /// id gives weapon5, which is null until a trial weapon has been loaded.
    /// </summary>
    public WeaponArmPlayer QueryWeaponBySeqID(string seq)
    {
        var a = Archive;
        if (a != null && seq != null)
        {
            if (seq == a.WeaponSeqID1) return weapon1;
            if (seq == a.WeaponSeqID2) return weapon2;
            if (seq == a.WeaponSeqID3) return weapon3;
            if (seq == a.WeaponSeqID4) return weapon4;
            if (seq == a.TryWeaponSeqID) return weapon5;
        }
        Log.Warning("无法切换到未知枪械！" + seq);
        return null;
    }

    public void ChangeWeapon(string weaponSeqID) => ChangeWeapon(QueryWeaponBySeqID(weaponSeqID));

    public void ChangeWeapon(WeaponArmPlayer destWeapon)
    {
        if (destWeapon == null) return;
        // Choosing the weapon already in hand repeats the event for listeners but skips SetUp and
        // the magazine update.
        if (destWeapon == CurrentWeapon)
        {
            OnGunChanged?.Invoke(CurrentWeapon);
            return;
        }
        var prev = CurrentWeapon;
        // Set before any event is raised, because ChangeGunBullet reads the count from
        // CurrentWeapon and would otherwise report the old gun.
        CurrentWeapon = destWeapon;
        var t = destWeapon.weaponData.WeaponType;
        if (destWeapon.weaponData.IsTakeWeapon) TakeWeapon = destWeapon;
        if (prev != null) prev.gameObject.SetActive(false);
        destWeapon.gameObject.SetActive(true);
        destWeapon.SetUp();
        // Guns alone announce a magazine here; listeners receive the count before OnGunChanged.
        if (t is WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter) ChangeGunBullet();
        Log.Info("换枪 插槽=" + (destWeapon.weaponArchiveData?.EquipNo.ToString() ?? "") + " 武器=" + t);
        OnGunChanged?.Invoke(destWeapon);
    }

    public void UseTakeWeapon() => ChangeWeapon(TakeWeapon);

    /// <summary>
    /// Swaps between the first two slots. If slot 3 was the last one taken, the result is slot 1;
    /// an empty target slot leaves the weapon unchanged.
    /// </summary>
    public void ChangeTakeWeapon() => ChangeWeapon(TakeWeapon == weapon1 ? weapon2 : weapon1);

    /// <summary>
    /// Tests the trial slot rather than the weapon id, so it is also true for the weapon from
    /// ChangeUnchartedWeapon.
    /// </summary>
    public bool IsUsingTutorialWeapon() => CurrentWeapon != null && CurrentWeapon == weapon5;

    public void ChangeTutorialWeapon() => ChangeTryWeapon(TutorialWeaponID, TutorialWeaponLevel);

    public void ChangeUnchartedWeapon() => ChangeTryWeapon(UnchartedWeaponID, 1);

    /// <summary>
    /// Id and level must both match. ChangeTryWeapon then reuses the arm, along with the rounds
    /// left in it, instead of building another.
    /// </summary>
    public bool IsWeaponTrying(string weaponID, int level)
        => weapon5 != null && weapon5.weaponArchiveData != null && weapon5.weaponArchiveData.WeaponID == weaponID && weapon5.weaponArchiveData.Level == level;

    public void ChangeTryWeapon(string weaponID, int weaponLevel)
    {
        if (!IsWeaponTrying(weaponID, weaponLevel))
        {
            var made = LoadTryWeapon(weaponID, weaponLevel);
            if (made == null) return;
            // Reached only after the new arm was built, so a failed load keeps the old one. A
            // trial weapon still in hand is not destroyed here, since ChangeWeapon has yet to
            // deactivate it as the previous weapon.
            if (weapon5 != null && weapon5 != CurrentWeapon) Object.Destroy(weapon5.gameObject);
            weapon5 = made;
        }
        ChangeWeapon(weapon5);
    }

    public WeaponArmPlayer LoadTryWeapon(string weaponID, int weaponLevel)
    {
        // The record takes the archive's trial id, which is how the lookups by id lead to weapon5.
        var record = WeaponDataArchive.CreateArchive(Archive?.TryWeaponSeqID ?? "TryWeaponSeqID", weaponID, 1, weaponLevel, true, false);
        return LoadWeapon(record, weaponHand != null ? weaponHand : transform);
    }

    public void ChangeMag()
    {
        if (CurrentWeapon == null) return;
        CurrentWeapon.bulletsLeft = CurrentWeapon.weaponData.EquipP4Mag;
        ChangeGunBullet();
    }

    public void ChangeGunBullet()
    {
        if (CurrentWeapon == null) return;
        OnGunBulletChanged?.Invoke(CurrentWeapon.bulletsLeft, CurrentWeapon.weaponData.EquipP4Mag);
    }

    /// <summary>
    /// Changes the stored count without raising an event; listeners learn of it at the next
    /// ChangeGunBullet for that weapon.
    /// </summary>
    public void UpdateBullet(string weaponSeqID, int num)
    {
        var w = QueryWeaponBySeqIDQuiet(weaponSeqID);
        if (w != null) w.bulletsLeft = num;
    }

    /// <summary>
    /// Same lookup as QueryWeaponBySeqID without the warning, for count queries where an unknown id
    /// is an ordinary answer.
    /// </summary>
    WeaponArmPlayer QueryWeaponBySeqIDQuiet(string seq)
    {
        var a = Archive;
        if (a == null || seq == null) return null;
        if (seq == a.WeaponSeqID1) return weapon1;
        if (seq == a.WeaponSeqID2) return weapon2;
        if (seq == a.WeaponSeqID3) return weapon3;
        if (seq == a.WeaponSeqID4) return weapon4;
        if (seq == a.TryWeaponSeqID) return weapon5;
        return null;
    }

    /// <summary>
    /// An unknown id or an empty slot counts as 0 rounds and gives false.
    /// </summary>
    public bool HasBullet(string weaponSeqID) => (QueryWeaponBySeqIDQuiet(weaponSeqID)?.bulletsLeft ?? 0) > 0;
    public bool HasBullet() => (CurrentWeapon?.bulletsLeft ?? 0) > 0;

    /// <summary>
    /// Nothing is spent unless Fire reports a shot. This method does not test for remaining rounds
    /// itself; HasBullet answers that.
    /// </summary>
    public bool WeaponShot()
    {
        var w = CurrentWeapon;
        if (w == null || !w.Fire()) return false;
        var hub = DataCenter.instance;
        switch (w.weaponData.WeaponType)
        {
            case WeaponTypes.Grenade:
                // The goods are charged first and the archive read afterwards, so bulletsLeft
                // shows the stock after the throw.
                hub.CostGoods(PropData.PropIDGrenade, 1, GoodsCostReasons.Battle);
                w.bulletsLeft = Archive?.Grenade ?? 0;
                break;
            case WeaponTypes.Rpg:
                hub.CostGoods(PropData.PropIDRpg, 1, GoodsCostReasons.Battle);
                w.bulletsLeft = Archive?.Rpg ?? 0;
                break;
            case WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter:
                // An infinite magazine keeps its count, but the event is still raised for the
                // shot.
                if (!w.IsInfiniteBullet()) w.bulletsLeft--;
                ChangeGunBullet();
                break;
        }
        // Sniper rifles, warheads and knives do not trigger this shake.
        if (w.weaponData.WeaponType is WeaponTypes.Rifle or WeaponTypes.Gatling or WeaponTypes.Scatter) ShakeCamera();
        return true;
    }

    public void ShakeCamera()
    {
        var cm = CameraManager.instance;
        if (cm != null && cm.ShotShake != null) cm.ShotShake.StartShaking(cm.ShotShakeAngle, cm.ShotShakeRecover);
    }

    public void ReadyCannonShot() => CurrentWeapon?.ReadyCannonShot();
}
