using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>
/// The runtime's physics over Jitter2. Each fixed step: push moved kinematic bodies and static
/// colliders, apply pending forces, step the world in deterministic mode, write dynamic poses back
/// to their Transforms, then deliver trigger enter/leave and contact calls.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    public const int AllLayers = -1;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    // Room for a level's bodies from the start: the first body to wake in play (a cone dropped
    // in a level with no other) finds its place without the list growing mid-frame.
    private readonly List<Rigidbody> _rigidbodies = new(64);
    private readonly List<TerrainProxy> _terrains = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly HashSet<ulong> _ignoredPairs = [];
    private readonly int[] _layerCollisionMasks = new int[32];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextColliderId;
    private bool _structureDirty;

    public PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        Array.Fill(_layerCollisionMasks, AllLayers);
        WarmEngine(_world);
        FindPairTable();
        FitPairTable();
        _filter = new BroadPhase(this);
        _world.BroadPhaseFilter = _filter;
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayAccepts;
        _rayPost = RayPostAccepts;
        _rayCollect = RayCollect;
        _sweepPre = SweepAccepts;
        _sweepPost = SweepPostAccepts;
    }

    private const int WarmBodies = 64;
    private const int WarmContacts = 1024;
    private static readonly SphereShape WarmBall = new(0.5f);

    /// <summary>
    /// The engine grows its arbiter table and pool, the ground's contact set, its islands and its
    /// sorting lists to each new peak of contacts inside a step (a herd first walking over the
    /// terrain). One step of shapeless bodies holding that many empty contacts with the ground,
    /// taken out again before anything else is in the world, sizes them all while loading; one
    /// ground test makes the narrow phase's solver for the terrain's triangles.
    /// </summary>
    private static void WarmEngine(World world)
    {
        var bodies = new RigidBody[WarmBodies];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = world.CreateRigidBody();
        }
        var (first, _) = World.RequestId(WarmContacts);
        for (int i = 0; i < WarmContacts; i++)
        {
            var body = bodies[i % WarmBodies];
            world.GetOrCreateArbiter(first + (ulong)i, body.RigidBodyId, world.NullBody, body, out _);
        }
        world.Step(1f / 60f, false);
        foreach (var body in bodies)
        {
            world.Remove(body);
        }
        // The solver is a large per-thread value, made on its first use with these shape types.
        var ground = new TriangleSupport { A = new JVector(-4f, 0f, -4f), B = new JVector(0f, 0f, 4f), C = new JVector(4f, 0f, -4f) };
        NarrowPhase.MprEpa(ground, WarmBall, JQuaternion.Identity, new JVector(0f, 0.2f, 0f), out _, out _, out _, out _);
    }

    private const int BodyContactRoom = 32;

    // The engine keeps no public handle on a body's contact set; reached once per body made.
    private static readonly FieldInfo? BodyContacts =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>A body whose contact set has room for the ground cells under it, so touching down grows nothing.</summary>
    private RigidBody NewBody()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var body = _world.CreateRigidBody();
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(BodyContactRoom);
        EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return body;
    }

    /// <summary>The engine world, for tools and benchmarks; game code goes through this class.</summary>
    public World Engine => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    internal float FixedDeltaTime => _runtime.Time.FixedDeltaTime;

    /// <summary>Bodies taking part in the simulation (not those kept for copies asleep outside the scene).</summary>
    public int BodyCount => _world.RigidBodies.Count - _reserved.Count;

    public void Dispose() => _world.Dispose();

    // ---------------------------------------------------------------- collision rules

    /// <summary>Stops (or restarts) collisions and trigger calls between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ulong key = PairKey(a, b);
        if (ignore)
        {
            _ignoredPairs.Add(key);
        }
        else
        {
            _ignoredPairs.Remove(key);
        }
        WakeBodyOf(a);
        WakeBodyOf(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Stops (or restarts) collisions between every collider of two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        layerA = Math.Clamp(layerA, 0, 31);
        layerB = Math.Clamp(layerB, 0, 31);
        if (ignore)
        {
            _layerCollisionMasks[layerA] &= ~(1 << layerB);
            _layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisionMasks[layerA] |= 1 << layerB;
            _layerCollisionMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (_layerCollisionMasks[Math.Clamp(layerA, 0, 31)] & (1 << Math.Clamp(layerB, 0, 31))) == 0;

    /// <summary>Layers a collider on <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => _layerCollisionMasks[Math.Clamp(layer, 0, 31)];

    private bool Collides(Collider a, Collider b)
        => (_layerCollisionMasks[a.Layer] & (1 << b.Layer)) != 0
            && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World = this;
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        _colliders.Add(c);
        if (c is TerrainCollider tc)
        {
            AddTerrain(tc);
            return;
        }
        _structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        DetachShapes(c);
        if (c is TerrainCollider tc)
        {
            RemoveTerrain(tc);
        }
        _colliders.Remove(c);
        c.World = null;
        c.Owner = null;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.World == this)
        {
            return;
        }
        rb.World = this;
        _rigidbodies.Add(rb);
        rb.PropertiesDirty = rb.MassDirty = true;
        rb.SyncedVersion = -1;
        _structureDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this)
        {
            return;
        }
        // Its colliders fall back to being static (or join a rigid body further up).
        foreach (var c in _colliders)
        {
            if (c.Owner == rb)
            {
                DetachShapes(c);
            }
        }
        UnbuildJointsOf(rb);
        if (rb.Body != null)
        {
            rb.Body.BeginCollide -= _onBeginCollide;
            _world.Remove(rb.Body);
            rb.Body = null;
        }
        _rigidbodies.Remove(rb);
        rb.World = null;
        _structureDirty = true;
    }

    internal void MarkShapesDirty(Collider c)
    {
        if (c.World == this)
        {
            DetachShapes(c);
            if (c is TerrainCollider tc)
            {
                RemoveTerrain(tc);
                AddTerrain(tc);
            }
            _structureDirty = true;
        }
    }

    /// <summary>Builds what registration left pending: bodies, shapes, masses.</summary>
    internal void Flush()
    {
        if (!_structureDirty)
        {
            return;
        }
        _structureDirty = false;
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body == null)
            {
                CreateBody(rb);
            }
        }
        foreach (var c in _colliders)
        {
            if (c is TerrainCollider)
            {
                continue;
            }
            Rigidbody? owner = c is CharacterController ? null : FindOwner(c);
            if (c.Body != null && c.Owner == owner)
            {
                continue;
            }
            DetachShapes(c);
            AttachShapes(c, owner);
        }
        foreach (var rb in _rigidbodies)
        {
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
        }
        BuildJoints();
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this)
            {
                return rb;
            }
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = TakeBody(rb);
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.BeginCollide += _onBeginCollide;
        rb.Body = body;
        rb.WrittenPosition = rb.Transform.Position;
        rb.WrittenRotation = rb.Transform.Rotation;
        rb.SyncedVersion = rb.Transform.Version;
        ApplyProperties(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity.ToJ();
            body.AngularVelocity = rb.InitialAngularVelocity.ToJ();
        }
    }

    private void ApplyProperties(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.PropertiesDirty = false;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
        }
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.AllowedMotion = rb.AllowedAxes();
        body.Damping = (DragToDamping(rb.Drag), DragToDamping(rb.AngularDrag));
        body.SetActivationState(true);
    }

    /// <summary>Per-second drag as Jitter's per-step velocity factor.</summary>
    private float DragToDamping(float drag) => Math.Clamp(1f - (1f / (1f + (drag * DampingStep))), 0f, 1f);

    private void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body == null || body.Shapes.Count == 0)
        {
            return;
        }
        body.SetMassInertia(rb.Mass);
        // Mass changes reset the allowed motion's effective inertia; put the restrictions back.
        body.AllowedMotion = rb.AllowedAxes();
    }

    private void AttachShapes(Collider c, Rigidbody? owner)
    {
        _shapeBuffer.Clear();
        Vector3 scale = c.Transform.LossyScale;
        long before;
        if (c.ReservedShapes is { } made && c.ReservedScale == scale)
        {
            Renumber(made);
            _shapeBuffer.AddRange(made);
        }
        else
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            c.BuildShapes(_shapeBuffer, scale);
            EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        c.ReservedShapes = null;
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        if (_shapeBuffer.Count == 0)
        {
            return;
        }
        RigidBody body;
        Transform frame;
        if (owner != null)
        {
            body = owner.Body!;
            frame = owner.Transform;
            c.OwnsBody = false;
            owner.MassDirty = true;
        }
        else
        {
            body = NewBody();
            frame = c.Transform;
            body.Position = frame.Position.ToJ();
            body.Orientation = frame.Rotation.ToJ();
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Tag = c;
            if (c is CharacterController)
            {
                body.AffectedByGravity = false;
                body.BeginCollide += _onBeginCollide;
            }
            c.OwnsBody = true;
        }
        // The shape's pose in the body's frame: the collider's centre and rotation relative to the body.
        var (offset, relRot) = RelativePose(c, frame);
        c.BuiltOffset = offset;
        c.BuiltRotation = relRot;
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f;
        foreach (var raw in _shapeBuffer)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            RigidBodyShape shape = plain ? raw : new TransformedShape(raw, offset.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            c.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = c;
        }
        c.Body = body;
        c.Owner = owner;
        if (owner == null)
        {
            WakeOverlapping(body);
        }
    }

    private static (Vector3 Offset, Quaternion Rotation) RelativePose(Collider c, Transform frame)
    {
        Quaternion inv = Quaternion.Inverse(frame.Rotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - frame.Position, inv);
        return (offset, Quaternion.Normalize(inv * c.Transform.Rotation));
    }

    private void DetachShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }
        if (c.Body != null)
        {
            if (c.OwnsBody)
            {
                c.Body.BeginCollide -= _onBeginCollide;
                long before = GC.GetAllocatedBytesForCurrentThread();
                _world.Remove(c.Body);
                EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else if (c.Body.IsValid)
            {
                foreach (var s in c.Shapes)
                {
                    c.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
                if (c.Owner != null)
                {
                    c.Owner.MassDirty = true;
                    _structureDirty = true;
                }
            }
        }
        c.Shapes.Clear();
        c.Body = null;
        c.OwnsBody = false;
    }

    private void WakeBodyOf(Collider c)
    {
        if (c.Body != null && c.Body.MotionType != MotionType.Static)
        {
            c.Body.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- the step

    void IRuntimeSystem.FixedStep(float dt) => Step(dt);

    /// <summary>
    /// Bytes allocated on this thread inside the engine's own calls so far (its steps, a body
    /// made or taken out, the shapes built for it): its pair and contact lists growing to a new
    /// peak when bodies meet for the first time, and its own objects for a body that wakes.
    /// Kept apart so a measurement of play can tell the game's allocations from the engine's.
    /// </summary>
    public long EngineBytes { get; private set; }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then the trigger and contact calls.</summary>
    public void Step(float dt)
    {
        Flush();
        MatchDampingToStep(dt);
        PushPoses(dt);
        BeginStepEvents();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        KeepBodiesAboveTerrain(dt);
        FitPairTable();
        EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        PullPoses();
        FinishTriggers();
        DeliverEvents();
    }

    private void PushPoses(float dt)
    {
        float invDt = dt > 0f ? 1f / dt : 0f;
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }
            if (rb.PropertiesDirty)
            {
                ApplyProperties(rb);
            }
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
            var t = rb.Transform;
            bool moved = t.Version != rb.SyncedVersion;
            if (rb.IsKinematic)
            {
                if (moved)
                {
                    // Move by velocity so the kinematic body pushes what it meets.
                    Vector3 target = t.Position;
                    Quaternion targetRot = t.Rotation;
                    body.Velocity = ((target - body.Position.ToNumerics()) * invDt).ToJ();
                    body.AngularVelocity = (AngularDelta(body.Orientation.ToNumerics(), targetRot) * invDt).ToJ();
                    rb.WrittenPosition = target;
                    rb.WrittenRotation = targetRot;
                    rb.KinematicTarget = true;
                }
                else if (rb.KinematicTarget)
                {
                    rb.KinematicTarget = false;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            else
            {
                if (moved)
                {
                    SetPose(body, t.Position, t.Rotation);
                    rb.WrittenPosition = t.Position;
                    rb.WrittenRotation = t.Rotation;
                }
                if (rb.HasPending)
                {
                    Vector3 dv = rb.PendingLinear + (rb.PendingForce * (dt / rb.Mass));
                    Vector3 dw = rb.PendingAngular + (rb.ApplyInverseInertia(rb.PendingTorque) * dt);
                    body.Velocity += dv.ToJ();
                    body.AngularVelocity += dw.ToJ();
                    body.SetActivationState(true);
                }
            }
            rb.ClearPending();
            rb.SyncedVersion = t.Version;
        }
        bool rebuilt = false;
        foreach (var c in _colliders)
        {
            if (!c.OwnsBody && c.Owner != null && c.Body != null && c.Transform.Version != c.SyncedVersion)
            {
                // A child collider a script moved on its body (an arm, a blade) gets rebuilt in place.
                c.SyncedVersion = c.Transform.Version;
                var (offset, rot) = RelativePose(c, c.Owner.Transform);
                if (Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) < 0.9999999f
                    || c.Transform.LossyScale != c.BuiltScale)
                {
                    DetachShapes(c);
                    _structureDirty = true;
                    rebuilt = true;
                }
                continue;
            }
            if (!c.OwnsBody || c.Body == null)
            {
                if (c is TerrainCollider tc && tc.Proxy != null && tc.Transform.Version != tc.SyncedVersion)
                {
                    tc.SyncedVersion = tc.Transform.Version;
                    tc.Proxy.UpdateBox();
                    _world.DynamicTree.Update(tc.Proxy);
                }
                continue;
            }
            var t = c.Transform;
            if (t.Version == c.SyncedVersion)
            {
                continue;
            }
            c.SyncedVersion = t.Version;
            if (t.LossyScale != c.BuiltScale)
            {
                MarkShapesDirty(c);
                Flush();
                continue;
            }
            SetPose(c.Body, t.Position, t.Rotation);
            // Jitter wakes only bodies touching a moved static; sleepers it now overlaps must look again.
            WakeOverlapping(c.Body);
        }
        if (rebuilt)
        {
            Flush();
        }
    }

    /// <summary>
    /// A pose in one go: the engine's position and orientation setters each refit every shape of
    /// the body in the broad phase, and a hunt moves dozens of hit zones a step. The position is
    /// written as data and the orientation's setter does the refit, the wake and the contact
    /// reset once, for the whole pose.
    /// </summary>
    private static void SetPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
    }

    private void PullPoses()
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // Land exactly where the script put it.
                if (rb.KinematicTarget && Vector3.DistanceSquared(body.Position.ToNumerics(), rb.WrittenPosition) > 1e-8f)
                {
                    SetPose(body, rb.WrittenPosition, rb.WrittenRotation);
                }
                continue;
            }
            Vector3 p = body.Position.ToNumerics();
            Quaternion q = body.Orientation.ToNumerics();
            if (p != rb.WrittenPosition || q != rb.WrittenRotation)
            {
                t.SetPositionAndRotation(p, q);
                rb.WrittenPosition = p;
                rb.WrittenRotation = q;
            }
            rb.SyncedVersion = t.Version;
            // Child colliders that own no body follow with the transform; static children stay put.
        }
        foreach (var c in _colliders)
        {
            if (c.OwnsBody)
            {
                continue;
            }
            // Child colliders moved with their body; don't mistake that for a script's move.
            c.SyncedVersion = c.Transform.Version;
        }
    }

    /// <summary>Rotation vector (axis × angle in radians) taking <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
        {
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        }
        Vector3 v = new(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(s, d.W);
        return v * (angle / s);
    }

    /// <summary>Wakes bodies whose bounds meet a body's, so a moved or new trigger sees sleepers.</summary>
    private void WakeOverlapping(RigidBody body)
    {
        foreach (var shape in body.Shapes)
        {
            WakeInBox(shape.WorldBoundingBox, false);
        }
    }

    private void WakeInBox(JBoundingBox box, bool clearContacts)
    {
        _queryProxies.Clear();
        _world.DynamicTree.Query(_queryProxies, box);
        foreach (var p in _queryProxies)
        {
            if (p is RigidBodyShape s && s.RigidBody != null && s.RigidBody.MotionType != MotionType.Static)
            {
                if (clearContacts)
                {
                    s.RigidBody.ClearContactCache();
                }
                s.RigidBody.SetActivationState(true);
            }
        }
        _queryProxies.Clear();
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        // Colliders unregister as their objects are destroyed; forget pairs with nothing left.
        _structureDirty = true;
        ReleaseReserved(scene);
    }

    private ulong PairKey(Collider a, Collider b)
    {
        if (a.Id == 0)
        {
            a.Id = ++_nextColliderId;
        }
        if (b.Id == 0)
        {
            b.Id = ++_nextColliderId;
        }
        uint x = (uint)a.Id, y = (uint)b.Id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}
