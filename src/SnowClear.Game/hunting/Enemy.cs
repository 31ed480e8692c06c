using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// A small animal that wanders the map on its own: every few hundred frames it picks a point
/// and either runs toward it or stands, turning smoothly, falling under its own gravity and kept
/// on the ground by its capsule mover. It knows nothing of hit points.
/// </summary>
public class Enemy : Script
{
    public float GravityMult = 1f;
    public float Slip = 10f;
    public float fallvelocity;
    public Vector3 moveDirection;
    public Transform? Myself;
    public float Speed = 3f;
    public AudioClip[] footstepSound = [];
    public Vector3 targetPosition;
    public int timethink;
    public string RunPose = "Run";
    public string IdlePose = "Idle";
    public int state;
    public CharacterController? characterController;
    public float DistanceToGround = 0.1f;
    public bool isGrounded;

    private List<RaycastHit> _below = [];
    private AnimationPlayer? _clips;

    protected override Component CloneForTemplate()
    {
        var copy = (Enemy)base.CloneForTemplate();
        copy._below = CopyList(_below);
        return copy;
    }

    protected override void Start()
    {
        Myself ??= Transform;
        characterController = GetComponent<CharacterController>();
        _clips = Myself.SceneObject.GetComponent<AnimationPlayer>();
        _clips?.PlayQueued(IdlePose);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Decisions count frames, not seconds.
        if (timethink <= 0)
        {
            targetPosition = new Vector3(Random.Range(-200, 200), 0f, Random.Range(-200, 200));
            timethink = Random.Range(100, 500);
            state = Random.Range(0, 2);
        }
        else
        {
            timethink--;
        }
        isGrounded = GroundChecking();

        Vector3 pos = Transform.Position;
        targetPosition.Y = pos.Y;
        Vector3 to = targetPosition - pos;
        Vector3 toward = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.Zero;
        if (toward != Vector3.Zero)
        {
            var look = Rotations.LookRotation(toward, Vector3.UnitY);
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, MathF.Min(1f, dt * 5f));
        }

        if (state == 0)
        {
            _clips?.CrossFade(RunPose, 0.3f);
            moveDirection = Vector3.Lerp(moveDirection, toward, MathF.Min(1f, dt * Slip));
        }
        else if (state == 1)
        {
            _clips?.CrossFade(IdlePose, 0.3f);
            moveDirection = Vector3.Zero;
        }

        moveDirection.Y = fallvelocity;
        characterController?.Move(new Vector3(moveDirection.X, fallvelocity, moveDirection.Z) * Speed * dt);
        if (!isGrounded)
        {
            fallvelocity += GravityMult * -90f * dt;
        }
    }

    /// <summary>Whether it stands on something: the mover says so, or a short ray down from its middle finds ground.</summary>
    public bool GroundChecking()
    {
        var body = GetComponent<Collider>();
        if (body == null)
        {
            return false;
        }
        if (characterController is { IsGrounded: true })
        {
            return true;
        }
        Vector3 middle = Transform.TransformPoint(body.Center);
        // The ray starts inside the animal's own capsule; only what lies under it counts.
        _below.Clear();
        Physics.RaycastAll(middle, -Vector3.UnitY, _below, DistanceToGround + 0.1f);
        foreach (var hit in _below)
        {
            if (hit.Collider.Transform != Transform && !hit.Collider.Transform.IsChildOf(Transform))
            {
                return true;
            }
        }
        return false;
    }
}
