/*
 * Runs the weapon's timed power hit on countdown fields that Update advances. PowerHit stores
 * weapon and marker, shows tip and effect, and arms the wait. When the wait runs out Update arms
 * the strike timer; OnStrikeTimer then re-arms it and hits enemies in range through SendDamage.
 * The cool-down bar and the playing flag follow HitTotalElapse instead, apart from the strike
 * timers.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The weapon's power hit: a marker at the aimed point, then after a wait a series of strikes on every living
/// enemy near it, while the cool-down bar empties. All clocks run in scaled time.</summary>
public class PanelSkillWeapon : MonoBehaviour
{
    [NonSerialized] public WeaponArmPlayer CurrentWeapon;
    public Template goHitBloodPrefab;
    public string goHitPointName = "PowerHitPoint";
    [NonSerialized] public GameObject GoHitPointDefault, GoHitPointAim, GoHitPointReal;
    public float powerHitRange = 5f;
    public GameObject goPowerHitTipPanel;
    public Template goPowerHitPrefab;
    public GameObject goWaitTimer;
    public float powerHitWaitTime = 5f;
    public float powerHitAtkDurTime = 5f;
    public int powerHitAtkTimes = 6;
    [NonSerialized] public int powerHitAtked;
    public int powerHitEffectTime = 10;
    [NonSerialized] public float HitTotalElapse;
    [NonSerialized] public GameObject GoPowerHitPlaying;
    [NonSerialized] bool isPlaying;
    public GameObject goEquipToUseTip;
    public UISprite goTimeCD;

    // one-shot timers (seconds left; negative = not armed)
    [NonSerialized] float tipLeft = -1, waitLeft = -1, strikeLeft = -1, equipTipLeft = -1;
    [NonSerialized] float strikeInterval;
    /// <summary>
    /// Pooled blood effects with their remaining seconds; SendDamage adds them and Update gives
    /// them back.
    /// </summary>
    [NonSerialized] readonly List<(GameObject go, float left)> hitEffects = new();

    public bool IsPlaying => isPlaying;

    protected override void Start()
    {
        var mount = GameObject.Find(goHitPointName);
        if (mount == null) Log.Info("未找到武器技能发射挂载点错误！");
        GoHitPointAim = MakePoint("GoHitPointAim", mount);
        GoHitPointDefault = MakePoint("GoHitPointDefault", mount);
        if (goTimeCD != null) goTimeCD.fillAmount = 0;
    }

    /// <summary>
    /// Places an empty point exactly on the mount. Without a mount it lies at the world origin.
    /// </summary>
    static GameObject MakePoint(string name, GameObject mount)
    {
        var go = new GameObject(name);
        if (mount != null) go.transform.SetParent(mount.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return go;
    }

    public void ShowEquipToUseTip()
    {
        if (goEquipToUseTip == null) return;
        goEquipToUseTip.SetActive(true);
        equipTipLeft = 3f;
    }

    /// <summary>Starts a power hit of the weapon on the marker.</summary>
    public void PowerHit(WeaponArmPlayer playerWeapon, GameObject destPoint)
    {
        HitTotalElapse = 0;
        isPlaying = true;
        if (goTimeCD != null) goTimeCD.fillAmount = 1;
        // A null marker is accepted: no effect is created, and the strikes fall back to
        // GoHitPointDefault.
        GoHitPointReal = destPoint;
        CurrentWeapon = playerWeapon;
        if (goPowerHitTipPanel != null)
        {
            goPowerHitTipPanel.SetActive(true);
            tipLeft = 1.5f;
        }
        if (goPowerHitPrefab != null && destPoint != null)
        {
            GoPowerHitPlaying = Object.Instantiate(goPowerHitPrefab, destPoint.transform);
            GoPowerHitPlaying.transform.localPosition = Vector3.Zero;
            GoPowerHitPlaying.transform.localRotation = Quaternion.Identity;
        }
        waitLeft = powerHitWaitTime;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Tick(ref tipLeft, dt)) goPowerHitTipPanel?.SetActive(false);
        if (Tick(ref equipTipLeft, dt)) goEquipToUseTip?.SetActive(false);
        if (Tick(ref waitLeft, dt, out float late))
        {
            // Six strikes over 5 seconds have five gaps, so they come 1 second apart; Max avoids
            // dividing by zero for a single strike. One interval also passes before the first, so
            // by default they land about 6 to 11 seconds after PowerHit.
            strikeInterval = powerHitAtkDurTime / Math.Max(powerHitAtkTimes - 1, 1);
            powerHitAtked = 0;
            strikeLeft = strikeInterval - late;
        }
        if (Tick(ref strikeLeft, dt, out float past)) OnStrikeTimer(past);
        // Runs backwards because RemoveAt shifts later entries. The tuple is a copy, so the
        // reduced time has to be written back.
        for (int i = hitEffects.Count - 1; i >= 0; i--)
        {
            var (go, left) = hitEffects[i];
            left -= dt;
            if (left > 0) { hitEffects[i] = (go, left); continue; }
            hitEffects.RemoveAt(i);
            if (Object.IsAlive(go)) BattlePoolManager.instance?.GetHitPool(goHitBloodPrefab)?.DeadGo(go);
        }
        if (!isPlaying) return;
        HitTotalElapse += dt;
        // Until this limit the bar shows the share of time left: 2.5 of 10 seconds gone gives
        // 0.75.
        if (HitTotalElapse > powerHitEffectTime)
        {
            if (GoPowerHitPlaying != null) Object.Destroy(GoPowerHitPlaying);
            GoPowerHitPlaying = null;
            HitTotalElapse = 0;
            isPlaying = false;
            if (goTimeCD != null) goTimeCD.fillAmount = 0;
        }
        else if (goTimeCD != null) goTimeCD.fillAmount = (powerHitEffectTime - HitTotalElapse) / powerHitEffectTime;
    }

    /// <summary>Counts a one-shot timer down; true on the frame it runs out.</summary>
    static bool Tick(ref float left, float dt) => Tick(ref left, dt, out _);

    /// <summary>As above, with how far the frame ran past the end (so a re-armed timer keeps its rhythm).</summary>
    static bool Tick(ref float left, float dt, out float overshoot)
    {
        overshoot = 0;
        if (left < 0) return false;
        left -= dt;
        // A remainder of up to 0.0001 counts as finished, which absorbs float rounding. With 0.010
        // left and a frame of 0.016 the overshoot is 0.006.
        if (left > 1e-4f) return false;
        overshoot = -left;
        left = -1;
        return true;
    }

    void OnStrikeTimer(float late)
    {
        // The last strike still re-arms the timer, which runs out once more and stops here.
        if (powerHitAtked >= powerHitAtkTimes) return;
        powerHitAtked++;
        // Shortens the next gap by the overshoot, for example 1 - 0.006 = 0.994, so delays do not
        // add up. The floor of 0 matters because a negative value means not armed.
        strikeLeft = MathF.Max(0f, strikeInterval - late);
        var marker = GoHitPointReal != null ? GoHitPointReal : GoHitPointDefault;
        var paths = BattleUIController.instance?.GetPathController();
        // The strike is already counted and the timer armed, so a missing marker or path
        // controller costs this strike but not the next ones.
        if (marker == null || paths == null) return;
        var at = marker.transform.position;
        foreach (var path in paths.GetAllAlivePath())
        {
            var role = path.RoleInPath;
            if (role == null) continue;
            if (Vector3.Distance(role.transform.position, at) <= powerHitRange) SendDamage(role);
        }
    }

    public void SendDamage(RoleBase role)
    {
        var point = role.GetRandomDamagePoint();
        var dir = Vector3.UnitY;
        if (goHitBloodPrefab != null && BattlePoolManager.instance?.GetHitPool(goHitBloodPrefab) is { } pool)
        {
            var fx = pool.GetGo(goHitBloodPrefab, point, Quaternion.Identity);
            // The effect faces along Y, so the up vector has to be another axis for the rotation
            // to be defined.
            fx.transform.LookAt(point + dir, Vector3.UnitZ);
            hitEffects.Add((fx, 0.5f));
        }
        var data = CurrentWeapon?.WeaponData;
        // PowerHitAtk acts as a percentage of the weapon's attack, rounded down: 25 at 130 gives
        // 32. Without weapon data the attack is 0 and the hit is still sent.
        int attack = data == null ? 0 : DamageRule.FloorToInt(data.EquipP1Attack * data.PowerHitAtk / 100f);
        var damage = new DamageInfo
        {
            TotalAttack = attack,
            DamageType = DamageTypes.DamageSkillAtk,
            HitPoint = point,
            GoVictim = role.gameObject,
            HitDirection = dir,
            GoHitPrefab = goHitBloodPrefab,
        };
        role.RoleHp?.TakeDamage(damage);
    }
}
