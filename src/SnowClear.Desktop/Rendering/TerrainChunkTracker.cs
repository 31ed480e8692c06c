using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Desktop.Rendering;

/// <summary>Which vertex buffers of a chunk an edit changed.</summary>
[Flags]
internal enum TerrainBuffers
{
    None = 0,

    /// <summary>Positions and normals (a height write).</summary>
    Shape = 1,

    /// <summary>Vertex colours (a splat write).</summary>
    Colour = 2,

    /// <summary>Everything, UVs included (first build, or a rebuild of every chunk).</summary>
    All = 7,
}

/// <summary>A run of whole vertex rows of one chunk to send to the GPU, and which buffers.</summary>
internal readonly record struct TerrainChunkUpload(int Chunk, int FirstVertex, int VertexCount, TerrainBuffers Buffers)
{
    public bool IsEmpty => VertexCount == 0 || Buffers == TerrainBuffers.None;
}

/// <summary>
/// The bookkeeping behind drawing a terrain, kept apart from raylib so it can be tested: listens
/// to the terrain's writes, remembers per chunk the samples they reached and which buffers, and
/// on <see cref="Refresh"/> rewrites just those vertices and names the rows to upload. It also
/// keeps each chunk's height range for culling. Writes between two frames merge per chunk.
/// </summary>
internal sealed class TerrainChunkTracker : IDisposable
{
    private readonly Action<TerrainRect> _onHeights;
    private readonly Action<TerrainRect> _onSplat;
    private readonly TerrainRect[] _dirtyRect;
    private readonly TerrainBuffers[] _dirty;
    private readonly float[] _minY;
    private readonly float[] _maxY;
    private readonly int _chunkQuads;
    private readonly Vector3 _size;
    private int _dirtyCount;
    private bool _disposed;

    public TerrainChunkTracker(TerrainData data)
    {
        Data = data;
        Mesher = new TerrainMesher(data);
        _chunkQuads = data.ChunkQuads;
        _size = data.Size;
        ChunkCountX = data.ChunkCountX;
        ChunkCountZ = data.ChunkCountZ;
        int n = ChunkCountX * ChunkCountZ;
        _dirtyRect = new TerrainRect[n];
        _dirty = new TerrainBuffers[n];
        _minY = new float[n];
        _maxY = new float[n];
        _onHeights = r => Mark(r, TerrainBuffers.Shape);
        _onSplat = r => Mark(SplatToSamples(data, r), TerrainBuffers.Colour);
        data.HeightsChanged += _onHeights;
        data.AlphamapsChanged += _onSplat;
        MarkAll();
    }

    public TerrainData Data { get; }
    public TerrainMesher Mesher { get; }
    public int ChunkCountX { get; }
    public int ChunkCountZ { get; }
    public int ChunkCount => _dirty.Length;

    /// <summary>Chunks waiting for <see cref="Refresh"/>.</summary>
    public int DirtyCount => _dirtyCount;

    /// <summary>
    /// True when the chunk layout or the world size moved under the drawn meshes: the arrays no
    /// longer fit (or every vertex moved) and the terrain must be built again.
    /// </summary>
    public bool NeedsRebuild => Data.ChunkQuads != _chunkQuads || Data.Size != _size;

    public TerrainBuffers DirtyBuffers(int chunk) => _dirty[chunk];

    /// <summary>Every vertex of every chunk goes up again.</summary>
    public void MarkAll()
    {
        for (int i = 0; i < _dirty.Length; i++)
        {
            if (_dirty[i] == TerrainBuffers.None)
            {
                _dirtyCount++;
            }
            _dirty[i] = TerrainBuffers.All;
            _dirtyRect[i] = Mesher.ChunkSamples(i % ChunkCountX, i / ChunkCountX);
        }
    }

