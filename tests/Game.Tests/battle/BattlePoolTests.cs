/*
 * Takes one hit-effect pool through borrowing, returning, a double return and the destruction of a
 * pooled object, in a single sequence where each step relies on the lists left by the one before.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The battle's reuse pools of hit effects and temporary roots.</summary>
public class BattlePoolTests
{
    [Fact]
    public void A_pool_refuses_an_object_returned_twice_and_reuses_in_return_order()
    {
        using var w = new BattleWorld();
        w.Host.LoadScene("Test_Battle");
        Resources.SetTextOverride("Widgets/T_Fx", """{ "name": "Fx", "scale": 2 }""");
        Resources.SetTextOverride("Widgets/T_Fx2", """{ "name": "Fx" }""");
        var template = Resources.Load<Template>("Widgets/T_Fx");
        var pools = BattlePoolManager.instance;
        var pool = pools.GetHitPool(template);
        // The two templates differ in path and scale but share the name "Fx", and one pool serves
        // both.
        Assert.Same(pool, pools.GetHitPool(Resources.Load<Template>("Widgets/T_Fx2")));
        var a = pool.GetGo(template);
        var b = pool.GetGo(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2f, b.transform.localScale.X);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        Assert.Equal("HitPool", a.transform.parent.name);
        Assert.Equal("ReusePools", a.transform.parent.parent.name);
        // b goes back before a, so the later checks tell return order from creation order. The
        // second return of a must only log: a duplicate entry would hand the same object to two
        // users.
        pool.DeadGo(b);
        pool.DeadGo(a);
        pool.DeadGo(a);
        Assert.True(w.Log.Contains("存活列表中未找到对象错误！HitPool/"));
        Assert.Equal(new[] { b, a }, pool.DeadGos);
        Assert.Same(b, pool.GetGo(template));
        Assert.Same(a, pool.GetGo(template));
        Assert.Equal(2, pool.AllGos.Count);
        Assert.Empty(pool.DeadGos);
        // a is destroyed while in use, so the pool must skip it and build a new object.
        Object.DestroyImmediate(a);
        pool.DeadAllGo();
        Assert.Same(b, pool.GetGo(template));
        var fresh = pool.GetGo(template);
        Assert.True(w.Log.Contains("对象已经被销毁！"));
        Assert.NotSame(a, fresh);
        Assert.Same(pools.GetTempGoRoot("PathBattleEnemys"), pools.GetTempGoRoot("PathBattleEnemys"));
    }
}
