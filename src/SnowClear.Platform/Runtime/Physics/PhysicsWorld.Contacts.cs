using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly BroadPhase _filter;
    // Sized up front for a busy level, so trigger and contact bookkeeping does not grow in play.
    private const int PairRoom = 256;
    /// <summary>
    /// Filled during the step, then swapped with _pairsBefore by FinishTriggers; from then on
    /// _pairsBefore holds the current overlaps.
    /// </summary>
    private HashSet<ulong> _pairsNow = new(PairRoom);
    private HashSet<ulong> _pairsBefore = new(PairRoom);
    /// <summary>
    /// The trigger comes first in each pair. An entry outlives the overlap until its leave is
    /// delivered, so that call can still name both colliders.
    /// </summary>
    private readonly Dictionary<ulong, (Collider A, Collider B)> _pairColliders = new(PairRoom);
    private readonly List<ulong> _enters = new(PairRoom);
    private readonly List<ulong> _leaves = new(PairRoom);
    /// <summary>
    /// Lets each arbiter key make one contact event a step.
    /// </summary>
    private readonly HashSet<ArbiterKey> _contactKeys = new(PairRoom);
    private readonly List<ContactEvent> _contactEvents = new(PairRoom);
    // Contact calls run one at a time, so one collision is lent to each in turn.
    private readonly Collision _lentCollision = new();
    private readonly List<(Vector3 Point, Vector3 Normal, float Separation)> _contactPoints = new(4 * PairRoom);
    // Room for what a query over a box finds (the bodies over a dig), so the first wide one grows nothing.
    private readonly List<IDynamicTreeProxy> _queryProxies = new(PairRoom);

    private readonly record struct ContactEvent(Collider A, Collider B, bool AIsBody1, int FirstPoint, int PointCount, Vector3 RelativeVelocity, ulong Pair, ulong Key1, ulong Key2);

    // The engine raises new contacts in the order of its pair table, which hangs on what the world
    // held before: called by pair, then by the shapes (or ground cells) that touch.
    private static readonly Comparison<ContactEvent> s_byPair = static (x, y) =>
        x.Pair != y.Pair ? x.Pair.CompareTo(y.Pair) : x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2.CompareTo(y.Key2);

    /// <summary>Trigger overlaps known now, as (trigger-or-first, other) pairs; for tests and tools.</summary>
    public int TriggerPairCount => _pairsBefore.Count;

    /// <summary>
    /// Null means no collider is known for the proxy; the filter then leaves the pair to Jitter.
    /// </summary>
    private Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        RigidBodyShape s => _shapeOwners.GetValueOrDefault(s.ShapeId),
        TerrainProxy t => t.Collider,
        _ => null,
    };

    /// <summary>
    /// A collider without a body counts as static too.
    /// </summary>
    private static bool IsStaticSide(Collider c) => c.Body == null || c.Body.MotionType == MotionType.Static;

    private void BeginStepEvents()
    {
        _pairsNow.Clear();
        _contactKeys.Clear();
        _contactEvents.Clear();
        _contactPoints.Clear();
    }

    /// <summary>Decides every pair the broad phase finds: triggers record overlaps, terrain makes its contacts.</summary>
    private sealed class BroadPhase(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is TerrainProxy ta)
            {
                owner.CollideTerrain(ta, proxyB);
                return false;
            }
            if (proxyB is TerrainProxy tb)
            {
                owner.CollideTerrain(tb, proxyA);
                return false;
            }
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            {
                return true;
            }
            var ca = owner.ColliderOf(sa);
            var cb = owner.ColliderOf(sb);
            if (ca == null || cb == null)
            {
                return true;
            }
            if (!owner.Collides(ca, cb))
            {
                return false;
            }
            if (!ca.IsTrigger && !cb.IsTrigger)
            {
                return owner._jointedPairs.Count == 0 || !owner.Jointed(sa.RigidBody, sb.RigidBody);
            }
            // Two static colliders never make a trigger call.
            if (IsStaticSide(ca) && IsStaticSide(cb))
            {
                return false;
            }
            // The engine hands a pair over in the order of its tree's slots, which hang on all the
            // world held before; on the very edge its overlap test answers differently each way round.
            bool inOrder = FirstOfPair(ca, cb);
            if (inOrder ? Overlap(sa, sb) : Overlap(sb, sa))
            {
                ulong key = owner.PairKey(ca, cb);
                if (owner._pairsNow.Add(key))
                {
                    owner._pairColliders.TryAdd(key, inOrder ? (ca, cb) : (cb, ca));
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="a"/> comes first in a trigger pair: the trigger, or of two triggers
    /// the one registered first. Every overlap test and call of the pair goes in this order.
    /// </summary>
    private static bool FirstOfPair(Collider a, Collider b) => a.IsTrigger != b.IsTrigger ? a.IsTrigger : a.Id < b.Id;

    /// <summary>
    /// Both shapes must already be on a body, since the poses come from there.
    /// </summary>
    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>
    /// Applies the filter's rules again to the present state, so a collider that was removed,
    /// disabled or moved to a layer that no longer collides counts as having left.
    /// </summary>
    private bool StillOverlapping(Collider a, Collider b)
    {
        if (a.World != this || b.World != this || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
        {
            return false;
        }
        if (!Collides(a, b) || (IsStaticSide(a) && IsStaticSide(b)))
        {
            return false;
        }
        // CollideTerrain stores the terrain second, so only b needs this check.
        if (b is TerrainCollider { Proxy: { } ground })
        {
            foreach (var sa in a.Shapes)
            {
                if (BelowSurface(ground, sa.WorldBoundingBox))
                {
                    return true;
                }
            }
            return false;
        }
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (Overlap(sa, sb))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Pairs missing this step are checked once more directly: the broad phase stops reporting a
    /// pair whose bodies sleep, and a body asleep inside a trigger has not left it.
    /// </summary>
    private void FinishTriggers()
    {
        _enters.Clear();
        _leaves.Clear();
        // With pairs 1 and 2 before and 2 and 3 now, pair 1 is tested again: still overlapping, it
        // joins _pairsNow and nothing is sent; otherwise it is a leave. Pair 3 is an enter.
        foreach (ulong key in _pairsBefore)
        {
            if (_pairsNow.Contains(key))
            {
                continue;
            }
            // This lookup throws on a missing key, so an entry must not be removed while its key
            // is still in _pairsBefore.
            var (a, b) = _pairColliders[key];
            if (StillOverlapping(a, b))
            {
                _pairsNow.Add(key);
            }
            else
            {
                _leaves.Add(key);
            }
        }
        foreach (ulong key in _pairsNow)
        {
            if (!_pairsBefore.Contains(key))
            {
                _enters.Add(key);
            }
        }
        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
        // Same inputs, same order of calls.
        _enters.Sort();
        _leaves.Sort();
    }

    private void DeliverEvents()
    {
        foreach (ulong key in _leaves)
        {
            var (t, o) = _pairColliders[key];
            _pairColliders.Remove(key);
            SendTriggerPair(t, o, false);
        }
        foreach (ulong key in _enters)
        {
            var (t, o) = _pairColliders[key];
            SendTriggerPair(t, o, true);
        }
        _contactEvents.Sort(s_byPair);
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            SendCollisionTo(e, e.A, e.B, e.AIsBody1);
            SendCollisionTo(e, e.B, e.A, !e.AIsBody1);
        }
    }

    private void SendTriggerPair(Collider trigger, Collider other, bool enter)
    {
        _runtime.SendTrigger(trigger.SceneObject, other, enter);
        SendToBodyObject(trigger, other, enter);
        _runtime.SendTrigger(other.SceneObject, trigger, enter);
        SendToBodyObject(other, trigger, enter);
    }

    /// <summary>
    /// For a collider on a child object, the rigid body's object is told as well. The second test
    /// keeps a body with a collider on its own object from hearing the same event twice.
    /// </summary>
    private void SendToBodyObject(Collider c, Collider other, bool enter)
    {
        var rbObject = c.Owner?.SceneObject;
        if (rbObject != null && rbObject != c.SceneObject)
        {
            _runtime.SendTrigger(rbObject, other, enter);
        }
    }

    private void SendCollisionTo(in ContactEvent e, Collider self, Collider other, bool selfIsBody1)
    {
        // A script called earlier in this delivery can have destroyed the collider.
        if (self.IsDestroyed || self is TerrainCollider && other is TerrainCollider)
        {
            return;
        }
        var rbObject = self.Owner?.SceneObject;
        // Nobody listening: build nothing (machines on terrain touch new cells all the time).
        if (!_runtime.WantsCollisions(self.SceneObject) && (rbObject == null || !_runtime.WantsCollisions(rbObject)))
        {
            return;
        }
        var rel = selfIsBody1 ? e.RelativeVelocity : -e.RelativeVelocity;
        var collision = _lentCollision;
        // Refill empties the lent list, so the points must be added again for each receiving side.
        var points = collision.Refill(other, rel);
        for (int i = 0; i < e.PointCount; i++)
        {
            // An event with FirstPoint 6 and PointCount 2 reads entries 6 and 7.
            var (p, n, sep) = _contactPoints[e.FirstPoint + i];
            // Jitter's normal points from body 1 to body 2; ours toward the receiver.
            points.Add(new ContactPoint(p, selfIsBody1 ? -n : n, self, other, sep));
        }
        _runtime.SendCollision(self.SceneObject, collision);
        if (rbObject != null && rbObject != self.SceneObject)
        {
            _runtime.SendCollision(rbObject, collision);
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_contactKeys.Add(cd.Key))
        {
            return;
        }
        Collider? a = ColliderFromId(cd.Key.Key1);
        Collider? b = ColliderFromId(cd.Key.Key2);
        if (a == null || b == null)
        {
            return;
        }
        // Which collider sits on body 1 decides the normal's side.
        bool aIsBody1 = a.Body == arbiter.Body1 || (a is TerrainCollider && arbiter.Body1 == _world.NullBody);
        var body1 = arbiter.Body1;
        int first = _contactPoints.Count;
        AddPoint(ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, body1);
        AddPoint(ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, body1);
        AddPoint(ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, body1);
        AddPoint(ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, body1);
        Vector3 rel = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).ToNumerics();
        _contactEvents.Add(new ContactEvent(a, b, aIsBody1, first, _contactPoints.Count - first, aIsBody1 ? rel : -rel, PairKey(a, b), cd.Key.Key1, cd.Key.Key2));
    }

    private void AddPoint(ref ContactData.Contact c, uint mask, uint usage, RigidBody body1)
    {
        // A contact slot holds a valid point only while its bit is set in the usage mask.
        if ((usage & mask) == 0)
        {
            return;
        }
        // The stored position is relative to body 1, so that body's position brings it into the
        // world.
        Vector3 p = (body1.Position + c.RelativePosition1).ToNumerics();
        _contactPoints.Add((p, c.Normal.ToNumerics(), 0f));
    }

    private Collider? ColliderFromId(ulong id)
    {
        if (_shapeOwners.TryGetValue(id, out var c))
        {
            return c;
        }
        // Terrain triangles are not in the shape table; each terrain owns one run of ids. A first
        // id of 1000 with 200 triangles covers 1000 to 1199.
        foreach (var t in _terrains)
        {
            if (id >= t.FirstTriangleId && id < t.FirstTriangleId + (ulong)TerrainProxy.TriangleCount(t.Data))
            {
                return t.Collider;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- terrain

    private void AddTerrain(TerrainCollider tc)
    {
        var data = tc.TerrainData;
        // Without data there is nothing to add, and an existing proxy means the terrain is already
        // in the world.
        if (data == null || tc.Proxy != null)
        {
            return;
        }
        // Reserves one id for each triangle in a single run, so a triangle keeps the same id from
        // step to step and ColliderFromId can find its terrain by range.
        var (first, _) = World.RequestId(TerrainProxy.TriangleCount(data));
        var proxy = new TerrainProxy(tc, data, first);
        tc.Proxy = proxy;
        tc.SyncedVersion = tc.Transform.Version;
        _terrains.Add(proxy);
        _world.DynamicTree.AddProxy(proxy, false);
        data.HeightsChanged += proxy.OnEdited;
        proxy.Edited = OnTerrainEdited;
    }

    private void RemoveTerrain(TerrainCollider tc)
    {
        var proxy = tc.Proxy;
        if (proxy == null)
        {
            return;
        }
        // Undoes the subscription made in AddTerrain; left in place, the height data would keep
        // the removed proxy alive and go on reporting edits to it.
        proxy.Data.HeightsChanged -= proxy.OnEdited;
        _world.DynamicTree.RemoveProxy(proxy);
        _terrains.Remove(proxy);
        tc.Proxy = null;
    }

    /// <summary>Bodies over an edited patch drop contacts with the old ground and wake to find the new.</summary>
    private void OnTerrainEdited(TerrainProxy proxy, TerrainRect rect)
    {
        var d = proxy.Data;
        Vector3 o = proxy.Origin;
        // One cell wider on each side, because a changed height also tilts the neighbouring
        // triangles. With X 10, XMax 12, cell size 0.5 and origin 0, the box runs from 4.5 to 6.5.
        // Vertically it spans the whole height range and 1 more each way, so bodies resting at the
        // old height are found.
        var min = new Vector3(o.X + ((rect.X - 1) * d.CellSizeX), o.Y - 1f, o.Z + ((rect.Z - 1) * d.CellSizeZ));
        var max = new Vector3(o.X + ((rect.XMax + 1) * d.CellSizeX), o.Y + d.Size.Y + 1f, o.Z + ((rect.ZMax + 1) * d.CellSizeZ));
        WakeInBox(new JBoundingBox(min.ToJ(), max.ToJ()), true);
    }

    private void CollideTerrain(TerrainProxy terrain, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape rbs || rbs.RigidBody == null)
        {
            return;
        }
        var body = rbs.RigidBody;
        // Sensors are handled before the motion checks below, so one on a kinematic body still
        // notices the ground.
        if (ColliderOf(rbs) is { IsTrigger: true } sensor)
        {
            // A sensor (a bucket) is in the terrain while any part of it is below the surface.
            if (!IsStaticSide(sensor) && Collides(sensor, terrain.Collider) && BelowSurface(terrain, rbs.WorldBoundingBox))
            {
                ulong key = PairKey(sensor, terrain.Collider);
                if (_pairsNow.Add(key))
                {
                    _pairColliders.TryAdd(key, (sensor, terrain.Collider));
                }
            }
            return;
        }
        // Sleeping, static and kinematic bodies get no terrain contacts.
        if (!body.IsActive || body.MotionType != MotionType.Dynamic)
        {
            return;
        }
        var c = ColliderOf(rbs);
        if (c == null || c.IsTrigger || !Collides(c, terrain.Collider))
        {
            return;
        }
        var box = rbs.WorldBoundingBox;
        if (!terrain.CellRange(box, out int x0, out int z0, out int x1, out int z1))
        {
            return;
        }
        int cellsX = terrain.Data.HeightmapWidth - 1;
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                terrain.GetCell(x, z, out var lower, out var upper);
                // Two ids a cell, row by row, within the run reserved by AddTerrain. At width 65 a
                // row has 64 cells, so cell x 3, z 2 gives 2 * (2 * 64 + 3) = 262 for the lower
                // triangle and 263 for the upper.
                ulong id = terrain.FirstTriangleId + (2 * (ulong)((z * cellsX) + x));
                TerrainContact(rbs, body, lower, box, q, p, id);
                TerrainContact(rbs, body, upper, box, q, p, id + 1);
            }
        }
    }

    /// <summary>Whether a box dips below the terrain's surface anywhere over the cells it covers.</summary>
    private static bool BelowSurface(TerrainProxy terrain, in JBoundingBox box)
    {
        if (!terrain.CellRange(box, out int x0, out int z0, out int x1, out int z1))
        {
            return false;
        }
        var d = terrain.Data;
        float oy = terrain.Origin.Y, sy = d.Size.Y;
        // Goes one past the last cell because heights sit on cell corners: cells 4 to 5 have
        // corners 4, 5 and 6.
        for (int z = z0; z <= z1 + 1; z++)
        {
            for (int x = x0; x <= x1 + 1; x++)
            {
                // Stored heights are fractions of the terrain's height, so they are scaled by
                // Size.Y and raised by the origin before the comparison.
                if (box.Min.Y < oy + (d.GetHeight(x, z) * sy))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void TerrainContact(RigidBodyShape rbs, RigidBody body, in TriangleSupport tri, in JBoundingBox box, in JQuaternion q, in JVector p, ulong id)
    {
        // The cell range fits the box only in x and z; this cheap height test skips most needless
        // narrow-phase calls.
        float minY = MathF.Min(tri.A.Y, MathF.Min(tri.B.Y, tri.C.Y));
        float maxY = MathF.Max(tri.A.Y, MathF.Max(tri.B.Y, tri.C.Y));
        if (minY > box.Max.Y || maxY < box.Min.Y)
        {
            return;
        }
        // The triangle is already in world space, so only the body's pose is passed.
        if (NarrowPhase.MprEpa(tri, rbs, q, p, out JVector pointA, out JVector pointB, out _, out _))
        {
            // The face normal, not the narrow phase's, so bodies don't catch on inner edges.
            JVector normal = TerrainProxy.Normal(tri);
            // The shape's id goes first but the terrain's null body is body 1, so Key1 need not
            // belong to body 1; OnBeginCollide therefore works out the side for itself.
            _world.RegisterContact(rbs.ShapeId, id, _world.NullBody, body, pointA, pointB, normal, ContactData.SolveMode.None);
        }
    }
}
