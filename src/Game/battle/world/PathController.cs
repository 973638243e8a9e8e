/*
 * Files the paths of one level by role type, spawns or rebinds its actors, and tracks which enemy
 * paths are finished. Start preloads the enemy paths, then places the player and the mercenaries,
 * then decides between stealth and open battle. Each reported kill goes through OnRoleKilled,
 * which updates the lists of finished paths before the RoundController hears of it. IsEnemyClear
 * and IsBossClear compare those lists with the loaded ones, and PassController wins a round by
 * them. On a level swap LevelLoader calls ReleaseMercs first, and the next level's controller
 * takes over the kept player and mercenaries.
 */
using Engine;

namespace Game;

/// <summary>The registry of every path of one level and the place where the level's actors are spawned.</summary>
public class PathController : MonoBehaviour
{
    public const string EnemyPatrolPaths = "EnemyPatrolPaths";
    public const string EnemyBattlePaths = "EnemyBattlePaths";
    public const string PlayerBattlePaths = "PlayerBattlePaths";
    public const string MercBattlePaths = "MercBattlePaths";

    /// <summary>
    /// Tells NavPathBase.LoadNavPoints which of the two authoring schemes to read, for the whole
    /// level.
    /// </summary>
    public PathVersions pathVersions = PathVersions.PathVersion2;
    public List<BattlePathBatch> navBatchs = new();
    /// <summary>
    /// A set is created when its first path is filed, so a missing key means no path of that type.
    /// One path object can be filed under several keys.
    /// </summary>
    readonly Dictionary<PathSetType, BattlePathSet> battlePathSets = new();
    readonly Dictionary<PathSetType, PatrolPathSet> patrolPathSets = new();
    /// <summary>
    /// Finished paths under the same keys. A type counts as clear when the list here is as long as
    /// the loaded one.
    /// </summary>
    readonly Dictionary<PathSetType, BattlePathSet> battlePathSetsClear = new();
    readonly Dictionary<PathSetType, PatrolPathSet> patrolPathSetsClear = new();
    [NonSerialized] public ConvergeFireData ConvergeFireTarget = new();
    /// <summary>
    /// The hub subscribed to in Start is remembered, so that OnDestroy unsubscribes from that same
    /// object even if the static instance has changed since.
    /// </summary>
    [NonSerialized] BattleUIController subscribedHub;

    /// <summary>
    /// Gives the paths their batch before Start preloads them; empty entries in a batch are
    /// skipped.
    /// </summary>
    protected override void Awake()
    {
        foreach (var batch in navBatchs)
            foreach (var p in batch.navPaths)
                if (p != null) p.navBatch = batch;
    }

    /// <summary>
    /// Enemy paths are loaded before CheckAlarm, which decides by the number of patrol paths filed.
    /// Run earlier, it would find none and go straight to battle.
    /// </summary>
    protected override void Start()
    {
        subscribedHub = BattleUIController.instance;
        if (subscribedHub != null) subscribedHub.OnRoleKilled += OnRoleKilled;
        DataCenter.instance.OnConvergeFireChanged += OnConvergeFireChanged;
        LoadEnemyPaths();
        LoadPlayer();
        LoadMercs();
        CheckAlarm();
    }

    protected override void OnDestroy()
    {
        if (subscribedHub != null && !subscribedHub.IsDestroyed) subscribedHub.OnRoleKilled -= OnRoleKilled;
        subscribedHub = null;
        DataCenter.instance.OnConvergeFireChanged -= OnConvergeFireChanged;
    }

    // ---------- sets ----------

    public BattlePathSet GetBattlePathSet(PathSetType t) => battlePathSets.GetValueOrDefault(t);
    public PatrolPathSet GetPatrolPathSet(PathSetType t) => patrolPathSets.GetValueOrDefault(t);
    public BattlePathSet GetBattlePathSetClear(PathSetType t) => battlePathSetsClear.GetValueOrDefault(t);
    public PatrolPathSet GetPatrolPathSetClear(PathSetType t) => patrolPathSetsClear.GetValueOrDefault(t);

    /// <summary>
    /// A type without a set counts as 0, so the clear checks need no null handling.
    /// </summary>
    public int GetBattlePathCount(PathSetType t) => GetBattlePathSet(t)?.Paths.Count ?? 0;
    public int GetPatrolPathCount(PathSetType t) => GetPatrolPathSet(t)?.Paths.Count ?? 0;
    public int GetBattlePathClearCount(PathSetType t) => GetBattlePathSetClear(t)?.Paths.Count ?? 0;
    public int GetPatrolPathClearCount(PathSetType t) => GetPatrolPathSetClear(t)?.Paths.Count ?? 0;

