/*
 * Keeps the character joints of a physics world and turns each into three Jitter constraints once
 * both of its bodies exist. Add only lists a joint and marks the structure dirty; BuildJoints
 * creates the constraints, and Unbuild undoes that for Remove and UnbuildJointsOf. _jointedPairs
 * counts the built joints per body pair, and Jointed reads it to tell whether two bodies are held
 * together, so BuildJoints and Unbuild must keep those counts in step.
 */
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<CharacterJoint> _joints = [];

    // Body pairs held by a joint, by Jitter body id: they never collide.
    private readonly Dictionary<(ulong, ulong), int> _jointedPairs = [];

    internal void Add(CharacterJoint j)
    {
        if (j.World == this)
        {
            return;
        }
        j.World = this;
        _joints.Add(j);
        _structureDirty = true;
    }

    internal void Remove(CharacterJoint j)
    {
        if (j.World != this)
        {
            return;
        }
        Unbuild(j, removeConstraints: true);
        _joints.Remove(j);
        j.World = null;
    }

    /// <summary>Whether a joint holds these two bodies together.</summary>
    private bool Jointed(RigidBody? a, RigidBody? b)
        => a != null && b != null && a != b && _jointedPairs.ContainsKey(BodyPair(a, b));

    /// <summary>
    /// Puts the smaller id first, so both argument orders give one key: ids 7 and 3 make (3, 7)
    /// either way.
    /// </summary>
    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Builds joints whose two bodies both exist now.</summary>
    private void BuildJoints()
    {
        foreach (var j in _joints)
        {
            if (j.Built != null)
            {
                continue;
            }
            var own = j.SceneObject.GetComponent<Rigidbody>();
            var other = j.ConnectedBody;
            // A joint that isn't ready is passed over, not dropped, so a later call can still
            // build it. A body joined to itself or to one in another world stays unbuilt.
            if (own?.Body == null || other?.Body == null || own == other || other.World != this)
            {
                continue;
            }
            var a = own.Body;
            var b = other.Body;
            var anchor = j.Transform.TransformPoint(j.Anchor).ToJ();
            var axis = System.Numerics.Vector3.Normalize(j.Transform.TransformDirection(j.Axis)).ToJ();
            var socket = _world.CreateConstraint<BallSocket>(b, a);
            socket.Initialize(anchor);
            var cone = _world.CreateConstraint<ConeLimit>(b, a);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 179f)));
            var twist = _world.CreateConstraint<TwistAngle>(b, a);
            // The limit opens to both sides: 30 gives -30 to 30 degrees, 200 is cut to 179, and a
            // negative value becomes 0.
            float t = Math.Clamp(j.TwistLimit, 0f, 179f);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
            j.Built = [socket, cone, twist];
            j.BuiltOwn = own;
            j.BuiltConnected = other;
            // Two joints may share a pair; the count then reaches 2, and the pair stays listed
            // until both are unbuilt.
            var key = BodyPair(a, b);
            _jointedPairs[key] = _jointedPairs.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>Forgets the joints of a body about to leave the world; Jitter drops their constraints with it.</summary>
    private void UnbuildJointsOf(Rigidbody rb)
    {
        // Must run while both bodies still exist, as Unbuild needs their ids to lower the pair
        // count.
        foreach (var j in _joints)
        {
            if (j.BuiltOwn == rb || j.BuiltConnected == rb)
            {
                Unbuild(j, removeConstraints: false);
                _structureDirty = true;
            }
        }
    }

    private void Unbuild(CharacterJoint j, bool removeConstraints)
    {
        if (j.Built == null)
        {
            return;
        }
        var a = j.BuiltOwn?.Body;
        var b = j.BuiltConnected?.Body;
        if (a != null && b != null)
        {
            var key = BodyPair(a, b);
            int left = _jointedPairs.GetValueOrDefault(key) - 1;
            if (left > 0)
            {
                _jointedPairs[key] = left;
            }
            else
            {
                _jointedPairs.Remove(key);
            }
        }
        if (removeConstraints)
        {
            foreach (var c in j.Built)
            {
                if (c.IsValid)
                {
                    _world.Remove(c);
                }
            }
        }
        j.Built = null;
        j.BuiltOwn = j.BuiltConnected = null;
    }
}
