/*
 * Measures how much of the screen the bullet fills from each camera that flies with it. The test
 * makes one bullet from the chapter's own prefab, projects the corners of its render bounds
 * through each chase camera by hand, and compares the covered share with MostOfTheScreen. Faults
 * are gathered over all cameras and reported together.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>The bullet-time show of the shipped chapters as the chase cameras frame the flying bullet.</summary>
public class BulletTimeViewTests
{
    /// <summary>The most of a 16:9 screen the followed bullet may cover from a chase camera: it reads as a bullet, not a bar across the view.</summary>
    const float MostOfTheScreen = 0.03f;

    [Fact]
    public void From_every_chase_camera_the_bullet_is_a_small_shape_in_front_of_the_camera()
    {
        using var host = new HeadlessHost(screen: new Vector2(1280, 720));
        Assert.True(host.LoadScene("Scene_Chapter1"));
        host.RunFrames(2);
        var show = Object.FindObjectOfType<BulletTimeCamera>(true);
        Assert.NotNull(show?.goBulletPrefab);
        var root = Object.Instantiate(show.goBulletPrefab, Vector3.Zero, Quaternion.Identity);
        var bullet = root.GetComponent<WeaponBulletBulletTime>();
        var warhead = bullet.BulletWarhead;
        // The warhead must be active before its renderers are collected, since the search below
        // leaves out inactive objects.
        warhead.SetActive(true);
        var parts = warhead.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToList();
        Assert.NotEmpty(parts);
        var faults = new List<string>();
        int chase = 0;
        for (int i = 0; i < bullet.goCameras.Count; i++)
        {
            var cam = bullet.goCameras[i].transform;
            // Only cameras attached to the warhead chase it. The others are skipped, but i still
            // counts them, because it also picks the matching step's field of view.
            if (!cam.IsChildOf(warhead.transform)) continue;
            chase++;
            float fov = show.bulletTimeSteps[i].fovDefault;
            var eye = cam.position;
            // The view is aimed at the warhead from the camera's position; the camera's own
            // rotation is not used.
            var fwd = Vector3.Normalize(warhead.transform.position - eye);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            var up = Vector3.Cross(fwd, right);
            float t = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), aspect = 16f / 9f;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            bool behind = false;
            foreach (var b in parts)
                foreach (float cx in new[] { b.min.X, b.max.X })
                    foreach (float cy in new[] { b.min.Y, b.max.Y })
                        foreach (float cz in new[] { b.min.Z, b.max.Z })
                        {
                            var d = new Vector3(cx, cy, cz) - eye;
                            float depth = Vector3.Dot(d, fwd);
                            // A corner behind or almost at the eye cannot be projected sensibly,
                            // as the division by depth would blow up or flip sign.
                            if (depth < 0.05f) { behind = true; continue; }
                            // Screen edges lie at -1 and 1. With a 60 degree view, a corner 0.5 up
                            // at depth 2 lands at 0.5 / (2 * 0.577), about 0.43.
                            float x = Vector3.Dot(d, right) / (depth * t * aspect), y = Vector3.Dot(d, up) / (depth * t);
                            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
                        }
            // Clamping drops what is off screen, and the whole screen is 2 by 2, hence the 4. A
            // box 0.2 wide and 0.4 high covers 0.02, or 2%.
            float share = (Math.Clamp(x1, -1, 1) - Math.Clamp(x0, -1, 1)) * (Math.Clamp(y1, -1, 1) - Math.Clamp(y0, -1, 1)) / 4f;
            if (behind) faults.Add(bullet.goCameras[i].name + ": the bullet reaches past the camera");
            else if (share > MostOfTheScreen) faults.Add(bullet.goCameras[i].name + ": the bullet covers " + (share * 100).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "% of the screen");
        }
        // Without this, a prefab with no chase camera would pass with nothing measured.
        Assert.True(chase > 0, "no chase camera travels with the bullet");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
