using System.Numerics;
using Raylib_cs;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Terrain"/> components as chunked meshes built by <see cref="TerrainMesher"/>,
/// through the same lighting shader as everything else. An edit re-uploads only the rows of the
/// chunks it reached (<see cref="TerrainChunkTracker"/> decides which); chunks out of view are
/// skipped. The GPU meshes of a terrain go as soon as its component is destroyed (a scene unload)
/// or after it has not been drawn for a while.
/// </summary>
internal sealed unsafe class TerrainRenderer : IDisposable
{
    /// <summary>Frames a terrain may go undrawn before its meshes are freed.</summary>
    public const int IdleFrames = 600;

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<Terrain, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<Terrain> _release = [];

    /// <summary>Terrains built (or rebuilt) so far.</summary>
    public int Builds { get; private set; }

    /// <summary>Partial chunk uploads so far (one per chunk per edit).</summary>
    public int ChunkUploads { get; private set; }

    public int Count => _terrains.Count;

    /// <summary>The GPU copy of a terrain, built or brought up to date with its latest edits.</summary>
    public GpuTerrain? Prepare(Terrain terrain, int frame)
    {
        var data = terrain.TerrainData;
        if (data == null)
        {
            return null;
        }
        if (_terrains.TryGetValue(terrain, out var gpu) && (gpu.Data != data || gpu.Tracker.NeedsRebuild))
        {
            gpu.Dispose();
            _terrains.Remove(terrain);
            gpu = null;
        }
        if (gpu == null)
        {
            gpu = new GpuTerrain(data);
            _terrains.Add(terrain, gpu);
            Builds++;
        }
        else if (gpu.Tracker.DirtyCount > 0)
        {
            ChunkUploads += gpu.Sync();
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Draws one terrain's visible chunks through the (begun) lighting shader; returns the draw calls and triangles.</summary>
    public (int Draws, int Triangles, int Culled) Draw(Terrain terrain, LitShader shader, uint white, in SceneRenderer.ViewCull cull, RenderEnvironment env, int frame)
    {
        var gpu = Prepare(terrain, frame);
        if (gpu == null)
        {
            return (0, 0, 0);
        }
        // Placed at the object's position; rotation and scale do not apply to terrains.
        Vector3 origin = terrain.GetPosition();
        var model = Matrix4x4.CreateTranslation(origin) * s_mirror;
        int draws = 0, triangles = 0, culled = 0;
        var tracker = gpu.Tracker;
        for (int i = 0; i < gpu.Meshes.Length; i++)
        {
            var (center, radius) = tracker.ChunkSphere(i);
            if (!cull.Visible(center + origin, radius))
            {
                culled++;
                continue;
            }
            float distance = MathF.Max(0f, Vector3.Distance(center + origin, cull.Eye) - radius);
            // The fog at the chunk's near side stands for all of it: further blocks have more.
            float perMetre = TerrainDetail.PixelPerMetre(cull.TanHalfFovY, cull.ScreenHeight) * TerrainDetail.FogSlack(env, distance);
            int indices = gpu.Detail(i, cull.Eye - origin, distance, perMetre);
            shader.NearestAt(distance);
            shader.Draw(gpu.Meshes[i], indices, model, Vector4.One, white, new Vector4(0f, 0f, 1f, 1f));
            draws++;
            triangles += indices / 3;
        }
        return (draws, triangles, culled);
    }

    /// <summary>Frees terrains whose component is gone, at once, and those idle for <paramref name="idleFrames"/>.</summary>
    public void ReleaseUnused(int frame, int idleFrames = IdleFrames)
    {
        foreach (var (terrain, gpu) in _terrains)
        {
            if (terrain.IsDestroyed || frame - gpu.LastUsedFrame > idleFrames)
            {
                _release.Add(terrain);
            }
        }
        foreach (var terrain in _release)
        {
            _terrains[terrain].Dispose();
            _terrains.Remove(terrain);
        }
        _release.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _terrains.Values)
        {
            gpu.Dispose();
        }
        _terrains.Clear();
    }
}

/// <summary>
/// One terrain on the GPU: a raylib mesh per chunk whose CPU arrays the mesher writes straight
/// into (raylib's own vertex memory, so nothing is copied twice), and the tracker of its edits.
/// </summary>
internal sealed unsafe class GpuTerrain : IDisposable
{
    private readonly ushort[][] _fine;
    private readonly Vector3[] _builtFrom;
    private readonly int[] _indexCount;
    private readonly bool[] _lodStale;
    private readonly bool[] _used;

