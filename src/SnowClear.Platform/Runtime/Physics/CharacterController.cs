using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnowClear.Platform.Runtime.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along what it meets, climbs steps up
/// to <see cref="StepOffset"/>, stands on slopes up to <see cref="SlopeLimit"/> degrees and slides
/// off steeper ones. It is not pushed by physics; triggers see it as a moving body.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;

    public CharacterController() => Center = Vector3.Zero;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.01f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0.02f, value);
            ShapeChanged();
        }
    }

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; internal set; }
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>Actual velocity of the last move.</summary>
    public Vector3 Velocity { get; internal set; }

    internal float HalfLength => MathF.Max(0f, (_height * 0.5f) - _radius);

    /// <summary>Moves by <paramref name="motion"/> (world, metres) at once, sliding along obstacles.</summary>
    public CollisionFlags Move(Vector3 motion) => Runtime.Physics.MoveCharacter(this, motion);

    /// <summary>Moves horizontally at <paramref name="speed"/> per second with gravity; returns the grounded flag.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Runtime.Time.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + (Runtime.Physics.Gravity.Y * dt);
        Move(new Vector3(speed.X * dt, (_fallSpeed * dt) - (IsGrounded ? SkinWidth : 0f), speed.Z * dt));
        return IsGrounded;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
        => into.Add(new CapsuleShape(_radius, HalfLength * 2f));
}
