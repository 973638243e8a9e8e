using System.Numerics;
using Engine;

namespace Game;

/// <summary>The mercenary skill buttons of the HUD (one per team mercenary) and the damage factor that the running
/// skills give to every hit of the battle.</summary>
public class PanelSkillMerc : MonoBehaviour
{
    public List<BattleItemSkillMerc> skillItems = new();
    [NonSerialized] readonly SkillEffect totalSkillEffect = new();
    static readonly WorldStatic<PanelSkillMerc> _current = WorldStatic.Of<PanelSkillMerc>(null);
    static PanelSkillMerc current { get => _current.Value; set => _current.Value = value; }

    /// <summary>The panel of the running battle, or none.</summary>
    public static PanelSkillMerc Current => Object.IsAlive(current) ? current : null;

    protected override void Awake()
    {
        current = this;
        totalSkillEffect.ResetEffect();
        DataCenter.instance.OnDataLoaded += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        DataCenter.instance.OnDataLoaded -= Refresh;
        if (current == this) current = null;
    }

    /// <summary>Binds the buttons to the mercenary team in slot order; buttons beyond the team keep what they had.</summary>
    public void Refresh()
    {
        var team = DataCenter.instance.GetEquipedMercs();
        for (int i = 0; i < skillItems.Count; i++)
        {
            var item = skillItems[i];
            if (item == null) continue;
            UIEventListener.Get(item.gameObject).onClick = OnSkillItemClick;
            if (i < team.Count) item.RoleInSkill = team[i];
            item.Refresh();
        }
    }

    public void OnSkillItemClick(GameObject go) => go.GetComponent<BattleItemSkillMerc>()?.ManualClickFire();

    /// <summary>The combined effect of the running skills for one side.</summary>
    public SkillEffect QuerySkillEffect(MercSkillData.SkillTargetType target)
    {
        totalSkillEffect.ResetEffect();
        foreach (var item in skillItems)
        {
            var skill = item?.BattleSkill;
            if (item?.RoleInSkill == null || skill == null || skill.IsExecuteDone) continue;
            totalSkillEffect.Apply(target, skill.Effect);
        }
        return totalSkillEffect;
    }

    float Attack(MercSkillData.SkillTargetType side) => QuerySkillEffect(side).AttkPercent;
    float Hurt(MercSkillData.SkillTargetType side) => QuerySkillEffect(side).HurtPercent;

    /// <summary>The multiplier of a hit by an attacker kind on a victim kind: the attacker side's attack percent times
    /// the victim side's damage-taken percent, over 100 each.</summary>
    public float SkillFactor(RoundRoleType from, RoundRoleType to)
    {
        float a = from switch
        {
            RoundRoleType.Player => Attack(MercSkillData.SkillTargetType.Player),
            RoundRoleType.Merc => Attack(MercSkillData.SkillTargetType.Merc),
            _ when RoleData.IsEnemy(from) => Attack(MercSkillData.SkillTargetType.Enemy),
            _ => 100f,
        };
        float h = to switch
        {
            RoundRoleType.Player => Hurt(MercSkillData.SkillTargetType.Player),
            RoundRoleType.Merc => Hurt(MercSkillData.SkillTargetType.Merc),
            _ when RoleData.IsEnemy(to) => Hurt(MercSkillData.SkillTargetType.Enemy),
            _ => 100f,
        };
        // The player and mercenaries meet only the enemy side's damage-taken percent; enemies only the friendly sides'.
        if (from is RoundRoleType.Player or RoundRoleType.Merc && !RoleData.IsEnemy(to)) h = 100f;
        if (RoleData.IsEnemy(from) && RoleData.IsEnemy(to)) h = 100f;
        return a * h / 10000f;
    }

    /// <summary>The multiplier every hit of the battle uses (1 without a skill panel).</summary>
    public static float ApplySkillEffect(RoundRoleType attacker, RoundRoleType victim)
        => Current is { } panel ? panel.SkillFactor(attacker, victim) : 1f;
}

/// <summary>One mercenary's skill button: icons, the cool-down fill and the ready mark of a manual skill.</summary>
public class BattleItemSkillMerc : MonoBehaviour
{
    public delegate void ActionDelegate();

    [NonSerialized] public ActionDelegate OnSkillChanged;
    public UISprite mercIcon;
    public UIProgressBar hpProgress;
    public UISprite skillIcon;
    public UISprite skillCD;
    public GameObject readyToUse;
    [NonSerialized] public MercDataArchive RoleInSkill;
    [NonSerialized] public SkillMerc BattleSkill;

    public void Refresh()
    {
        if (RoleInSkill == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        var hub = DataCenter.instance;
        var row = hub.GetMercData(RoleInSkill);
        var skill = hub.GetMercSkillData(row);
        if (mercIcon != null && row != null) mercIcon.spriteName = row.Icon;
        if (skillIcon != null && skill != null) skillIcon.spriteName = skill.Icon;
        if (hpProgress != null) hpProgress.value = 1f;
        BattleSkill = CreateMercSkill(skill);
        UpdateSkill();
    }

    public SkillMerc CreateMercSkill(MercSkillData skill)
    {
        var s = GetComponent<SkillMerc>() ?? gameObject.AddComponent<SkillMerc>();
        s.OnCoolDownChanged -= ChangeSkill;
        s.OnExecuteChanged -= ChangeSkill;
        s.SkillData = skill;
        s.EnterShow();
        s.OnCoolDownChanged += ChangeSkill;
        s.OnExecuteChanged += ChangeSkill;
        return s;
    }

    public void ChangeSkill() => OnSkillChanged?.Invoke();

    protected override void Update() => UpdateSkill();

    public void UpdateSkill()
    {
        var s = BattleSkill;
        if (s == null) return;
        if (readyToUse != null) readyToUse.SetActive(s.IsCoolDown && IsManualClickEnable());
        if (skillCD != null) skillCD.fillAmount = s.CoolDownLeftPercent();
    }

    public bool IsManualClickEnable() => BattleSkill?.SkillData?.Type == MercSkillData.SkillAttackType.Driving;

    public void ManualClickFire()
    {
        if (IsManualClickEnable()) Fire();
    }

    public void Fire()
    {
        var s = BattleSkill;
        if (s == null || !s.IsCoolDown) return;
        Log.Info("释放技能" + s.SkillData);
        s.Fire();
    }
}