    public GpuTerrain(TerrainData data)
    {
        Data = data;
        Tracker = new TerrainChunkTracker(data);
        var mesher = Tracker.Mesher;
        Meshes = new Raylib_cs.Mesh[Tracker.ChunkCount];
        _fine = new ushort[Meshes.Length][];
        _builtFrom = new Vector3[Meshes.Length];
        _indexCount = new int[Meshes.Length];
        _lodStale = new bool[Meshes.Length];
        Array.Fill(_lodStale, true);
        _used = new bool[mesher.VertexCount(0, 0)];
        var scratch = new ushort[mesher.IndexCount(0, 0)];
        for (int i = 0; i < Meshes.Length; i++)
        {
            int cx = i % Tracker.ChunkCountX, cz = i / Tracker.ChunkCountX;
            int vertices = mesher.VertexCount(cx, cz), indices = mesher.IndexCount(cx, cz);
            var mesh = new Raylib_cs.Mesh(vertices, indices / 3);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            mesher.BuildIndices(cx, cz, scratch);
            var target = new Span<ushort>(mesh.Indices, indices);
            // The mesher winds for our left-handed world; mirrored z flips it, so swap two corners.
            for (int t = 0; t < indices; t += 3)
            {
                target[t] = scratch[t];
                target[t + 1] = scratch[t + 2];
                target[t + 2] = scratch[t + 1];
            }
            _fine[i] = target.ToArray();
            _indexCount[i] = indices;
            Tracker.Refresh(i, Positions(mesh), Normals(mesh), Uvs(mesh), Colours(mesh));
            Raylib.UploadMesh(ref mesh, true);
            Meshes[i] = mesh;
        }
    }

    public TerrainData Data { get; }
    public TerrainChunkTracker Tracker { get; }
    public Raylib_cs.Mesh[] Meshes { get; }
    public int LastUsedFrame { get; set; }

    /// <summary>Rewrites and uploads the rows the edits since the last sync reached; returns the chunks sent.</summary>
    public int Sync()
    {
        int sent = 0;
        for (int i = 0; i < Meshes.Length && Tracker.DirtyCount > 0; i++)
        {
            if (Tracker.DirtyBuffers(i) == TerrainBuffers.None)
            {
                continue;
            }
            var m = Meshes[i];
            var up = Tracker.Refresh(i, Positions(m), Normals(m), Uvs(m), Colours(m));
            if (up.IsEmpty)
            {
                continue;
            }
            int first = up.FirstVertex, count = up.VertexCount;
            if ((up.Buffers & TerrainBuffers.Shape) != 0)
            {
                Raylib.UpdateMeshBuffer(m, 0, m.Vertices + (first * 3), count * 3 * sizeof(float), first * 3 * sizeof(float));
                Raylib.UpdateMeshBuffer(m, 2, m.Normals + (first * 3), count * 3 * sizeof(float), first * 3 * sizeof(float));
            }
            if ((up.Buffers & TerrainBuffers.Colour) != 0)
            {
                Raylib.UpdateMeshBuffer(m, 3, m.Colors + (first * 4), count * 4, first * 4);
            }
            if (up.Buffers == TerrainBuffers.All)
            {
                Raylib.UpdateMeshBuffer(m, 1, m.TexCoords + (first * 2), count * 2 * sizeof(float), first * 2 * sizeof(float));
            }
            // The coarse outline may no longer hold where the ground moved or changed colour.
            _lodStale[i] = true;
            sent++;
        }
        return sent;
    }

    /// <summary>
    /// Brings chunk <paramref name="chunk"/>'s index buffer to the detail its distance needs (see
    /// <see cref="TerrainLod"/>) and returns its index count. Rebuilt after an edit reached the
    /// chunk, or once the eye has moved a tenth of the way nearer or further (a metre at least).
    /// </summary>
    public int Detail(int chunk, Vector3 eye, float distance, float perMetre)
    {
        float moved = MathF.Max(1f, distance * 0.1f);
        if (!_lodStale[chunk] && Vector3.DistanceSquared(eye, _builtFrom[chunk]) < moved * moved)
        {
            return _indexCount[chunk];
        }
        _builtFrom[chunk] = eye;
        _lodStale[chunk] = false;
        var m = Meshes[chunk];
        var target = new Span<ushort>(m.Indices, _fine[chunk].Length);
        var r = Tracker.Mesher.ChunkSamples(chunk % Tracker.ChunkCountX, chunk / Tracker.ChunkCountX);
        int count = TerrainLod.Build(Positions(m), Colours(m), r.Width, r.Height, eye, perMetre, _fine[chunk], target, _used);
        _indexCount[chunk] = count;
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, count * sizeof(ushort), 0);
        return count;
    }

    public void Dispose()
    {
        Tracker.Dispose();
        foreach (var m in Meshes)
        {
            // Frees the GPU buffers and raylib's CPU arrays.
            Raylib.UnloadMesh(m);
        }
    }

    private static Span<Vector3> Positions(Raylib_cs.Mesh m) => new(m.Vertices, m.VertexCount);
    private static Span<Vector3> Normals(Raylib_cs.Mesh m) => new(m.Normals, m.VertexCount);
    private static Span<Vector2> Uvs(Raylib_cs.Mesh m) => new(m.TexCoords, m.VertexCount);
    private static Span<Color32> Colours(Raylib_cs.Mesh m) => new(m.Colors, m.VertexCount);
}
