using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>
/// A ball joint with a swing cone and a twist range between this object's rigid body and
/// <see cref="ConnectedBody"/>: the hips, shoulders and neck of a ragdoll. The pose both bodies
/// have when the joint is built is its rest pose. Jointed bodies never collide with each other;
/// without that a ragdoll fights itself and never settles. While both bodies are kinematic
/// (an animated animal) the joint does nothing.
/// </summary>
public sealed class CharacterJoint : Component
{
    /// <summary>The body this one hangs from (the torso for a leg).</summary>
    public Rigidbody? ConnectedBody;

    /// <summary>The joint's pivot in this object's local frame.</summary>
    public Vector3 Anchor;

    /// <summary>The limb's direction in this object's local frame: the centre of the swing cone and the twist axis.</summary>
    public Vector3 Axis = -Vector3.UnitY;

    /// <summary>Degrees the limb may swing away from its rest direction.</summary>
    public float SwingLimit = 45f;

    /// <summary>Degrees the limb may twist either way about its axis.</summary>
    public float TwistLimit = 20f;

    // World bookkeeping.
    internal PhysicsWorld? World;
    internal Constraint[]? Built;
    internal Rigidbody? BuiltOwn;
    internal Rigidbody? BuiltConnected;

    /// <summary>Whether the joint holds its bodies now.</summary>
    public bool IsBuilt => Built != null;

    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    protected internal override void OnDisable() => Runtime.Physics.Remove(this);

    protected internal override Component CloneForTemplate()
    {
        var copy = (CharacterJoint)base.CloneForTemplate();
        copy.World = null;
        copy.Built = null;
        copy.BuiltOwn = copy.BuiltConnected = null;
        return copy;
    }
}
