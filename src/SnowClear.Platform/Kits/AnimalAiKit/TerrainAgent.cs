using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// Walks an animal over the height-map terrain without a navigation mesh. Each frame it picks
/// the heading closest to its destination that is free: no tree or rock in a sphere cast ahead,
/// no slope steeper than <see cref="MaxSlope"/> and still inside <see cref="Area"/>. It turns
/// toward that heading, keeps its feet on the ground and never takes a step that would break
/// those rules, so a cornered animal turns on the spot instead.
/// </summary>
public sealed class TerrainAgent : Script, INavAgent
{
    public float WalkSpeed = 1.6f;
    public float RunSpeed = 9f;

    /// <summary>Metres per second gained or lost per second.</summary>
    public float Acceleration = 12f;

    /// <summary>Degrees turned per second at a walk; running turns wider.</summary>
    public float TurnSpeed = 220f;

    /// <summary>Steepest ground, in degrees, it walks onto.</summary>
    public float MaxSlope = 32f;

    /// <summary>Where it may walk, on the ground plane; an empty size leaves it unbounded.</summary>
    public Bounds Area;

    /// <summary>Distance it keeps from the edges of <see cref="Area"/>.</summary>
    public float AreaMargin = 2f;

    /// <summary>Layers of what it walks around (trees, rocks, logs); hit zones are left out.</summary>
    public int ObstacleMask = ~HitZone.LayerMask;

    /// <summary>Half the animal's width, for the sphere cast ahead.</summary>
    public float Radius = 0.45f;

    /// <summary>Height of the sphere cast ahead above the feet.</summary>
    public float ProbeHeight = 0.9f;

    /// <summary>How far ahead obstacles count; grows with speed.</summary>
    public float LookAhead = 3f;

    /// <summary>Distance to the destination that counts as arrived.</summary>
    public float StoppingDistance = 1f;

    private static readonly float[] s_offsets = [0f, 25f, -25f, 50f, -50f, 80f, -80f, 115f, -115f, 150f, -150f, 180f];

    private Vector3 _destination;
    private float _speed;
    private float _wantedSpeed;

    public bool HasDestination { get; private set; }
    public bool Running { get; private set; }
    public float Speed => _speed;

    /// <summary>Frames in which every heading was blocked; the animal turned without moving.</summary>
    public int BlockedFrames { get; private set; }

    public float RemainingDistance => HasDestination ? Flat(_destination - Transform.Position).Length() : 0f;

    public Vector3 Destination => _destination;

    public void SetDestination(Vector3 destination, bool run)
    {
        if (!float.IsFinite(destination.X + destination.Y + destination.Z))
        {
            return;
        }
        _destination = ClampToArea(destination);
        HasDestination = true;
        Running = run;
        _wantedSpeed = run ? RunSpeed : WalkSpeed;
    }

    public void Stop()
    {
        HasDestination = false;
        Running = false;
        _wantedSpeed = 0f;
    }

    /// <summary>Stops dead, with no slowing down: an animal that lies down does not glide.</summary>
    public void Halt()
    {
        Stop();
        _speed = 0f;
    }

