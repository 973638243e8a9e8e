/*
 * Exercises particle systems, pooled one-shot effects, decals and lines in a headless host. Where
 * timing matters the host gets a fixed frame time, so game time is a frame count times a known
 * step. Tests create the host before any object, set up effects in code or from a template, then
 * advance frames and check counts, colours and positions. The pool and EffectsWorld.Current are
 * reached through static members.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class EffectsTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_with_colour_and_size_over_life()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("Fx");
        // Kept inactive while the fields are set, so that its first activation already finds
        // playOnAwake false and the zero rate.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false; ps.loop = false; ps.duration = 0.1f; ps.emissionRate = 0;
        ps.bursts = new[] { new ParticleBurst(0, 12) };
        ps.startLifetime = 0.5f; ps.startSpeed = 4; ps.startSize = 1; ps.endSizeScale = 3;
        ps.startColor = new Color(1, 0, 0, 1); ps.endColor = new Color(0, 0, 1, 0);
        go.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.RunFrame();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.RunFrames(5); // 0.25 s: half of the life
        var p = ps.Particles[0];
        // The frame that emits adds no age, so five frames give 0.25 / 0.5 = 0.5. Size is then
        // halfway from 1 to 3, which is 2, and blue halfway from 0 to 1.
        Assert.Equal(0.5f, p.Life01, 2);
        Assert.Equal(2f, ps.SizeAt(p), 2);
        Assert.Equal(0.5f, ps.ColorAt(p.Life01).b, 2);
        Assert.InRange(p.position.Length(), 0.9f, 1.2f); // 4 m/s for about 0.25 s
        host.RunFrames(5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Restart from time 0 plays the burst again.
        ps.Simulate(0, true, true);
        ps.Play();
        host.RunFrame();
        Assert.Equal(12, ps.particleCount);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    public void A_looping_system_fires_each_burst_once_per_cycle(float frame)
    {
        using var host = new HeadlessHost(frameTime: frame);
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true; ps.duration = 1f; ps.emissionRate = 0; ps.maxParticles = 500;
        ps.bursts = new[] { new ParticleBurst(0, 5), new ParticleBurst(0.5f, 1) };
        // Outlives the whole run, so the count at the end is the number ever emitted.
        ps.startLifetime = 100f;
        // Ending at 3.75 s leaves the 0.5 s burst of the fourth cycle behind and the fifth cycle
        // not yet begun.
        host.RunFrames((int)MathF.Round(3.75f / frame)); // cycles start at 0, 1, 2 and 3 s
        Assert.Equal(4 * 5 + 4 * 1, ps.particleCount);
    }

    [Fact]
    public void Looping_emission_keeps_a_rate_and_stop_ends_it()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        ps.emissionRate = 20; ps.startLifetime = 10; ps.duration = 1; ps.loop = true; ps.maxParticles = 1000;
        host.RunFrames(20); // 2 s at 20 per second
        // About 40, with a margin of 2 for rounding at frame edges. None has died, as a particle
        // lives 10 s.
        Assert.InRange(ps.particleCount, 38, 42);
        ps.Stop();
        int n = ps.particleCount;
        host.RunFrames(5);
        Assert.Equal(n, ps.particleCount);
    }

    [Fact]
    public void Pooled_one_shot_effects_are_reused_once_finished()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var flash = Resources.Load<Template>("Models/Effects/MuzzleFlash");
        var a = EffectPool.Play(flash, new Vector3(1, 2, 3), Quaternion.Identity);
        // The first instance is still playing, so the pool has to make a second.
        var b = EffectPool.Play(flash, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        host.RunFrames(4); // past their 0.07 s lifetime
        Assert.False(a.activeSelf);
        var c = EffectPool.Play(flash, new Vector3(5, 0, 0), Quaternion.Identity);
        // Both are idle by now, and either may be handed out.
        Assert.True(ReferenceEquals(c, a) || ReferenceEquals(c, b));
        Assert.True(c.activeSelf);
        Assert.Equal(new Vector3(5, 0, 0), c.transform.position);
        Assert.Equal(2, EffectPool.InstanceCount(flash));
        host.RunFrame();
        Assert.True(c.GetComponent<ParticleSystem>().particleCount > 0);
    }

    [Fact]
    public void Decals_stay_where_they_are_placed_and_lines_switch_on_and_off()
    {
        using var host = new HeadlessHost();
        var decal = Object.Instantiate(Resources.Load<Template>("Models/Effects/AimDecal"), new Vector3(4, 0, 9), Quaternion.Identity);
        host.RunFrames(30);
        var d = Assert.Single(EffectsWorld.Current.Decals);
        Assert.Equal(new Vector3(4, 0, 9), d.transform.position);

        var line = new GameObject("Laser").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, Vector3.Zero); line.SetPosition(1, new Vector3(0, 0, 50));
        Assert.Contains(line, EffectsWorld.Current.Lines);
        line.enabled = false;
        Assert.DoesNotContain(line, EffectsWorld.Current.Lines);
        line.enabled = true;
        // The points set before the line was switched off are still there.
        Assert.Equal(50f, line.WorldPosition(1).Z);
        Object.Destroy(decal);
        // The destroyed decal leaves the list only once a frame has run.
        host.RunFrame();
        Assert.Empty(EffectsWorld.Current.Decals);
    }
}
