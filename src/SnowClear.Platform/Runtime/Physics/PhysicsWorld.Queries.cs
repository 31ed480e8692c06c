/*
 * Answers ray casts, sphere casts and overlap tests against the colliders in Jitter's dynamic
 * tree. A query checks or clamps its input, calls Flush, stores its filter with SetQuery and then
 * searches the tree, with Accepts deciding which colliders count. Sweeps leave terrain out of the
 * tree search and test it cell by cell in SweepTerrain, and the nearer hit wins. The filter
 * fields, query shapes and scratch lists are shared by the calls on one world, so queries must not
 * nest or run at the same time.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    // Room for everything along a long shot, so the first cast in play grows nothing.
    private readonly List<(IDynamicTreeProxy Proxy, JVector Normal, float Lambda)> _collected = new(32);
    // Comparisons, not comparers: a list sorted with an IComparer wraps it in a new delegate each time.
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Collider> s_byRegistration = static (x, y) => x.Id.CompareTo(y.Id);
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// The query shapes are reused, and each call sets their size first; the 1 here is only a
    /// starting value.
    /// </summary>
    private readonly SphereShape _querySphere = new(1f);
    private readonly BoxShape _queryBox = new(1f);
    /// <summary>
    /// The filter of the running query. The tree's callbacks take no arguments of ours, so Accepts
    /// reads the filter from these fields.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;
    private Rigidbody? _queryIgnoreBody;

    // ---------------------------------------------------------------- ray casts

    /// <summary>
    /// Nearest hit along a ray within <paramref name="maxDistance"/>, on colliders whose layer is in
    /// <paramref name="layerMask"/>. Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => RaycastCore(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    private bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Collider? ignore)
    {
        hit = default;
        float len = direction.Length();
        // Written as !(maxDistance >= 0) so that NaN is refused along with negative distances. A
        // zero, infinite or NaN direction can't be normalised and counts as a miss.
        if (len < 1e-12f || !float.IsFinite(len) || !(maxDistance >= 0f))
        {
            return false;
        }
        Flush();
        // With a unit direction, lambda is a distance in world units: a direction of (0, 0, 5) and
        // a hit 3 units away give 3, not 0.6.
        Vector3 dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignore);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // Lets go of the collider, so the world holds no reference to it between queries.
        _queryIgnore = null;
        if (!found || proxy == null)
        {
            return false;
        }
        var collider = ColliderOf(proxy)!;
        Vector3 point = origin + (dir * lambda);
        Vector3 n = normal.ToNumerics();
        // A normal pointing along the ray is turned to face its start: a ray going down that
        // reports (0, -1, 0) yields (0, 1, 0). Terrain keeps the normal it reported. A normal too
        // short to normalise is replaced below by the reversed ray direction.
        if (Vector3.Dot(n, dir) > 0f && proxy is not TerrainProxy)
        {
            n = -n;
        }
        hit = new RaycastHit
        {
            Point = point,
            Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir,
            Distance = lambda,
            Collider = collider,
            TextureCoord = TextureCoordOf(proxy, collider, point),
        };
        return true;
    }

    /// <summary>
    /// Every hit along a ray within <paramref name="maxDistance"/>, nearest first, added to
    /// <paramref name="results"/>; returns the count added. With <paramref name="hitTriggers"/> a
    /// shot also learns which trigger volumes it passed through before it landed.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask = AllLayers, bool hitTriggers = false)
    {
        float len = direction.Length();
        // Unlike Raycast, this needs a finite range; an infinite one adds nothing and returns 0.
        if (len < 1e-12f || !float.IsFinite(len) || !(maxDistance >= 0f) || float.IsPositiveInfinity(maxDistance))
        {
            return 0;
        }
        Flush();
        Vector3 dir = direction / len;
        SetQuery(layerMask, hitTriggers, null);
        _collected.Clear();
        // The collecting filter turns every hit down, so the cast goes on to the end of the ray.
        _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        // Entries the caller already had stay in front, untouched and unsorted; only those from
        // this index on are sorted and counted.
        int first = results.Count;
        foreach (var (proxy, normal, lambda) in _collected)
        {
            var collider = ColliderOf(proxy);
            if (collider == null || lambda > maxDistance)
            {
                continue;
            }
            Vector3 point = origin + (dir * lambda);
            Vector3 n = normal.ToNumerics();
            if (Vector3.Dot(n, dir) > 0f && proxy is not TerrainProxy)
            {
                n = -n;
            }
            results.Add(new RaycastHit
            {
                Point = point,
                Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir,
                Distance = lambda,
                Collider = collider,
                TextureCoord = TextureCoordOf(proxy, collider, point),
            });
        }
        _collected.Clear();
        // The span looks straight into the list's storage, so nothing may be added to the list
        // while it is in use. Hits at equal distances come out in no fixed order.
        CollectionsMarshal.AsSpan(results)[first..].Sort(s_byDistance);
        return results.Count - first;
    }

    /// <summary>
    /// Copies each hit into _collected and returns false. Accepting one would let the tree shorten
    /// the ray to it and lose those behind.
    /// </summary>
    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity != null)
        {
            _collected.Add((result.Entity, result.Normal, result.Lambda));
        }
        return false;
    }

    /// <summary>
    /// Only tells whether something is hit; triggers don't count.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>, passing through every collider of <paramref name="body"/> (a vehicle's wheel rays).</summary>
    internal bool RaycastPast(Rigidbody body, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        // Set outside SetQuery, which leaves this field alone, so the value survives the call to
        // RaycastCore. The finally clears it even after an exception; otherwise later queries
        // would go on passing through this body.
        _queryIgnoreBody = body;
        try
        {
            return RaycastCore(origin, direction, out hit, maxDistance, layerMask, false, null);
        }
        finally
        {
            _queryIgnoreBody = null;
        }
    }

    /// <summary>
    /// Mesh triangles ask their collider for the coordinate. On terrain it is the share of the way
    /// across: 25 units into a terrain 100 wide gives 0.25, clamped so that rounding at the edge
    /// can't leave 0 to 1. Other shapes have none and return zero.
    /// </summary>
    private static Vector2 TextureCoordOf(IDynamicTreeProxy proxy, Collider collider, Vector3 point)
    {
        if (proxy is TriangleShape tri && collider is MeshCollider mesh)
        {
            return mesh.TextureCoordAt(tri, point);
        }
        if (proxy is TerrainProxy t)
        {
            Vector3 local = point - t.Origin;
            return new Vector2(Math.Clamp(local.X / t.Data.Size.X, 0f, 1f), Math.Clamp(local.Z / t.Data.Size.Z, 0f, 1f));
        }
        return Vector2.Zero;
    }

    private void SetQuery(int mask, bool triggers, Collider? ignore)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = ignore;
    }

    /// <summary>
    /// The mask holds one bit per layer, so layer 3 passes when bit 8 (1 &lt;&lt; 3) is set. A
    /// proxy without a collider is refused here, which is why callers may use the collider of a hit
    /// without a null check.
    /// </summary>
    private bool Accepts(Collider? c)
        => c != null && c != _queryIgnore && (_queryIgnoreBody == null || c.Owner != _queryIgnoreBody) && (_queryMask & (1 << c.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private bool RayAccepts(IDynamicTreeProxy proxy) => Accepts(ColliderOf(proxy));

    /// <summary>
    /// Takes each hit the first filter let through, so the tree is left to find the nearest.
    /// </summary>
    private bool RayPostAccepts(DynamicTree.RayCastResult result) => true;

    // The terrain is swept by hand (below); overlapping starts are not hits.
    private bool SweepAccepts(IDynamicTreeProxy proxy) => proxy is not TerrainProxy && Accepts(ColliderOf(proxy));

    /// <summary>
    /// A lambda of 0 means the shapes already touch at the start. SweepTerrain applies the same
    /// test to its triangles.
    /// </summary>
    private bool SweepPostAccepts(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    // ---------------------------------------------------------------- sphere casts

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/>; the hit point is where it touches, the
    /// distance how far its centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || !(radius > 0f) || !(maxDistance >= 0f))
        {
            return false;
        }
        Flush();
        Vector3 dir = direction / len;
        // An endless sweep is cut to 1e6 units, because SweepTerrain multiplies the reach by the
        // direction, and infinity times a zero component would be NaN.
        float reach = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        _querySphere.Radius = radius;
        bool found = SweepCore(_querySphere, JQuaternion.Identity, origin, dir, reach, layerMask, hitTriggers, null, out hit);
        return found;
    }

    /// <summary>Sweep of any support shape through the tree and the terrains; nearest hit wins.</summary>
    private bool SweepCore<T>(T shape, JQuaternion orientation, Vector3 origin, Vector3 dir, float reach, int layerMask, bool hitTriggers, Collider? ignore, out RaycastHit hit)
        where T : RigidBodyShape
    {
        hit = default;
        SetQuery(layerMask, hitTriggers, ignore);
        JVector pos = origin.ToJ();
        JVector jdir = dir.ToJ();
        bool found = _world.DynamicTree.SweepCast(shape, orientation, pos, jdir, reach, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        // Infinity stands for no hit yet, and the return value is read from it at the end.
        float best = found && proxy != null ? lambda : float.PositiveInfinity;
        if (found && proxy != null)
        {
            hit = new RaycastHit
            {
                Point = pointB.ToNumerics(),
                Normal = OrientAgainst(normal.ToNumerics(), dir),
                Distance = lambda,
                Collider = ColliderOf(proxy)!,
            };
        }
        foreach (var t in _terrains)
        {
            if (!Accepts(t.Collider))
            {
                continue;
            }
            // The terrain is searched only as far as the best hit so far. On a tie the earlier hit
            // stays, since the new one must be strictly nearer.
            if (SweepTerrain(t, shape, orientation, origin, dir, MathF.Min(reach, best), out var th) && th.Distance < best)
            {
                best = th.Distance;
                hit = th;
            }
        }
        _queryIgnore = null;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// Returns a unit normal that faces against the movement, or the reversed direction when the
    /// normal is too short to normalise.
    /// </summary>
    private static Vector3 OrientAgainst(Vector3 n, Vector3 dir)
    {
        if (n.LengthSquared() < 1e-12f)
        {
            return -dir;
        }
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }

    private static bool SweepTerrain<T>(TerrainProxy terrain, T shape, JQuaternion orientation, Vector3 origin, Vector3 dir, float reach, out RaycastHit hit)
        where T : RigidBodyShape
    {
        hit = default;
        shape.CalculateBoundingBox(orientation, origin.ToJ(), out JBoundingBox start);
        Vector3 travel = dir * reach;
        // Covers the shape from start to end, whichever way it moves: bounds of -1 to 1 on an axis
        // become -1 to 11 for a travel of 10, and -11 to 1 for -10.
        var swept = new JBoundingBox(
            JVector.Min(start.Min, start.Min + travel.ToJ()),
            JVector.Max(start.Max, start.Max + travel.ToJ()));
        if (JBoundingBox.Disjoint(swept, terrain.WorldBoundingBox) || !terrain.CellRange(swept, out int x0, out int z0, out int x1, out int z1))
        {
            return false;
        }
        // A very long slanted sweep would visit a huge strip; such casts are rare, keep them bounded.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 16384)
        {
            return false;
        }
        JVector pos = origin.ToJ();
        JVector sweep = dir.ToJ();
        JVector zero = JVector.Zero;
        JQuaternion identity = JQuaternion.Identity;
        // Starting at the full reach makes one comparison enforce both the range and the nearest
        // hit; each hit found narrows it for the triangles that follow.
        float best = reach;
        bool found = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                terrain.GetCell(x, z, out var lower, out var upper);
                for (int k = 0; k < 2; k++)
                {
                    var tri = k == 0 ? lower : upper;
                    // Cells were picked by their place in x and z only, so triangles wholly above
                    // or below the sweep are skipped before the costlier narrow-phase test.
                    float minY = MathF.Min(tri.A.Y, MathF.Min(tri.B.Y, tri.C.Y));
                    float maxY = MathF.Max(tri.A.Y, MathF.Max(tri.B.Y, tri.C.Y));
                    if (minY > swept.Max.Y || maxY < swept.Min.Y)
                    {
                        continue;
                    }
                    // The triangle stands still at the world origin, since its corners are already
                    // in world space, and the shape moves by the unit direction, so lambda is the
                    // distance travelled. The normal stored below comes from the triangle's own
                    // plane, not from the sweep.
                    if (NarrowPhase.Sweep(tri, shape, identity, orientation, zero, pos, zero, sweep,
                            out _, out JVector pointB, out JVector normal, out float lambda)
                        && lambda > 0f && lambda <= best)
                    {
                        best = lambda;
                        found = true;
                        hit = new RaycastHit
                        {
                            Point = pointB.ToNumerics() + (dir * lambda),
                            Normal = OrientAgainst(TerrainProxy.Normal(tri).ToNumerics(), dir),
                            Distance = lambda,
                            Collider = terrain.Collider,
                        };
                    }
                }
            }
        }
        // Worked out once, when the nearest hit is settled, not for each candidate.
        if (found)
        {
            Vector3 local = hit.Point - terrain.Origin;
            hit.TextureCoord = new Vector2(Math.Clamp(local.X / terrain.Data.Size.X, 0f, 1f), Math.Clamp(local.Z / terrain.Data.Size.Z, 0f, 1f));
        }
        return found;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Colliders touching a sphere, added to <paramref name="results"/> in registration order; returns the count added.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        // A zero or negative radius becomes a tiny sphere, so the call acts as a point test.
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        return OverlapCore(_querySphere, JQuaternion.Identity, centre, results, layerMask, hitTriggers);
    }

    /// <summary>
    /// Makes a new list and array on each call and leaves triggers out; the overload that takes a
    /// list lets the caller reuse one.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask);
        return [.. list];
    }

    /// <summary>Colliders touching a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        // The box shape takes full edge lengths: half extents of (1, 2, 3) give (2, 4, 6). Each
        // half extent is held to at least 1e-4, so a flat box keeps some thickness.
        _queryBox.Size = (Vector3.Max(halfExtents, new Vector3(1e-4f)) * 2f).ToJ();
        return OverlapCore(_queryBox, orientation.ToJ(), centre, results, layerMask, hitTriggers);
    }

    public Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapBox(centre, halfExtents, orientation, list, layerMask);
        return [.. list];
    }

    /// <summary>
    /// The tree first gives the proxies whose bounds meet the shape's box, then each accepted one
    /// is tested more closely.
    /// </summary>
    private int OverlapCore<T>(T shape, JQuaternion orientation, Vector3 centre, List<Collider> results, int layerMask, bool hitTriggers)
        where T : RigidBodyShape
    {
        Flush();
        SetQuery(layerMask, hitTriggers, null);
        JVector pos = centre.ToJ();
        shape.CalculateBoundingBox(orientation, pos, out JBoundingBox box);
        _queryProxies.Clear();
        _world.DynamicTree.Query(_queryProxies, box);
        int start = results.Count;
        foreach (var proxy in _queryProxies)
        {
            var c = ColliderOf(proxy);
            // A collider can own several proxies, such as the triangles of a mesh, but is added
            // once per call. The search begins at start, so a collider the caller's list already
            // held is added again and counted.
            if (!Accepts(c) || results.Contains(c!, start))
            {
                continue;
            }
            // Shapes are tested exactly, in the pose of their body; a shape with no body never
            // counts as touching.
            bool touching = proxy switch
            {
                RigidBodyShape s when s.RigidBody != null => NarrowPhase.Overlap(shape, s, orientation, s.RigidBody.Orientation, pos, s.RigidBody.Position),
                TerrainProxy t => TouchesTerrain(t, box),
                _ => false,
            };
            if (touching)
            {
                results.Add(c!);
            }
        }
        // Emptied after use too, so the scratch list keeps no proxies alive.
        _queryProxies.Clear();
        // Registration order keeps results the same from run to run.
        CollectionsMarshal.AsSpan(results)[start..].Sort(s_byRegistration);
        return results.Count - start;
    }

    /// <summary>
    /// Compares the bottom of the box with the ground height under its centre, not with the shape
    /// itself. With the terrain origin at height 10, a box bottom at 12 is 2 up and touches ground
    /// of height 2.5. A box wholly underground counts as touching; one whose centre lies beyond the
    /// terrain's edge does not.
    /// </summary>
    private static bool TouchesTerrain(TerrainProxy t, in JBoundingBox box)
    {
        Vector3 c = box.Center.ToNumerics() - t.Origin;
        if (c.X < 0f || c.Z < 0f || c.X > t.Data.Size.X || c.Z > t.Data.Size.Z)
        {
            return false;
        }
        return box.Min.Y - t.Origin.Y <= t.Data.GetInterpolatedHeight(c.X, c.Z);
    }

}

internal static class ColliderListExtensions
{
    /// <summary>
    /// Looks only from the given index to the end, by a plain loop; an index at or past the end
    /// gives false.
    /// </summary>
    public static bool Contains(this List<Collider> list, Collider c, int from)
    {
        for (int i = from; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return true;
            }
        }
        return false;
    }
}
