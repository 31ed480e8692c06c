using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Coarser copies of a mesh for when it is small on screen: vertices are gathered on a grid of
/// cells, every vertex in a cell moves to the cell's mean position, and triangles that fold to a
/// line go. Vertices keep apart by normal and colour within a cell, so hard edges and painted
/// stripes stay; a cell's vertices share one position, so no seam opens between them.
/// </summary>
internal static class MeshLod
{
    /// <summary>Cell sizes of the coarse levels, as shares of the mesh's bounding radius.</summary>
    public static readonly float[] CellShares = [0.25f, 0.45f];

    /// <summary>A coarse level must drop at least this share of the triangles to be worth a draw of its own.</summary>
    public const float MinSaving = 0.25f;

    /// <summary>How far, in pixels, a coarse level may move an outline without fog.</summary>
    public const float Pixels = 1.5f;

    /// <summary>Meshes with fewer triangles are drawn as they are at every distance.</summary>
    public const int MinTriangles = 24;

    /// <summary>A part whose bounding sphere covers less than this radius on screen, in pixels, is not drawn.</summary>
    public const float SubPixel = 0.5f;

    /// <summary>
    /// Whether a part of <paramref name="radius"/> at <paramref name="distance"/> is too small to
    /// show: a far deer's nose, ears and hooves cost a draw each and colour no whole pixel.
    /// </summary>
    public static bool TooSmall(float radius, float distance, float perMetre, float pixels = SubPixel)
        => radius < distance * perMetre * pixels;

    /// <summary>
    /// The coarsest level whose cells stay within <paramref name="pixels"/> of screen at a
    /// distance: level 0 is the mesh itself, level k uses <see cref="CellShares"/>[k-1].
    /// </summary>
    public static int Level(float radius, float distance, float perMetre, float pixels = Pixels)
    {
        float allowed = MathF.Max(0f, distance - radius) * perMetre * pixels;
        int level = 0;
        for (int k = 0; k < CellShares.Length; k++)
        {
            if (CellShares[k] * radius <= allowed)
            {
                level = k + 1;
            }
        }
        return level;
    }

    /// <summary>The mesh clustered on cells of <paramref name="cell"/> (its own units), or null when that saves too little.</summary>
    public static Mesh? Simplify(Mesh mesh, float cell)
    {
        int triangles = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            triangles += mesh.GetIndices(s).Length / 3;
        }
        if (triangles < MinTriangles || !(cell > 0f))
        {
            return null;
        }
        var positions = mesh.Vertices;
        var normals = mesh.Normals.Length == positions.Length ? mesh.Normals : null;
        var uvs = mesh.Uv.Length == positions.Length ? mesh.Uv : null;
        var colours = mesh.Colors.Length == positions.Length ? mesh.Colors : null;
        var origin = mesh.Bounds.Min;

        // Each vertex's cell, and each cell's mean position.
        var cellOf = new int[positions.Length];
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        for (int i = 0; i < positions.Length; i++)
        {
            var q = (positions[i] - origin) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!cells.TryGetValue(key, out int c))
            {
                c = sums.Count;
                cells.Add(key, c);
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            cellOf[i] = c;
            sums[c] += positions[i];
            counts[c]++;
        }

        // Output vertices: one per cell, normal direction and colour.
        var outOf = new int[positions.Length];
        var outputs = new Dictionary<(int, int, int, int, uint), int>();
        var outCell = new List<int>();
        var outNormal = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outUvCount = new List<int>();
        var outColour = new List<Color32>();
        for (int i = 0; i < positions.Length; i++)
        {
            var n = normals?[i] ?? Vector3.UnitY;
            var col = colours?[i] ?? new Color32(255, 255, 255);
            // Normals within about 35 degrees fall together; sharper edges stay sharp.
            var nq = (Bucket(n.X), Bucket(n.Y), Bucket(n.Z));
            var key = (cellOf[i], nq.Item1, nq.Item2, nq.Item3, (uint)((col.R << 24) | (col.G << 16) | (col.B << 8) | col.A));
            if (!outputs.TryGetValue(key, out int o))
            {
                o = outCell.Count;
                outputs.Add(key, o);
                outCell.Add(cellOf[i]);
                outNormal.Add(Vector3.Zero);
                outUv.Add(Vector2.Zero);
                outUvCount.Add(0);
                outColour.Add(col);
            }
            outOf[i] = o;
            outNormal[o] += n;
            outUv[o] += uvs?[i] ?? Vector2.Zero;
            outUvCount[o]++;
        }

        int kept = 0;
        var subMeshes = new int[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var source = mesh.GetIndices(s);
            var list = new List<int>(source.Length / 2);
            for (int t = 0; t + 2 < source.Length; t += 3)
            {
                int a = source[t], b = source[t + 1], c = source[t + 2];
                if (cellOf[a] == cellOf[b] || cellOf[b] == cellOf[c] || cellOf[a] == cellOf[c])
                {
                    continue;
                }
                list.Add(outOf[a]);
                list.Add(outOf[b]);
                list.Add(outOf[c]);
            }
            kept += list.Count / 3;
            subMeshes[s] = [.. list];
        }
        if (kept > triangles * (1f - MinSaving))
        {
            return null;
        }

        var coarse = new Mesh(mesh.Name + " (coarse)");
        var vertices = new Vector3[outCell.Count];
        var outNormals = new Vector3[outCell.Count];
        var outUvs = new Vector2[outCell.Count];
        for (int o = 0; o < vertices.Length; o++)
        {
            int c = outCell[o];
            vertices[o] = sums[c] / counts[c];
            outNormals[o] = outNormal[o].LengthSquared() > 1e-12f ? Vector3.Normalize(outNormal[o]) : Vector3.UnitY;
            outUvs[o] = outUv[o] / outUvCount[o];
        }
        coarse.Vertices = vertices;
        coarse.Normals = outNormals;
        coarse.Uv = outUvs;
        coarse.Colors = [.. outColour];
        coarse.SubMeshCount = subMeshes.Length;
        for (int s = 0; s < subMeshes.Length; s++)
        {
            coarse.SetIndices(subMeshes[s], s);
        }
        coarse.RecalculateBounds();
        return coarse;
    }

    private static int Bucket(float v) => (int)MathF.Round(v * 1.5f);
}
