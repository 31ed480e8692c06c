using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Rendering;

/// <summary>One piece of a sub-mesh that fits 16-bit indices: which game vertices it holds and its triangles.</summary>
internal sealed record MeshChunkPlan(int SubMesh, int[] Source, ushort[] Indices);

/// <summary>
/// Splits a mesh into pieces of at most <see cref="MaxVertices"/> vertices, one sub-mesh at a time,
/// with each triangle's winding reversed: clockwise in the left-handed world is counter-clockwise
/// once the renderer mirrors z.
/// </summary>
internal static class MeshChunks
{
    public const int MaxVertices = 65535;

    public static List<MeshChunkPlan> Plan(Mesh mesh, int maxVertices = MaxVertices)
    {
        var plans = new List<MeshChunkPlan>();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var source = new List<int>();
        var indices = new List<ushort>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                int needed = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
                if (source.Count + needed > maxVertices)
                {
                    Flush(s);
                }
                indices.Add(Local(a));
                indices.Add(Local(c));
                indices.Add(Local(b));
            }
            Flush(s);
        }
        return plans;

        ushort Local(int v)
        {
            if (remap[v] < 0)
            {
                remap[v] = source.Count;
                source.Add(v);
            }
            return (ushort)remap[v];
        }

        void Flush(int subMesh)
        {
            if (indices.Count > 0)
            {
                plans.Add(new MeshChunkPlan(subMesh, [.. source], [.. indices]));
            }
            foreach (int v in source)
            {
                remap[v] = -1;
            }
            source.Clear();
            indices.Clear();
        }
    }
}
