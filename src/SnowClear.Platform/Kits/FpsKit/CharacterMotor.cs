using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Walks a <see cref="CharacterController"/>: speeds up toward the wanted direction on the
/// ground, steers a little in the air, falls under gravity and jumps while
/// <see cref="InputJump"/> is set and it stands on something. The first-person controller fills
/// the inputs and calls <see cref="Step"/> once a frame.
/// </summary>
public sealed class CharacterMotor : Component
{
    /// <summary>World direction to walk in, at most unit length; the controller sets it every frame.</summary>
    public Vector3 InputMoveDirection;

    /// <summary>Held to jump: a jump leaves the ground once, the next needs a landing first.</summary>
    public bool InputJump;

    public float WalkSpeed = 4f;
    public float RunSpeed = 7.5f;

    /// <summary>Metres per second gained per second on the ground; less in the air.</summary>
    public float GroundAcceleration = 30f;
    public float AirAcceleration = 6f;

    public float JumpHeight = 1.1f;
    public float Gravity = 20f;
    public float MaxFallSpeed = 30f;

    /// <summary>While set, the motor walks at <see cref="RunSpeed"/>.</summary>
    public bool Running;

    public Vector3 Velocity { get; private set; }
    public bool Grounded { get; private set; }

    /// <summary>Whether the last jump has landed again (a held jump key does not bounce).</summary>
    public bool Jumping { get; private set; }

    /// <summary>Metres walked on the ground, for the footsteps.</summary>
    public float DistanceWalked { get; private set; }

    public CharacterController? Controller => GetComponent<CharacterController>();

    /// <summary>Moves the character for one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var cc = Controller;
        if (cc == null || !(dt > 0f))
        {
            return;
        }
        Grounded = cc.IsGrounded;
        Vector3 wish = InputMoveDirection;
        wish.Y = 0f;
        if (wish.LengthSquared() > 1f)
        {
            wish = Vector3.Normalize(wish);
        }
        float speed = Running ? RunSpeed : WalkSpeed;
        Vector3 target = wish * speed;
        Vector3 horizontal = new(Velocity.X, 0f, Velocity.Z);
        float accel = (Grounded ? GroundAcceleration : AirAcceleration) * dt;
        horizontal = Rotations.MoveTowards(horizontal, target, accel);

        float vy = Velocity.Y;
        if (Grounded)
        {
            if (Jumping && !InputJump)
            {
                Jumping = false;
            }
            if (InputJump && !Jumping)
            {
                vy = MathF.Sqrt(2f * Gravity * JumpHeight);
                Jumping = true;
                Grounded = false;
            }
            else
            {
                // A small push down keeps the feet on the ground over slopes and off small steps.
                vy = MathF.Min(0f, vy);
            }
        }
        vy = MathF.Max(vy - (Gravity * dt), -MaxFallSpeed);

        Vector3 before = Transform.Position;
        Vector3 motion = new Vector3(horizontal.X, 0f, horizontal.Z) * dt;
        motion.Y = (vy * dt) - (Grounded ? cc.StepOffset * 0.5f : 0f);
        var flags = cc.Move(motion);
        Vector3 moved = Transform.Position - before;

        bool landed = (flags & CollisionFlags.Below) != 0;
        if (landed && vy < 0f)
        {
            vy = 0f;
        }
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f)
        {
            vy = 0f;
        }
        // Walls eat the part of the velocity that pushed into them.
        Vector3 actual = new(moved.X / dt, 0f, moved.Z / dt);
        if (actual.LengthSquared() < horizontal.LengthSquared())
        {
            horizontal = actual;
        }
        Velocity = new Vector3(horizontal.X, vy, horizontal.Z);
        Grounded = landed;
        if (landed)
        {
            DistanceWalked += new Vector2(moved.X, moved.Z).Length();
        }
    }

    /// <summary>Stops dead, as after a teleport to a start pose.</summary>
    public void ResetMotion()
    {
        Velocity = Vector3.Zero;
        Jumping = false;
    }
}
