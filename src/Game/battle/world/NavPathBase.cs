/*
 * Holds the points, settings and actor of one path in a level, and the lists in which paths are
 * filed. PreLoadObj on an enemy path reads the points with LoadNavPoints and then creates the
 * actor inactive; RoleBirth later brings it into play. Points come from numbered children or from
 * linked points, as the level's PathController says. A path owns its actor: destroying the path
 * destroys the actor, unless RoleInPath is cleared first.
 */
using Engine;

namespace Game;

/// <summary>A path authored in the level template, walked by one actor.</summary>
public class NavPathBase : MonoBehaviour
{
    public const int MaxNamedPoints = 100;
    public const int MaxLinkedSteps = 101;

    /// <summary>The enemy row a path spawns when its template names none.</summary>
    public const string DefaultRoleID = "75401";

    public string roleID = DefaultRoleID;
    public int level = 1;
    public float comeStageTime = 5f;
    public NavPose navPose = new();
    public bool enableNavSpeed;
    public NavSpeed navSpeed = new();
    public bool enableNavAttack;
    public NavAttackInfo navAttackInfo = new();

    [NonSerialized] public bool isFirstShow = true;
    [NonSerialized] protected List<NavPointBase> navPoints = new();
    [NonSerialized] public bool navPointLoaded;
    [NonSerialized] public Template RolePrefab;
    [NonSerialized] protected RoleBase roleInPath;

    public List<NavPointBase> NavPoints => navPoints;
    public RoleBase RoleInPath { get => roleInPath; set => roleInPath = value; }

    public virtual bool IsPatrolPath() => false;
    public virtual NavPointBase GetAlarmDest() => null;
    public virtual void Reset() => CleanPoints();
    public virtual void KillRole(DamageInfo damage) { }

    public virtual void RoleBirth()
    {
        isFirstShow = false;
        if (roleInPath != null) roleInPath.Birth();
    }

    public virtual void PreLoadObj() => isFirstShow = true;

    public NavPointBase NavPointAt(int index) => navPoints[index];

    public void CleanPoints()
    {
        foreach (var p in navPoints) p.Reset();
    }

    /// <summary>Reads the points once, by the authoring scheme of the level's path controller.</summary>
    public void LoadNavPoints()
    {
        if (navPointLoaded) return;
        // Set before reading, so that points are not added twice and a failed read is not
        // repeated.
        navPointLoaded = true;
        // The battle UI's controller is asked first, then the one above this path in the
        // hierarchy; with neither, linked points are assumed.
        var pc = BattleUIController.instance?.GetPathController();
        if (pc == null) pc = GetComponentInParent<PathController>(true);
        var version = pc != null ? pc.pathVersions : PathVersions.PathVersion2;
        switch (version)
        {
            case PathVersions.PathVersion1: LoadNavPathVersion1(); break;
            case PathVersions.PathVersion2: LoadNavPathVersion2(); break;
        }
    }

    /// <summary>Children "NavPoint1" to "NavPoint100", stopping at the first gap.</summary>
    public virtual void LoadNavPathVersion1() => ReadNamedPoints(navPoints, true);

