using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a body's centre may sit under the ground before it counts as gone through.</summary>
    internal const float TunnelDepth = 0.1f;

    /// <summary>
    /// The ground's contacts are made once a step, from where a body is: one that moves more
    /// than its own size in a step (a ball thrown hard, a fall from high) can pass a triangle
    /// between two looks and be pushed out of its far side. A body found wholly under the
    /// surface, or with its centre under it while it moves more than its own height a step, came
    /// through: it goes back on top, its motion into the ground taken away, as the walkers are
    /// kept above it. Slow bodies settling into the snow (a ragdoll's legs) are left to the contacts.
    /// </summary>
    private void KeepBodiesAboveTerrain(float dt)
    {
        if (_terrains.Count == 0)
        {
            return;
        }
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body == null || !body.IsActive || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            foreach (var t in _terrains)
            {
                LiftOutOf(t, body, dt);
            }
        }
    }

    private void LiftOutOf(TerrainProxy t, RigidBody body, float dt)
    {
        // The shapes that meet this ground, not the body's origin: a body's origin may sit at
        // its model's feet, well away from its colliders.
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        foreach (var shape in body.Shapes)
        {
            if (shape is not RigidBodyShape rbs || ColliderOf(rbs) is not { IsTrigger: false } c || !Collides(c, t.Collider))
            {
                continue;
            }
            var box = rbs.WorldBoundingBox;
            minX = MathF.Min(minX, box.Min.X);
            minY = MathF.Min(minY, box.Min.Y);
            minZ = MathF.Min(minZ, box.Min.Z);
            maxX = MathF.Max(maxX, box.Max.X);
            maxY = MathF.Max(maxY, box.Max.Y);
            maxZ = MathF.Max(maxZ, box.Max.Z);
        }
        if (minX > maxX)
        {
            return;
        }
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f, cz = (minZ + maxZ) * 0.5f;
        float lx = cx - t.Origin.X, lz = cz - t.Origin.Z;
        if (lx < 0f || lz < 0f || lx > t.Data.Size.X || lz > t.Data.Size.Z)
        {
            return;
        }
        float ground = t.Origin.Y + t.Data.GetInterpolatedHeight(lx, lz);
        if (cy > ground - TunnelDepth)
        {
            return;
        }
        bool buried = maxY < ground;
        bool fast = MathF.Abs(body.Velocity.Y) * dt > cy - minY;
        if (!buried && !fast)
        {
            return;
        }
        JVector p = body.Position;
        body.Position = new JVector(p.X, p.Y + (ground - minY), p.Z);
        var v = body.Velocity;
        if (v.Y < 0f)
        {
            body.Velocity = new JVector(v.X, 0f, v.Z);
        }
    }
}
