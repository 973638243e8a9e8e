using Engine;

namespace Game;

/// <summary>The attack cycle of a role that acts from a point: idle waiting, an optional attack-idle loop, a number
/// of attack loops and the real shot inside each. It fires nothing itself: it raises at most one of its four hooks
/// per step, and the owner requests its animation states and fires its weapons from them.</summary>
public class RoleAttack
{
    public delegate void ActionDelegate();

    [NonSerialized] public ActionDelegate OnIdleWait;
    [NonSerialized] public ActionDelegate OnAttackIdleWait;
    [NonSerialized] public ActionDelegate OnAttackAnimFire;
    [NonSerialized] public ActionDelegate OnAttackRealFire;
    /// <summary>The rhythm in force; owners may replace the reference with a path's or point's record (shared, not copied).</summary>
    public NavAttackInfo navAttackInfo = new();
    [NonSerialized] public float attackElapsed;
    [NonSerialized] public int attackedTimes;
    [NonSerialized] RoleBase roleOwner;
    [NonSerialized] int hashAttackIdle = RoleBase.HashAnimUnset;
    [NonSerialized] int hashAttack = RoleBase.HashAnimUnset;
    public float realAttackOnPercent = 0.2f;
    [NonSerialized] bool isWaitRealAttack;

    public float AttackElapsed { get => attackElapsed; set => attackElapsed = value; }
    public int AttackedTimes { get => attackedTimes; set => attackedTimes = value; }
    public RoleBase RoleOwner { get => roleOwner; set => roleOwner = value; }
    public int HashAttackIdle { get => hashAttackIdle; set => hashAttackIdle = value; }
    public int HashAttack { get => hashAttack; set => hashAttack = value; }
    public float RealAttackOnPercent { get => realAttackOnPercent; set => realAttackOnPercent = value; }
    public bool IsWaitRealAttack { get => isWaitRealAttack; set => isWaitRealAttack = value; }

    public void CreateAttack(RoleBase owner, int attackIdleHash, int attackHash)
    {
        roleOwner = owner;
        hashAttackIdle = attackIdleHash;
        hashAttack = attackHash;
    }

    public void Reset()
    {
        attackElapsed = 0;
        attackedTimes = 0;
    }

    public void AttackWaitStart() => Reset();

    /// <summary>One step of the cycle; called once a frame while the role attacks in place.</summary>
    public void AttackUpdate()
    {
        var info = navAttackInfo;
        if (info == null || info.attackTimes < 1) return;
        if (IsIdleWaiting())
        {
            IdleWaitContinue();
            TriggerOnIdleWait();
            return;
        }
        if (!IsAttackIdleAnimDone() && IsAttackNotStart())
        {
            TriggerOnAttackIdleWait();
            return;
        }
        if (isWaitRealAttack)
        {
            float threshold = realAttackOnPercent + (attackedTimes - 1);
            if (threshold <= 0f) Log.Info("敌人真正射击所在动画位置错误！" + threshold.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (IsAnimatorToPercent(hashAttack, threshold))
            {
                CostRealAttack();
                TriggerOnAttackRealFire();
                return;
            }
        }
        bool loopDone = IsCurrentAttackAnimDone();
        if (IsAttackRoundDone() && loopDone)
        {
            Reset();
            TriggerOnIdleWait();
            return;
        }
        if (attackedTimes > 0 && !loopDone) return;
        AttackFire();
        WaitRealAttack();
        TriggerOnAttackAnimFire();
    }

    // ---------- queries ----------

    public bool IsIdleWaiting() => attackElapsed < (navAttackInfo?.attackInterval ?? 0f);
    public bool IsAttackIdleAnimDone() => hashAttackIdle == RoleBase.HashAnimUnset || IsAnimatorToPercent(hashAttackIdle, 1f);
    public bool IsAttackNotStart() => attackedTimes == 0;
    public bool IsRealAttack() => isWaitRealAttack && IsAttackToPercent();
    public bool IsAttackRoundDone() => attackedTimes >= (navAttackInfo?.attackTimes ?? 0);
    public bool IsCurrentAttackAnimDone() => IsAnimatorToPercent(hashAttack, attackedTimes);
    public bool IsAttackToPercent() => IsAnimatorToPercent(hashAttack, realAttackOnPercent + (attackedTimes - 1));
    public bool IsLogOutput() => false;

    /// <summary>The state runs on layer 0 of the owner's controller, not in a transition.</summary>
    public bool IsAnimatorRunning(int hash)
    {
        var anim = roleOwner?.RoleAnimator;
        if (anim == null || !anim.isInitialized || anim.IsInTransition(0)) return false;
        return anim.GetCurrentAnimatorStateInfo(0).shortNameHash == hash;
    }

    /// <summary>The state runs past normalized time <paramref name="percent"/> (which counts loops).</summary>
    public bool IsAnimatorToPercent(int hash, float percent)
    {
        var anim = roleOwner?.RoleAnimator;
        if (anim == null || !anim.isInitialized || anim.IsInTransition(0)) return false;
        var info = anim.GetCurrentAnimatorStateInfo(0);
        return info.shortNameHash == hash && info.normalizedTime > percent;
    }

    // ---------- single steps ----------

    public void IdleWaitContinue() => attackElapsed += Time.deltaTime;
    public void AttackFire() => attackedTimes++;
    public void WaitRealAttack() => isWaitRealAttack = true;
    public void CostRealAttack() => isWaitRealAttack = false;
    public void TriggerOnIdleWait() => OnIdleWait?.Invoke();
    public void TriggerOnAttackIdleWait() => OnAttackIdleWait?.Invoke();
    public void TriggerOnAttackAnimFire() => OnAttackAnimFire?.Invoke();
    public void TriggerOnAttackRealFire() => OnAttackRealFire?.Invoke();

    public void PrintFireLog()
    {
        var anim = roleOwner?.RoleAnimator;
        if (anim != null && anim.isInitialized) _ = anim.GetCurrentAnimatorStateInfo(0);
    }
}
