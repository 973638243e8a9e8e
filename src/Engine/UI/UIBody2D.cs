using System.Numerics;

namespace Engine;

public enum UIBodyType { Dynamic, Kinematic }

/// <summary>
/// A small 2D body for widgets that fly (damage numbers, coins popping out): velocity in design units per second,
/// gravity pulling down, an optional spin about the view axis. It moves on the fixed physics step (so it slows
/// with the time scale and stops during a pause). A kinematic body keeps its velocity but does not move.
/// </summary>
public class UIBody2D : MonoBehaviour
{
    public UIBodyType bodyType = UIBodyType.Dynamic;
    public float mass = 1f;
    /// <summary>Downward acceleration in design units per second squared.</summary>
    public float gravity = 1200f;
    public float gravityScale = 1f;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float drag;
    public Vector2 velocity;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity;

    public bool isKinematic
    {
        get => bodyType == UIBodyType.Kinematic;
        set => bodyType = value ? UIBodyType.Kinematic : UIBodyType.Dynamic;
    }

    /// <summary>A push: the velocity changes by force / mass at once.</summary>
    public void AddForce(Vector2 force) => velocity += force / MathF.Max(1e-6f, mass);

    protected internal override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>Advances the body by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (bodyType != UIBodyType.Dynamic || dt <= 0) return;
        velocity.Y -= gravity * gravityScale * dt;
        if (drag > 0) velocity *= MathF.Max(0, 1 - drag * dt);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        if (angularVelocity != 0) transform.localRotation *= Mathf.Euler(0, 0, angularVelocity * dt);
    }
}
