using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // Rigid bodies of sleeping copies holding an engine body made for them at load.
    private readonly List<Rigidbody> _reserved = [];

    /// <summary>
    /// Makes the engine's objects for a copy that sleeps outside the scene: a body for each rigid
    /// body (static and shapeless until the copy wakes, so nothing meets it and it costs no step)
    /// and the shapes of each collider, so that waking it in play makes nothing new.
    /// </summary>
    internal void Reserve(SceneObject tree)
    {
        foreach (var c in tree.Components)
        {
            switch (c)
            {
                case Rigidbody { Reserved: null, Body: null } rb:
                    var body = NewBody();
                    body.MotionType = MotionType.Static;
                    rb.Reserved = body;
                    _reserved.Add(rb);
                    break;
                case Collider collider and not TerrainCollider and not CharacterController when collider.Body == null:
                    var shapes = new List<RigidBodyShape>(1);
                    Vector3 scale = collider.Transform.LossyScale;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    collider.BuildShapes(shapes, scale);
                    EngineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    collider.ReservedShapes = shapes;
                    collider.ReservedScale = scale;
                    break;
            }
        }
        var children = tree.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Reserve(children[i].SceneObject);
        }
    }

    /// <summary>The body made for <paramref name="rb"/> at load, or a new one.</summary>
    private RigidBody TakeBody(Rigidbody rb)
    {
        var body = rb.Reserved;
        if (body == null)
        {
            return NewBody();
        }
        rb.Reserved = null;
        _reserved.RemoveByReference(rb);
        // Numbered as a body made now would be: the engine orders contacts by these numbers.
        BodyId(body) = World.RequestId();
        return body;
    }

    /// <summary>Shapes made at load, numbered as shapes made now would be.</summary>
    private static void Renumber(List<RigidBodyShape> shapes)
    {
        foreach (var shape in shapes)
        {
            ShapeId(shape) = World.RequestId();
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(RigidBody.RigidBodyId))]
    private static extern ref ulong BodyId(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeId(Shape shape);

    /// <summary>Engine bodies kept for copies that went with their scene or were destroyed asleep.</summary>
    private void ReleaseReserved(Scene scene)
    {
        for (int i = _reserved.Count - 1; i >= 0; i--)
        {
            var rb = _reserved[i];
            var owner = rb.SceneObject;
            if (owner.IsAlive() && owner.Scene != scene && owner.Scene != scene.Templates)
            {
                continue;
            }
            if (rb.Reserved is { } body)
            {
                _world.Remove(body);
                rb.Reserved = null;
            }
            _reserved.RemoveAt(i);
        }
    }
}
