/*
 * Lets rays and bodies meet a height map without storing its triangles: GetCell builds the two of
 * a cell from the current heights whenever they are needed. CellRange narrows a box to the cells
 * under it, while RayCast clips the ray to the terrain's box, then steps through the grid and
 * tests both triangles of each cell it crosses. All of this works relative to Origin, which
 * UpdateBox copies from the Transform together with the box, so UpdateBox has to run again after
 * the terrain moves.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>One triangle in world space, as a support map for the narrow phase.</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        // The support point is the corner with the largest dot product; on a tie the later corner
        // is taken, so equal a, b and c give C.
        float a = JVector.Dot(A, direction), b = JVector.Dot(B, direction), c = JVector.Dot(C, direction);
        result = a > b ? (a > c ? A : C) : (b > c ? B : C);
    }

    public readonly void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>
/// The terrain in the broad phase: a box over the whole height map that ray casts walk cell by
/// cell. Contacts are made by the world's broad-phase filter from the cells under each body.
/// Cell (x, z) splits along its (x, z)-(x+1, z+1) diagonal, as the drawn mesh does.
/// </summary>
internal sealed class TerrainProxy : IDynamicTreeProxy, IRayCastable
{
    public TerrainProxy(TerrainCollider collider, TerrainData data, ulong firstId)
    {
        Collider = collider;
        Data = data;
        FirstTriangleId = firstId;
        // Reads Collider and Data, so it must come after both are assigned.
        UpdateBox();
    }

    public TerrainCollider Collider { get; }
    public TerrainData Data { get; }
    public ulong FirstTriangleId { get; }
    public Vector3 Origin { get; private set; }
    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Called by the height map's change event; the world sets it.</summary>
    public Action<TerrainProxy, TerrainRect>? Edited { get; set; }

    public void OnEdited(TerrainRect rect) => Edited?.Invoke(this, rect);

    /// <summary>
    /// Heights sit on cell corners, so there is one cell fewer than samples each way: 5 x 5 heights
    /// make 4 x 4 cells and 32 triangles.
    /// </summary>
    public static int TriangleCount(TerrainData d) => 2 * (d.HeightmapWidth - 1) * (d.HeightmapHeight - 1);

    public void UpdateBox()
    {
        Origin = Collider.Transform.Position;
        Vector3 size = Data.Size;
        // One unit of padding below and above gives flat terrain a box with thickness and keeps a
        // surface at the very bottom or top of Size inside it.
        WorldBoundingBox = new JBoundingBox((Origin - new Vector3(0f, 1f, 0f)).ToJ(), (Origin + size + new Vector3(0f, 1f, 0f)).ToJ());
    }

    /// <summary>The two world-space triangles of a cell.</summary>
    public void GetCell(int x, int z, out TriangleSupport lower, out TriangleSupport upper)
    {
        // Reads the samples at x + 1 and z + 1, so x may run only to HeightmapWidth - 2 and z to
        // HeightmapHeight - 2.
        var d = Data;
        float cx = d.CellSizeX, cz = d.CellSizeZ, sy = d.Size.Y;
        float ox = Origin.X, oy = Origin.Y, oz = Origin.Z;
        var a = new JVector(ox + (x * cx), oy + (d.GetHeight(x, z) * sy), oz + (z * cz));
        var b = new JVector(ox + ((x + 1) * cx), oy + (d.GetHeight(x + 1, z) * sy), oz + (z * cz));
        var c = new JVector(ox + (x * cx), oy + (d.GetHeight(x, z + 1) * sy), oz + ((z + 1) * cz));
        var e = new JVector(ox + ((x + 1) * cx), oy + (d.GetHeight(x + 1, z + 1) * sy), oz + ((z + 1) * cz));
        // Both triangles share the edge a-e, which leaves no gap, and their corner order makes (B
        // - A) x (C - A) point up; swapping B and C would turn the normals down.
        lower = new TriangleSupport { A = a, B = e, C = b };
        upper = new TriangleSupport { A = a, B = c, C = e };
    }

    /// <summary>Upward normal of a triangle built by <see cref="GetCell"/>.</summary>
    public static JVector Normal(in TriangleSupport t)
    {
        JVector n = JVector.Cross(t.B - t.A, t.C - t.A);
        float len = n.Length();
        // A triangle with almost no area has no usable direction, so straight up stands in and a
        // division by zero is avoided.
        return len > 1e-12f ? n * (1f / len) : JVector.UnitY;
    }

    /// <summary>Cells whose columns meet a world-space box, clamped to the map; empty when outside.</summary>
    public bool CellRange(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        // Both ends are inclusive and height is ignored. With cells 2 wide and the origin at 0, a
        // box from x = 3 to 5 gives cells 1 to 2. A box wholly off the map leaves a start above
        // its end, hence the false result.
        var d = Data;
        x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - Origin.X) / d.CellSizeX));
        z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - Origin.Z) / d.CellSizeZ));
        x1 = Math.Min(d.HeightmapWidth - 2, (int)MathF.Floor((box.Max.X - Origin.X) / d.CellSizeX));
        z1 = Math.Min(d.HeightmapHeight - 2, (int)MathF.Floor((box.Max.Z - Origin.Z) / d.CellSizeZ));
        return x0 <= x1 && z0 <= z1;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.UnitY;
        lambda = 0f;
        var box = WorldBoundingBox;
        if (!ClipToBox(origin, direction, box, out float t0, out float t1))
        {
            return false;
        }
        var d = Data;
        float cx = d.CellSizeX, cz = d.CellSizeZ;
        // Grid coordinates along the ray: g(t) = (o + t * dir - origin) / cell.
        float gx0 = (origin.X - Origin.X) / cx, gz0 = (origin.Z - Origin.Z) / cz;
        float dgx = direction.X / cx, dgz = direction.Z / cz;
        float sx = gx0 + (dgx * t0), sz = gz0 + (dgz * t0);
        // A ray entering exactly on the far edge floors to one past the last cell, so the clamp
        // brings it back: with 5 samples, 4 becomes 3.
        int x = Math.Clamp((int)MathF.Floor(sx), 0, d.HeightmapWidth - 2);
        int z = Math.Clamp((int)MathF.Floor(sz), 0, d.HeightmapHeight - 2);
        int stepX = dgx > 0 ? 1 : -1, stepZ = dgz > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dgx) > 1e-12f ? 1f / MathF.Abs(dgx) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dgz) > 1e-12f ? 1f / MathF.Abs(dgz) : float.PositiveInfinity;
        // tMaxX is the ray parameter at the next x border and tDeltaX the parameter spent per
        // cell. With sx = 2.25, dgx = 0.5 and t0 = 0, the border at 3 is reached at 0.75 * 2 =
        // 1.5, the next at 3.5.
        float tMaxX = float.IsPositiveInfinity(tDeltaX) ? float.PositiveInfinity : t0 + ((dgx > 0 ? x + 1 - sx : sx - x) * tDeltaX);
        float tMaxZ = float.IsPositiveInfinity(tDeltaZ) ? float.PositiveInfinity : t0 + ((dgz > 0 ? z + 1 - sz : sz - z) * tDeltaZ);
        // A straight walk crosses at most width + height - 4 borders, so this bound ends the loop
        // without cutting a walk short.
        int guard = d.HeightmapWidth + d.HeightmapHeight + 4;
        while (guard-- > 0)
        {
            GetCell(x, z, out var lower, out var upper);
            bool hit0 = RayTriangle(origin, direction, lower, out float l0);
            bool hit1 = RayTriangle(origin, direction, upper, out float l1);
            if (hit0 || hit1)
            {
                // Cells come in ray order, so the first one hit ends the search; only its own two
                // triangles need comparing.
                if (hit0 && (!hit1 || l0 <= l1))
                {
                    lambda = l0;
                    normal = Normal(lower);
                }
                else
                {
                    lambda = l1;
                    normal = Normal(upper);
                }
                return true;
            }
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > t1)
                {
                    break;
                }
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                // A vertical ray has both border parameters infinite, lands here and stops after
                // its single cell.
                if (tMaxZ > t1)
                {
                    break;
                }
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (x < 0 || z < 0 || x > d.HeightmapWidth - 2 || z > d.HeightmapHeight - 2)
            {
                break;
            }
        }
        return false;
    }

    private static bool ClipToBox(in JVector o, in JVector dir, in JBoundingBox box, out float t0, out float t1)
    {
        // Starting at 0 keeps the range ahead of the origin: an origin inside the box enters at 0,
        // and a box behind it fails t0 > t1.
        t0 = 0f;
        t1 = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            float lo = i == 0 ? box.Min.X : i == 1 ? box.Min.Y : box.Min.Z;
            float hi = i == 0 ? box.Max.X : i == 1 ? box.Max.Y : box.Max.Z;
            // A ray parallel to this pair of faces can't be divided through; it either misses
            // outright or leaves the range unchanged.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            // A negative direction meets the high face first: from 12 with direction -2, faces 0
            // and 10 give 6 and 1, swapped to 1 and 6.
            if (a > b)
            {
                (a, b) = (b, a);
            }
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Two-sided ray-triangle test; lambda in units of <paramref name="dir"/>.</summary>
    private static bool RayTriangle(in JVector o, in JVector dir, in TriangleSupport t, out float lambda)
    {
        lambda = 0f;
        JVector e1 = t.B - t.A, e2 = t.C - t.A;
        JVector p = JVector.Cross(dir, e2);
        float det = JVector.Dot(e1, p);
        // The ray runs parallel to the triangle, or the triangle has no area. Testing the absolute
        // value keeps hits from below.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        float inv = 1f / det;
        JVector s = o - t.A;
        float u = JVector.Dot(s, p) * inv;
        // u and v are the hit's weights for corners B and C. The small tolerance keeps a ray along
        // a shared edge from slipping between two triangles.
        if (u < -1e-6f || u > 1f + 1e-6f)
        {
            return false;
        }
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(dir, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
        {
            return false;
        }
        lambda = JVector.Dot(e2, q) * inv;
        // Negative values lie behind the origin. Direction need not have unit length: 10 above
        // flat ground with direction (0, -2, 0) gives 5.
        return lambda >= 0f;
    }
}
