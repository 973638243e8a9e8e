/*
 * Places battle information over world points. PanelBattleHp instantiates widget templates under
 * one container and gives FollowItemInUI its cameras and target; that component then re-places the
 * widget in LateUpdate. Damage numbers take another path: they come from a pool, are positioned
 * once by PopupHpText.Show, fly under their UIBody2D until Update freezes them, and go back to the
 * pool when a timer ends. The container is switched on and off by the hub's game state event.
 * FollowItemTitle and FollowItemConvergeFire change what they show when their methods are called,
 * while TexUVAnimation and TimeDestroyer run alone on their own Update.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The HUD layer of every widget tied to a world point: enemy titles with HP bars, kind marks, focus-fire
/// markers and the damage numbers that jump out of hit points.</summary>
public class PanelBattleHp : MonoBehaviour
{
    public GameObject goPanelBattleHp;
    [NonSerialized] public Template convergeFireTipPrefab, enemyTypePrefab, hpBarPrefab, hpTextPrefab;
    public Camera gameCamera;
    public Camera uiCamera;
    public string prebNameConvergeFireTip = "Widgets/Prefab_FollowConvergeFireTip";
    public string prebNameFollowEnemyType = "Widgets/Prefab_FollowEnemyType";
    public string prebNameFollowHpBar = "Widgets/Prefab_FollowHpBar";
    public string prebNameFollowHpText = "Widgets/Prefab_FollowHpText";

    protected override void Awake()
    {
        // The four paths are read once, here, so changing a path field after Awake has no effect.
        // A template left null makes Follow return null, and a null hpTextPrefab turns the damage
        // numbers off.
        convergeFireTipPrefab = Resources.TryLoad<Template>(prebNameConvergeFireTip);
        enemyTypePrefab = Resources.TryLoad<Template>(prebNameFollowEnemyType);
        hpBarPrefab = Resources.TryLoad<Template>(prebNameFollowHpBar);
        hpTextPrefab = Resources.TryLoad<Template>(prebNameFollowHpText);
    }

    /// <summary>
    /// Found in Start and kept, so that OnDestroy unsubscribes from the same controller that was
    /// subscribed to. It stays null if Start has not run or found none.
    /// </summary>
    [NonSerialized] BattleUIController hub;

    protected override void Start()
    {
        if (goPanelBattleHp == null) Log.Info("Missing goContainer error!");
        gameCamera ??= Camera.main;
        hub = GetComponent<BattleUIController>() ?? BattleUIController.instance;
        if (hub != null) hub.OnGameChanged += OnGameChanged;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnGameChanged -= OnGameChanged;
    }

    /// <summary>The world widgets show over the battle only while it is played, not under the pause and result panels.</summary>
    void OnGameChanged(BattleGameStates state)
    {
        if (goPanelBattleHp == null) return;
        // PauseGame is among the states that keep the container on, so entering it hides nothing
        // here. A state outside these four switches the whole layer off, including widgets that
        // are still following a target.
        bool show = state is BattleGameStates.Normal or BattleGameStates.ResumeGame or BattleGameStates.PauseGame or BattleGameStates.EnemyPose;
        if (goPanelBattleHp.activeSelf != show) goPanelBattleHp.SetActive(show);
    }

    /// <summary>
    /// Looks up Camera.main again when the cached camera is missing or destroyed, and stores the
    /// result in the field. Widgets created earlier keep the camera they were given.
    /// </summary>
    Camera GameCam => gameCamera != null && !gameCamera.IsDestroyed ? gameCamera : gameCamera = Camera.main;

    /// <summary>
    /// Creates a widget under the container and ties it to the target. It returns null when the
    /// template or the container is missing, so callers must check. The new object is not
    /// remembered here: whoever asked for it has to remove it.
    /// </summary>
    GameObject Follow(Template template, Transform target)
    {
        if (template == null || goPanelBattleHp == null) return null;
        var go = Object.Instantiate(template, goPanelBattleHp.transform);
        var follow = go.GetComponent<FollowItemInUI>();
        // A template without a FollowItemInUI is still created and returned, but it stays where it
        // was instantiated.
        if (follow != null)
        {
            follow.GameCamera = GameCam;
            follow.UICamera = uiCamera;
            follow.FollowTarget = target;
        }
        return go;
    }

    public GameObject ShowHpBar(Transform target) => Follow(hpBarPrefab, target);
    public GameObject ShowEnemyType(Transform target) => Follow(enemyTypePrefab, target);
    public GameObject ShowConvergeFireTip(Transform target) => Follow(convergeFireTipPrefab, target);

    /// <summary>A damage number flying out of the hit point; explosions, which leave no hit point, show it at one of
    /// the victim's body points.</summary>
    public void ShowDamageText(DamageInfo damage)
    {
        if (damage == null || hpTextPrefab == null || goPanelBattleHp == null) return;
        // The pool is looked up by template, and HideAllText uses the same key, so both work on
        // the same set of numbers.
        var pool = BattlePoolManager.instance?.GetHpTextPool(hpTextPrefab);
        if (pool == null) return;
        var go = pool.GetUIGo(goPanelBattleHp, hpTextPrefab);
        var text = go.GetComponent<PopupHpText>();
        if (text == null) return;
        // The camera and the damage have to be set before Show, which reads both to place, fill
        // and colour the number.
        text.GameCamera = GameCam;
        text.UICamera = uiCamera;
        text.damageInfo = damage;
        text.Show(DamageTextPoint(damage));
        // Ties the number's life to its own DurTime. The callback holds on to the pool the object
        // was taken from and returns it there.
        ExtensionHelper.AddDeadTimer(go, text.DurTime).OnTriggerDone = (_, g) =>
        {
            var body = g.GetComponent<UIBody2D>();
            // Freezes the body before the object goes back, so physics does not go on moving an
            // idle number. Show releases it again on the next use.
            if (body != null) body.isKinematic = true;
            pool.DeadGo(g);
        };
    }

    /// <summary>Where a number starts: the hit point, or a body point of the victim for an explosion.</summary>
    public static Vector3 DamageTextPoint(DamageInfo damage)
    {
        // An explosion with a known victim goes on to the victim's body; other damage, or an
        // explosion without a victim, uses the stored hit point.
        if (damage.DamageType != DamageTypes.DamageExplode || damage.GoVictim == null) return damage.HitPoint;
        var role = damage.GoVictim.GetComponent<RoleBase>();
        // The count is checked before a random point is asked for. A victim with no RoleBase or an
        // empty point list falls back to its transform position.
        if (role != null && role.damagePoints.Count > 0) return role.GetRandomDamagePoint();
        return damage.GoVictim.transform.position;
    }

    /// <summary>Every number alive goes back to its pool at once.</summary>
    public void HideAllText()
    {
        if (hpTextPrefab == null) return;
        var pool = BattlePoolManager.instance?.GetHpTextPool(hpTextPrefab);
        if (pool == null) return;
        // The loop stops timers and freezes bodies but returns nothing to the pool; DeadAllGo does
        // that afterwards, so AliveGos is not changed while it is being enumerated.
        foreach (var go in pool.AliveGos)
        {
            if (go == null || go.IsDestroyed) continue;
            // Stopped first, because a timer left running could later return a number that is
            // already back in the pool or in use for another hit.
            go.GetComponent<TriggerTimer>()?.StopTrigger();
            var body = go.GetComponent<UIBody2D>();
            if (body != null) body.isKinematic = true;
        }
        pool.DeadAllGo();
    }
}

/// <summary>Keeps a widget over a world point as the game camera sees it.</summary>
public class FollowItemInUI : MonoBehaviour
{
    public Transform followTarget;
    [NonSerialized] public Camera gameCamera;
    [NonSerialized] public Camera uiCamera;
    [NonSerialized] UIWidget widget;

    public Transform FollowTarget { get => followTarget; set => followTarget = value; }
    public Camera GameCamera { get => gameCamera; set => gameCamera = value; }
    public Camera UICamera { get => uiCamera; set => uiCamera = value; }

    /// <summary>
    /// Placing happens in LateUpdate, after the frame's Update calls have moved the target, so the
    /// widget does not trail a frame behind it.
    /// </summary>
    protected override void LateUpdate()
    {
        // Without a living target or a camera the widget keeps its last place. It is neither
        // hidden nor removed here.
        if (followTarget == null || gameCamera == null || followTarget.IsDestroyed) return;
        widget ??= GetComponent<UIWidget>();
        if (widget != null) UIProjection.Place(widget, followTarget.position, gameCamera);
    }
}

/// <summary>The focus-fire marker: shown with its tween for a while when focus fire names its enemy.</summary>
public class FollowItemConvergeFire : FollowItemInUI
{
    public GameObject goConvergeFire;
    public float holdTimeConvergeFire = 2f;
    /// <summary>
    /// True from StartConvergeFire until StopConvergeFire. Setting it through the property changes
    /// the flag alone and shows or hides nothing.
    /// </summary>
    [NonSerialized] bool isConvergeFire;

    public bool IsConvergeFire { get => isConvergeFire; set => isConvergeFire = value; }

    public void StartConvergeFire()
    {
        if (goConvergeFire == null) return;
        // Naming the same enemy again while its marker shows ends the running display first, so
        // the tween starts over from its beginning.
        if (isConvergeFire) StopConvergeFire();
        isConvergeFire = true;
        goConvergeFire.SetActive(true);
        var tween = goConvergeFire.GetComponent<TweenScale>();
        if (tween != null)
        {
            // Puts the object at the tween's starting scale before it plays, so the first visible
            // frame does not show a scale left from earlier.
            goConvergeFire.transform.localScale = tween.from;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        var timer = ExtensionHelper.AddTimer(goConvergeFire, holdTimeConvergeFire);
        // The callback is attached before RunTrigger, so it is in place whenever the timer ends.
        // With the default hold time the marker is taken down after 2 s.
        timer.OnTriggerDone = (_, _) => StopConvergeFire();
        timer.RunTrigger();
    }

    public void StopConvergeFire()
    {
        if (goConvergeFire == null) return;
        goConvergeFire.SetActive(false);
        var tween = goConvergeFire.GetComponent<TweenScale>();
        if (tween != null)
        {
            // Rewinds tween and scale while the marker is hidden, so the next display begins from
            // the same state.
            tween.ResetToBeginning();
            goConvergeFire.transform.localScale = tween.from;
        }
        isConvergeFire = false;
    }
}

/// <summary>An enemy's title over its head: name, level, HP bar and resistance icons.</summary>
public class FollowItemTitle : MonoBehaviour
{
    public UILabel itemName;
    public UILabel itemLv;
    public UIProgressBar itemHpBar;
    public GameObject goRssRoot;
    public UIGrid rssGrid;
    public GameObject goItemRssTemp;
    /// <summary>
    /// Both sources are handed in from outside. Assigning them redraws nothing: call Refresh for
    /// the whole title, or RefreshHp when hit points alone have changed.
    /// </summary>
    [NonSerialized] EnemySkinData skinData;
    [NonSerialized] HpDamage roleHp;

    public EnemySkinData SkinData { get => skinData; set => skinData = value; }
    public HpDamage RoleHp { get => roleHp; set => roleHp = value; }

    public void Refresh()
    {
        RefreshRss();
        // Without skin data the name and level keep their old text, while the resistance icons are
        // hidden and the bar is still updated.
        if (skinData != null)
        {
            if (itemLv != null) itemLv.text = DataMsg.GetLang("TIP_LEVEL") + skinData.EquipLevel.ToString(Num.Inv);
            if (itemName != null) itemName.text = skinData.Name;
        }
        RefreshHp();
    }

    void RefreshRss()
    {
        if (skinData == null || !skinData.IsRssEnable())
        {
            if (goRssRoot != null) goRssRoot.SetActive(false);
            return;
        }
        // Icons are built once: a grid that already has children is left alone, so repeated
        // Refresh calls do not add duplicates.
        if (rssGrid == null || goItemRssTemp == null || rssGrid.transform.childCount > 0) return;
        if (goRssRoot != null) goRssRoot.SetActive(true);
        // The template is switched off and its copies are switched on one by one, so the template
        // itself does not appear as an extra icon.
        goItemRssTemp.SetActive(false);
        foreach (var kv in skinData.RssDic)
        {
            // Entries of zero or less get no icon.
            if (kv.Value <= 0) continue;
            var icon = Object.Instantiate(goItemRssTemp, rssGrid.transform);
            icon.SetActive(true);
            icon.transform.localScale = goItemRssTemp.transform.localScale;
            var sprite = icon.GetComponentInChildren<UISprite>(true);
            if (sprite != null) sprite.spriteName = WeaponQuality.WeaponTypeSprite(EnemySkinData.ConvertKeyToWeaponType(kv.Key));
        }
        // Laid out once, after the last icon has been added.
        rssGrid.Reposition();
    }

    public void RefreshHp()
    {
        if (itemHpBar == null) return;
        // The cast makes this a float division: 30 of 120 gives 0.25, where whole numbers would
        // give 0. With no role, or a total of 0, the bar shows full and the division is avoided.
        itemHpBar.value = roleHp != null && roleHp.hpTotal != 0 ? (float)roleHp.hp / roleHp.hpTotal : 1f;
    }
}

/// <summary>A damage number: minus and the damage, coloured by hit type, pushed up and sideways, then held.</summary>
public class PopupHpText : MonoBehaviour
{
    public Color hitNormal = Color.white;
    public Color hitHead = Color.red;
    public Color hitCritical = new(1, 0, 1, 1);
    /// <summary>
    /// The push given in Show. X is mirrored at random, so the default sends a number along (4, 8)
    /// or (-4, 8).
    /// </summary>
    public Vector2 labelForce = new(4, 8);
    /// <summary>
    /// Upward speed at or below which the flying number is frozen in place.
    /// </summary>
    public float velocityStillY = 0.5f;
    public UILabel damageLabel;
    [NonSerialized] public DamageInfo damageInfo;
    [NonSerialized] Camera gameCamera, uiCamera;
    public float durTime = 1f;
    [NonSerialized] public UIBody2D rigidbodyText;

    public Camera GameCamera { get => gameCamera; set => gameCamera = value; }
    public Camera UICamera { get => uiCamera; set => uiCamera = value; }
    public float DurTime => durTime;

    /// <summary>Fills the label and pushes the number out of <paramref name="worldPoint"/>.</summary>
    public void Show(Vector3 worldPoint)
    {
        var d = damageInfo;
        // Looks on this object first, then in its children, inactive ones included. The result is
        // cached because the pool uses the same instance again.
        damageLabel ??= GetComponent<UILabel>() ?? GetComponentInChildren<UILabel>(true);
        if (damageLabel != null && d != null)
        {
            damageLabel.text = "-" + d.RealDamage.ToString(Num.Inv);
            // Critical and head hits have their own colours; other types, explosions among them,
            // use hitNormal.
            damageLabel.color = d.DamageType switch
            {
                DamageTypes.DamageCritical => hitCritical,
                DamageTypes.DamageHead => hitHead,
                _ => hitNormal,
            };
        }
        var widget = GetComponent<UIWidget>();
        // Placed once, before the push. From here on the body moves the number, so it does not
        // follow the victim.
        if (widget != null) UIProjection.Place(widget, worldPoint, gameCamera);
        rigidbodyText ??= GetComponent<UIBody2D>();
        if (rigidbodyText == null) return;
        // A pooled number comes back frozen and may still carry the speed of its last flight. Both
        // are cleared before the force is added, or the old motion would mix with the new push.
        rigidbodyText.isKinematic = false;
        rigidbodyText.velocity = Vector2.Zero;
        rigidbodyText.angularVelocity = 0;
        var force = Rand.Range(0, 2) == 0 ? labelForce : new Vector2(-labelForce.X, labelForce.Y);
        rigidbodyText.AddForce(force);
    }

    protected override void Update()
    {
        var body = rigidbodyText;
        if (body == null || body.isKinematic) return;
        // Freezes the number near the top of its flight, once the upward speed has dropped to
        // velocityStillY. The X test keeps a body that has not started moving from being frozen at
        // once, since its Y speed of 0 is already below the limit.
        if (body.velocity.X != 0 && body.velocity.Y <= velocityStillY) body.isKinematic = true;
    }
}

/// <summary>Scrolls the textures of the renderers under its object.</summary>
public class TexUVAnimation : MonoBehaviour
{
    [NonSerialized] public List<Renderer> _renderList = new();
    public Vector2 uvSpeed;
    public List<string> texString = new() { Material.MainTex };
    public bool tilingTexture;
    public Vector2 tilingFactor = Vector2.One;
    public bool startPlay = true;
    public float uvFactor = 1f;
    public bool play = true;
    public Vector2 uvOffset;

    protected override void Awake()
    {
        // Collected once from the active children, so renderers added or activated later are not
        // scrolled.
        _renderList.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(false)) _renderList.Add(r);
    }

    /// <summary>
    /// Start overwrites play with startPlay, so a Play or Pause called before it is lost. Set
    /// startPlay instead.
    /// </summary>
    protected override void Start() => play = startPlay;

    public void Play() => play = true;
    public void Pause() => play = false;
    public void SetUvFactor(float factor) => uvFactor = factor;
    public void SetTilingFactor(Vector2 factor) => tilingFactor = factor;

    /// <summary>The shared offset advances once a frame, however many renderers and properties share it.</summary>
    protected override void Update()
    {
        if (!play) return;
        // A first pass looks for one material that has one of the listed properties. Without a
        // match the offset does not advance and nothing is written.
        bool any = false;
        foreach (var r in _renderList)
        {
            var m = r != null ? r.material : null;
            if (m == null) continue;
            foreach (var name in texString)
                if (m.HasProperty(name)) { any = true; break; }
            if (any) break;
        }
        if (!any) return;
        uvOffset += uvSpeed * uvFactor * Time.deltaTime;
        // Drops the whole repeats and keeps the sign: 1.25 becomes 0.25 and -1.25 becomes -0.25. A
        // repeating texture looks the same after a whole step, and the small value keeps its float
        // precision over a long run.
        if (MathF.Abs(uvOffset.X) > 1) uvOffset.X -= MathF.Truncate(uvOffset.X);
        if (MathF.Abs(uvOffset.Y) > 1) uvOffset.Y -= MathF.Truncate(uvOffset.Y);
        foreach (var r in _renderList)
        {
            var m = r != null ? r.material : null;
            if (m == null) continue;
            foreach (var name in texString)
            {
                if (!m.HasProperty(name)) continue;
                m.SetTextureOffset(name, uvOffset);
                // Written again on each playing frame. Switching tilingTexture off later leaves
                // the last scale on the material.
                if (tilingTexture) m.SetTextureScale(name, tilingFactor);
            }
        }
    }
}

/// <summary>Removes its object a while after its first frame.</summary>
public class TimeDestroyer : MonoBehaviour
{
    public float lifeTime = 10f;
    [NonSerialized] float lived;
    [NonSerialized] bool started;

    protected override void Start() => started = true;

    protected override void Update()
    {
        // Frames before Start do not count towards the lifetime. A lifeTime of zero or less
        // removes the object in the first Update that counts.
        if (!started) return;
        lived += Time.deltaTime;
        if (lived >= lifeTime) Object.Destroy(gameObject);
    }
}
