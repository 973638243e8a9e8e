/*
 * Keeps the state of one weapon and turns shots into damage, bullets and effects. SetUp runs once
 * and reads weaponData and WeaponController, so both must be assigned before it; Update then moves
 * accuracy and the fire timer. Fire only forwards to FireLogic, while HitDamage splits a ray hit
 * into damage on an HpDamage and the setting off of a warhead. Bullets, flashes, shells and hit
 * effects are borrowed from BattlePoolManager and must return to the pool of the prefab they came
 * from; the decal is a single object the weapon owns.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Base of the weapon objects.</summary>
public abstract class WeaponArmBase : MonoBehaviour { }

/// <summary>
/// The weapon object of every shooter: levelled stats, ammunition, fire interval, accuracy drift, the stagger
/// rhythm, and what a shot leaves in the world (muzzle flash, shell, hit effect, damage record, tracer or warhead,
/// aiming decal). Which rays are cast is the holder's fire strategy's business.
/// </summary>
public class WeaponArmPlayer : WeaponArmBase
{
    public string weaponId = "";
    public Transform bulletBirthPoint;
    public Vector3 bulletBirthOffset;
    public Template goBulletPrefab;
    [NonSerializedField] public float crosshairWidth;
    public float bulletLifeTime = 1f;
    public Transform shellBirthPoint;
    public Template goShellPrefab;
    public float shellLifeTime = 0.5f;
    public Template goHitBodyPrefab;
    public Template goHitBlockPrefab;
    public float hitBlockTime = 0.5f;
    public Template goMuzzlePrefab;
    public Transform muzzleBirthPoint;
    public float muzzleTime = 0.2f;
    public Transform aimIKSolver;
    public Transform rocket;
    /// <summary>
    /// Seconds needed between two shots, derived from the weapon's rate in SetUp.
    /// </summary>
    [NonSerializedField] public float FireTime;
    [NonSerializedField] public float FireTimed;
    /// <summary>
    /// Lowered by AccuracyDirection, never below 0, and drawn back toward EquipP6Acc by Update.
    /// </summary>
    [NonSerializedField] public float CurrentAcc;
    [NonSerializedField] public WeaponControlBase WeaponController;
    [NonSerializedField] public WeaponFireBase FireLogic;
    [NonSerializedField] public LayerMask decalLayer, userShotIgnore, mercShotIgnore, enemyShotIgnore;
    public AudioClip fireSound;
    [NonSerializedField] public Template goDecalPrefab;
    /// <summary>
    /// The weapon's one decal: made by the first ShowDecal, moved by later ones and destroyed by
    /// HideDecal.
    /// </summary>
    [NonSerializedField] public GameObject goDecal;
    public Template goExplosionPrefab;
    [NonSerializedField] public WeaponDataArchive weaponArchiveData;
    [NonSerializedField] public WeaponData weaponData;
    [NonSerializedField] public int bulletsLeft;
    [NonSerializedField] public int PowerHitCount;
    [NonSerializedField] public int ShotCountTotal, ShotCrickTotal;
    [NonSerializedField] public bool IsShotCrick;
    [NonSerializedField] public int layerWarhead, layerWarheadEnemy, layerWarheadPlayer;
    public string prebNamePlayerSendDecal = "Widgets/Prefab_Efx_Decal03";
    public string prebNameEnemySendDecal = "Widgets/Prefab_Efx_Decal04";

    bool _setUp;

    public WeaponDataArchive WeaponArchive => weaponArchiveData;
    public WeaponData WeaponData => weaponData;
    public int BulletsLeft { get => bulletsLeft; set => bulletsLeft = value; }
    /// <summary>
    /// Missing weaponData reads as Empty, so a test for a real weapon type also proves that the
    /// data is there.
    /// </summary>
    WeaponTypes Type => weaponData?.WeaponType ?? WeaponTypes.Empty;

    protected override void Start() => SetUp();

    /// <summary>Layer numbers, masks, decal and fire interval; runs on the first frame the weapon is shown.</summary>
    public void SetUp()
    {
        // Later changes of weaponData or WeaponController do not reach the fire interval or the
        // decal prefab.
        if (_setUp) return;
        _setUp = true;
        layerWarhead = Layers.NameToLayer(BattleLayers.Warhead);
        layerWarheadEnemy = Layers.NameToLayer(BattleLayers.WarheadEnemy);
        layerWarheadPlayer = Layers.NameToLayer(BattleLayers.WarheadPlayer);
        userShotIgnore = BattleLayers.UserShotIgnore;
        mercShotIgnore = BattleLayers.MercShotIgnore;
        enemyShotIgnore = BattleLayers.EnemyShotIgnore;
        decalLayer = BattleLayers.DecalLayer;
        // Only these two types load a decal prefab here. The holder's side picks which one, and a
        // weapon without a controller gets the enemy's.
        if (Type is WeaponTypes.Grenade or WeaponTypes.Rpg)
        {
            bool friendly = WeaponController != null && WeaponController.IsFriendShipWeapon();
            goDecalPrefab = Resources.TryLoad<Template>(friendly ? prebNamePlayerSendDecal : prebNameEnemySendDecal);
        }
        float rate = weaponData?.EquipP3Rate ?? 0;
        // A rate of 5 gives 0.2 seconds; a rate of 0, or no data, gives 0.01 and avoids the
        // division by zero.
        FireTime = rate == 0 ? 0.01f : 1f / rate;
        // Puts the timer past the interval, so the first shot need not wait.
        FireTimed = FireTime + 1;
    }

    protected override void Update()
    {
        if (weaponData == null) return;
        float full = weaponData.EquipP6Acc;
        // The share is clamped to 1, so a long frame lands on full accuracy instead of beyond it.
        // With full 80, current 60, recovery 5 and a frame of 0.02 seconds the share is 0.1, the
        // result 62 and the crosshair width 18.
        CurrentAcc = Mathf.LerpUnclamped(CurrentAcc, full, Mathf.Clamp01(weaponData.EquipP8AccRecover * Time.deltaTime));
        crosshairWidth = full - CurrentAcc;
        FireTimed += Time.deltaTime;
    }

    // ---- fire interface ----
    public bool Fire() => FireLogic != null && FireLogic.Fire();
    public void MakeMuzzleFire() => FireLogic?.MakeMuzzleFire();

    // ---- timers and ammunition ----
    public bool IsFireCoolDown() => FireTime <= FireTimed;
    /// <summary>
    /// Starts a new wait. IsFireCoolDown answers true, meaning ready, once FireTimed has climbed
    /// back to FireTime.
    /// </summary>
    public void FireCoolDown() => FireTimed = 0;

    /// <summary>
    /// The type list is one pattern, so the game mode is required for all the types in it; Empty
    /// also covers a weapon without data.
    /// </summary>
    public bool IsInfiniteBullet()
        => DataCenter.instance.GameMode == BattleGameModes.Uncharted
           && Type is WeaponTypes.Rifle or WeaponTypes.Knife or WeaponTypes.Gatling or WeaponTypes.Scatter or WeaponTypes.Empty;

    public bool IsPowerHitCap() => (weaponData?.PowerHitAmount ?? 0) > 0;
    /// <summary>
    /// With an amount of 3 the counts 0, 1 and 2 pass. An amount of 0 gives false here, so
    /// IsPowerHitCap is what tells whether a limit exists at all.
    /// </summary>
    public bool IsPowerHitCountLeft() => PowerHitCount < (weaponData?.PowerHitAmount ?? 0);
    public void PowerHit() => PowerHitCount++;

    /// <summary>
    /// Every block of 20 shots carries exactly floor(P14Crick x 20 / 100) staggering shots, placed at random and
    /// forced at the end of the block when they have not come yet.
    /// </summary>
    public void UpdateCrick()
    {
        // Cleared first, so a shot that leaves early does not keep the flag of the one before.
        IsShotCrick = false;
        if (Type is WeaponTypes.Grenade or WeaponTypes.Rpg) return;
        int n = ++ShotCountTotal;
        // Rounded down: a P14Crick of 10 gives 2 per block, while 4 gives 0.8 and therefore none.
        int a = (int)MathF.Floor((weaponData?.P14Crick ?? 0) * 20 / 100f);
        // What all blocks begun so far should hold, less what was already given. With a = 2, shot
        // 1 owes 2 x 1 - 0 = 2, and shot 21 after a full first block owes 2 x 2 - 2 = 2.
        int owed = a * (int)MathF.Ceiling(n / 20f) - ShotCrickTotal;
        if (owed < 1) return;
        int rem = n % 20;
        int toCome = rem == 0 ? 0 : 20 - rem;
        // toCome leaves out the current shot. With two still owed at shot 19 only one shot
        // follows, 1 < 2, so it is forced; shot 20 then has 0 < 1 and is forced too. Before that
        // the chance is a in 20.
        if (toCome < owed || Rand.Range(0, 20) < a)
        {
            IsShotCrick = true;
            ShotCrickTotal++;
        }
    }

    /// <summary>The pellet's direction with the spread of the current accuracy; each call costs accuracy.</summary>
    public Vector3 AccuracyDirection(Vector3 direction)
    {
        if (Type is not (WeaponTypes.Rifle or WeaponTypes.Snipe or WeaponTypes.Gatling or WeaponTypes.Scatter)) return direction;
        float full = weaponData.EquipP6Acc;
        // Within half a point of full accuracy the shot goes exactly along the aim.
        if (MathF.Abs(CurrentAcc - full) >= 0.5f)
        {
            // An accuracy of 60 gives a = 0.04, so Y and Z shift by up to 0.04 and X by up to
            // 0.02. The result is not normalized again.
            float a = (100 - CurrentAcc) / 1000f;
            direction.X += Rand.Range(-0.5f * a, 0.5f * a);
            direction.Y += Rand.Range(-a, a);
            direction.Z += Rand.Range(-a, a);
        }
        // Charged after the spread is drawn, so a pellet scatters by the accuracy its forerunners
        // left, and later pellets of one shot can scatter wider.
        CurrentAcc = MathF.Max(0, CurrentAcc - weaponData.EquipP7AccDrop);
        return direction;
    }

    // ---- hits ----
    public LayerMask GetShotIgnore()
    {
        if (WeaponController != null && WeaponController.IsPlayerWeapon()) return userShotIgnore;
        if (WeaponController != null && WeaponController.IsMercWeapon()) return mercShotIgnore;
        // Also the answer for a weapon without a controller.
        return enemyShotIgnore;
    }

    /// <summary>
    /// Both steps run on each hit: MakeDamage returns null for grenades and rockets, but their ray
    /// can still set off a warhead.
    /// </summary>
    public DamageInfo HitDamage(RaycastHit hit)
    {
        if (Type is WeaponTypes.Grenade or WeaponTypes.Rpg) ShowDecal(hit);
        var info = MakeDamage(hit.gameObject, hit.point, hit.normal);
        MakeWarheadDamage(hit.gameObject);
        return info;
    }

    public DamageInfo CutDamage(GameObject goHit, Vector3 hitPoint, Vector3 hitDirection) => MakeDamage(goHit, hitPoint, hitDirection);

    /// <summary>
    /// Returns the damage record, or null when the weapon is a grenade or rocket or the object has
    /// no HpDamage. Only a hit on an HpDamage reaches TakeDamage.
    /// </summary>
    public DamageInfo MakeDamage(GameObject goHit, Vector3 hitPoint, Vector3 hitDirection)
    {
        if (goHit == null || Type is WeaponTypes.Grenade or WeaponTypes.Rpg) return null;
        HpDamage hp;
        DamageTypes type;
        // A head collider finds its HpDamage up through its parents; any other collider must carry
        // one itself. Head hits take no critical draw.
        if (goHit.CompareTag(BattleLayers.HeadTag))
        {
            hp = goHit.GetComponentInParent<HpDamage>();
            type = DamageTypes.DamageHead;
        }
        else
        {
            hp = goHit.GetComponent<HpDamage>();
            // A chance of n % draws 0..99 and crits on draws 0..n, which is n + 1 draws out of 100.
            type = weaponData.EquipP2Critical >= Rand.Range(0, 100) ? DamageTypes.DamageCritical : DamageTypes.DamageBody;
        }
        if (hp == null)
        {
            PlayHitEffect(goHitBlockPrefab, hitPoint, hitDirection);
            return null;
        }
        var victim = hp.GetComponent<RoleBase>();
        var victimType = victim?.SkinData?.RoleType ?? RoundRoleType.Identity;
        // Chosen before TakeDamage, so a killing hit is judged by the victim's state before it; a
        // role already dead gets the block effect.
        var effect = victim != null && RoleData.IsBloodEffect(victimType) && !hp.IsDeath ? goHitBodyPrefab : goHitBlockPrefab;
        var ownerType = WeaponController?.WeaponOwner?.SkinData?.RoleType ?? RoundRoleType.Identity;
        // Mercenary skills scale the attack by who shoots whom; a side without a role or skin data
        // counts as Identity.
        float factor = PanelSkillMerc.ApplySkillEffect(ownerType, victimType);
        var info = new DamageInfo
        {
            Weapon = this,
            TotalAttack = DamageRule.FloorToInt(factor * weaponData.EquipP1Attack),
            DamageType = type,
            HitPoint = hitPoint,
            GoVictim = hp.gameObject,
            GoHitPrefab = effect,
            HitDirection = hitDirection,
        };
        hp.TakeDamage(info);
        // Read only after TakeDamage, since the record above is built without this flag.
        if (info.IsBulletTimeKill)
        {
            // The bullet-time camera plays the effect when its bullet arrives.
            if (effect != null) BattlePoolManager.instance.GetHitPool(effect).DeadAllGo();
            return info;
        }
        PlayHitEffect(effect, hitPoint, hitDirection);
        return info;
    }

    /// <summary>A shot that meets a flying grenade or rocket sets it off where it is.</summary>
    public void MakeWarheadDamage(GameObject goHit)
    {
        if (goHit == null) return;
        int l = goHit.layer;
        // Covers the neutral layer and those of both sides, so ordinary targets leave before any
        // component search.
        if (l != layerWarhead && l != layerWarheadPlayer && l != layerWarheadEnemy) return;
        var bullet = goHit.GetComponent<WeaponBulletPlayer>() ?? goHit.GetComponentInParent<WeaponBulletPlayer>();
        if (bullet == null) return;
        bullet.DestPoint = bullet.transform.position;
        bullet.Death(true);
        BattleUIController.instance?.panelBattleControl?.StopRPGWarning();
    }

    // ---- bullets ----
    public WeaponBulletPlayer GetBullet(Vector3 dest)
    {
        if (goBulletPrefab == null) return null;
        var go = BattlePoolManager.instance.GetBulletPool(goBulletPrefab).GetGo(goBulletPrefab, Vector3.Zero, Quaternion.Identity);
        var bullet = go.GetComponent<WeaponBulletPlayer>() ?? go.AddComponent<WeaponBulletPlayer>();
        // A pooled bullet may still hold the values of its last flight, so weapon, target, prefab
        // and callback are set anew each time.
        bullet.Weapon = this;
        var from = (bulletBirthPoint != null ? bulletBirthPoint.position : transform.position) + bulletBirthOffset;
        bullet.Birth(from);
        bullet.DestPoint = dest;
        // Skipped when the target lies within 0.0001 of the start, as so short a line gives no
        // usable direction.
        if ((dest - from).LengthSquared() > 1e-8f) go.transform.LookAt(dest);
        bullet.BulletPrefab = goBulletPrefab;
        bullet.OnDead = OnBulletDead;
        SetWarheadLayerOnBirth(go);
        return bullet;
    }

    public void SetWarheadLayerOnBirth(GameObject go)
    {
        if (Type is not (WeaponTypes.Grenade or WeaponTypes.Rpg)) return;
        bool friendly = WeaponController != null && WeaponController.IsFriendShipWeapon();
        SetLayer(go, friendly ? layerWarheadPlayer : layerWarheadEnemy);
    }

    public void ResetWarheadLayer(GameObject go)
    {
        if (Type is WeaponTypes.Grenade or WeaponTypes.Rpg) SetLayer(go, layerWarhead);
    }

    static void SetLayer(GameObject go, int layer)
    {
        // A negative number is no layer, so the object keeps the one it has.
        if (layer < 0) return;
        go.layer = layer;
        // Inactive children are included, but only objects with a collider change.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.gameObject.layer = layer;
    }

    public void OnBulletDead(Template prefab, GameObject go)
    {
        // Undone before pooling, so the next user does not inherit this holder's side.
        ResetWarheadLayer(go);
        var rb = go.GetComponent<Rigidbody>();
        // Keeps physics from driving the body while it rests in the pool.
        if (rb != null) rb.isKinematic = true;
        if (prefab != null) BattlePoolManager.instance.GetBulletPool(prefab).DeadGo(go);
    }

    // ---- effects ----
    public void MakeMuzzle()
    {
        if (goMuzzlePrefab == null) return;
        var go = MakeMuzzleLoop();
        // Kept in a local because goMuzzlePrefab may change before the timer ends, and the flash
        // must return to the pool it came from.
        var prefab = goMuzzlePrefab;
        ExtensionHelper.AddDeadTimer(go, muzzleTime).OnTriggerDone = (_, g) => StopMuzzleFire(prefab, g);
    }

    /// <summary>
    /// Starts no timer, so the flash stays out until the caller hands it, with its prefab, to
    /// StopMuzzleFire.
    /// </summary>
    public GameObject MakeMuzzleLoop()
    {
        if (goMuzzlePrefab == null) return null;
        var p = muzzleBirthPoint != null ? muzzleBirthPoint : transform;
        var go = BattlePoolManager.instance.GetMuzzlePool(goMuzzlePrefab).GetGo(goMuzzlePrefab, p.position, p.rotation);
        Replay(go);
        return go;
    }

    public void StopMuzzleFire(Template prefab, GameObject go) => OnMuzzleDead(prefab, go);

    public void OnMuzzleDead(Template prefab, GameObject go)
    {
        if (go == null || prefab == null) return;
        BattlePoolManager.instance.GetMuzzlePool(prefab).DeadGo(go);
    }

    public void JumpShell()
    {
        if (goShellPrefab != null) PlayBulletShell();
    }

    /// <summary>
    /// Needs goShellPrefab to be set; JumpShell tests that before calling.
    /// </summary>
    public void PlayBulletShell()
    {
        var p = shellBirthPoint != null ? shellBirthPoint : transform;
        var prefab = goShellPrefab;
        var go = BattlePoolManager.instance.GetShellPool(prefab).GetGo(prefab, p.position, p.rotation);
        Replay(go);
        ExtensionHelper.AddDeadTimer(go, shellLifeTime).OnTriggerDone = (_, g) => OnShellDead(prefab, g);
    }

    public void StopBulletShell() { }

    public void OnShellDead(Template prefab, GameObject go) => BattlePoolManager.instance.GetShellPool(prefab).DeadGo(go);

    public void PlayHitEffect(Template prefab, Vector3 hitPoint, Vector3 hitDirection)
    {
        if (prefab == null) return;
        // Turns the effect's Y axis along the hit direction; a zero vector has no direction, so
        // straight up stands in.
        var rot = Mathf.FromToRotation(Vector3.UnitY, hitDirection.LengthSquared() > 0 ? hitDirection : Vector3.UnitY);
        var go = BattlePoolManager.instance.GetHitPool(prefab).GetGo(prefab, hitPoint, rot);
        Replay(go);
        ExtensionHelper.AddDeadTimer(go, hitBlockTime).OnTriggerDone = (_, g) => OnHitDead(prefab, g);
    }

    /// <summary>Restarts every particle system of a reused effect from its start.</summary>
    public static void Replay(GameObject go)
    {
        // Passing false limits each call to its own system, because the loop already visits the
        // children, inactive ones included.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) { ps.Clear(false); ps.Play(false); }
    }

    public void OnHitDead(Template prefab, GameObject go) => BattlePoolManager.instance.GetHitPool(prefab).DeadGo(go);

    public void ShowDecal(RaycastHit hit)
    {
        if (goDecalPrefab == null) return;
        // Drops the mark onto ground up to 100 units below the hit; with none found it stays at
        // the hit point.
        var p = Physics.Raycast(hit.point, -Vector3.UnitY, out var ground, 100f, decalLayer, QueryTriggerInteraction.Ignore) ? ground.point : hit.point;
        ShowDecal(p);
    }

    public void ShowDecal(Vector3 point)
    {
        if (goDecalPrefab == null) return;
        if (Object.IsNull(goDecal)) goDecal = Object.Instantiate(goDecalPrefab);
        goDecal.transform.position = point;
        goDecal.SetActive(true);
        // A coroutine needs an active component to run on; on an inactive weapon the decal is
        // still placed.
        if (isActiveAndEnabled) StartCoroutine(DecalBake());
    }

    /// <summary>The decal stays where it was put, one frame after it was placed.</summary>
    public IEnumerator DecalBake()
    {
        yield return null;
        if (Object.IsAlive(goDecal)) goDecal.transform.position = goDecal.transform.position;
    }

    public void HideDecal()
    {
        if (Object.IsAlive(goDecal)) Object.Destroy(goDecal);
        goDecal = null;
    }

    public void ReadyCannonShot()
    {
        if (rocket != null) rocket.gameObject.SetActive(true);
    }

    public void HideRocket()
    {
        // ReadyCannonShot shows the rocket for any type, but only grenades and rockets hide it
        // here.
        if (Type is WeaponTypes.Grenade or WeaponTypes.Rpg && rocket != null) rocket.gameObject.SetActive(false);
    }

    public void MakeSound()
    {
        if (fireSound == null) return;
        var src = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // Played as a one-shot, so rapid fire does not cut off the sound of the shot before.
        src.PlayOneShot(fireSound);
    }

    /// <summary>
    /// Removes only this component; the game object and its model stay.
    /// </summary>
    public void ShowMode() => Object.Destroy(this);
}

