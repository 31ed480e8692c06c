using System.Numerics;
using Raylib_cs;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes. A mesh is uploaded on first draw, refreshed in place
/// (<c>UpdateMeshBuffer</c>) when its <see cref="Mesh.Version"/> moves, and rebuilt only when its
/// topology changes. Each sub-mesh becomes one or more raylib meshes (see <see cref="MeshChunks"/>).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = [];

    public int Uploads { get; private set; }
    public int Refreshes { get; private set; }
    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
            Build(mesh, gpu);
            BuildCoarse(mesh, gpu);
        }
        else if (gpu.Topology != mesh.TopologyVersion)
        {
            gpu.Unload();
            gpu.Edits++;
            Build(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.UnloadCoarse();
            gpu.Edits++;
            Refresh(mesh, gpu);
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>
    /// The mesh at a coarser level (see <see cref="MeshLod"/>), or the finest level below it that
    /// saves enough. The levels are built with the first upload, so drawing allocates nothing;
    /// a mesh that has changed since (painted, animated) is drawn whole.
    /// </summary>
    public static GpuMesh Coarse(GpuMesh gpu, int level)
    {
        if (gpu.Edits > 0)
        {
            return gpu;
        }
        for (int k = Math.Min(level, MeshLod.CellShares.Length); k > 0; k--)
        {
            if (gpu.Coarse[k - 1] is { } coarse)
            {
                return coarse;
            }
        }
        return gpu;
    }

    private void BuildCoarse(Mesh mesh, GpuMesh gpu)
    {
        for (int k = 0; k < MeshLod.CellShares.Length; k++)
        {
            var simple = MeshLod.Simplify(mesh, MeshLod.CellShares[k] * mesh.Bounds.Extents.Length());
            if (simple != null)
            {
                var coarse = new GpuMesh();
                Build(simple, coarse);
                gpu.Coarse[k] = coarse;
            }
        }
    }

    /// <summary>Frees meshes not drawn for <paramref name="idleFrames"/> frames (a scene that went away).</summary>
    public void EvictIdle(int frame, int idleFrames)
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > idleFrames)
            {
                _evict.Add(mesh);
            }
        }
        foreach (var mesh in _evict)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Unload();
        }
        _meshes.Clear();
    }

    private void Build(Mesh mesh, GpuMesh gpu)
    {
        Uploads++;
        gpu.Topology = mesh.TopologyVersion;
        gpu.Version = mesh.Version;
        foreach (var plan in MeshChunks.Plan(mesh))
        {
            var rl = new Raylib_cs.Mesh(plan.Source.Length, plan.Indices.Length / 3);
            rl.AllocVertices();
            rl.AllocTexCoords();
            rl.AllocNormals();
            rl.AllocColors();
            rl.AllocIndices();
            plan.Indices.AsSpan().CopyTo(new Span<ushort>(rl.Indices, plan.Indices.Length));
            var chunk = new GpuChunk(plan.SubMesh, plan.Source) { Mesh = rl };
            Fill(mesh, chunk);
            Raylib.UploadMesh(ref chunk.Mesh, true);
            gpu.Chunks.Add(chunk);
        }
    }

    private void Refresh(Mesh mesh, GpuMesh gpu)
    {
        Refreshes++;
        bool movedOnly = mesh.OnlyMovedSince(gpu.Version);
        gpu.Version = mesh.Version;
        if (movedOnly)
        {
            // A skin bent to its bones: its texture coordinates and colours are as they were.
            foreach (var chunk in gpu.Chunks)
            {
                FillMoved(mesh, chunk);
                var m = chunk.Mesh;
                int count = m.VertexCount;
                Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 3 * sizeof(float), 0);
            }
            return;
        }
        foreach (var chunk in gpu.Chunks)
        {
            Fill(mesh, chunk);
            var m = chunk.Mesh;
            int count = m.VertexCount;
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, count * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0);
        }
    }

    private static void FillMoved(Mesh mesh, GpuChunk chunk)
    {
        var m = chunk.Mesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var src = chunk.Source;
        bool hasNormals = normals.Length == vertices.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int v = src[i];
            Vector3 p = vertices[v];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            Vector3 n = hasNormals ? normals[v] : Vector3.UnitY;
            m.Normals[(i * 3) + 0] = n.X;
            m.Normals[(i * 3) + 1] = n.Y;
            m.Normals[(i * 3) + 2] = n.Z;
        }
    }

    /// <summary>Gathers the chunk's vertices from the game mesh into its CPU arrays.</summary>
    private static void Fill(Mesh mesh, GpuChunk chunk)
    {
        FillMoved(mesh, chunk);
        var m = chunk.Mesh;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var src = chunk.Source;
        bool hasUv = uv.Length == mesh.Vertices.Length;
        bool hasColors = colors.Length == mesh.Vertices.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int v = src[i];
            Vector2 t = hasUv ? uv[v] : Vector2.Zero;
            m.TexCoords[(i * 2) + 0] = t.X;
            m.TexCoords[(i * 2) + 1] = t.Y;
            var c = hasColors ? colors[v] : new SnowClear.Platform.Runtime.Rendering.Color32(255, 255, 255);
            m.Colors[(i * 4) + 0] = c.R;
            m.Colors[(i * 4) + 1] = c.G;
            m.Colors[(i * 4) + 2] = c.B;
            m.Colors[(i * 4) + 3] = c.A;
        }
    }
}

/// <summary>The GPU side of one game mesh: its chunks, each drawn with its sub-mesh's material.</summary>
internal sealed class GpuMesh
{
    public readonly List<GpuChunk> Chunks = [];
    public readonly GpuMesh?[] Coarse = new GpuMesh?[MeshLod.CellShares.Length];
    public int Version;
    public int Topology;
    public int LastUsedFrame;

    /// <summary>Changes since the first upload.</summary>
    public int Edits;

    public void Unload()
    {
        foreach (var c in Chunks)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
        Chunks.Clear();
        UnloadCoarse();
    }

    public void UnloadCoarse()
    {
        for (int k = 0; k < Coarse.Length; k++)
        {
            Coarse[k]?.Unload();
            Coarse[k] = null;
        }
    }
}

internal sealed class GpuChunk(int subMesh, int[] source)
{
    public readonly int SubMesh = subMesh;
    public readonly int[] Source = source;
    public Raylib_cs.Mesh Mesh;
}
