using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>
/// Shape that takes part in physics. A trigger reports overlaps instead of pushing back. A collider
/// belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent; without one it
/// is static. It joins the world when enabled and leaves it when disabled or destroyed.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // World bookkeeping.
    internal PhysicsWorld? World;
    internal int Id;
    internal RigidBody? Body;
    internal bool OwnsBody;
    internal Rigidbody? Owner;
    // Room for the one shape most colliders have, made with the collider rather than when it first wakes in play.
    internal List<RigidBodyShape> Shapes = new(1);
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    // Shapes made at load for a copy that sleeps outside the scene, at the scale they were made for.
    internal List<RigidBodyShape>? ReservedShapes;
    internal Vector3 ReservedScale;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>Layer of the collider's object, 0..31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Jitter shapes in the owner body's frame, with the collider's world scale baked in.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Marks a change of shape parameters so the world rebuilds this collider before its next step.</summary>
    protected void ShapeChanged()
    {
        ReservedShapes = null;
        World?.MarkShapesDirty(this);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Add(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Remove(this);

    protected internal override Component CloneForTemplate()
    {
        var copy = (Collider)base.CloneForTemplate();
        copy.ResetWorldState();
        return copy;
    }

    internal void ResetWorldState()
    {
        // A copy is a collider of its own: its own pair keys and ignore rules.
        Id = 0;
        World = null;
        Body = null;
        OwnsBody = false;
        Owner = null;
        SyncedVersion = -1;
        ReservedShapes = null;
        // The copy must not share the shape list with its template.
        Shapes = new(1);
    }
}

/// <summary>One point where two colliders touch; the normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// What a script is told when its collider starts touching another. The physics world lends one
/// object to every call and fills it again for the next: keep what you need from it, not the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint>? _lent;

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        _lent = [];
        Contacts = _lent;
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Refills the world's lent collision for the next call.</summary>
    internal List<ContactPoint> Refill(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _lent!.Clear();
        return _lent;
    }
}
