using Engine;

namespace Game;

/// <summary>
/// The role level-up card: level, health, energy, defence and attack of the role rows before and after, with an OK
/// button. The menu shows it through <see cref="PanelEntryLevelUp"/>; the battle's win panel may use the same card.
/// </summary>
public class PanelLevelUp : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    public BtnDelegate OnOkBtnClick;
    public UILabel levelFrom, levelTo, hpFrom, hpTo, energyFrom, energyTo, defFrom, defTo, attackFrom, attackTo;
    public GameObject goOkBtn;
    /// <summary>Tweens on the target values, restarted on every show.</summary>
    public List<UITweener> targetTweens = new();

    protected override void Start()
    {
        if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOkBtnClick?.Invoke(gameObject);
    }

    public void ChangeLevel(int from, int to)
    {
        var hub = DataCenter.instance;
        var a = hub.GetRoleData(from);
        var b = hub.GetRoleData(to);
        static void Set(UILabel l, int v) { if (l != null) l.text = v.ToString(Num.Inv); }
        static void SetLevel(UILabel l, int v) { if (l != null) l.text = "Lv." + v.ToString(Num.Inv); }
        SetLevel(levelFrom, a?.Level ?? from);
        SetLevel(levelTo, b?.Level ?? to);
        Set(hpFrom, a?.Hp ?? 0);
        Set(hpTo, b?.Hp ?? 0);
        Set(energyFrom, a?.Energy ?? 0);
        Set(energyTo, b?.Energy ?? 0);
        Set(defFrom, a?.Def ?? 0);
        Set(defTo, b?.Def ?? 0);
        Set(attackFrom, a?.Attack ?? 0);
        Set(attackTo, b?.Attack ?? 0);
    }

    public void EnterShow()
    {
        foreach (var t in targetTweens)
        {
            if (t == null) continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
        gameObject.SetActive(true);
    }
}

/// <summary>Shows the level-up card whenever the role level rises while the menu scene runs.</summary>
public class PanelEntryLevelUp : MonoBehaviour
{
    public GameObject goPanelLevelUp;

    protected override void Awake() => DataCenter.instance.OnRoleLevelChanged += OnRoleLevelChanged;
    protected override void OnDestroy() => DataCenter.instance.OnRoleLevelChanged -= OnRoleLevelChanged;

    void OnRoleLevelChanged(int from, int to)
    {
        var card = goPanelLevelUp != null ? goPanelLevelUp.GetComponent<PanelLevelUp>() : null;
        if (card == null) return;
        card.OnOkBtnClick = _ => goPanelLevelUp.SetActive(false);
        card.ChangeLevel(from, to);
        card.EnterShow();
    }
}
