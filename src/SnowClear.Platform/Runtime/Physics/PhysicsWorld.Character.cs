/*
 * Moves a character capsule through the world by sweeping it, not by simulating forces.
 * MoveCharacter runs Slide for the horizontal part, tries TryStep if that was blocked while
 * grounded, runs Slide again for the vertical part and lets KeepAboveTerrain correct the result.
 * The sweeps share one query capsule, which MoveCharacter must size first. Collision flags gather
 * along the way and decide whether the character counts as grounded for its next move.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly CapsuleShape _queryCapsule = new(0.5f, 1f);

    /// <summary>Collide-and-slide: horizontal part first (with a step up), then vertical.</summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        // Comes first, ahead of the sweeps that query the world.
        Flush();
        // NaN or infinity would spread into the position, so such a motion leaves the character
        // and its last flags as they were.
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return cc.CollisionFlags;
        }
        var t = cc.Transform;
        Vector3 start = t.Position + cc.Center;
        _queryCapsule.Radius = cc.Radius;
        _queryCapsule.Length = cc.HalfLength * 2f;
        var flags = CollisionFlags.None;
        // A surface is walkable if its normal's Y reaches this cosine: 45 degrees gives about
        // 0.707. The small tolerance keeps a slope exactly at the limit walkable.
        float minWalkY = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        int mask = GetLayerCollisionMask(cc.Layer);

        Vector3 pos = start;
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            pos = Slide(cc, pos, horizontal, false, minWalkY, mask, ref flags, out bool blocked);
            // IsGrounded still holds the previous move's result here, so a character in the air
            // can't step up.
            if (blocked && cc.StepOffset > 0f && cc.IsGrounded)
            {
                var stepFlags = CollisionFlags.None;
                Vector3 stepped = TryStep(cc, start, horizontal, minWalkY, mask, ref stepFlags);
                // The step must get measurably further along the wanted direction than plain
                // sliding did; otherwise the slide's position and flags stand.
                if (HorizontalProgress(stepped - start, horizontal) > HorizontalProgress(pos - start, horizontal) + 1e-4f)
                {
                    pos = stepped;
                    flags = stepFlags | CollisionFlags.Below;
                }
            }
        }
        Vector3 vertical = new(0f, motion.Y, 0f);
        if (vertical.LengthSquared() > 1e-12f)
        {
            pos = Slide(cc, pos, vertical, true, minWalkY, mask, ref flags, out _);
        }
        pos = KeepAboveTerrain(cc, pos, minWalkY, mask, ref flags);

        cc.CollisionFlags = flags;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = _runtime.Time.DeltaTime;
        // Measured from the distance really covered, so blocked motion doesn't count, while step
        // climbs and terrain lifts do.
        cc.Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        t.Position = pos - cc.Center;
        if (cc.Body != null)
        {
            // The body follows at once, and the recorded version marks it as matching the
            // transform.
            cc.Body.Position = t.Position.ToJ();
            cc.SyncedVersion = t.Version;
        }
        return flags;
    }

    /// <summary>
    /// Needs a nonzero horizontal wish, since it is normalized; the caller's length check ensures
    /// that.
    /// </summary>
    private static float HorizontalProgress(Vector3 moved, Vector3 wanted)
        => Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), Vector3.Normalize(wanted));

    private Vector3 Slide(CharacterController cc, Vector3 pos, Vector3 move, bool vertical, float minWalkY, int mask, ref CollisionFlags flags, out bool blocked)
    {
        blocked = false;
        float skin = MathF.Max(cc.SkinWidth, 1e-4f);
        // Each pass handles one surface. Motion left after four is dropped, which bounds the work
        // in tight corners.
        for (int i = 0; i < 4; i++)
        {
            float dist = move.Length();
            if (dist < 1e-6f)
            {
                break;
            }
            Vector3 dir = move / dist;
            // Looks one skin beyond the move, so a surface just past its end still keeps its gap.
            if (!SweepCore(_queryCapsule, JQuaternion.Identity, pos, dir, dist + skin, mask, false, cc, out var hit))
            {
                pos += move;
                break;
            }
            Vector3 n = hit.Normal;
            bool walkable = n.Y >= minWalkY || (vertical && n.Y > 0f && IsLedge(cc, hit, mask, minWalkY));
            float travel = MathF.Max(0f, hit.Distance - skin);
            if (!walkable)
            {
                // Off a wall the gap is kept across it, not along the way: a slide nearly along a
                // wall that stopped a skin short on its own path would end a hair from it, and a
                // sweep that starts touching a shape finds nothing and walks through it.
                float into = -Vector3.Dot(dir, n);
                // With skin 0.02, into 0.5 and a hit at 0.1, travel is 0.1 - 0.04 = 0.06, leaving
                // a gap of 0.04 * 0.5 = 0.02. A hit at 0.01 gives no travel and a gap of 0.005, so
                // the capsule is pushed out by 0.015.
                travel = into > 1e-3f ? MathF.Max(0f, hit.Distance - (skin / into)) : 0f;
                float gap = (hit.Distance - travel) * MathF.Max(0f, into);
                pos += dir * travel;
                if (gap < skin)
                {
                    pos += n * (skin - gap);
                }
            }
            else
            {
                pos += dir * travel;
            }
            if (walkable)
            {
                flags |= CollisionFlags.Below;
            }
            else if (n.Y < -0.7f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
                blocked |= !vertical;
            }
            Vector3 rest = move - (dir * travel);
            if (vertical && walkable)
            {
                // Standing on walkable ground: no sliding down it.
                break;
            }
            // Removes the part heading into the surface; what remains runs along it.
            rest -= n * Vector3.Dot(rest, n);
            if (!vertical && !walkable && rest.Y > 0f)
            {
                // Too steep to climb by walking into it.
                rest.Y = 0f;
            }
            move = rest;
        }
        return pos;
    }

    private Vector3 TryStep(CharacterController cc, Vector3 start, Vector3 horizontal, float minWalkY, int mask, ref CollisionFlags flags)
    {
        float skin = MathF.Max(cc.SkinWidth, 1e-4f);
        float up = cc.StepOffset;
        // A low ceiling shortens the lift.
        if (SweepCore(_queryCapsule, JQuaternion.Identity, start, Vector3.UnitY, up + skin, mask, false, cc, out var ceiling))
        {
            up = MathF.Max(0f, ceiling.Distance - skin);
        }
        Vector3 raised = start + (Vector3.UnitY * up);
        Vector3 across = Slide(cc, raised, horizontal, false, minWalkY, mask, ref flags, out _);
        float foot = start.Y - cc.HalfLength - cc.Radius;
        // Reaches back down past the starting height by up to a skin. The landing must be
        // walkable, or a ledge no higher than the step offset above the old foot.
        if (SweepCore(_queryCapsule, JQuaternion.Identity, across, -Vector3.UnitY, up + (2f * skin), mask, false, cc, out var ground)
            && (ground.Normal.Y >= minWalkY || (ground.Point.Y - foot <= cc.StepOffset + skin && IsLedge(cc, ground, mask, minWalkY))))
        {
            return across - (Vector3.UnitY * MathF.Max(0f, ground.Distance - skin));
        }
        // Returning the start means zero progress, so the caller keeps its slide.
        return start;
    }

    /// <summary>
    /// Whether a steep-looking hit is the rounded capsule meeting the edge of a walkable top (a
    /// step or kerb) rather than a steep face: look straight down just past the edge.
    /// </summary>
    private bool IsLedge(CharacterController cc, in RaycastHit hit, int mask, float minWalkY)
    {
        Vector3 into = new(-hit.Normal.X, 0f, -hit.Normal.Z);
        // A vertical normal has no sideways direction to look past.
        if (into.LengthSquared() < 1e-8f)
        {
            return false;
        }
        // Starts 2 cm past the edge and 5 cm above it; the 10 cm ray thus ends 5 cm below the hit
        // point.
        Vector3 from = hit.Point + (Vector3.Normalize(into) * 0.02f) + (Vector3.UnitY * 0.05f);
        return RaycastCore(from, -Vector3.UnitY, out var below, 0.1f, mask, false, cc) && below.Normal.Y >= minWalkY;
    }

    /// <summary>The capsule never ends below a terrain surface, whatever the sweeps missed.</summary>
    private Vector3 KeepAboveTerrain(CharacterController cc, Vector3 pos, float minWalkY, int mask, ref CollisionFlags flags)
    {
        float bottomOffset = cc.HalfLength + cc.Radius;
        foreach (var t in _terrains)
        {
            if ((mask & (1 << t.Collider.Layer)) == 0)
            {
                continue;
            }
            Vector3 local = pos - t.Origin;
            if (local.X < 0f || local.Z < 0f || local.X > t.Data.Size.X || local.Z > t.Data.Size.Z)
            {
                continue;
            }
            float ground = t.Origin.Y + t.Data.GetInterpolatedHeight(local.X, local.Z);
            if (pos.Y - bottomOffset < ground)
            {
                pos.Y = ground + bottomOffset;
                // Steep ground still lifts the capsule but doesn't make it grounded.
                if (t.Data.GetInterpolatedNormal(local.X, local.Z).Y >= minWalkY)
                {
                    flags |= CollisionFlags.Below;
                }
            }
        }
        return pos;
    }
}
