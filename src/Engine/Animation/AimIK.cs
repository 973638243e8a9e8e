using System.Numerics;

namespace Engine;

/// <summary>The settings of an aim solver: which bones turn, which transform must point at the target, and how much.</summary>
public sealed class AimSolver
{
    /// <summary>Where to aim.</summary>
    public Transform target;
    /// <summary>The transform that should point at the target (a weapon's aiming point).</summary>
    public Transform transform;
    /// <summary>The local axis of <see cref="transform"/> that points (forward by default).</summary>
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>The chain that turns, from the root (spine) to the tip (hand); later bones turn more.</summary>
    public Transform[] bones = Array.Empty<Transform>();
    public float IKPositionWeight = 1f;
    /// <summary>Largest turn in degrees of the whole chain (0 = no limit).</summary>
    public float maxAngle = 80f;
    public int iterations = 2;
}

/// <summary>
/// Turns a bone chain so that the solver's transform points at its target, after the animation has posed the skeleton
/// (in the late update). Disabling the component leaves the animated pose alone.
/// </summary>
public sealed class AimIK : Behaviour
{
    public AimSolver solver = new();

    protected internal override void LateUpdate() => Solve();

    /// <summary>One solve now.</summary>
    public void Solve()
    {
        var s = solver;
        if (s.target == null || s.transform == null || s.bones.Length == 0 || s.IKPositionWeight <= 0) return;
        float w = Mathf.Clamp01(s.IKPositionWeight);
        int n = s.bones.Length;
        for (int it = 0; it < Math.Max(1, s.iterations); it++)
        {
            for (int i = 0; i < n; i++)
            {
                var bone = s.bones[i];
                if (bone == null) continue;
                var aimDir = Vector3.Transform(Mathf.Normalized(s.axis), s.transform.rotation);
                var want = s.target.position - s.transform.position;
                if (want.LengthSquared() < 1e-8f) return;
                var delta = Mathf.FromToRotation(aimDir, want);
                float angle = Mathf.Angle(Quaternion.Identity, delta);
                if (angle < 0.01f) return;
                // Spread the turn along the chain: the first bones take a share, the last one the rest.
                float share = w * (i + 1f) / n / Math.Max(1, s.iterations - it);
                if (s.maxAngle > 0) share = MathF.Min(share, s.maxAngle / n / angle);
                var part = Quaternion.Slerp(Quaternion.Identity, delta, Mathf.Clamp01(share));
                bone.rotation = Quaternion.Normalize(part * bone.rotation);
            }
        }
    }

    /// <summary>The angle in degrees between where the solver's transform points and the target.</summary>
    public float AimError()
    {
        var s = solver;
        if (s.target == null || s.transform == null) return 0;
        return Mathf.Angle(Vector3.Transform(s.axis, s.transform.rotation), s.target.position - s.transform.position);
    }
}
