/*
 * Keeps an object's hit points, death flag, invincibility flag and corpse display, and passes hits
 * on to whoever subscribed. Birth must run before the object counts as alive; TakeDamage then
 * raises OnTakeDamage, and the subscriber lowers hp and sets IsDeath, which raises OnDeath. For
 * the corpse, IsBodyRot has to be set to true before ShowBodyRot has any effect, and setting it to
 * false brings the body parts back.
 */
using Engine;

namespace Game;

/// <summary>The hit points of a damageable object. A hit reaches the victim's damage rule through
/// <see cref="OnTakeDamage"/> only while the battle runs; this component changes no hit points itself.</summary>
public class HpDamage : MonoBehaviour
{
    public delegate void TakeDamageDelegate(DamageInfo damage);
    public delegate void DeathDelegate();

    public int hp;
    public int hpTotal = 100;
    [NonSerialized] bool isDeath = true;
    [NonSerialized] bool isInvincible;
    [NonSerialized] GameObject goInvincibleTimer;
    [NonSerialized] bool isBodyRot;
    public Template goDeathReplacePrefab;
    [NonSerialized] GameObject goDeathReplace;
    public List<GameObject> goBodys = new();

    public event TakeDamageDelegate OnTakeDamage;
    public event DeathDelegate OnDeath;
    public DamageInfo HurtDamageInfo { get; private set; }

    public bool IsDeath
    {
        get => isDeath;
        set
        {
            // OnDeath is raised only on the change from alive to dead, and before the field is
            // written, so a handler that reads IsDeath still gets false.
            if (!isDeath && value) OnDeath?.Invoke();
            isDeath = value;
        }
    }

    public bool IsInvincible => isInvincible;
    public GameObject DeathReplace => goDeathReplace;

    protected override void Start() => hp = hpTotal;

    public void Birth()
    {
        isDeath = false;
        hp = hpTotal;
    }

    public void TakeDamage(DamageInfo damage)
    {
        if (damage == null || !BattleUIController.IsGameRunningNow) return;
        // Stored before the event so that handlers can already read the hit here. IsInvincible is
        // not consulted, so a subscriber that honours it has to check it.
        HurtDamageInfo = damage;
        OnTakeDamage?.Invoke(damage);
    }

    public void EnterInvincible(float seconds)
    {
        Log.Info("进入无敌状态！" + seconds + "+");
        isInvincible = true;
        // One timer child serves repeated calls; it is rebuilt only if it has been destroyed.
        if (goInvincibleTimer == null || goInvincibleTimer.IsDestroyed)
        {
            goInvincibleTimer = new GameObject("InvincibleTimer");
            goInvincibleTimer.transform.SetParent(transform, false);
            goInvincibleTimer.AddComponent<TriggerTimer>();
        }
        var timer = goInvincibleTimer.GetComponent<TriggerTimer>();
        timer.OnTriggerDone = (_, _) => ExitInvincible();
        timer.RunTrigger(seconds);
    }

    void ExitInvincible()
    {
        isInvincible = false;
        Log.Info("退出无敌状态！-");
    }

    public bool IsBodyRot
    {
        get => isBodyRot;
        set
        {
            isBodyRot = value;
            // Setting true only stores the flag; without a replacement prefab the body parts are
            // left as they are.
            if (goDeathReplacePrefab == null || isBodyRot) return;
            if (goDeathReplace != null && !goDeathReplace.IsDestroyed) goDeathReplace.SetActive(false);
            foreach (var b in goBodys) if (b != null) b.SetActive(true);
        }
    }

    /// <summary>Shows the corpse in place of the body parts while the role lies dead.</summary>
    public void ShowBodyRot()
    {
        if (goDeathReplacePrefab == null || !isBodyRot) return;
        if (goDeathReplace == null || goDeathReplace.IsDestroyed)
        {
            var pool = BattlePoolManager.instance;
            var parent = pool != null ? pool.GetTempGoRoot(BattlePoolManager.RootDeathBodys).transform : null;
            goDeathReplace = Object.Instantiate(goDeathReplacePrefab, transform.position, transform.rotation, parent);
        }
        // The corpse is made once and reused, so it is moved to where the role lies now.
        goDeathReplace.transform.SetPositionAndRotation(transform.position, transform.rotation);
        goDeathReplace.SetActive(true);
        foreach (var b in goBodys) if (b != null) b.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The corpse is not a child of this object and would otherwise outlive it.
        if (goDeathReplace != null && !goDeathReplace.IsDestroyed) Object.Destroy(goDeathReplace);
        goDeathReplace = null;
    }
}
