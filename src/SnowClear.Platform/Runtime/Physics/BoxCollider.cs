/*
 * Feeds a box to the physics world, which asks for it again after each size change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnowClear.Platform.Runtime.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // A mirrored scale would give negative edges, and a zero one a flat box.
        Vector3 s = Vector3.Abs(_size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)));
    }
}
