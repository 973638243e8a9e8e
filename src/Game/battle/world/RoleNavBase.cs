/*
 * Walks an actor along the numbered points of a path. The owner sets RolePath and NavPointIndex,
 * calls GoDestPoint to enable the agent and send it off, polls IsAtTargetLocation and calls
 * StopNav on arrival. IsNaving only mirrors whether the agent is enabled, so a walk counts as
 * running until StopNav. While IsPatrolPathAlarm holds, destination and arrival test both switch
 * to the alarm point, if the path has one.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The navigation driver of an actor: its path, the current point and the nav-mesh agent that walks it.
/// During a patrol alarm a patrol walker's current point is the path's alarm point.</summary>
public class RoleNavBase : MonoBehaviour
{
    public NavSpeed navSpeed = new();

    /// <summary>
    /// Arrival counts at this distance or less; Awake sets 0, so with 0.05 left the actor is not
    /// there yet.
    /// </summary>
    public float NavDistanceMin { get; set; }
    public int NavPointIndex { get; set; }
    public bool IsMovingToAlarm { get; set; }
    /// <summary>
    /// Refreshed by IsAtTargetLocation; during an alarm IsArrivedTerminal is only as fresh as the
    /// last such call.
    /// </summary>
    public bool IsArrivedAlarm { get; set; }
    public NavMeshAgent NavAgent { get; set; }
    [NonSerialized] NavPathBase rolePath;
    public NavPathBase RolePath { get => rolePath; set => rolePath = value; }

    protected override void Awake()
    {
        NavAgent = GetComponent<NavMeshAgent>();
        if (NavAgent == null) Log.Info("Missing navAgent!");
        NavDistanceMin = 0f;
    }

    public virtual void Birth()
    {
        NavPointIndex = 0;
        IsMovingToAlarm = false;
        IsArrivedAlarm = false;
        rolePath?.CleanPoints();
    }

    public bool IsPatrolPathAlarm
    {
        get
        {
            if (rolePath == null || !rolePath.IsPatrolPath()) return false;
            var rc = BattleUIController.instance?.GetRoundController();
            return rc != null && rc.IsPatrolAlarm;
        }
    }

    /// <summary>
    /// Needs a path: the fallback reads rolePath without a null check.
    /// </summary>
    public NavPointBase CurrentNavPoint
    {
        get
        {
            if (IsPatrolPathAlarm)
            {
                var alarm = rolePath.GetAlarmDest();
                if (alarm != null) return alarm;
            }
            return rolePath.NavPointAt(NavPointIndex);
        }
    }

    public virtual void GoDestPoint() => SetNavDest(CurrentNavPoint);

    /// <summary>
    /// The index is not bounded here, so callers check HasNextNavPoint first, and likewise
    /// HasPrevNavPoint before going back.
    /// </summary>
    public virtual void GoNextPoint()
    {
        NavPointIndex++;
        GoDestPoint();
    }

    public virtual void GoPrevPoint()
    {
        NavPointIndex--;
        GoDestPoint();
    }

    public bool HasPrevNavPoint => NavPointIndex > 0;
    public bool HasNextNavPoint => rolePath != null && NavPointIndex < rolePath.NavPoints.Count - 1;

    /// <summary>
    /// Outside an alarm only the index counts: with 3 points, index 2 is terminal even while the
    /// actor is still walking there.
    /// </summary>
    public bool IsArrivedTerminal => IsPatrolPathAlarm ? IsArrivedAlarm : rolePath == null || NavPointIndex >= rolePath.NavPoints.Count - 1;

    public bool IsNaving => NavAgent != null && NavAgent.enabled;

    public void StopNav()
    {
        if (NavAgent == null || !NavAgent.enabled) return;
        if (NavAgent.isOnNavMesh) NavAgent.Stop();
        NavAgent.enabled = false;
    }

    public virtual bool CheckNavDone() => IsAtTargetLocation();

    public virtual bool CheckStayDone()
    {
        if (IsPatrolPathAlarm) return true;
        var p = CurrentNavPoint;
        // The waiting time is kept on the point, not on the actor, and is fed one frame's time per
        // call, so call this once a frame.
        p.StayHold(Time.deltaTime);
        return p.stayTime <= p.stayedTime;
    }

    public void SetNavDest(NavPointBase point)
    {
        if (NavAgent == null || point == null) return;
        NavAgent.enabled = true;
        // A point's speeds override the path's, and with neither enabled the last ones stay: after
        // a point with speed 2, a plain point is also walked at 2.
        if (rolePath != null && rolePath.enableNavSpeed) navSpeed = rolePath.navSpeed.Clone();
        if (point.enableNavSpeed) navSpeed = point.navSpeed.Clone();
        NavAgent.speed = navSpeed.speed;
        NavAgent.angularSpeed = navSpeed.angularSpeed;
        NavAgent.acceleration = navSpeed.acceleration;
        NavAgent.stoppingDistance = navSpeed.stoppingDistance;
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning("\"SetDestination\" can only be called on an active agent that has been placed on a NavMesh.");
            return;
        }
        // Lifts the stop that StopNav put on the agent.
        NavAgent.isStopped = false;
        NavAgent.SetDestination(point.transform.position);
    }

    public bool IsAtTargetLocation()
    {
        if (IsPatrolPathAlarm)
        {
            var alarm = rolePath.GetAlarmDest();
            if (alarm != null)
            {
                IsArrivedAlarm = IsAt(alarm.transform.position);
                return IsArrivedAlarm;
            }
        }
        return IsAt(CurrentNavPoint.transform.position);
    }

    bool IsAt(Vector3 target)
    {
        float d;
        // While the route is still being computed the agent's remaining distance does not describe
        // it, so the straight line is measured.
        if (NavAgent == null || NavAgent.pathPending) d = Vector3.Distance(transform.position, target);
        else d = NavAgent.remainingDistance;
        return d <= NavDistanceMin;
    }
}

/// <summary>
/// These types add nothing to the base, but let GetComponent ask for one kind of actor's driver, as
/// RoleMerc and RolePlayer do in Awake.
/// </summary>
public class RoleNavEnemy : RoleNavBase { }
public class RoleNavHostage : RoleNavBase { }
public class RoleNavMerc : RoleNavBase { }
public class RoleNavPlayer : RoleNavBase { }
