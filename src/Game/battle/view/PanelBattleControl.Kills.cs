/*
 * Turns enemy kills into combo counts, pop-ups, goods and flying icons. AwakeKillFeedback,
 * StartKillFeedback and UpdateCombo are plain methods that the panel's own life cycle has to call.
 * CheckComboKill should precede OnRoleKilled for the same kill, since it writes the combo mark
 * that OnRoleKilled logs. OnRoleKilled credits the goods at once; ShowDropCoin then takes an icon
 * group from a pool, ResourcesMove flies it, and a timer hands it back.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The kill side of the HUD: combo count and bar, head-shot and kill pop-ups, kill drops, entry posters.</summary>
public partial class PanelBattleControl
{
    public GameObject goHeadShot, goKillPlus, goCombo;
    public UILabel comboLabelTemplate;
    public UIProgressBar comboProgress;
    [NonSerializedField] public UILabel comboLabelShown;
    [NonSerializedField] public int comboCount;
    public float comboTime = 10f;
    /// <summary>
    /// Seconds since the last counted kill, held at comboTime once the window has closed.
    /// </summary>
    [NonSerializedField] public float comboTimed = 10f;
    public int comboShowLimit = 2;
    [NonSerializedField] public RoundRoleType comboLastRole;
    public GameObject goPanelBattleKillDrop;
    [NonSerializedField] public Template killDropPrefab;
    public Camera gameCamera;
    public UIRoot uiCamera;
    public Transform dropDest;
    public WidgetPopupList mercShotList;

    /// <summary>
    /// A missing drop panel is logged and nothing more: ShowDropCoin then shows no icons, while the
    /// goods are still credited.
    /// </summary>
    void AwakeKillFeedback()
    {
        if (goPanelBattleKillDrop == null) Log.Error("Missing goPanelBattleKillDrop error!");
        if (gameCamera == null) gameCamera = Camera.main;
        if (uiCamera == null) uiCamera = UIRoot.Find(gameObject) ?? Object.FindObjectOfType<UIRoot>();
        killDropPrefab = Resources.TryLoad<Template>(prebNameDrop);
    }

    void StartKillFeedback()
    {
        // Starts with the window closed whatever comboTime is set to. Left at 10 with a comboTime
        // of 15, the bar would open a third full.
        comboTimed = comboTime;
        RunPoster(2f);
    }

    /// <summary>
    /// The bar shows the time left: 2.5 seconds into a 10 second window it stands at 0.75. At the
    /// limit the time is clamped, the bar empties and the combo object is hidden.
    /// </summary>
    void UpdateCombo()
    {
        comboTimed += Time.deltaTime;
        if (comboTimed >= comboTime)
        {
            comboTimed = comboTime;
            if (comboProgress != null) comboProgress.value = 0;
            goCombo?.SetActive(false);
        }
        else if (comboProgress != null) comboProgress.value = (comboTime - comboTimed) / comboTime;
    }

    /// <summary>Counts an enemy kill into the combo; from the second kill inside the window it is a combo kill.</summary>
    public void CheckComboKill(RoleKillInfo roleKillInfo)
    {
        var type = roleKillInfo?.RoleInfo?.SkinData?.RoleType ?? RoundRoleType.Identity;
        if (!RoleData.IsEnemy(type)) return;
        // With this setting on, a kill of another enemy type starts a new combo at 1 and returns
        // early, so neither the label nor the weapon panel is updated for it.
        if (DataCenter.comboKillWithEnemyType && comboLastRole != RoundRoleType.Identity && comboLastRole != type)
        {
            comboLastRole = type;
            comboCount = 1;
            comboTimed = 0;
            goCombo?.SetActive(false);
            return;
        }
        // Each kill reopens the whole window. With 10 seconds, kills at 0, 4 and 13 count 1, 2 and
        // 3, while one at 24 comes 11 seconds later and counts 1 again.
        comboCount = comboTimed < comboTime ? comboCount + 1 : 1;
        comboLastRole = type;
        comboTimed = 0;
        if (comboCount >= comboShowLimit)
        {
            var dmg = roleKillInfo.RoleDamage;
            if (dmg != null) { dmg.IsComboKill = true; dmg.ComboKillCount = comboCount; }
            goCombo?.SetActive(true);
            // The previous label goes before a new one is cloned, so two counts do not overlap.
            if (Object.IsAlive(comboLabelShown)) Object.Destroy(comboLabelShown.gameObject);
            comboLabelShown = null;
            if (comboLabelTemplate != null)
            {
                var go = CloneInPlace(comboLabelTemplate.gameObject);
                comboLabelShown = go.GetComponent<UILabel>();
                comboLabelShown.text = "x" + comboCount;
            }
        }
        if (Object.IsAlive(panelTryWeapon)) panelTryWeapon.EnterShow(comboCount);
    }

    /// <summary>
    /// Copies the template's local pose under the same parent and switches the clone on, so the
    /// template itself may stay inactive. Nothing here removes the clone: CheckComboKill destroys
    /// its labels, and a pop-up template needs something like WidgetRetire on it.
    /// </summary>
    static GameObject CloneInPlace(GameObject template)
    {
        var t = template.transform;
        var go = Object.Instantiate(template, t.parent, false);
        go.transform.localPosition = t.localPosition;
        go.transform.localRotation = t.localRotation;
        go.transform.localScale = t.localScale;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Kills of non-enemies are dropped. The pop-up depends on the damage type alone, while the
    /// goods need EnemySkinData, so an enemy without it gets a mark but no drop.
    /// </summary>
    public void OnRoleKilled(RoleKillInfo roleKillInfo)
    {
        var role = roleKillInfo?.RoleInfo;
        var type = role?.SkinData?.RoleType ?? RoundRoleType.Identity;
        if (!RoleData.IsEnemy(type)) return;
        var dt = roleKillInfo.RoleDamage?.DamageType ?? DamageTypes.Identity;
        Log.Info("击杀 " + role.name + " " + dt + (roleKillInfo.RoleDamage?.IsComboKill == true ? " 连杀" + roleKillInfo.RoleDamage.ComboKillCount : ""));
        var popup = dt switch
        {
            DamageTypes.DamageHead => goHeadShot,
            DamageTypes.Identity => null,
            _ => goKillPlus,
        };
        if (popup != null) CloneInPlace(popup);
        if (role.SkinData is not EnemySkinData skin) return;
        var hub = DataCenter.instance;
        var from = WorldToUI(role.transform.position);
        var to = dropDest != null ? dropDest.position : Vector3.Zero;
        if (skin.DropDiamond > 0)
        {
            // The goods are added before the icons are shown, so the reward does not depend on the
            // prefab or the animation.
            hub.AddGoods(PropData.PropIDDiamond, skin.DropDiamond, GoodsReasons.BattleKillReward);
            ShowDropCoin(PropData.PropIDDiamond, killDropPrefab, from, to);
        }
        if (skin.DropCoin > 0)
        {
            hub.AddGoods(PropData.PropIDCoin, skin.DropCoin, GoodsReasons.BattleKillReward);
            ShowDropCoin(PropData.PropIDCoin, killDropPrefab, from, to);
        }
    }

    /// <summary>
    /// Falls back to the origin when either camera is missing, and the icons then start from there.
    /// </summary>
    Vector3 WorldToUI(Vector3 world)
    {
        if (gameCamera == null || uiCamera == null) return Vector3.Zero;
        return ExtensionHelper.ConvertWorldPosToUI(gameCamera, uiCamera, world);
    }

    public void ShowDropCoin(string propID, Template prefab, Vector3 fromPos, Vector3 toPos)
    {
        if (prefab == null || goPanelBattleKillDrop == null) return;
        var pool = BattlePoolManager.instance.GetKillDropPool(prefab);
        var go = pool.GetUIGo(goPanelBattleKillDrop, prefab);
        var sprite = DataCenter.instance.GetPropData(propID)?.Sprite ?? propID;
        var mover = go.GetComponent<ResourcesMove>();
        // Placed before StartMove, which lays the icons out around this position.
        go.transform.position = fromPos;
        mover?.StartMove(sprite, toPos);
        // The group returns to its pool after DurTime, or one second without a mover. The callback
        // keeps the prefab, because the pool is looked up by it.
        ExtensionHelper.AddDeadTimer(go, mover?.DurTime ?? 1f).OnTriggerDone = (_, g) => OnDropDead(prefab, g);
    }

    public void OnDropDead(Template prefab, GameObject go) => BattlePoolManager.instance.GetKillDropPool(prefab).DeadGo(go);

    /// <summary>
    /// An inactive panel cannot run the coroutine, so the poster is skipped then and not queued.
    /// </summary>
    public void RunPoster(float delayTime)
    {
        if (isActiveAndEnabled) StartCoroutine(DelayRunPoster(delayTime));
    }

    public IEnumerator DelayRunPoster(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        // The mode is read after the wait; modes other than these two show no poster.
        switch (DataCenter.instance.GameMode)
        {
            case BattleGameModes.Uncharted: GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S11_Uncharted_Enter, true); break;
            case BattleGameModes.Dungeon: GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S12_Dungeon_Enter, true); break;
        }
    }
}

/// <summary>Icons that fly from where a kill happened to the goods counters.</summary>
public class ResourcesMove : MonoBehaviour
{
    /// <summary>
    /// Should cover the last icon's landing: icon i arrives after i * 0.05 + 0.6 seconds, so one
    /// second is enough for nine icons.
    /// </summary>
    public float durTime = 1f;
    public List<GameObject> allRes = new();
    [NonSerializedField] public List<Vector3> initPositions = new();

    public float DurTime => durTime;

    public void StartMove(string spriteName, Vector3 toPos)
    {
        // The layout is recorded once, before the first flight. A pooled group comes back with its
        // icons at the old destination, and these offsets put them in place again. An empty entry
        // stores zero to keep both lists in step.
        if (initPositions.Count == 0)
            foreach (var r in allRes) initPositions.Add(r != null ? r.transform.position - transform.position : Vector3.Zero);
        for (int i = 0; i < allRes.Count; i++)
        {
            var icon = allRes[i];
            if (icon == null) continue;
            var s = icon.GetComponent<UISprite>();
            if (s != null) s.spriteName = spriteName;
            icon.transform.position = transform.position + initPositions[i];
            var tw = TweenPosition.Begin(icon, 0.6f, toPos, worldSpace: true);
            tw.from = icon.transform.position;
            tw.delay = i * 0.05f;
            tw.method = TweenEase.BackIn;
            // Follows the game's time scale, so the flight slows with it, as does the stagger of
            // 0.05 seconds per icon.
            tw.ignoreTimeScale = false;
            tw.ResetToBeginning();
            tw.PlayForward();
        }
    }
}

/// <summary>Takes a pop-up off the screen after it has played (kill and head-shot marks).</summary>
public class WidgetRetire : MonoBehaviour
{
    public float lifeTime = 1.2f;
    [NonSerializedField] public float lived;

    /// <summary>
    /// Restarts the count on each enabling, so an object that was hidden and shown again gets its
    /// full lifeTime.
    /// </summary>
    protected override void OnEnable() => lived = 0;

    protected override void Update()
    {
        lived += Time.deltaTime;
        if (lived >= lifeTime) Object.Destroy(gameObject);
    }
}
