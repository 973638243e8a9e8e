/*
 * Runs the whole sample scene for five simulated seconds as a smoke test of loading, animation,
 * audio, effects and rendering together. It takes a snapshot of positions and sound requests
 * before the run and compares afterwards. Most thresholds are lower bounds, so content can be
 * added to the scene without touching the test.
 */
using System.Numerics;
using Engine;
using Showcase;

namespace Engine.Tests.Rendering;

public class SampleWorldTests
{
    [Fact]
    public void The_sample_scene_loads_cleanly_and_comes_alive()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Sample_World"));
        // Stored as a list so that the order is fixed and start[i] below belongs to walkers[i].
        var walkers = Object.FindObjectsOfType<WaypointWalker>().Where(w => w.enabled && w.points.Length > 1).ToList();
        Assert.True(walkers.Count >= 10, "walkers: " + walkers.Count);
        var start = walkers.Select(w => w.transform.position).ToArray();
        // PlayRequests is static and keeps counting, so only the difference over the run is
        // meaningful.
        var requestsBefore = AudioManager.PlayRequests;
        host.RunFrames(150); // 5 s
        // Warnings fail the test as well as errors, and the captured texts become the message.
        Assert.True(!log.Errors.Any() && !log.Warnings.Any(), string.Join("\n", log.Texts));
        int moved = walkers.Where((w, i) => Vector3.Distance(w.transform.position, start[i]) > 1f).Count();
        Assert.True(moved >= 8, "walkers that moved: " + moved);

        // Figures are posed by their controllers; the shooter keeps firing; explosions go off and leave a scorch.
        var anims = Object.FindObjectsOfType<Animator>();
        Assert.True(anims.Count >= 14);
        Assert.All(anims, a => Assert.NotNull(a.runtimeAnimatorController));
        var shooter = GameObject.Find("Shooter");
        Assert.True(shooter.GetComponentInChildren<Animator>().GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.True(AudioManager.PlayRequests - requestsBefore > 10, "sounds asked for: " + (AudioManager.PlayRequests - requestsBefore));
        Assert.Contains(EffectsWorld.Current.Decals, d => d.kind == DecalKind.Scorch && d.baked);
        // Needs a line over 40 units long to be active at the very moment the run ends.
        Assert.Contains(EffectsWorld.Current.Lines, l => l.isActiveAndEnabled && Vector3.Distance(l.GetPosition(0), l.GetPosition(1)) > 40);
        Assert.True(RenderWorld.Current.Renderers.Count > 300);
        Assert.NotNull(Camera.main);
        // Head colliders are on the figures' layers, tagged for head shots.
        var heads = Object.FindObjectsOfType<SphereCollider>().Where(c => c.CompareTag("RoleHead")).ToList();
        Assert.True(heads.Count >= 13);
        Assert.Contains(heads, h => h.gameObject.layer == Layers.NameToLayer("Hostage"));
        var player = GameObject.Find("Player");
        Assert.NotNull(player.transform.Find("Fbx_Char/Bip001/Bip001 Pelvis"));
    }
}
