using Engine;

namespace Game;

/// <summary>What a running mercenary skill changes: attack and damage-taken percentages (100 = unchanged) and a heal.
/// Several effects combine by multiplying their percentages and adding their heals.</summary>
public class SkillEffect
{
    public MercSkillData SkillData { get; set; }
    public float AttkPercent { get; set; }
    public float HurtPercent { get; set; }
    public int HpPlus { get; set; }

    public void ResetEffect()
    {
        AttkPercent = 100f;
        HurtPercent = 100f;
        HpPlus = 0;
    }

    /// <summary>Sets this effect from a skill row.</summary>
    public void Apply(MercSkillData row)
    {
        SkillData = row;
        ResetEffect();
        if (row == null) return;
        switch (row.EffectID)
        {
            case 1:
            case 3: AttkPercent = row.EffectParam1; break;
            case 2: AttkPercent = 100f; HurtPercent = MathF.Max(0f, 100f - row.EffectParam1); break;
            case 4: HpPlus = row.EffectParam1; break;
        }
    }

    /// <summary>Folds another effect into this one.</summary>
    public void Apply(SkillEffect other)
    {
        if (other == null) return;
        AttkPercent = AttkPercent * other.AttkPercent / 100f;
        HurtPercent = HurtPercent * other.HurtPercent / 100f;
        HpPlus += other.HpPlus;
    }

    /// <summary>Folds another effect in only when its target suits the receiver kind.</summary>
    public void Apply(MercSkillData.SkillTargetType receiver, SkillEffect other)
    {
        if (other?.SkillData == null) return;
        if (Suits(receiver, other.SkillData.Target)) Apply(other);
    }

    public static bool Suits(MercSkillData.SkillTargetType receiver, MercSkillData.SkillTargetType target) => receiver switch
    {
        MercSkillData.SkillTargetType.All => true,
        MercSkillData.SkillTargetType.Enemy => target == MercSkillData.SkillTargetType.Enemy,
        MercSkillData.SkillTargetType.Merc => target is MercSkillData.SkillTargetType.Merc or MercSkillData.SkillTargetType.FriendShip,
        MercSkillData.SkillTargetType.Player => target is MercSkillData.SkillTargetType.Player or MercSkillData.SkillTargetType.FriendShip,
        MercSkillData.SkillTargetType.FriendShip => target is MercSkillData.SkillTargetType.Merc or MercSkillData.SkillTargetType.Player
                                                      or MercSkillData.SkillTargetType.FriendShip,
        _ => false,
    };
}

/// <summary>One mercenary skill in battle with its cool-down and execution clocks. Passive skills fire by themselves
/// when ready and their condition on the player's hit points holds; driving skills are fired by touch; held skills
/// run exactly while their condition holds.</summary>
public class SkillMerc : MonoBehaviour
{
    public delegate void ActionDelegate();

    [NonSerialized] public ActionDelegate OnExecuteChanged;
    [NonSerialized] public ActionDelegate OnCoolDownChanged;
    [NonSerialized] bool isCoolDown = true;
    [NonSerialized] bool isExecuteDone = true;
    [NonSerialized] MercSkillData skillData;
    [NonSerialized] int skillFireCount;
    [NonSerialized] float coolDownElapse, executeElapse;
    [NonSerialized] readonly SkillEffect skillEffect = new();

    public bool IsCoolDown => isCoolDown;
    public bool IsExecuteDone => isExecuteDone;
    public MercSkillData SkillData { get => skillData; set => skillData = value; }
    public int SkillFireCount => skillFireCount;
    public float CoolDownElapse => coolDownElapse;
    public float ExecuteElapse => executeElapse;
    public SkillEffect Effect => skillEffect;

    protected override void Awake() => skillEffect.ResetEffect();

    public void EnterShow()
    {
        isCoolDown = true;
        isExecuteDone = true;
    }

    public bool IsForeverSkill() => skillData != null && skillData.HoldID == 2;

    public void ChangeIsExecute(bool done)
    {
        isExecuteDone = done;
        OnExecuteChanged?.Invoke();
    }

    public void ChangeIsCoolDown(bool ready)
    {
        isCoolDown = ready;
        OnCoolDownChanged?.Invoke();
    }

    public bool Fire()
    {
        ChangeIsExecute(false);
        ChangeIsCoolDown(false);
        skillFireCount++;
        skillEffect.Apply(skillData);
        AddHp();
        return true;
    }

    public bool FireForever()
    {
        ChangeIsExecute(false);
        ChangeIsCoolDown(true);
        skillFireCount++;
        skillEffect.Apply(skillData);
        return true;
    }

    public void ExecuteDone()
    {
        executeElapse = 0;
        skillEffect.ResetEffect();
        ChangeIsExecute(true);
    }

    public void CoolDownDone()
    {
        coolDownElapse = 0;
        ChangeIsCoolDown(true);
    }

    public float CoolDownLeftPercent()
    {
        if (isCoolDown || skillData == null || skillData.CD <= 0) return 0f;
        return MathF.Max(0f, skillData.CD - coolDownElapse) / skillData.CD;
    }

    public void AddHp()
    {
        if (skillEffect.HpPlus <= 0 || skillData == null || skillData.Target == MercSkillData.SkillTargetType.Enemy) return;
        BattleUIController.instance?.GetRolePlayer()?.AddHp(skillEffect.HpPlus);
    }

    /// <summary>The condition on the player's hit points. A dead player meets no condition, so a passive skill neither
    /// fires nor keeps running on a corpse.</summary>
    public bool MatchCond()
    {
        if (skillData == null) return false;
        if (skillData.CondID == 0) return true;
        var hp = BattleUIController.instance?.GetRolePlayer()?.RoleHp;
        if (hp == null || hp.IsDeath || hp.hpTotal <= 0) return false;
        float p = (float)(hp.hp * 100.0 / hp.hpTotal);
        return skillData.CondID switch
        {
            1 => p < skillData.CondParam,
            2 => MathF.Abs(p - skillData.CondParam) < 0.001f,
            3 => p > skillData.CondParam,
            _ => false,
        };
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the clocks with the scaled frame time.</summary>
    public void Step(float dt)
    {
        if (skillData == null) return;
        bool passive = skillData.Type == MercSkillData.SkillAttackType.Passive;
        if (IsForeverSkill())
        {
            if (!passive) return;
            if (!MatchCond()) ExecuteDone();
            else if (isCoolDown && isExecuteDone) FireForever();
            return;
        }
        if (passive && isCoolDown && isExecuteDone && MatchCond()) Fire();
        if (!isExecuteDone)
        {
            executeElapse += dt;
            if (executeElapse >= skillData.EffectParam2) ExecuteDone();
        }
        if (!isCoolDown)
        {
            coolDownElapse += dt;
            if (coolDownElapse >= skillData.CD) CoolDownDone();
        }
    }
}