    public bool HasGround()
    {
        Vector3 p = Transform.Position;
        var terrain = Runtime.ActiveTerrain;
        if (terrain?.TerrainData is { } data)
        {
            Vector3 local = p - terrain.GetPosition();
            if (local.X >= 0f && local.Z >= 0f && local.X <= data.Size.X && local.Z <= data.Size.Z)
            {
                return true;
            }
        }
        return Physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 6f, ObstacleMask)
            && !hit.Collider.Transform.IsChildOf(Transform);
    }

    /// <summary>Whether ground at <paramref name="point"/> may be walked onto from <paramref name="from"/>.</summary>
    public bool Walkable(Vector3 from, Vector3 point)
    {
        if (!InsideArea(point))
        {
            return false;
        }
        var terrain = Runtime.ActiveTerrain;
        if (terrain == null)
        {
            return true;
        }
        float rise = terrain.SampleHeight(point) - terrain.SampleHeight(from);
        float run = Flat(point - from).Length();
        float limit = MathF.Tan(MaxSlope * MathF.PI / 180f);
        if (run > 1e-3f && MathF.Abs(rise) / run > limit)
        {
            return false;
        }
        Vector3 n = terrain.SampleNormal(point);
        return n.Y >= MathF.Cos(MaxSlope * MathF.PI / 180f);
    }

    public bool InsideArea(Vector3 p)
    {
        if (Area.Size.X <= 0f || Area.Size.Z <= 0f)
        {
            return true;
        }
        Vector3 min = Area.Min, max = Area.Max;
        return p.X >= min.X + AreaMargin && p.X <= max.X - AreaMargin && p.Z >= min.Z + AreaMargin && p.Z <= max.Z - AreaMargin;
    }

    protected internal override void OnEnable()
    {
        Stop();
        _speed = 0f;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Vector3 pos = Transform.Position;
        Vector3 to = Flat(_destination - pos);
        if (HasDestination && to.Length() <= StoppingDistance)
        {
            Stop();
        }
        float target = HasDestination ? _wantedSpeed : 0f;
        _speed = Mathf.MoveTowards(_speed, target, Acceleration * dt);
        if (_speed <= 1e-3f && !HasDestination)
        {
            Settle(pos);
            return;
        }

        Vector3 facing = Flat(Transform.Forward);
        facing = facing.LengthSquared() > 1e-8f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        Vector3 wanted = HasDestination && to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : facing;
        Vector3? heading = FreeHeading(pos, wanted);
        if (heading == null)
        {
            // Boxed in: turn round where it stands and look again next frame.
            BlockedFrames++;
            _speed = 0f;
            Turn(-facing, dt);
            Settle(pos);
            return;
        }
        Turn(heading.Value, dt);
        facing = Flat(Transform.Forward);
        facing = facing.LengthSquared() > 1e-8f ? Vector3.Normalize(facing) : heading.Value;
        Vector3 next = pos + (facing * (_speed * dt));
        if (Walkable(pos, next) && Clear(pos, facing, (_speed * dt) + Radius))
        {
            Settle(next);
        }
        else
        {
            _speed = 0f;
            Settle(pos);
        }
    }

    /// <summary>The free heading nearest to <paramref name="wanted"/>, or none.</summary>
    private Vector3? FreeHeading(Vector3 pos, Vector3 wanted)
    {
        float ahead = MathF.Max(LookAhead, _speed * 0.6f);
        foreach (float deg in s_offsets)
        {
            Vector3 dir = Vector3.Transform(wanted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f));
            if (Walkable(pos, pos + (dir * 2f)) && Walkable(pos, pos + (dir * ahead)) && Clear(pos, dir, ahead))
            {
                return dir;
            }
        }
        return null;
    }

    /// <summary>No obstacle within <paramref name="distance"/> along <paramref name="dir"/>; the terrain itself is left to the slope test.</summary>
    private bool Clear(Vector3 pos, Vector3 dir, float distance)
    {
        Vector3 origin = pos + new Vector3(0f, ProbeHeight, 0f);
        if (!Physics.SphereCast(origin, Radius, dir, out var hit, distance, ObstacleMask))
        {
            return true;
        }
        return hit.Collider is TerrainCollider || hit.Collider.Transform.IsChildOf(Transform);
    }

    private void Turn(Vector3 dir, float dt)
    {
        float want = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        float have = Transform.EulerAngles.Y;
        float rate = Running ? TurnSpeed * 0.7f : TurnSpeed;
        float yaw = Mathf.MoveTowardsAngle(have, want, rate * dt);
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>Puts the feet on the ground at <paramref name="p"/>.</summary>
    private void Settle(Vector3 p)
    {
        var terrain = Runtime.ActiveTerrain;
        if (terrain != null)
        {
            p.Y = terrain.SampleHeight(p);
        }
        if (p != Transform.Position)
        {
            Transform.Position = p;
        }
    }

    private Vector3 ClampToArea(Vector3 p)
    {
        if (Area.Size.X <= 0f || Area.Size.Z <= 0f)
        {
            return p;
        }
        Vector3 min = Area.Min, max = Area.Max;
        float m = AreaMargin + StoppingDistance;
        p.X = Math.Clamp(p.X, MathF.Min(min.X + m, Area.Center.X), MathF.Max(max.X - m, Area.Center.X));
        p.Z = Math.Clamp(p.Z, MathF.Min(min.Z + m, Area.Center.Z), MathF.Max(max.Z - m, Area.Center.Z));
        return p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
