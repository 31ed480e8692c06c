/*
 * Supplies the physics world with a capsule shape built from radius, height and axis. Each setter
 * reports the change, and BuildShapes then derives world dimensions from the collider's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Clamped, so 5 becomes 2 and -1 becomes 0.
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The larger of the two cross-axis scales wins, as a capsule's cross-section must stay
        // round.
        float radiusScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(_radius * radiusScale, 1e-3f);
        // Jitter's length leaves out the caps: radius 0.5 and height 2 at unit scale give 2 - 1 =
        // 1. A height below the diameter gives 0, a sphere.
        float length = MathF.Max((_height * axisScale) - (2f * r), 0f);
        var capsule = new CapsuleShape(r, length);
        if (_direction == 1)
        {
            into.Add(capsule);
            return;
        }
        // Jitter's capsule runs along y; turn it onto the wanted axis.
        JMatrix turn = _direction == 0
            ? JMatrix.CreateRotationMatrix(JVector.UnitZ, MathF.PI / 2f)
            : JMatrix.CreateRotationMatrix(JVector.UnitX, MathF.PI / 2f);
        into.Add(new TransformedShape(capsule, JVector.Zero, turn));
    }
}
