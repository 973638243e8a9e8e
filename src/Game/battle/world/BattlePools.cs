/*
 * Recycles battle objects such as bullets, hit effects and damage texts instead of creating them
 * each time. BattlePoolManager finds or makes a ReusePool by kind and template name, and keeps the
 * scene roots that objects hang under. A pool's GetGo or GetUIGo hands out a retired object or
 * instantiates one, and DeadGo takes it back. Each pool tracks its objects in an alive and a dead
 * list, so users must return an object to the pool it came from.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The battle scene's registry of object pools and named scene roots.</summary>
public class BattlePoolManager : MonoBehaviour
{
    public const string RootBattleEnemys = "PathBattleEnemys";
    public const string RootPatrolRoles = "PathPatrolRoles";
    public const string RootBattleMercs = "PathBattleMercs";
    public const string RootDeathBodys = "NavPathDeathBodys";
    public const string RootAllPools = "ReusePools";

    static readonly WorldStatic<BattlePoolManager> _instance = WorldStatic.Of<BattlePoolManager>(null);

    /// <summary>
    /// One map per kind, keyed by template name, so a name used both as a hit and as an explosion
    /// still gets two separate pools.
    /// </summary>
    readonly Dictionary<string, ReusePool> hpTextPools = new();
    readonly Dictionary<string, ReusePool> killDropPools = new();
    readonly Dictionary<string, ReusePool> powerHitPools = new();
    readonly Dictionary<string, ReusePool> muzzlePools = new();
    readonly Dictionary<string, ReusePool> shellPools = new();
    readonly Dictionary<string, ReusePool> bulletPools = new();
    readonly Dictionary<string, ReusePool> hitPools = new();
    readonly Dictionary<string, ReusePool> explodePools = new();
    GameObject allPoolRoot;
    readonly Dictionary<string, GameObject> poolRoots = new();
    readonly Dictionary<string, GameObject> tempGoRoots = new();

    public static BattlePoolManager instance
    {
        get
        {
            var cached = _instance.Value;
            // A destroyed manager counts as missing and is searched for again. If none is found
            // the result is null, and the next access searches once more.
            if (cached == null || cached.IsDestroyed) _instance.Value = cached = FindObjectOfType<BattlePoolManager>(true);
            return cached;
        }
    }

    /// <summary>The pools go with the battle scene: the menu after it keeps no reference to them.</summary>
    protected override void OnDestroy()
    {
        // Clears the cache only if it points to this manager, so a late destroy does not drop a
        // newer one.
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>
    /// Makes the root on first request and again if the old one was destroyed, so callers should
    /// ask each time rather than keep the result.
    /// </summary>
    public GameObject GetTempGoRoot(string name)
    {
        if (tempGoRoots.TryGetValue(name, out var go) && go != null && !go.IsDestroyed) return go;
        go = NewRoot(name, null);
        tempGoRoots[name] = go;
        return go;
    }

    static GameObject NewRoot(string name, Transform parent)
    {
        var go = new GameObject(name);
        // Parented first, so the scale, position and rotation set below are relative to the parent
        // and leave the root neutral within it.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        return go;
    }

    ReusePool Get(Dictionary<string, ReusePool> map, string poolName, Template template)
    {
        // The name alone picks the pool, and a pool hands out retired objects without comparing
        // templates. Templates of one kind therefore need distinct names.
        string key = template?.name ?? "";
        if (map.TryGetValue(key, out var pool)) return pool;
        pool = new ReusePool { poolName = poolName, Manager = this };
        map[key] = pool;
        return pool;
    }

    public ReusePool GetHpTextPool(Template t) => Get(hpTextPools, "HpTextPool", t);
    public ReusePool GetKillDropPool(Template t) => Get(killDropPools, "KillDropPool", t);
    public ReusePool GetPowerHitPool(Template t) => Get(powerHitPools, "PowerHitPool", t);
    public ReusePool GetMuzzlePool(Template t) => Get(muzzlePools, "MuzzlePool", t);
    public ReusePool GetShellPool(Template t) => Get(shellPools, "ShellPool", t);
    public ReusePool GetBulletPool(Template t) => Get(bulletPools, "BulletPool", t);
    public ReusePool GetHitPool(Template t) => Get(hitPools, "HitPool", t);
    public ReusePool GetExplodePool(Template t) => Get(explodePools, "ExplodePool", t);

    public GameObject GetAllPoolRoot()
    {
        if (allPoolRoot != null && !allPoolRoot.IsDestroyed) return allPoolRoot;
        allPoolRoot = NewRoot(RootAllPools, null);
        return allPoolRoot;
    }

    public GameObject GetPoolRoot(ReusePool pool)
    {
        // Keyed by poolName, which is the kind and not the template: two hit templates have two
        // pools but share one "HitPool" root.
        if (poolRoots.TryGetValue(pool.poolName, out var go) && go != null && !go.IsDestroyed) return go;
        go = NewRoot(pool.poolName, GetAllPoolRoot().transform);
        poolRoots[pool.poolName] = go;
        return go;
    }
}

/// <summary>Reusable scene objects of one template: handed out, then returned (only deactivated) for reuse.</summary>
public class ReusePool
{
    public string poolName = "ReusePool";
    /// <summary>
    /// Grows with each object the pool instantiates and is not trimmed when objects are returned or
    /// destroyed.
    /// </summary>
    readonly List<GameObject> allGos = new();
    readonly List<GameObject> aliveGos = new();
    readonly List<GameObject> deadGos = new();

    /// <summary>The manager whose roots the pool's own objects go under (the scene's manager when unset).</summary>
    public BattlePoolManager Manager { get; set; }

    public List<GameObject> AllGos => allGos;
    public List<GameObject> AliveGos => aliveGos;
    public List<GameObject> DeadGos => deadGos;

    /// <summary>
    /// Takes the object that has waited longest. It looks at one entry per call: with a destroyed
    /// object ahead of B, the first call drops it and returns null, so the caller instantiates, and
    /// the next call gives B.
    /// </summary>
    GameObject TakeRetired()
    {
        if (deadGos.Count == 0) return null;
        var go = deadGos[0];
        deadGos.RemoveAt(0);
        if (go == null || go.IsDestroyed)
        {
            Log.Warning("对象已经被销毁！");
            return null;
        }
        return go;
    }

    public GameObject GetUIGo(GameObject parent, Template template)
    {
        var go = TakeRetired();
        if (go == null)
        {
            go = Object.Instantiate(template, parent?.transform);
            go.transform.localScale = template.Root.transform.localScale;
            allGos.Add(go);
            aliveGos.Add(go);
            return go;
        }
        aliveGos.Add(go);
        go.SetActive(true);
        // A reused object moves to the new parent but keeps its last local position; only the
        // scale is restored, so the caller has to place it.
        go.transform.SetParent(parent?.transform, false);
        go.transform.localScale = template.Root.transform.localScale;
        return go;
    }

    /// <summary>
    /// Position and rotation are in world space. The root is used only for a new object; a reused
    /// one stays under the parent it has. The template is needed in both cases, because its scale
    /// undoes any change made during the last use.
    /// </summary>
    public GameObject GetGo(GameObject root, Template template, Vector3 position, Quaternion rotation)
    {
        var go = TakeRetired();
        if (go == null)
        {
            go = Object.Instantiate(template, root?.transform);
            go.transform.SetPositionAndRotation(position, rotation);
            go.transform.localScale = template.Root.transform.localScale;
            allGos.Add(go);
            aliveGos.Add(go);
            return go;
        }
        aliveGos.Add(go);
        go.SetActive(true);
        go.transform.SetPositionAndRotation(position, rotation);
        go.transform.localScale = template.Root.transform.localScale;
        return go;
    }

    public GameObject GetGo(GameObject root, Template template) => GetGo(root, template, Vector3.Zero, Quaternion.Identity);
    public GameObject GetGo(Template template, Vector3 position, Quaternion rotation) => GetGo(OwnRoot(), template, position, rotation);
    public GameObject GetGo(Template template) => GetGo(OwnRoot(), template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Falls back to the scene's manager when the pool's own is unset or destroyed. With no manager
    /// at all the root is null, and a new object is created without a parent.
    /// </summary>
    GameObject OwnRoot()
    {
        var m = Manager != null && !Manager.IsDestroyed ? Manager : BattlePoolManager.instance;
        return m?.GetPoolRoot(this);
    }

    /// <summary>Returns one object. An object that is not in use is refused (logged) and never listed twice.</summary>
    public void DeadGo(GameObject obj)
    {
        if (obj == null) return;
        int i = aliveGos.IndexOf(obj);
        if (i >= 0)
        {
            aliveGos.RemoveAt(i);
            deadGos.Add(obj);
            obj.SetActive(false);
            return;
        }
        Log.Error("存活列表中未找到对象错误！" + poolName + "/" + obj.name);
        // An object returned twice is already listed here, and a second entry would later hand it
        // to two users at once. One found in neither list is added and can be handed out from then
        // on, though AllGos does not hold it.
        if (!deadGos.Contains(obj)) deadGos.Add(obj);
        obj.SetActive(false);
    }

    /// <summary>
    /// Moves the objects over directly, because calling DeadGo would change aliveGos inside the
    /// loop and throw. Destroyed objects move too, and TakeRetired discards them when their turn
    /// comes.
    /// </summary>
    public void DeadAllGo()
    {
        foreach (var go in aliveGos)
        {
            if (go != null && !go.IsDestroyed) go.SetActive(false);
            deadGos.Add(go);
        }
        aliveGos.Clear();
    }
}
