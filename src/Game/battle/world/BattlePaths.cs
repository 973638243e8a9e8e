using Engine;

namespace Game;

/// <summary>A respawn batch: its paths return only after every one of them has died in the current cycle.</summary>
public class BattlePathBatch
{
    public int killCount;
    public List<BattlePathEnemy> navPaths = new();

    /// <summary>True (and the next cycle started) once every path of the batch has died in this cycle.</summary>
    public bool AllKilled()
    {
        if (killCount < navPaths.Count) return false;
        StartBatch();
        return true;
    }

    public void StartBatch()
    {
        killCount = 0;
        foreach (var p in navPaths)
        {
            if (p == null) continue;
            p.bronInBatch = false;
            if (p.IsMaxBirth()) killCount++;
        }
    }

    public void Reset() => killCount = 0;
}

/// <summary>An enemy (or hostage) path of the battle: born at its time, then re-born after each kill.</summary>
public class BattlePathEnemy : NavPathEnemyBase
{
    public float killBackTime = 2f;
    public int maxBirthCount;
    public int killCount;
    public float lastKilledTime;
    [NonSerialized] public BattlePathBatch navBatch;
    public bool bronInBatch;

    public bool IsMaxBirth() => maxBirthCount != 0 && killCount >= maxBirthCount;

    public override void Reset()
    {
        Log.Info("重置路径" + killCount + "/" + maxBirthCount + " " + roleInPath);
        killCount = 0;
        lastKilledTime = 0;
        bronInBatch = false;
        base.Reset();
    }

    public override void KillRole(DamageInfo damage)
    {
        killCount++;
        if (navBatch != null) navBatch.killCount++;
        Log.Info("击杀角色" + killCount + "/" + maxBirthCount + " " + roleInPath);
    }

    public override void RoleBirth()
    {
        lastKilledTime = 0;
        bronInBatch = true;
        base.RoleBirth();
    }

    public override void PreLoadObj()
    {
        base.PreLoadObj();
        var pool = BattlePoolManager.instance;
        if (roleInPath != null && pool != null)
            roleInPath.transform.SetParent(pool.GetTempGoRoot(BattlePoolManager.RootBattleEnemys).transform, true);
    }
}

/// <summary>A patrol path: its role is born once before the alarm, and heads for the alarm point when it sounds.</summary>
public class PatrolPathEnemy : NavPathEnemyBase
{
    public NavPointBase alarmToPoint;

    public override bool IsPatrolPath() => true;
    public override NavPointBase GetAlarmDest() => alarmToPoint;

    public override void PreLoadObj()
    {
        base.PreLoadObj();
        var pool = BattlePoolManager.instance;
        if (roleInPath != null && pool != null)
            roleInPath.transform.SetParent(pool.GetTempGoRoot(BattlePoolManager.RootPatrolRoles).transform, true);
    }

    public override void LoadNavPathVersion1() => ReadNamedPoints(navPoints, true);

    /// <summary>As the linked reading, except that the alarm point never becomes the predecessor of the point it leads to.</summary>
    public override void LoadNavPathVersion2() => ReadLinkedPoints(alarmToPoint);
}

/// <summary>A mercenary's path; the mercenary is placed on <see cref="birthPointIndex"/> at each birth.</summary>
public class BattlePathMerc : NavPathBase
{
    public int birthPointIndex;
}

/// <summary>The player's path. It reads its points (children "NavPoint1".., left active) when created,
/// whatever scheme the level's other paths use.</summary>
public class BattlePathPlayer : NavPathBase
{
    public int birthPointIndex;

    protected override void Awake()
    {
        if (navPointLoaded) return;
        navPointLoaded = true;
        for (int n = 1; n <= MaxNamedPoints; n++)
        {
            var child = transform.Find("NavPoint" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (child == null) return;
            var point = child.GetComponent<BattlePoint>();
            if (point == null)
            {
                Log.Info("Got null path point index=" + n);
                return;
            }
            navPoints.Add(point);
        }
    }
}
