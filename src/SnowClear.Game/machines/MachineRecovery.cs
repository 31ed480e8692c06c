using System.Numerics;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>
/// Puts a machine that got past the map's edge, fell below the ground or lay tipped over for some
/// seconds back where it last stood upright, with a short message. The level goes on: a slip
/// costs the player the seconds it took, not the level.
/// </summary>
public sealed class MachineRecovery : Script
{
    public const string Message = "Machine back on the road";

    public VehicleController[] Machines = [];

    /// <summary>Centre (x, z) and half the side of the square the machines must stay in.</summary>
    public Vector2 Centre;
    public float HalfSize = 210f;

    /// <summary>Ground height under a point (x, z); a machine this far below it has fallen through.</summary>
    public Func<float, float, float> GroundHeight = static (_, _) => 0f;
    public float FallDepth = 3f;

    /// <summary>How long a machine may lie on its side or roof before it is set back up.</summary>
    public float TippedSeconds = 4f;

    /// <summary>Safe poses are only taken this far inside the edge, so a reset does not land at the rail.</summary>
    public float SafeMargin = 12f;

    public float MessageSeconds = 3f;
    public SceneObject? Notice;

    private Pose[] _safe = [];
    private float[] _tipped = [];
    private float _noticeLeft;

    /// <summary>How many times a machine was put back, for the HUD's tests and the log.</summary>
    public int Recoveries { get; private set; }

    private readonly record struct Pose(Vector3 Position, float Yaw);

    protected override void Start()
    {
        _safe = new Pose[Machines.Length];
        _tipped = new float[Machines.Length];
        for (int i = 0; i < Machines.Length; i++)
        {
            _safe[i] = PoseOf(Machines[i].Transform);
        }
        Notice?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < Machines.Length; i++)
        {
            var machine = Machines[i];
            if (machine == null || !machine.SceneObject.ActiveInHierarchy || machine.Body is not { IsKinematic: false })
            {
                continue;
            }
            var t = machine.Transform;
            var at = t.Position;
            float up = Vector3.Transform(Vector3.UnitY, t.Rotation).Y;
            bool lost = !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)
                || !Inside(at, 0f) || at.Y < GroundHeight(at.X, at.Z) - FallDepth;
            _tipped[i] = up < 0.35f ? _tipped[i] + dt : 0f;
            if (lost || _tipped[i] >= TippedSeconds)
            {
                PutBack(i);
            }
            else if (up > 0.9f && Inside(at, SafeMargin) && at.Y > GroundHeight(at.X, at.Z) - 0.5f)
            {
                _safe[i] = PoseOf(t);
            }
        }
    }

    protected override void Update()
    {
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f)
            {
                Notice?.SetActive(false);
            }
        }
    }

    private void PutBack(int i)
    {
        var machine = Machines[i];
        var pose = _safe[i];
        var t = machine.Transform;
        t.Position = pose.Position + new Vector3(0f, 0.3f, 0f);
        t.EulerAngles = new Vector3(0f, pose.Yaw, 0f);
        if (machine.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
        _tipped[i] = 0f;
        Recoveries++;
        Log.Info($"Map edge: {machine.SceneObject.Name} put back at {pose.Position.X:F0}, {pose.Position.Z:F0}");
        if (Notice != null)
        {
            Notice.SetActive(true);
            _noticeLeft = MessageSeconds;
        }
    }

    private bool Inside(Vector3 at, float margin)
        => MathF.Abs(at.X - Centre.X) <= HalfSize - margin && MathF.Abs(at.Z - Centre.Y) <= HalfSize - margin;

    private static Pose PoseOf(Transform t)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return new Pose(t.Position, yaw);
    }
}