    static void AddTo<TSet>(Dictionary<PathSetType, TSet> map, PathSetType t, NavPathBase path) where TSet : NavPathSetBase, new()
    {
        if (!map.TryGetValue(t, out var set))
        {
            set = new TSet { PathType = t };
            map[t] = set;
        }
        set.AddPath(path);
    }

    public void AddToBattlePathSets(PathSetType t, NavPathBase path) => AddTo(battlePathSets, t, path);
    public void AddToPatrolPathSets(PathSetType t, NavPathBase path) => AddTo(patrolPathSets, t, path);
    public void AddToBattlePathSetsClear(PathSetType t, NavPathBase path) => AddTo(battlePathSetsClear, t, path);
    public void AddToPatrolPathSetsClear(PathSetType t, NavPathBase path) => AddTo(patrolPathSetsClear, t, path);

    // ---------- loading ----------

    public void LoadEnemyPaths()
    {
        LoadPaths<PatrolPathEnemy>(EnemyPatrolPaths, AddToPatrolPathSets);
        LogCounts("得到巡逻路径条数信息：", GetPatrolPathCount);
        LoadPaths<BattlePathEnemy>(EnemyBattlePaths, AddToBattlePathSets);
        LogCounts("得到战斗路径条数信息：", GetBattlePathCount);
    }

    /// <summary>
    /// Preloads the paths under one root and files each by its actor's role type. The file delegate
    /// decides whether they go to the patrol or the battle sets. A missing root simply means that
    /// the level has no such paths.
    /// </summary>
    void LoadPaths<T>(string rootName, Action<PathSetType, NavPathBase> file) where T : NavPathEnemyBase
    {
        var root = transform.Find(rootName);
        if (root == null) return;
        foreach (var path in root.GetComponentsInChildren<T>(false))
        {
            // Has to run before the type is read, because it creates the actor. When that fails,
            // RoleInPath is null and the path is filed under AllExcludePlayer alone.
            path.PreLoadObj();
            var role = path.RoleInPath;
            var type = role?.SkinData?.RoleType ?? RoundRoleType.Identity;
            file(PathSetType.AllExcludePlayer, path);
            if (type == RoundRoleType.Hostage) file(PathSetType.Hostage, path);
            else if (RoleData.IsEnemy(type))
            {
                // An enemy type with the value 10 is filed under key 12, EnemyRifle. Changing the
                // order of either enum would break this sum.
                file((PathSetType)((int)type + 2), path);
                file(PathSetType.AllEnemy, path);
            }
            else Log.Info("回合控制得到未知路径角色=" + path.roleID);
        }
    }

    static void LogCounts(string head, Func<PathSetType, int> count)
    {
        Log.Info(head + "AllExcludePlayer=" + count(PathSetType.AllExcludePlayer) + " Hostage=" + count(PathSetType.Hostage) +
                 " Enemy=" + count(PathSetType.AllEnemy) + " EnemyVip=" + count(PathSetType.EnemyVip) + " EnemyBoss=" + count(PathSetType.EnemyBoss) +
                 " EnemyRifle=" + count(PathSetType.EnemyRifle) + " EnemySnipe=" + count(PathSetType.EnemySnipe) +
                 " EnemyGrenade=" + count(PathSetType.EnemyGrenade) + " EnemyRpg=" + count(PathSetType.EnemyRpg) +
                 " EnemyTank=" + count(PathSetType.EnemyTank) + " EnemyHelicopter=" + count(PathSetType.EnemyHelicopter));
    }

    /// <summary>
    /// Gives the first player path found, or null when the root or the path is missing; LoadPlayer
    /// logs that and carries on without a path.
    /// </summary>
    BattlePathPlayer FindPlayerPath()
    {
        var root = transform.Find(PlayerBattlePaths);
        return root != null ? root.GetComponentInChildren<BattlePathPlayer>(false) : null;
    }

