using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>
/// The battle's hot paths in the first chapter scene: one shotgun shot (a ray per pellet from the camera, with spread)
/// into a level of 500 extra colliders (goal: a full magazine under 0.2 ms per shot), and one battle frame with the
/// HUD (layout, pointer hit tests, cross-hair ray) and 60 actors (goal: under 1 ms of game logic).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class BattleBenchmarks
{
    HeadlessHost _host;
    WeaponArmPlayer _shotgun;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("Scene_Chapter1");
        _host.RunUntil(() => BattleUIController.instance?.GetRolePlayer() != null && BattleUIController.IsGameRunningNow, 600);
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var player = BattleUIController.instance.GetRolePlayer();
        var centre = player.transform.position;
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("C" + i);
            go.transform.position = centre + new Vector3(R(-60, 60), R(0, 4), R(5, 120));
            switch (i % 3)
            {
                case 0: go.AddComponent<CapsuleCollider>(); go.AddComponent<HpDamage>().hpTotal = int.MaxValue; break;
                case 1: go.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 4), R(0.5f, 3), R(0.5f, 4)); break;
                default: go.AddComponent<SphereCollider>().radius = R(0.2f, 1.5f); break;
            }
        }
        // Standing actors with animated figures, up to 60 in the scene.
        var figure = Resources.Load<Template>("Models/Figures/Soldier");
        int actors = Object.FindObjectsOfType<RoleBase>().Count;
        for (int i = actors; i < 60; i++)
        {
            var go = new GameObject("Actor" + i) { layer = Layers.NameToLayer("Enemy") };
            go.transform.position = centre + new Vector3(R(-20, 20), 0, R(10, 50));
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<HpDamage>();
            Object.Instantiate(figure, go.transform).name = "Fbx_Char_Tr01";
        }
        var loadout = player.GetComponent<WeaponControlPlayer>();
        var record = WeaponDataArchive.CreateArchive("bench", "7110101", 1, 1, true, false);
        _shotgun = loadout.LoadWeapon(record, loadout.weaponHand);
        loadout.ChangeWeapon(_shotgun);
        _host.RunFrames(10);
        Console.WriteLine("pellets per shot: " + _shotgun.WeaponData.EquipP12Warhead + ", magazine " + _shotgun.WeaponData.EquipP4Mag
                          + ", colliders " + PhysicsWorld.Current.ColliderCount + ", actors " + (Object.FindObjectsOfType<RoleBase>().Count + 60 - actors));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole magazine, shot after shot; the effects and tracers of each shot go back to their pools as
    /// they would once shown, so the pools are in their steady state (no new objects). Divide by the magazine.</summary>
    [Benchmark(Description = "a full magazine of shotgun shots, a ray per pellet (8 shots)")]
    public int ShotgunMagazine()
    {
        var pools = BattlePoolManager.instance;
        int shots = 0;
        for (int i = 0; i < _shotgun.WeaponData.EquipP4Mag; i++)
        {
            _shotgun.FireTimed = 1000;
            if (_shotgun.Fire()) shots++;
            pools.GetBulletPool(_shotgun.goBulletPrefab).DeadAllGo();
            pools.GetHitPool(_shotgun.goHitBlockPrefab).DeadAllGo();
            pools.GetHitPool(_shotgun.goHitBodyPrefab).DeadAllGo();
            pools.GetShellPool(_shotgun.goShellPrefab).DeadAllGo();
            pools.GetMuzzlePool(_shotgun.goMuzzlePrefab).DeadAllGo();
        }
        return shots;
    }

    [Benchmark(Description = "one battle frame with the HUD and 60 actors")]
    public void BattleFrame()
    {
        _frame++;
        Input.QueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(300 + _frame % 600, 200 + _frame % 300), Vector2.One));
        _host.RunFrame();
    }
}