    /// <summary>Records a write of height-map samples (a splat write arrives already converted).</summary>
    public void Mark(TerrainRect samples, TerrainBuffers buffers)
    {
        if (_disposed || samples.Width <= 0 || samples.Height <= 0
            || !Mesher.ChunksTouching(samples, out int cx0, out int cz0, out int cx1, out int cz1))
        {
            return;
        }
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int i = (cz * ChunkCountX) + cx;
                if (_dirty[i] == TerrainBuffers.None)
                {
                    _dirtyCount++;
                    _dirtyRect[i] = samples;
                }
                else
                {
                    _dirtyRect[i] = _dirtyRect[i].Union(samples);
                }
                _dirty[i] |= buffers;
            }
        }
    }

    /// <summary>
    /// Rewrites the changed vertices of a dirty chunk into its full arrays, clears its mark, and
    /// returns the rows to upload (empty when the chunk was clean).
    /// </summary>
    public TerrainChunkUpload Refresh(int chunk, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color32> colours)
    {
        var buffers = _dirty[chunk];
        if (buffers == TerrainBuffers.None)
        {
            return new TerrainChunkUpload(chunk, 0, 0, TerrainBuffers.None);
        }
        _dirty[chunk] = TerrainBuffers.None;
        _dirtyCount--;
        int cx = chunk % ChunkCountX, cz = chunk / ChunkCountX;
        var (firstRow, rowCount) = Mesher.UpdateChunkRegion(cx, cz, _dirtyRect[chunk], positions, normals, uvs, colours);
        int width = Mesher.ChunkSamples(cx, cz).Width;
        int first = firstRow * width, count = rowCount * width;
        if (buffers == TerrainBuffers.All)
        {
            _minY[chunk] = float.MaxValue;
            _maxY[chunk] = float.MinValue;
        }
        // Only rows just written: the range may stay wider than the chunk now is, never narrower.
        float min = _minY[chunk], max = _maxY[chunk];
        foreach (var p in positions.Slice(first, count))
        {
            min = MathF.Min(min, p.Y);
            max = MathF.Max(max, p.Y);
        }
        _minY[chunk] = min;
        _maxY[chunk] = max;
        return new TerrainChunkUpload(chunk, first, count, buffers);
    }

    /// <summary>A sphere around a chunk in terrain-local space, for frustum culling.</summary>
    public (Vector3 Center, float Radius) ChunkSphere(int chunk)
    {
        var r = Mesher.ChunkSamples(chunk % ChunkCountX, chunk / ChunkCountX);
        float minY = _minY[chunk] <= _maxY[chunk] ? _minY[chunk] : 0f;
        float maxY = _minY[chunk] <= _maxY[chunk] ? _maxY[chunk] : Data.Size.Y;
        var min = new Vector3(r.X * Data.CellSizeX, minY, r.Z * Data.CellSizeZ);
        var max = new Vector3((r.XMax - 1) * Data.CellSizeX, maxY, (r.ZMax - 1) * Data.CellSizeZ);
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Data.HeightsChanged -= _onHeights;
        Data.AlphamapsChanged -= _onSplat;
    }

    /// <summary>
    /// The height samples whose colour a splat write can change: a vertex takes the texel nearest
    /// its position, so a texel reaches the samples within half a texel of it (edges included,
    /// whichever way rounding goes there).
    /// </summary>
    internal static TerrainRect SplatToSamples(TerrainData data, TerrainRect texels)
    {
        float sx = (data.HeightmapWidth - 1) / (float)Math.Max(1, data.AlphamapWidth - 1);
        float sz = (data.HeightmapHeight - 1) / (float)Math.Max(1, data.AlphamapHeight - 1);
        // The slack covers float error in the renderer's own texel lookup.
        const float Slack = 1e-3f;
        int x0 = Math.Max(0, (int)MathF.Ceiling(((texels.X - 0.5f) * sx) - Slack));
        int z0 = Math.Max(0, (int)MathF.Ceiling(((texels.Z - 0.5f) * sz) - Slack));
        int x1 = Math.Min(data.HeightmapWidth - 1, (int)MathF.Floor(((texels.XMax - 0.5f) * sx) + Slack));
        int z1 = Math.Min(data.HeightmapHeight - 1, (int)MathF.Floor(((texels.ZMax - 0.5f) * sz) + Slack));
        if (x1 < x0 || z1 < z0)
        {
            return new TerrainRect(x0, z0, 0, 0);
        }
        return new TerrainRect(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
    }
}
