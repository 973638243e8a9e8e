using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Battle;

/// <summary>
/// Whether a person at the firing post can find every enemy of a level where it fights, and read it there.
/// An enemy's fighting spots are the points of its battle path where it holds a pose for a while, and a patrol's
/// alarm point. A spot is found from a firing point when a standing enemy there shows in that point's default view (the
/// rig's normal camera point looking straight ahead, <see cref="BattleCamera.fovDefault"/> at 16:9, its head inside
/// the frame's middle <see cref="FrameShare"/>) with a clear line from that camera to its head, and a clear line from
/// the aimed camera point too, through every collider of the chapter and of the level. It is readable when the
/// standing figure is at least <see cref="ReadablePixels"/> tall on a 720-pixel-high screen in the aimed view
/// (<see cref="BattleCamera.fovNormalAttack"/>; the scope's <see cref="BattleCamera.fovSnipeAttack"/> on a sniper's
/// stage). Every spot must be found and readable from at least one of the post's firing points: the player moves
/// between them freely for the whole battle.
/// </summary>
public static class LevelSight
{
    /// <summary>The least height of a standing enemy, in pixels of a 720-pixel-high screen, in the aimed view: 48 there
    /// are 24 in the default view, a figure a person picks out of the street at a glance.</summary>
    public const float ReadablePixels = 48f;
    /// <summary>The share of the frame's width and height (around its middle) an enemy's head must be in.</summary>
    public const float FrameShare = 0.9f;
    const float ScreenHeight = 720f, Aspect = 16f / 9f;
    /// <summary>How far below the top of a standing figure the line of sight aims (the head).</summary>
    const float HeadBelowTop = 0.25f;
    /// <summary>A point held at least this long, with a pose, is a place the enemy fights from.</summary>
    const float FightingStay = 2f;

    public sealed record Spot(string Where, string Point, Vector3 Position, float Height, bool Scope);

    public sealed record Seen(int FiringPoint, bool InFrame, bool DefaultClear, bool AimClear, float Pixels, float Distance, string Blocker)
    {
        public bool Ok => InFrame && DefaultClear && AimClear && Pixels >= ReadablePixels;
    }

    /// <summary>Top of a role's standing body from its template's solid collider (1.8 m when it has none that says).</summary>
    public static float StandingHeight(Template role)
    {
        float top = 0;
        foreach (var c in role.Root.GetComponentsInChildren<Collider>(true))
        {
            if (c.isTrigger) continue;
            float y = c.transform == role.Root.transform ? 0 : c.transform.localPosition.Y;
            top = c switch
            {
                CapsuleCollider cap => MathF.Max(top, y + cap.center.Y + cap.height / 2),
                BoxCollider box => MathF.Max(top, y + box.center.Y + box.size.Y / 2),
                SphereCollider s => MathF.Max(top, y + s.center.Y + s.radius),
                _ => top,
            };
        }
        return top > 0.2f ? top : 1.8f;
    }

    /// <summary>The fighting spots of one enemy path.</summary>
    public static IEnumerable<Spot> Spots(NavPathEnemyBase path, string where, float height, bool scope)
    {
        // a patrol's round is walked, not fought from: its alarm point is where it fights
        if (path is not PatrolPathEnemy)
            foreach (var p in path.NavPoints)
                if (p.enableNavPose && p.stayTime >= FightingStay)
                yield return new Spot(where, p.name, p.transform.position, height, scope);
        if (path is PatrolPathEnemy { alarmToPoint: { } alarm })
            yield return new Spot(where, "alarm point " + alarm.name, alarm.transform.position, height, scope);
    }

    /// <summary>How a spot shows from one firing point (player standing at <paramref name="at"/> on the given side).</summary>
    public static Seen Look(BattleCamera rig, int index, Vector3 at, RolePoseSide side, Spot spot)
    {
        var heading = Quaternion.Identity;
        var offset = side == RolePoseSide.Right ? rig.fixedCameraOffsetRight : rig.fixedCameraOffsetLeft;
        var eye = at + Vector3.Transform(offset, heading);
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        var aimEye = eye + fwd * rig.forwardOffset;
        var head = spot.Position + new Vector3(0, spot.Height - HeadBelowTop, 0);

        var d = head - eye;
        float depth = Vector3.Dot(d, fwd);
        bool inFrame = false;
        if (depth > 0.1f)
        {
            float t = MathF.Tan(rig.fovDefault * 0.5f * Mathf.Deg2Rad);
            var right = Vector3.Transform(Vector3.UnitX, heading);
            float x = Vector3.Dot(d, right) / (depth * t * Aspect), y = d.Y / (depth * t);
            inFrame = MathF.Abs(x) <= FrameShare && MathF.Abs(y) <= FrameShare;
        }
        var (clear, blocker) = Clear(eye, head, spot.Position);
        var (aimClear, aimBlocker) = Clear(aimEye, head, spot.Position);
        float fov = spot.Scope ? rig.fovSnipeAttack : rig.fovNormalAttack;
        float aimDepth = MathF.Max(0.1f, Vector3.Dot(head - aimEye, fwd));
        float pixels = spot.Height * ScreenHeight / (2 * aimDepth * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad));
        return new Seen(index, inFrame, clear, aimClear, pixels, d.Length(), blocker ?? aimBlocker);
    }

    /// <summary>Whether the line from an eye to a head meets no collider before it (the head's own side steps tried too).</summary>
    static (bool, string) Clear(Vector3 eye, Vector3 head, Vector3 foot)
    {
        var d = head - eye;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
        string blocker = null;
        foreach (float s in new[] { 0f, 0.2f, -0.2f })
        {
            var target = head + side * s;
            var to = target - eye;
            if (!Physics.Raycast(eye, to, out var hit, to.Length(), BattleLayers.UserShotIgnore, QueryTriggerInteraction.Ignore)) return (true, null);
            blocker ??= hit.collider.gameObject.name;
        }
        return (false, blocker);
    }

    public static string Describe(Seen s) =>
        "from firing point " + (s.FiringPoint + 1) + ": " + (s.InFrame ? "" : "outside the default view, ") + (s.DefaultClear ? "" : "hidden by " + s.Blocker + ", ")
        + (s.AimClear || !s.DefaultClear ? "" : "hidden from the aim by " + s.Blocker + ", ") + s.Pixels.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " px tall"
        + (s.Pixels >= ReadablePixels ? "" : " (" + ReadablePixels + " needed)") + " at "
        + s.Distance.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m";
}
