/*
 * Turns a radius into one sphere shape, sized by the object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnowClear.Platform.Runtime.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // The largest absolute axis wins: radius 0.5 at scale (1, -3, 2) gives 1.5; smaller
        // results rise to 0.001.
        Vector3 s = Vector3.Abs(scale);
        into.Add(new SphereShape(MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f)));
    }
}