    /// <summary>
    /// Children numbered 1, 2 and 4 give two points, and a child without a NavPointBase ends the
    /// list in the same way.
    /// </summary>
    protected void ReadNamedPoints(List<NavPointBase> into, bool deactivate)
    {
        for (int n = 1; n <= MaxNamedPoints; n++)
        {
            var child = transform.Find("NavPoint" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (child == null) return;
            var point = child.GetComponent<NavPointBase>();
            if (point == null)
            {
                Log.Info("Got null path point index=" + n);
                return;
            }
            if (deactivate) point.gameObject.SetActive(false);
            into.Add(point);
        }
    }

    /// <summary>Points linked by <see cref="NavPointBase.navPointNext"/>, from the single start to the single end.</summary>
    public virtual void LoadNavPathVersion2() => ReadLinkedPoints(null);

    /// <summary>
    /// Derives the back links from the forward ones, then walks from the start. The forward link of
    /// skipAsPrev sets no back link, so it does not stop the point it leads to from being the
    /// start.
    /// </summary>
    protected void ReadLinkedPoints(NavPointBase skipAsPrev)
    {
        var all = GetComponentsInChildren<NavPointBase>(false);
        foreach (var p in all)
        {
            p.gameObject.SetActive(false);
            if (p != skipAsPrev && p.navPointNext != null) p.navPointNext.navPointPrev = p;
        }
        NavPointBase start = null, end = null;
        foreach (var p in all)
        {
            // With several starts the error is logged and the last one found is used. Points
            // linked in a closed ring have no start, so none are added.
            if (p.navPointPrev == null)
            {
                if (start != null) Log.Error("检索到多个起始点错误！");
                start = p;
            }
            if (p.navPointNext == null)
            {
                if (end != null) Log.Error("检索到多个终点错误！");
                end = p;
            }
        }
        if (start == null) { Log.Error("未检索到路径起始点!"); return; }
        if (end == null) { Log.Error("未检索到路径终点!"); return; }
        navPoints.Add(start);
        var cur = start;
        // The start is not counted as a step: 101 points take 100 steps and pass, while a 102nd
        // point is added at step 101 and then ends the walk with the error.
        for (int steps = 1; cur.navPointNext != null; steps++)
        {
            cur = cur.navPointNext;
            navPoints.Add(cur);
            if (steps >= MaxLinkedSteps)
            {
                // A loop in the links, or a longer chain than a path may hold, ends here.
                Log.Error("路点设定过多，或设定错误导致死循环！");
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        // An actor that must outlive its path has to be detached first, as
        // PathController.ReleaseMercs does for the mercenaries.
        if (roleInPath != null)
        {
            if (Object.IsAlive(roleInPath.gameObject)) Object.Destroy(roleInPath.gameObject);
            roleInPath = null;
        }
    }
}

/// <summary>Base of the enemy and hostage paths: creates the path's actor, inactive, when preloaded.</summary>
public class NavPathEnemyBase : NavPathBase
{
    public override void PreLoadObj()
    {
        isFirstShow = true;
        LoadNavPoints();
        // Set once a template is found, so a later call creates no second actor. While the skin
        // row or the template is missing it stays null, and a later call tries again.
        if (RolePrefab != null) return;
        var shared = DataCenter.instance.GetEnemySkinData(roleID);
        if (shared == null) return;
        // The role gets a skin object of its own, filled from the shared row, instead of the row
        // that other paths with the same roleID look up.
        var copy = new EnemySkinData();
        copy.CopyDataFrom(shared);
        var template = BattleResources.LoadTemplate("Roles", copy.Prefab);
        if (template == null) return;
        RolePrefab = template;
        var go = Object.Instantiate(template);
        go.SetActive(false);
        var role = go.GetComponent<RoleBase>();
        if (role == null)
        {
            Log.Error("未得到角色！" + copy.Prefab);
            return;
        }
        role.SkinData = copy;
        if (role.RoleNav != null) role.RoleNav.RolePath = this;
        roleInPath = role;
        role.PreLoadObj();
    }
}

/// <summary>An ordered list of paths filed under one key.</summary>
public class NavPathSetBase
{
    readonly List<NavPathBase> paths = new();

    public PathSetType PathType { get; set; }
    public List<NavPathBase> Paths => paths;

    /// <summary>
    /// Duplicates are not filtered. PathController compares list lengths, so a path added twice
    /// counts twice.
    /// </summary>
    public void AddPath(NavPathBase path) => paths.Add(path);
    public void ResetPaths() { foreach (var p in paths) p.Reset(); }
    public void CleanPaths() => paths.Clear();
}

public class BattlePathSet : NavPathSetBase { }
public class PatrolPathSet : NavPathSetBase { }
