using Engine;

namespace Game;

/// <summary>One point of a path, authored in the level template.</summary>
public class NavPointBase : MonoBehaviour
{
    public bool enableNavPose;
    public NavPose navPose = new();
    public bool enableNavSpeed;
    public NavSpeed navSpeed = new();
    public bool enableEnemyCamera;
    public NavPoseCamera navPoseCamera = new();
    public NavPointBase navPointPrev;
    public NavPointBase navPointNext;
    public float stayTime = 15f;
    public float stayedTime;
    public bool poseCameraPlayed;

    public virtual void Reset() { }

    public bool IsStartPoint => navPointPrev == null;
    public bool IsEndPoint => navPointNext == null;

    public void StayHold(float seconds) => stayedTime += seconds;
    public bool IsStayOver => stayTime <= stayedTime;
    public void ResetStay() => stayedTime = 0f;
}

/// <summary>A point of an enemy, hostage, mercenary or player path; may carry its own attack rhythm.</summary>
public class BattlePoint : NavPointBase
{
    public bool enableNavAttack;
    public NavAttackInfo navAttackInfo = new();

    public override void Reset() => ResetStay();
}

public class PatrolPoint : BattlePoint { }