    /// <summary>
    /// Keeps the player of the previous level if the loader still holds a living one, and only
    /// binds the new path. Otherwise it creates the player from the default skin and connects the
    /// animation, path, weapons, camera and HUD.
    /// </summary>
    void LoadPlayer()
    {
        var hub = BattleUIController.instance;
        var loader = hub?.GetLevelLoader();
        if (loader != null && loader.RolePlayer != null && !loader.RolePlayer.IsDestroyed)
        {
            // A level swap inside one scene: the player is kept, only bound to this level's path.
            var keptPath = FindPlayerPath();
            if (keptPath == null) Log.Info("未得到玩家路径！");
            loader.RolePlayer.BindPath(keptPath);
            return;
        }
        var hubData = DataCenter.instance;
        var skin = hubData.GetDefaultPlayerSkinData();
        var template = skin != null ? BattleResources.LoadTemplate("Roles", skin.Prefab) : null;
        var go = template != null ? Object.Instantiate(template) : null;
        if (go == null)
        {
            Log.Error("未得到角色！");
            return;
        }
        var player = go.GetComponent<RolePlayer>();
        if (player == null)
        {
            Log.Error("未得到角色！");
            return;
        }
        player.SkinData = skin;
        player.RoleNav?.StopNav();
        var model = go.transform.Find("Fbx_Char");
        var animator = model != null ? model.GetComponent<Animator>() : null;
        if (animator == null) Log.Error("未得到角色动画！");
        else
        {
            var level = hubData.GetDefaultLevelData();
            // AnimControl 2 with a female skin loads "AnimController/2/AnimController_Female";
            // without a level row, set 1 is used.
            string set = level != null ? level.AnimControl.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1";
            string file = skin.Gender == SkinGender.Female ? "/AnimController_Female" : "/AnimController_Male";
            var controller = Resources.Load<AnimatorController>("AnimController/" + set + file);
            if (controller != null)
            {
                animator.runtimeAnimatorController = controller;
                // A new controller brings its own states and parameters, so the animator's
                // bindings are built again.
                animator.Rebind();
            }
        }
        // Registered with the loader so that LoadPlayer of the next level in this scene finds this
        // player and keeps it.
        if (loader != null) loader.RolePlayer = player;
        var path = FindPlayerPath();
        if (path == null) Log.Info("未得到玩家路径！");
        if (player.RoleNav != null) player.RoleNav.RolePath = path;
        go.GetComponent<WeaponControlPlayer>()?.PreLoadObj();
        var cam = Camera.main != null ? Camera.main.GetComponent<BattleCamera>() : null;
        if (cam == null) Log.Info("Missing battleCamera!");
        else cam.ConnectPlayer();
        hub?.panelBattleControl?.ConnectPlayer();
        // Comes last, once the skin, path, weapons, camera and HUD have been set up.
        player.Birth();
    }

    /// <summary>
    /// Either binds the mercenaries kept by the loader to this level's paths, or creates them from
    /// the four archive slots. In both cases mercenaries and paths are paired by position in their
    /// lists.
    /// </summary>
    void LoadMercs()
    {
        var loader = BattleUIController.instance?.GetLevelLoader();
        var mercs = loader?.RoleMercs;
        var root = transform.Find(MercBattlePaths);
        var mercPaths = new List<BattlePathMerc>();
        if (root != null) mercPaths.AddRange(root.GetComponentsInChildren<BattlePathMerc>(false));
        if (mercs != null && mercs.Count > 0)
        {
            // A level swap inside one scene keeps the mercenaries: bind them to this level's paths.
            foreach (var p in mercPaths)
            {
                p.LoadNavPoints();
                AddToBattlePathSets(PathSetType.Merc, p);
            }
            for (int i = 0; i < mercs.Count; i++)
            {
                var merc = mercs[i];
                // A destroyed mercenary is skipped but keeps its index: if the second of three is
                // gone, the third still takes the third path. With three mercenaries and two
                // paths, the third is switched off.
                if (merc == null || merc.IsDestroyed) continue;
                if (i < mercPaths.Count)
                {
                    mercPaths[i].RoleInPath = merc;
                    merc.BindPath(mercPaths[i]);
                }
                else merc.gameObject.SetActive(false);
            }
            return;
        }
        var hub = DataCenter.instance;
        var created = new List<RoleMerc>();
        // Slots that are empty or not equipped are left out and the list closes up: with slots 1
        // and 3 equipped, their mercenaries take the first and second path.
        foreach (var record in new[] { hub.GetMercArchive1(), hub.GetMercArchive2(), hub.GetMercArchive3(), hub.GetMercArchive4() })
        {
            if (record == null || !record.Equip) continue;
            var row = hub.GetMercData(record, true);
            if (row == null) continue;
            var template = BattleResources.LoadTemplate("Roles", row.Prefab);
            var go = template != null ? Object.Instantiate(template) : null;
            var merc = go?.GetComponent<RoleMerc>();
            if (merc == null) continue;
            var skin = new MercSkinData();
            skin.CreateData(record);
            merc.SkinData = skin;
            merc.ArchiveData = record;
            merc.RoleNav?.StopNav();
            created.Add(merc);
            go.GetComponent<WeaponControlMerc>()?.PreLoadObj();
        }
        // Handing them to the loader is what makes the next level in this scene take the branch
        // above instead of creating them again.
        if (loader != null) loader.RoleMercs.AddRange(created);
        foreach (var p in mercPaths)
        {
            p.LoadNavPoints();
            AddToBattlePathSets(PathSetType.Merc, p);
        }
        var set = GetBattlePathSet(PathSetType.Merc);
        if (set == null) return;
        var pool = BattlePoolManager.instance;
        // Stops at the shorter of the two lists, so a mercenary without a path is created but gets
        // no Birth here.
        for (int i = 0; i < set.Paths.Count && i < created.Count; i++)
        {
            var merc = created[i];
            if (merc.RoleNav != null) merc.RoleNav.RolePath = set.Paths[i];
            Log.Info("部署佣兵" + i);
            set.Paths[i].RoleInPath = merc;
            // Parented under the pool's root and not under the level object, so that destroying
            // the level does not take the mercenary along as a child.
            if (pool != null) merc.transform.SetParent(pool.GetTempGoRoot(BattlePoolManager.RootBattleMercs).transform, true);
            merc.Birth();
        }
    }

