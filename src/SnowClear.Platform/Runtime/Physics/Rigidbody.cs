using System.Numerics;
using Jitter2.Dynamics;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>How an added force is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the step (uses mass).</summary>
    Force,

    /// <summary>Metres per second squared (ignores mass).</summary>
    Acceleration,

    /// <summary>Newton-seconds at once (uses mass).</summary>
    Impulse,

    /// <summary>Metres per second at once (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object move under physics. Colliders on the object and its children (down to the
/// next rigid body) form its shape. A kinematic body follows its Transform and pushes dynamic ones.
/// Forces and velocity changes take effect at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _friction = 0.2f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // World bookkeeping.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    // An engine body made at load for a copy that sleeps outside the scene, taken when it wakes.
    internal RigidBody? Reserved;
    internal bool PropertiesDirty = true;
    internal bool MassDirty = true;
    internal bool VelocityDirty;
    internal int SyncedVersion = -1;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 PendingLinear;   // velocity change, world
    internal Vector3 PendingAngular;  // angular velocity change, world
    internal Vector3 PendingForce;    // force for one step, world
    internal Vector3 PendingTorque;   // torque for one step, world
    internal bool HasPending;
    internal bool KinematicTarget;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            PropertiesDirty = true;
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            PropertiesDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            PropertiesDirty = true;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                PropertiesDirty = true;
                MassDirty = true;
            }
        }
    }

    /// <summary>
    /// Friction of this body's contacts; a contact takes the larger of its two bodies'. Corpses
    /// want about 0.8, or they slide down gentle slopes and never come to rest.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.2f;
            PropertiesDirty = true;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            PropertiesDirty = true;
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            VelocityDirty = true;
            if (Body != null && !_isKinematic)
            {
                Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            VelocityDirty = true;
            if (Body != null && !_isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>Where the body is now (its Transform follows after each step).</summary>
    public Vector3 Position => Body != null ? Body.Position.ToNumerics() : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.Orientation.ToNumerics() : Transform.Rotation;
    public bool IsSleeping => Body != null && !Body.IsActive;
    public Vector3 WorldCenterOfMass => Position;

    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    // ---------------------------------------------------------------- forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingLinear += force / _mass; break;
            case ForceMode.VelocityChange: PendingLinear += force; break;
        }
        HasPending = true;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque about the world axes; <see cref="ForceMode.Acceleration"/> and <see cref="ForceMode.VelocityChange"/> ignore inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngular += torque * (World?.FixedDeltaTime ?? 0.02f); break;
            case ForceMode.Impulse: PendingAngular += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: PendingAngular += torque; break;
        }
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: full strength at the centre, falling off linearly to
    /// nothing at <paramref name="radius"/>, pushing away from a point <paramref name="upwardsModifier"/>
    /// below the centre so bodies are thrown upwards. A radius of 0 or less reaches any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 pos = Position;
        Vector3 from = centre - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = pos - from;
        float dist = Vector3.Distance(pos, centre);
        if (radius > 0f && dist > radius)
        {
            return;
        }
        float falloff = radius > 0f ? 1f - (dist / radius) : 1f;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        KinematicTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        KinematicTarget = true;
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body == null)
        {
            return torque / _mass;
        }
        var inv = Body.Data.InverseInertiaWorld;
        var t = torque.ToJ();
        return Jitter2.LinearMath.JVector.Transform(t, inv).ToNumerics();
    }

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingLinear = PendingAngular = Vector3.Zero;
        HasPending = false;
    }

    internal MotionAxes AllowedAxes()
    {
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) { axes &= ~MotionAxes.LinearX; }
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) { axes &= ~MotionAxes.LinearY; }
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) { axes &= ~MotionAxes.LinearZ; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) { axes &= ~MotionAxes.AngularX; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) { axes &= ~MotionAxes.AngularY; }
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) { axes &= ~MotionAxes.AngularZ; }
        return axes;
    }

    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    protected internal override void OnDisable() => Runtime.Physics.Remove(this);

    protected internal override Component CloneForTemplate()
    {
        var copy = (Rigidbody)base.CloneForTemplate();
        copy.World = null;
        copy.Body = null;
        copy.Reserved = null;
        copy.PropertiesDirty = copy.MassDirty = true;
        copy.SyncedVersion = -1;
        copy.ClearPending();
        return copy;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
