using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>A random source with fixed answers: floats give the middle of their range, integers a set value.</summary>
public sealed class FixedRandom : IRandomSource
{
    public int IntValue;
    public float? FloatValue;
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : Math.Clamp(IntValue, minInclusive, maxExclusive - 1);
    public float Range(float minInclusive, float maxExclusive) => FloatValue is float f ? Math.Clamp(f, minInclusive, maxExclusive) : (minInclusive + maxExclusive) / 2f;
}

/// <summary>
/// A small battle built from the shipped tables and templates: the main camera with the rig, the hub with the HUD
/// layout, a player with its loadout on a one-point path, and helpers for targets. The battle runs (state Normal).
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FixedRandom Random = new();
    public readonly BattleUIController Hub;
    public readonly PanelBattleControl Hud;
    public readonly Camera Camera;
    public readonly BattleCamera Rig;
    public readonly CameraManager Cameras;
    public readonly RolePlayer Player;
    public readonly WeaponControlPlayer Loadout;
    public readonly List<string> Logs = new();

    public BattleFixture(bool rigFollows = false)
    {
        // What this fixture builds for itself, the shipped chapters carry.
        ShippedScenes.AssertChaptersCarry("Main Camera", typeof(Camera), typeof(BattleCamera), typeof(CameraShakeShot), typeof(CameraManager));
        ShippedScenes.AssertChaptersCarry("BattleUI", typeof(UIRoot), typeof(BattleUIController), typeof(LevelLoader));
        ShippedScenes.AssertChaptersCarry(null, typeof(BattlePoolManager), typeof(PanelBattleControl));
        Host = new HeadlessHost();
        Rand.Source = Random;
        Log.MessageReceived += (_, m, _) => { lock (Logs) Logs.Add(m); };
        DataCenter.instance.LoadData();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.SetActive(false);
        Camera = camGo.AddComponent<Camera>();
        Rig = camGo.AddComponent<BattleCamera>();
        camGo.AddComponent<CameraShakeShot>();
        Cameras = camGo.AddComponent<CameraManager>();
        camGo.SetActive(true);

        new GameObject("BattlePoolManager").AddComponent<BattlePoolManager>();
        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundLayer") };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200, 1, 200);
        ground.transform.position = new Vector3(0, -0.5f, 0);

        var ui = new GameObject("BattleUI");
        ui.SetActive(false);
        ui.AddComponent<UIRoot>();
        Hub = ui.AddComponent<BattleUIController>();
        var loader = ui.AddComponent<LevelLoader>();
        Object.Instantiate(Resources.Load<Template>("UI/HUD"), ui.transform);
        ui.SetActive(true);
        Hud = ui.GetComponentInChildren<PanelBattleControl>(true);

        Player = MakePlayer();
        Loadout = Player.GetComponent<WeaponControlPlayer>();
        loader.RolePlayer = Player;
        Loadout.PreLoadObj();
        Rig.ConnectPlayer();
        Hud.ConnectPlayer();
        Player.Birth();
        Hub.ShowNormalPanel();
        if (!rigFollows) Rig.StopEffect();
        Host.RunFrames(2);
    }

    static RolePlayer MakePlayer()
    {
        var go = new GameObject("Player") { layer = Layers.NameToLayer("Player") };
        go.SetActive(false);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        go.AddComponent<HpDamage>();
        go.AddComponent<RoleNavPlayer>();
        var model = Object.Instantiate(Resources.Load<Template>("Models/Figures/Player_Male"), go.transform);
        model.name = "Fbx_Char";
        model.GetComponent<Animator>().runtimeAnimatorController = Resources.Load<AnimatorController>("AnimController/1/AnimController_Male");
        var loadout = go.AddComponent<WeaponControlPlayer>();
        loadout.weaponHand = model.transform.FindDeep("WeaponPoint");
        go.AddComponent<AimIK>();
        var player = go.AddComponent<RolePlayer>();
        player.SkinData = DataCenter.instance.GetDefaultPlayerSkinData();
        go.SetActive(true);
        return player;
    }

    /// <summary>A standing enemy of a table row with a body box and a head sphere tagged "RoleHead".</summary>
    public RoleEnemy MakeEnemy(Vector3 position, int hp = 1_000_000, string enemyId = null)
    {
        var go = new GameObject("Enemy") { layer = Layers.NameToLayer("Enemy") };
        go.SetActive(false);
        go.transform.position = position;
        var body = go.AddComponent<BoxCollider>();
        body.size = new Vector3(0.7f, 1.5f, 0.5f);
        body.center = new Vector3(0, 0.75f, 0);
        var head = new GameObject("Head") { layer = go.layer, tag = "RoleHead" };
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0, 1.7f, 0);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        var hpc = go.AddComponent<HpDamage>();
        go.AddComponent<RoleNavEnemy>();
        var enemy = go.AddComponent<RoleEnemy>();
        var skin = new EnemySkinData();
        skin.CopyDataFrom(DataCenter.instance.GetEnemySkinData(enemyId ?? FirstEnemyId()));
        skin.EquipLevel = 1;
        enemy.SkinData = skin;
        // Standing in place: the body box is live only outside Identity and Death.
        enemy.standCenter = body.center;
        enemy.standSize = body.size;
        enemy.currentState = RoleEnemy.EnemyStates.Idle;
        go.SetActive(true);
        hpc.hpTotal = hp;
        hpc.Birth();
        return enemy;
    }

    public static string FirstEnemyId()
    {
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Datas", "bin_enemys.json")))!.AsArray();
        foreach (var r in rows)
            if ((string)r!["RoleType"] is "4") return (string)r["ID"]!;
        return (string)rows[0]!["ID"]!;
    }

    public static string ContentRoot
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !Directory.Exists(Path.Combine(d.FullName, "content"))) d = d.Parent;
            return Path.Combine(d!.FullName, "content");
        }
    }

    /// <summary>Stands the camera at a point looking at another (the rig off).</summary>
    public void Aim(Vector3 from, Vector3 at)
    {
        Rig.StopEffect();
        Camera.transform.SetParent(null, true);
        Camera.transform.position = from;
        Camera.transform.LookAt(at);
        Physics.SyncTransforms();
    }

    /// <summary>The screen point (window pixels) at the middle of a HUD control.</summary>
    public Vector2 ScreenOf(GameObject control)
    {
        var w = control.GetComponent<UIWidget>();
        UISystem.Current.Layout();
        return w.screenRect.center;
    }

    public void Click(GameObject control) => Host.Click(ScreenOf(control));

    /// <summary>Holds the pointer down on a control for some frames, then lets go.</summary>
    public void Hold(GameObject control, int frames)
    {
        var p = ScreenOf(control);
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, p, Vector2.Zero));
        Host.RunFrames(frames);
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, p, Vector2.Zero));
        Host.RunFrame();
    }

    /// <summary>Runs until the player's state is the given one.</summary>
    public void WaitState(PlayerStates s, int maxFrames = 240) => Host.RunUntil(() => Player.currentState == s, maxFrames, "player in " + s);

    /// <summary>No behaviour threw during the test.</summary>
    public void AssertNoErrors()
    {
        lock (Logs) Assert.DoesNotContain(Logs, l => l.Contains(" threw: "));
    }

    public void Dispose() => Host.Dispose();
}