    /// <summary>Stealth when the level has any patrol path (hostage patrols count), else alarm at once.</summary>
    public void CheckAlarm()
    {
        var rc = GetComponent<RoundController>();
        if (GetPatrolPathCount(PathSetType.AllExcludePlayer) > 0)
        {
            Log.Info("已找到巡逻角色，正在潜入中！");
            if (rc != null) rc.IsPatrolAlarm = false;
        }
        else
        {
            Log.Info("未找到巡逻角色，直接进入战斗！");
            if (rc != null) rc.IsPatrolAlarm = true;
        }
    }

    /// <summary>Detaches the mercenaries from this level's paths so that destroying the level keeps them.</summary>
    public void ReleaseMercs()
    {
        var set = GetBattlePathSet(PathSetType.Merc);
        if (set == null) return;
        // NavPathBase.OnDestroy destroys the actor still held by a path, so this has to run before
        // the level is destroyed.
        foreach (var p in set.Paths) if (p != null) p.RoleInPath = null;
    }

    // ---------- kills ----------

    public void OnRoleKilled(RoleKillInfo kill)
    {
        // The lists must include this kill before the RoundController is told, so that clear
        // checks made from there count it.
        UpdateClearList(kill);
        // Any reported kill ends the converging fire, whichever role died.
        DataCenter.instance.IsConvergeFire = false;
        ConvergeFireTarget.Clear();
        GetComponent<RoundController>()?.OnRoleKilled(kill);
    }

    /// <summary>
    /// Files the killed role's path as finished. A boss goes into both the EnemyBoss and the
    /// AllEnemy list, because each is compared with its own loaded set. Kills of other roles, such
    /// as hostages, change nothing.
    /// </summary>
    public void UpdateClearList(RoleKillInfo kill)
    {
        var type = kill?.RoleInfo?.SkinData?.RoleType ?? RoundRoleType.Identity;
        // A battle path is finished only when IsMaxBirth reports true; until then a kill on it
        // leaves the lists unchanged.
        if (kill?.RolePath is BattlePathEnemy battle && battle.IsMaxBirth())
        {
            if (type == RoundRoleType.EnemyBoss)
            {
                AddToBattlePathSetsClear(PathSetType.EnemyBoss, battle);
                Log.Info("击杀BOSS，清除战斗路径=" + GetBattlePathClearCount(PathSetType.EnemyBoss) + "/" + GetBattlePathCount(PathSetType.EnemyBoss));
            }
            if (RoleData.IsEnemy(type))
            {
                AddToBattlePathSetsClear(PathSetType.AllEnemy, battle);
                Log.Info("击杀敌人，清除战斗路径=" + GetBattlePathClearCount(PathSetType.AllEnemy) + "/" + GetBattlePathCount(PathSetType.AllEnemy));
            }
        }
        // A patrol path has no such birth check: one kill finishes it.
        if (kill?.RolePath is PatrolPathEnemy patrol)
        {
            if (type == RoundRoleType.EnemyBoss)
            {
                AddToPatrolPathSetsClear(PathSetType.EnemyBoss, patrol);
                Log.Info("击杀BOSS，清除巡逻路径=" + GetPatrolPathClearCount(PathSetType.EnemyBoss) + "/" + GetPatrolPathCount(PathSetType.EnemyBoss));
            }
            if (RoleData.IsEnemy(type))
            {
                AddToPatrolPathSetsClear(PathSetType.AllEnemy, patrol);
                Log.Info("击杀敌人，清除巡逻路径=" + GetPatrolPathClearCount(PathSetType.AllEnemy) + "/" + GetPatrolPathCount(PathSetType.AllEnemy));
            }
        }
    }

