using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// The on-foot player: <see cref="Move"/> takes a direction in the player's own frame (x
/// sideways, z forward), <see cref="AimInput"/> turns the body (yaw) and the eye node (pitch,
/// clamped), and the <see cref="CharacterMotor"/> on the same object walks, runs, jumps and falls.
/// Looking is slower while the scope magnifies. Footsteps play per stride on the ground.
/// </summary>
public sealed class FirstPersonController : Script
{
    /// <summary>The aim input pair for this frame: x turns right, y looks up.</summary>
    public Vector2 AimInput;

    /// <summary>Degrees turned per unit of aim input.</summary>
    public float LookSensitivity = 2.2f;

    public float MinPitch = -80f;
    public float MaxPitch = 80f;

    /// <summary>The eye: the camera's node, a child of the player, pitched by the look.</summary>
    public Transform? Eye;

    /// <summary>Scales the look; the rifle sets it to 1 / magnification while the scope is up.</summary>
    public float LookScale = 1f;

    /// <summary>While set, aim input is ignored: a cut-away camera owns the view.</summary>
    public bool LookHeld;

    /// <summary>Degrees the eye strays from the look (x right, y up): the rifle's sway through the scope.</summary>
    public Vector2 AimOffset;
    /// <summary>Crouched: lower, slower and harder for game to see (the capsule shrinks to <see cref="CrouchHeight"/>).</summary>
    public bool Crouched;

    /// <summary>The capsule's height while crouched; the eye drops by as much as the capsule.</summary>
    public float CrouchHeight = 1.1f;

    /// <summary>Share of the walking speed left while crouched.</summary>
    public float CrouchSpeed = 0.45f;

    /// <summary>How fast the eye goes down or up, metres per second.</summary>
    public float CrouchRate = 3f;

    public AudioSource? FootstepSource;
    public AudioClip? FootstepClip;

    /// <summary>Metres per footstep at a walk; running stretches the stride a little.</summary>
    public float StrideLength = 1.6f;

    private Vector3 _moveInput;
    private float _yaw;
    private float _pitch;
    private float _recoil;
    private float _nextStep;
    private float _standHeight;
    private float _standCentre;
    private float _standEye;
    private float _dip;

    public CharacterMotor? Motor => GetComponent<CharacterMotor>();

    /// <summary>Heading in degrees, 0 looking along +z.</summary>
    public float Yaw => _yaw;

    /// <summary>Look pitch in degrees, negative looking up (recoil kick not included).</summary>
    public float Pitch => _pitch;

    /// <summary>The wanted direction relative to the heading, shortened to at most unit length.</summary>
    public void Move(Vector3 direction)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
        {
            direction = Vector3.Zero;
        }
        _moveInput = direction.LengthSquared() > 1f ? Vector3.Normalize(direction) : direction;
    }

    /// <summary>Faces the player along a heading and pitch at once (start poses, tests).</summary>
    public void SetLook(float yaw, float pitch)
    {
        _yaw = Rotations.Wrap360(yaw);
        _pitch = Mathf.Clamp(pitch, MinPitch, MaxPitch);
        ApplyLook();
    }

    /// <summary>Throws the view up by <paramref name="degrees"/>; it settles back by itself.</summary>
    public void Kick(float degrees) => _recoil = MathF.Min(_recoil + degrees, 20f);

    protected internal override void Start()
    {
        var e = Transform.EulerAngles;
        _yaw = e.Y;
        ApplyLook();
        _nextStep = StrideLength;
        if (GetComponent<SnowClear.Platform.Runtime.Physics.CharacterController>() is { } capsule)
        {
            _standHeight = capsule.Height;
            _standCentre = capsule.Center.Y;
        }
        _standEye = Eye?.LocalPosition.Y ?? 0f;
    }

    // After the scripts of the frame, so this frame's input moves this frame.
    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var aim = AimInput;
        if (!LookHeld && float.IsFinite(aim.X) && float.IsFinite(aim.Y) && dt > 0f)
        {
            float scale = LookSensitivity * Mathf.Clamp(LookScale, 0.01f, 1f);
            _yaw = Rotations.Wrap360(_yaw + (aim.X * scale));
            _pitch = Mathf.Clamp(_pitch - (aim.Y * scale), MinPitch, MaxPitch);
        }
        _recoil = Mathf.MoveTowards(_recoil, 0f, (4f + (_recoil * 8f)) * dt);
        ApplyLook();
        Crouch(dt);

        var motor = Motor;
        if (motor != null)
        {
            var heading = Rotations.Euler(0f, _yaw, 0f);
            float pace = Crouched ? CrouchSpeed : 1f;
            motor.InputMoveDirection = Vector3.Transform(new Vector3(_moveInput.X, 0f, _moveInput.Z) * pace, heading);
            motor.Step(dt);
            Footsteps(motor);
        }
    }

    /// <summary>Lowers or raises the capsule and the eye toward the stance.</summary>
    private void Crouch(float dt)
    {
        if (_standHeight <= 0f)
        {
            return;
        }
        float drop = MathF.Max(0f, _standHeight - CrouchHeight);
        float want = Crouched ? drop : 0f;
        if (_dip == want)
        {
            return;
        }
        _dip = Mathf.MoveTowards(_dip, want, CrouchRate * dt);
        if (GetComponent<SnowClear.Platform.Runtime.Physics.CharacterController>() is { } capsule)
        {
            // The feet stay where they are: the capsule shrinks from the top.
            capsule.Height = _standHeight - _dip;
            capsule.Center = capsule.Center with { Y = _standCentre - (_dip * 0.5f) };
        }
        if (Eye != null)
        {
            Eye.LocalPosition = Eye.LocalPosition with { Y = _standEye - _dip };
        }
    }

    private void ApplyLook()
    {
        Transform.Rotation = Rotations.Euler(0f, _yaw, 0f);
        if (Eye != null)
        {
            Eye.LocalRotation = Rotations.Euler(_pitch - _recoil - AimOffset.Y, AimOffset.X, 0f);
        }
    }

    private void Footsteps(CharacterMotor motor)
    {
        float stride = StrideLength * (motor.Running ? 1.3f : 1f);
        if (motor.DistanceWalked < _nextStep)
        {
            return;
        }
        _nextStep = motor.DistanceWalked + stride;
        if (FootstepSource != null && FootstepClip != null && motor.Grounded)
        {
            FootstepSource.Pitch = 0.9f + (0.2f * Random.Value);
            FootstepSource.PlayOneShot(FootstepClip, motor.Running ? 1f : 0.7f);
        }
    }
}
