/*
 * Collects vertices and triangle indices in growing lists and turns them into a Mesh. The static
 * shape methods each make a builder, add one or more parts and finish with ToMesh; callers can
 * also chain parts themselves to combine shapes. Parts append through AddVertex, then join the
 * returned or computed indices into triangles. Color and SubMesh are running state: they affect
 * what is added afterwards, so set them before the part they are meant for.
 */
using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// Builds the primitive meshes procedural models are made of. Every shape is centred on its
/// origin (a plane lies in y = 0), with outward normals and front faces clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel, one entry each per vertex. AddVertex is the one place that
    /// grows them, which keeps their lengths equal.
    /// </summary>
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _colors = [];
    /// <summary>
    /// Starts with one empty list to match _current at 0, so triangles can be added before SubMesh
    /// is ever set.
    /// </summary>
    private readonly List<List<int>> _subMeshes = [[]];

    public int VertexCount => _vertices.Count;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color32 Color { get; set; } = new(255, 255, 255);

    /// <summary>Sub-mesh that triangles added from now on go to.</summary>
    public int SubMesh
    {
        get => _current;
        set
        {
            // Fills any gap on the way: setting 3 on a new builder creates lists 1 to 3, and 1 and
            // 2 stay empty unless used.
            while (_subMeshes.Count <= value)
            {
                _subMeshes.Add([]);
            }
            _current = value;
        }
    }

    private int _current;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(Color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing <paramref name="outward"/>, fixing its winding if needed.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side from which a, b, c look clockwise. For (0,0,0),
        // (0,0,1), (1,0,0) it is (0,1,0), so an upward face keeps that order and a downward one
        // swaps b and c. Only the sign of the dot product matters, so outward may be rough and
        // need not be unit length.
        Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var list = _subMeshes[_current];
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A quad a-b-c-d around its edge, as two triangles facing <paramref name="outward"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        // Splits along the diagonal a-c. The corners must go round the edge in either direction; a
        // crossed order would make the two halves overlap.
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>Appends another mesh's triangles through a matrix, in this builder's colour unless it has its own.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, bool keepColors = false)
    {
        // The source mesh counts its vertices from 0, so its indices are shifted by the number
        // already here.
        int start = _vertices.Count;
        // Normals go through the inverse transpose to stay perpendicular under uneven scale:
        // scaling x by 2 turns the direction (1,1,0) into (0.5,1,0), not (2,1,0). The matrix must
        // therefore be invertible.
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
            int v = AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n, i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
            // AddVertex has already stored the builder's colour; it is replaced only where the
            // source has a colour for this vertex.
            if (keepColors && i < colors.Length)
            {
                _colors[v] = colors[i];
            }
        }
        // A mirroring matrix turns the faces inside out; keep them facing outward.
        bool flip = transform.GetDeterminant() < 0f;
        // Triangles from all source sub-meshes go into the builder's current one, so the source's
        // division by material is not kept.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            var list = _subMeshes[_current];
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                list.Add(start + indices[t]);
                list.Add(start + (flip ? indices[t + 2] : indices[t + 1]));
                list.Add(start + (flip ? indices[t + 1] : indices[t + 2]));
            }
        }
    }

    public Mesh ToMesh(string name = "")
    {
        // Order matters: SetIndices checks indices against the vertices and the sub-mesh number
        // against SubMeshCount, so both must be set first. The lists are copied into new arrays,
        // so the builder can go on growing without touching this mesh.
        var mesh = new Mesh(name) { Vertices = [.. _vertices] };
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Colors = [.. _colors];
        mesh.SubMeshCount = _subMeshes.Count;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            mesh.SetIndices([.. _subMeshes[i]], i);
        }
        return mesh;
    }

    // ---------------------------------------------------------------- primitives

    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(Vector3.Zero, size).ToMesh("Box");

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, because corners shared between faces could
    /// not hold a flat normal and a full 0..1 texture square for each.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product gives the face's second axis. For size (2,4,6) and n = +X, u is +Y
            // and v is +Z, so the face centre is 1 along x and its half edges are 2 and 3 long.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = center + (n * h);
            // v can point down an axis (for n = -X it is -Z), making its dot product with h
            // negative; the absolute value takes just the length and leaves the direction to v.
            Vector3 hu = u * MathF.Abs(Vector3.Dot(u, h)), hv = v * MathF.Abs(Vector3.Dot(v, h));
            int a = AddVertex(c - hu - hv, n, new Vector2(0, 0));
            int b = AddVertex(c + hu - hv, n, new Vector2(1, 0));
            int d = AddVertex(c + hu + hv, n, new Vector2(1, 1));
            int e = AddVertex(c - hu + hv, n, new Vector2(0, 1));
            AddQuad(a, b, d, e, n);
        }
        return this;
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        // With the default 24 segments and 16 rings this makes 17 × 25 = 425 vertices.
        b.AddSpherePart(Vector3.Zero, radius, segments, rings, 0f, MathF.PI);
        return b.ToMesh("Sphere");
    }

    /// <summary>Upright cylinder of the given height, centred, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
        => new MeshBuilder().AddCylinder(Vector3.Zero, radius, radius, height, segments, true).ToMesh("Cylinder");

    /// <summary>Upright cone, base at -height/2 and apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
        => new MeshBuilder().AddCylinder(Vector3.Zero, radius, 0f, height, segments, true).ToMesh("Cone");

    /// <summary>Upright capsule whose total height includes both hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        // Half the length of the straight middle: radius 0.5 and height 2 give 0.5, so the tips
        // reach ±1. If height is below twice the radius it is held at 0 and the hemispheres meet
        // as a full ball, taller than asked.
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        var b = new MeshBuilder();
        b.AddSpherePart(new Vector3(0, half, 0), radius, segments, rings, 0f, MathF.PI * 0.5f);
        // No caps, since the hemispheres close both ends. Their rim normals are level like those
        // of the straight side, so the joins shade smoothly.
        b.AddCylinder(Vector3.Zero, radius, radius, half * 2f, segments, false);
        b.AddSpherePart(new Vector3(0, -half, 0), radius, segments, rings, MathF.PI * 0.5f, MathF.PI);
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// A grid in y = 0 of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells, facing up; an
    /// optional height function lifts each vertex (smooth normals are then recalculated).
    /// </summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int cellsX = 1, int cellsZ = 1, Func<float, float, float>? height = null)
    {
        // A count of zero or less becomes one cell, which also keeps the divisions by the counts
        // below valid.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                // The height function receives these centred positions, from -size/2 to +size/2,
                // not cell numbers.
                float px = (u - 0.5f) * sizeX, pz = (v - 0.5f) * sizeZ;
                b.AddVertex(new Vector3(px, height?.Invoke(px, pz) ?? 0f, pz), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                // Vertices were added row by row along x. With cellsX = 2 a row has 3, so cell x =
                // 1, z = 1 starts at 4 and has corners 4, 5, 8 and 7.
                int i = (z * row) + x;
                b.AddQuad(i, i + 1, i + row + 1, i + row, Vector3.UnitY);
            }
        }
        var mesh = b.ToMesh("Plane");
        if (height != null)
        {
            mesh.RecalculateNormals();
        }
        return mesh;
    }

    /// <summary>A frustum along y (cylinder, or cone when the top radius is 0).</summary>
    public MeshBuilder AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        // Side normals lean by the slope so a cone shades smoothly.
        float slope = height > 0f ? (bottomRadius - topRadius) / height : 0f;
        int start = VertexCount;
        // Runs one step past the last segment: the closing column repeats the first position but
        // carries u = 1, so the texture does not run backwards across the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // A cone of radius 0.5 and height 1 has slope 0.5, so its normals rise 0.5 for each 1
            // outward, at right angles to the side.
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)i / segments;
            AddVertex(center + (dir * bottomRadius) - new Vector3(0, hy, 0), n, new Vector2(u, 0));
            AddVertex(center + (dir * topRadius) + new Vector3(0, hy, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Columns were added as bottom, top pairs, so bottoms sit at even offsets from start
            // and tops at odd ones.
            int b0 = start + (i * 2), t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            float a = (i + 0.5f) * MathF.Tau / segments;
            var outward = new Vector3(MathF.Sin(a), slope, MathF.Cos(a));
            if (topRadius > 0f)
            {
                AddQuad(b0, b1, t1, t0, outward);
            }
            else
            {
                // At an apex the top vertices coincide, so the quad's other triangle would have no
                // area.
                AddTriangle(b0, b1, t0, outward);
            }
        }
        if (caps)
        {
            // Caps use their own vertices, because the side's normals would round off the rim's
            // sharp edge.
            AddDisc(center - new Vector3(0, hy, 0), bottomRadius, segments, -Vector3.UnitY);
            if (topRadius > 0f)
            {
                AddDisc(center + new Vector3(0, hy, 0), topRadius, segments, Vector3.UnitY);
            }
        }
        return this;
    }

    private void AddDisc(Vector3 center, float radius, int segments, Vector3 normal)
    {
        // A fan around this centre vertex. The texture coordinates map the disc onto the circle
        // that fills the texture square.
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float s = MathF.Sin(a), co = MathF.Cos(a);
            AddVertex(center + (new Vector3(s, 0, co) * radius), normal, new Vector2(0.5f + (0.5f * s), 0.5f + (0.5f * co)));
        }
        for (int i = 0; i < segments; i++)
        {
            AddTriangle(c, first + i, first + i + 1, normal);
        }
    }

    /// <summary>A band of a sphere between polar angles <paramref name="from"/> and <paramref name="to"/> (0 = top).</summary>
    public MeshBuilder AddSpherePart(Vector3 center, float radius, int segments, int rings, float from, float to)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float theta = from + ((to - from) * r / rings);
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                // On a unit sphere the position is also the normal, so n serves for both.
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                // The v coordinate is measured over the whole sphere, not this band: the equator
                // is 0.5 whether it ends an upper half or begins a lower one.
                AddVertex(center + (n * radius), n, new Vector2((float)s / segments, 1f - (theta / MathF.PI)));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + (r * row) + s, b = a + 1, c = a + row + 1, d = a + row;
                // The direction from the sphere's centre to the middle of the cell, which is
                // outward for both of its triangles.
                var mid = (_vertices[a] + _vertices[c]) * 0.5f - center;
                // Skip the slivers that collapse at a pole.
                if (Vector3.DistanceSquared(_vertices[a], _vertices[b]) > 1e-12f)
                {
                    AddTriangle(a, b, c, mid);
                }
                // At the bottom pole the lower edge c-d collapses instead of a-b. The sine of a
                // float PI is not exactly zero, hence a small tolerance rather than a test for
                // equality.
                if (Vector3.DistanceSquared(_vertices[c], _vertices[d]) > 1e-12f)
                {
                    AddTriangle(a, c, d, mid);
                }
            }
        }
        return this;
    }
}