    public void OnConvergeFireChanged()
    {
        Log.Info("通知播放集火UI特效！");
        var target = ConvergeFireTarget.QueryTarget();
        if (target != null && target.IsRoleAlive) target.ConvergeFire();
    }

    // ---------- queries ----------

    public bool IsEnemyClear() =>
        GetBattlePathCount(PathSetType.AllEnemy) == GetBattlePathClearCount(PathSetType.AllEnemy) &&
        GetPatrolPathCount(PathSetType.AllEnemy) == GetPatrolPathClearCount(PathSetType.AllEnemy);

    /// <summary>
    /// Both the battle and the patrol counts must match: 2 of 2 battle paths with 0 of 1 patrol
    /// path is not clear. A level without boss paths is clear from the start, since 0 equals 0.
    /// </summary>
    public bool IsBossClear() =>
        GetBattlePathCount(PathSetType.EnemyBoss) == GetBattlePathClearCount(PathSetType.EnemyBoss) &&
        GetPatrolPathCount(PathSetType.EnemyBoss) == GetPatrolPathClearCount(PathSetType.EnemyBoss);

    public bool IsBattleRoleClear(PathSetType t) => GetBattlePathCount(t) == GetBattlePathClearCount(t);
    public bool IsPatrolRoleClear(PathSetType t) => GetPatrolPathCount(t) == GetPatrolPathClearCount(t);

    /// <summary>
    /// A path with no actor, because it failed to load or was released, counts as not alive.
    /// </summary>
    static bool Alive(NavPathBase p) => p != null && p.RoleInPath != null && p.RoleInPath.IsRoleAlive;

    public List<NavPathBase> GetAllAlivePath() => GetAllAlivePath(PathSetType.AllEnemy);

    /// <summary>
    /// Builds a new list on each call, patrol paths first, so the caller may change it without
    /// touching the sets.
    /// </summary>
    public List<NavPathBase> GetAllAlivePath(PathSetType t)
    {
        var list = new List<NavPathBase>();
        if (GetPatrolPathSet(t) is { } ps) foreach (var p in ps.Paths) if (Alive(p)) list.Add(p);
        if (GetBattlePathSet(t) is { } bs) foreach (var p in bs.Paths) if (Alive(p)) list.Add(p);
        return list;
    }

    public NavPathBase GetRandomAlivePath() => GetRandomAlivePath(PathSetType.AllEnemy);

    /// <summary>
    /// Battle paths are considered only when no patrol path of the type has a living actor.
    /// </summary>
    public NavPathBase GetRandomAlivePath(PathSetType t) =>
        RandomAlive(GetPatrolPathSet(t)?.Paths) ?? RandomAlive(GetBattlePathSet(t)?.Paths);

    /// <summary>
    /// Starts at a random index and wraps round once: with 5 paths and r = 3 it tries 3, 4, 0, 1,
    /// 2. Null therefore means that none is alive, not that the draw was unlucky.
    /// </summary>
    static NavPathBase RandomAlive(List<NavPathBase> list)
    {
        if (list == null || list.Count == 0) return null;
        int r = Rand.Range(0, list.Count);
        for (int i = r; i < list.Count; i++) if (Alive(list[i])) return list[i];
        for (int i = 0; i < r; i++) if (Alive(list[i])) return list[i];
        return null;
    }

    /// <summary>
    /// Null when there is no target, when it is dead or when it has no RoleNav.
    /// </summary>
    public NavPathBase GetConvergeFirePath()
    {
        var target = ConvergeFireTarget.QueryTarget();
        return target != null && target.IsRoleAlive ? target.RoleNav?.RolePath : null;
    }

    // ---------- reuse ----------

    public void Reset()
    {
        Log.Info("重置路径数据+");
        // AllEnemy holds the same path objects as the keys per enemy type, so going through this
        // one set resets each filed enemy battle path without repeating it for every type.
        if (GetBattlePathSet(PathSetType.AllEnemy) is { } set) foreach (var p in set.Paths) p.Reset();
        // Finished paths from the last round must go: with 3 paths and 3 old entries, the next one
        // finished would make 4, and the equality in IsEnemyClear would fail.
        foreach (var s in battlePathSetsClear.Values) s.CleanPaths();
        foreach (var b in navBatchs) b.Reset();
        Log.Info("重置路径数据-");
    }

    public void Clean()
    {
        Log.Info("清空路径中数据+");
        Log.Info("清空路径中数据-");
    }
}
