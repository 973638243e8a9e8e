using System.Reflection;
using Engine;
using Game;

namespace Game.Tests;

/// <summary>
/// Every component, root and object the game looks up in a shipped scene (through a manager's field, a singleton or
/// a find-by-type) is in that scene, loaded as the game loads it. A missing one fails naming the scene and what the
/// game looks for.
/// </summary>
public class ShippedSceneTests
{
    /// <summary>References a scene may leave empty, each checked for in the code that reads it.</summary>
    static readonly Dictionary<Type, string[]> Optional = new()
    {
        [typeof(EntryUIController)] = new[] { "goPanelCampaign" },           // hidden with the others, never shown
        [typeof(PanelLevelSelect)] = new[] { "chapterTitle", "goLastLevelBtn" },
        [typeof(CloudArchiveEntry)] = new[] { "battleController" },         // the menu's entry uses the menu's controller
        [typeof(LevelRakeDialog)] = new[] { "energyMultiLabel" },            // one energy line for either sweep
        [typeof(PanelBattleControl)] = new[] { "keyHelpLabel" },             // the pause panel lists the keys
        [typeof(PanelBattleHp)] = new[] { "uiCamera" },                      // the UI is drawn without a camera of its own
    };

    /// <summary>The reference fields a scene sets on a component (runtime state excluded) that are empty.</summary>
    static IEnumerable<string> EmptyReferences(Component c)
    {
        Optional.TryGetValue(c.GetType(), out var optional);
        foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
            if (optional != null && optional.Contains(f.Name)) continue;
            bool reference = typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)
                             || typeof(Template).IsAssignableFrom(f.FieldType);
            if (!reference) continue;
            var v = f.GetValue(c);
            if (v == null || (v is Engine.Object o && !Engine.Object.IsAlive(o))) yield return f.Name;
        }
    }

    sealed class Check
    {
        readonly string scene;
        public readonly List<string> Problems = new();
        public Check(string scene) { this.scene = scene; }

        public void That(bool ok, string what) { if (!ok) Problems.Add(scene + ": " + what); }

        /// <summary>Exactly one live component of the type in the scene (the game finds it by type); returns it.</summary>
        public T One<T>(string why) where T : Component
        {
            var all = Engine.Object.FindObjectsOfType<T>(true);
            That(all.Count == 1, (all.Count == 0 ? "no " : all.Count + " of ") + typeof(T).Name + " (" + why + ")");
            return all.Count > 0 ? all[0] : null;
        }

        /// <summary>The object carries the component types.</summary>
        public void Carries(GameObject go, string why, params Type[] types)
        {
            if (go == null) return;
            foreach (var t in types)
                That(go.GetComponent(t) != null, "no " + t.Name + " on " + go.Path + " (" + why + ")");
        }

        /// <summary>Every reference the scene sets on the component is set.</summary>
        public void Wired(Component c)
        {
            if (c == null) return;
            foreach (var f in EmptyReferences(c)) Problems.Add(scene + ": " + c.GetType().Name + "." + f + " on " + c.gameObject.Path + " is not set");
        }
    }

    static readonly Type[] BattleCameraBehaviours =
    {
        typeof(Camera), typeof(AudioListener), typeof(BattleCamera), typeof(BulletTimeCamera), typeof(KillCamera),
        typeof(EnemyPoseCamera), typeof(CameraShakeShot), typeof(CameraManager), typeof(ColorGrading), typeof(Antialiasing),
    };

    static readonly Type[] BattlePanels =
    {
        typeof(PanelBattleHp), typeof(PanelBattleFail), typeof(PanelBattleWin), typeof(PanelBattleDungeonOver),
        typeof(PanelBattleUnchartedOver), typeof(PanelBattlePause), typeof(PanelBattleRevive), typeof(PanelBattleLoading),
        typeof(PanelBattleLevelUp),
    };

    public static TheoryData<string> Chapters => new(ShippedScenes.Chapters);

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_chapter_carries_the_camera_hub_pools_battle_hub_panels_and_poster_root(string scene)
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene(scene));
        host.RunFrames(2);
        var check = new Check(scene);

        // The main camera: the four camera behaviours, the shot kick and the two image effects, all wired to the hub.
        var camera = Camera.main;
        check.That(camera != null, "no camera tagged MainCamera (the rig, the HUD's aim and the world's drawing use it)");
        var cameras = check.One<CameraManager>("the camera hub, CameraManager.instance");
        check.Carries(camera?.gameObject, "the battle camera", BattleCameraBehaviours);
        check.Wired(cameras);
        if (cameras != null && camera != null)
            foreach (var (name, part) in new (string, Component)[] { ("ShotShake", cameras.ShotShake), ("battleCamera", cameras.battleCamera),
                         ("bulletTimeCamera", cameras.bulletTimeCamera), ("killCamera", cameras.killCamera), ("enemyPoseCamera", cameras.enemyPoseCamera) })
                check.That(part == null || part.gameObject == camera.gameObject, "CameraManager." + name + " is not on the main camera");
        check.One<BattleCamera>("the follow rig the path controller connects the player to");
        check.One<CameraShakeShot>("the kick of the player's shots");
        var bulletTime = check.One<BulletTimeCamera>("the slow-motion show of the last shot");
        check.Wired(bulletTime);
        check.That(bulletTime == null || bulletTime.bulletTimeSteps.Count > 0, "the bullet-time show has no steps");

        // The pools and the battle hub on the UI root with its level loader and every panel.
        check.Wired(check.One<BattlePoolManager>("the pools, BattlePoolManager.instance"));
        var hub = check.One<BattleUIController>("the battle hub, BattleUIController.instance");
        check.Carries(hub?.gameObject, "the battle hub's UI root", new[] { typeof(UIRoot), typeof(LevelLoader) }.Concat(BattlePanels).ToArray());
        check.Wired(hub);
        if (hub != null)
            foreach (var panel in hub.GetComponents<MonoBehaviour>()) if (panel != hub) check.Wired(panel);
        var hud = check.One<PanelBattleControl>("the HUD");
        check.Wired(hud);
        check.That(hud == null || hub == null || hud.transform.IsChildOf(hub.transform), "the HUD is not under the battle UI root");
        check.Wired(check.One<PanelBattlePassTip>("the pass-tip panel"));
        check.Wired(check.One<PanelChooseCard>("the card flip"));

        // Posters: the root under the UI root, so the posters of the menu's manager draw in the battle.
        var posters = check.One<SmartPosterRoot>("the poster root the poster manager loads the posters under");
        check.That(posters == null || hub == null || posters.transform.IsChildOf(hub.transform), "the poster root is not under the battle UI root");

        Assert.True(check.Problems.Count == 0, string.Join("\n", check.Problems));
    }

    [Fact]
    public void The_menu_carries_the_persistent_managers_the_controller_with_every_screen_and_the_poster_and_cloud_entries()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadScene("Scene_Entry"));
        host.RunFrames(2);
        var check = new Check("Scene_Entry");

        // The persistent root and the process-wide managers below it.
        var root = check.One<GlobalComponent>("the persistent root");
        foreach (var manager in new Component[]
                 {
                     check.One<GlobalSetting>("GlobalSetting.Instance"), check.One<VeskAppUtil>("the platform layer"),
                     check.One<HttpActionMgr>("HttpActionMgr.Instance"), check.One<NetActionUtil>("the game-server client"),
                     check.One<GlobalCloudArchive>("GlobalCloudArchive.Instance"), check.One<NetImageUtil>("NetImageUtil.Instance"),
                     check.One<OutLog>("the log file"), check.One<GlobalPosterUtils>("GlobalPosterUtils.Instance"),
                 })
        {
            check.Wired(manager);
            check.That(manager == null || root == null || manager.transform.IsChildOf(root.transform),
                       manager?.GetType().Name + " is not under the persistent root (it would not outlive the menu)");
        }
        check.Wired(check.One<DataLoader>("the data loader"));

        // The panel controller with every screen's component on its object, each wired.
        var entry = check.One<EntryUIController>("the menu's panel controller");
        check.Carries(entry?.gameObject, "the menu's UI root", typeof(UIRoot), typeof(PanelLogin), typeof(PanelMain), typeof(PanelStatus),
                      typeof(PanelLoading), typeof(PanelLevelSelect), typeof(PanelPreBattle), typeof(PanelDailogue), typeof(PanelEntryLevelUp),
                      typeof(SoftTutorailUtil), typeof(PanelOption), typeof(PanelContact), typeof(CloudArchiveEntry));
        if (entry != null)
            foreach (var screen in entry.GetComponents<MonoBehaviour>()) check.Wired(screen);

        // The cloud save's buttons sit in the settings screen, the posters' root under the UI root.
        var cloud = check.One<CloudArchiveEntry>("the cloud Save and Load buttons");
        check.That(cloud == null || entry == null || (cloud.entryController == entry && cloud.goBtnSave != null
                   && cloud.goBtnSave.transform.IsChildOf(entry.goPanelOption.transform) && cloud.goBtnLoad.transform.IsChildOf(entry.goPanelOption.transform)),
                   "the cloud buttons are not the settings screen's");
        var posters = check.One<SmartPosterRoot>("the poster root the poster manager loads the posters under");
        check.That(posters == null || entry == null || posters.transform.IsChildOf(entry.transform), "the poster root is not under the menu's UI root");

        Assert.True(check.Problems.Count == 0, string.Join("\n", check.Problems));
    }
}
