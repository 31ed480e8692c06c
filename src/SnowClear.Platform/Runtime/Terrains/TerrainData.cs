using System.Numerics;

namespace SnowClear.Platform.Runtime.Terrains;

/// <summary>A rectangle of samples: <see cref="X"/> is the column, <see cref="Z"/> the row.</summary>
public readonly record struct TerrainRect(int X, int Z, int Width, int Height)
{
    public int XMax => X + Width;
    public int ZMax => Z + Height;

    public TerrainRect Union(TerrainRect o)
    {
        int x0 = Math.Min(X, o.X), z0 = Math.Min(Z, o.Z);
        return new TerrainRect(x0, z0, Math.Max(XMax, o.XMax) - x0, Math.Max(ZMax, o.ZMax) - z0);
    }
}

/// <summary>
/// Height map of normalized samples (0..1 of <see cref="Size"/>.Y) and a splat map of layer
/// weights. Arrays are [row = z, col = x]. Every write bumps the versions of the chunks it touches
/// and raises an event with the written rectangle, so collision and drawing follow only what changed.
/// </summary>
public sealed class TerrainData
{
    private readonly float[] _heights;
    private readonly float[] _alphamaps;
    private int[] _chunkVersions = [];
    private int _chunkQuads = 64;

    public TerrainData(int heightmapWidth, int heightmapHeight, Vector3 size, int alphamapWidth = 0, int alphamapHeight = 0, int alphamapLayers = 3)
    {
        if (heightmapWidth < 2 || heightmapHeight < 2)
        {
            throw new ArgumentException($"A height map needs at least 2x2 samples, not {heightmapWidth}x{heightmapHeight}.");
        }
        HeightmapWidth = heightmapWidth;
        HeightmapHeight = heightmapHeight;
        Size = size;
        _heights = new float[heightmapWidth * heightmapHeight];
        AlphamapWidth = alphamapWidth > 0 ? alphamapWidth : heightmapWidth;
        AlphamapHeight = alphamapHeight > 0 ? alphamapHeight : heightmapHeight;
        AlphamapLayers = Math.Max(1, alphamapLayers);
        _alphamaps = new float[AlphamapWidth * AlphamapHeight * AlphamapLayers];
        for (int i = 0; i < _alphamaps.Length; i += AlphamapLayers)
        {
            _alphamaps[i] = 1f;
        }
        ResetChunks();
    }

    /// <summary>Samples along x.</summary>
    public int HeightmapWidth { get; }

    /// <summary>Samples along z.</summary>
    public int HeightmapHeight { get; }

    /// <summary>World extent: x and z across the map, y for a normalized height of 1.</summary>
    public Vector3 Size { get; set; }

    public float CellSizeX => Size.X / (HeightmapWidth - 1);
    public float CellSizeZ => Size.Z / (HeightmapHeight - 1);

    public int AlphamapWidth { get; }
    public int AlphamapHeight { get; }
    public int AlphamapLayers { get; }

    /// <summary>Quads per chunk side for drawing (64 or 128 keep a chunk under 65,535 vertices).</summary>
    public int ChunkQuads
    {
        get => _chunkQuads;
        set
        {
            if (value < 1 || (value + 1) * (value + 1) > 65535)
            {
                throw new ArgumentException($"A chunk of {value} quads would not fit 16-bit indices.");
            }
            _chunkQuads = value;
            ResetChunks();
        }
    }

    public int ChunkCountX { get; private set; }
    public int ChunkCountZ { get; private set; }

    /// <summary>Bumped on every write.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a height write with the samples written.</summary>
    public event Action<TerrainRect>? HeightsChanged;

    /// <summary>Raised after a splat write with the splat texels written.</summary>
    public event Action<TerrainRect>? AlphamapsChanged;

    public int GetChunkVersion(int chunkX, int chunkZ) => _chunkVersions[(chunkZ * ChunkCountX) + chunkX];

    /// <summary>Normalized height of one sample (edges clamp).</summary>
    public float GetHeight(int x, int z)
        => _heights[(Math.Clamp(z, 0, HeightmapHeight - 1) * HeightmapWidth) + Math.Clamp(x, 0, HeightmapWidth - 1)];

    internal float[] RawHeights => _heights;

    // ---------------------------------------------------------------- heights

    public float[,] GetHeights(int xBase, int zBase, int width, int height)
    {
        CheckBlock("height", xBase, zBase, width, height, HeightmapWidth, HeightmapHeight);
        var block = new float[height, width];
        GetHeights(xBase, zBase, width, height, block);
        return block;
    }

    /// <summary>
    /// Copies a block into the top left of <paramref name="into"/>, which may be larger: an edit
    /// made every frame reuses one buffer instead of a new array each time.
    /// </summary>
    public void GetHeights(int xBase, int zBase, int width, int height, float[,] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        CheckBlock("height", xBase, zBase, width, height, HeightmapWidth, HeightmapHeight);
        CheckBuffer(into, width, height);
        for (int z = 0; z < height; z++)
        {
            int row = (zBase + z) * HeightmapWidth;
            for (int x = 0; x < width; x++)
            {
                into[z, x] = _heights[row + xBase + x];
            }
        }
    }

    public void SetHeights(int xBase, int zBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        SetHeights(xBase, zBase, heights, heights.GetLength(1), heights.GetLength(0));
    }

    /// <summary>Writes the top left <paramref name="width"/> by <paramref name="height"/> of a larger buffer.</summary>
    public void SetHeights(int xBase, int zBase, float[,] heights, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(heights);
        CheckBlock("height", xBase, zBase, width, height, HeightmapWidth, HeightmapHeight);
        CheckBuffer(heights, width, height);
        for (int z = 0; z < height; z++)
        {
            int row = (zBase + z) * HeightmapWidth;
            for (int x = 0; x < width; x++)
            {
                float v = heights[z, x];
                _heights[row + xBase + x] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            }
        }
        var rect = new TerrainRect(xBase, zBase, width, height);
        // Normals of the neighbours change too.
        TouchChunks(xBase - 1, zBase - 1, xBase + width, zBase + height);
        HeightsChanged?.Invoke(rect);
    }

    // ---------------------------------------------------------------- splat map

    public float[,,] GetAlphamaps(int xBase, int zBase, int width, int height)
    {
        CheckBlock("splat", xBase, zBase, width, height, AlphamapWidth, AlphamapHeight);
        var block = new float[height, width, AlphamapLayers];
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (((zBase + z) * AlphamapWidth) + xBase + x) * AlphamapLayers;
                for (int l = 0; l < AlphamapLayers; l++)
                {
                    block[z, x, l] = _alphamaps[i + l];
                }
            }
        }
        return block;
    }

    public void SetAlphamaps(int xBase, int zBase, float[,,] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        int height = weights.GetLength(0), width = weights.GetLength(1);
        CheckBlock("splat", xBase, zBase, width, height, AlphamapWidth, AlphamapHeight);
        if (weights.GetLength(2) != AlphamapLayers)
        {
            throw new ArgumentException($"Splat block at ({xBase}, {zBase}) has {weights.GetLength(2)} layers; the map has {AlphamapLayers}.");
        }
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (((zBase + z) * AlphamapWidth) + xBase + x) * AlphamapLayers;
                for (int l = 0; l < AlphamapLayers; l++)
                {
                    float v = weights[z, x, l];
                    _alphamaps[i + l] = float.IsFinite(v) ? Math.Max(0f, v) : 0f;
                }
            }
        }
        // Splat texels to height samples, with a sample of margin for rounding.
        float sx = (HeightmapWidth - 1) / (float)Math.Max(1, AlphamapWidth - 1);
        float sz = (HeightmapHeight - 1) / (float)Math.Max(1, AlphamapHeight - 1);
        TouchChunks((int)MathF.Floor(xBase * sx) - 1, (int)MathF.Floor(zBase * sz) - 1,
            (int)MathF.Ceiling((xBase + width - 1) * sx) + 1, (int)MathF.Ceiling((zBase + height - 1) * sz) + 1);
        AlphamapsChanged?.Invoke(new TerrainRect(xBase, zBase, width, height));
    }

    /// <summary>Splat weight of one layer at a normalized map position (nearest texel).</summary>
    public float GetAlphamapWeight(float u, float v, int layer)
    {
        int x = Math.Clamp((int)MathF.Round(u * (AlphamapWidth - 1)), 0, AlphamapWidth - 1);
        int z = Math.Clamp((int)MathF.Round(v * (AlphamapHeight - 1)), 0, AlphamapHeight - 1);
        return _alphamaps[(((z * AlphamapWidth) + x) * AlphamapLayers) + layer];
    }

    // ---------------------------------------------------------------- sampling in terrain space

    /// <summary>Height in world units above the terrain's origin at a terrain-local x, z; outside clamps to the edge.</summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        float gx = Math.Clamp(localX / CellSizeX, 0f, HeightmapWidth - 1);
        float gz = Math.Clamp(localZ / CellSizeZ, 0f, HeightmapHeight - 1);
        int x = Math.Min((int)gx, HeightmapWidth - 2);
        int z = Math.Min((int)gz, HeightmapHeight - 2);
        float fx = gx - x, fz = gz - z;
        float h00 = GetHeight(x, z), h10 = GetHeight(x + 1, z), h01 = GetHeight(x, z + 1), h11 = GetHeight(x + 1, z + 1);
        // The same diagonal split as collision and the drawn mesh.
        float h = fx > fz
            ? h00 + ((h10 - h00) * fx) + ((h11 - h10) * fz)
            : h00 + ((h01 - h00) * fz) + ((h11 - h01) * fx);
        return h * Size.Y;
    }

    /// <summary>Surface normal of the triangle under a terrain-local x, z.</summary>
    public Vector3 GetInterpolatedNormal(float localX, float localZ)
    {
        float gx = Math.Clamp(localX / CellSizeX, 0f, HeightmapWidth - 1);
        float gz = Math.Clamp(localZ / CellSizeZ, 0f, HeightmapHeight - 1);
        int x = Math.Min((int)gx, HeightmapWidth - 2);
        int z = Math.Min((int)gz, HeightmapHeight - 2);
        float fx = gx - x, fz = gz - z;
        float sy = Size.Y, cx = CellSizeX, cz = CellSizeZ;
        float h00 = GetHeight(x, z) * sy, h10 = GetHeight(x + 1, z) * sy, h01 = GetHeight(x, z + 1) * sy, h11 = GetHeight(x + 1, z + 1) * sy;
        float dhdx, dhdz;
        if (fx > fz)
        {
            dhdx = (h10 - h00) / cx;
            dhdz = (h11 - h10) / cz;
        }
        else
        {
            dhdx = (h11 - h01) / cx;
            dhdz = (h01 - h00) / cz;
        }
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>Smooth vertex normal at a sample, from its neighbours.</summary>
    public Vector3 GetSampleNormal(int x, int z)
    {
        float sy = Size.Y;
        float dx = (GetHeight(x + 1, z) - GetHeight(x - 1, z)) * sy / ((Math.Min(x + 1, HeightmapWidth - 1) - Math.Max(x - 1, 0)) * CellSizeX);
        float dz = (GetHeight(x, z + 1) - GetHeight(x, z - 1)) * sy / ((Math.Min(z + 1, HeightmapHeight - 1) - Math.Max(z - 1, 0)) * CellSizeZ);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    // ---------------------------------------------------------------- helpers

    private static void CheckBlock(string what, int xBase, int zBase, int width, int height, int mapWidth, int mapHeight)
    {
        if (width < 0 || height < 0 || xBase < 0 || zBase < 0 || xBase + width > mapWidth || zBase + height > mapHeight)
        {
            throw new ArgumentException(
                $"The {what} block {width}x{height} at ({xBase}, {zBase}) reaches past the {mapWidth}x{mapHeight} map.");
        }
    }

    private static void CheckBuffer(float[,] buffer, int width, int height)
    {
        if (buffer.GetLength(1) < width || buffer.GetLength(0) < height)
        {
            throw new ArgumentException($"A {buffer.GetLength(1)}x{buffer.GetLength(0)} buffer cannot hold a {width}x{height} height block.");
        }
    }

    private void ResetChunks()
    {
        ChunkCountX = (HeightmapWidth - 2 + _chunkQuads) / _chunkQuads;
        ChunkCountZ = (HeightmapHeight - 2 + _chunkQuads) / _chunkQuads;
        _chunkVersions = new int[ChunkCountX * ChunkCountZ];
    }

    /// <summary>Bumps every chunk holding a vertex in the inclusive sample range.</summary>
    private void TouchChunks(int x0, int z0, int x1, int z1)
    {
        Version++;
        x0 = Math.Clamp(x0, 0, HeightmapWidth - 1);
        z0 = Math.Clamp(z0, 0, HeightmapHeight - 1);
        x1 = Math.Clamp(x1, 0, HeightmapWidth - 1);
        z1 = Math.Clamp(z1, 0, HeightmapHeight - 1);
        // A sample on a chunk seam is a vertex of both chunks.
        int cx0 = Math.Max(0, (x0 - 1) / _chunkQuads), cx1 = Math.Min(ChunkCountX - 1, x1 / _chunkQuads);
        int cz0 = Math.Max(0, (z0 - 1) / _chunkQuads), cz1 = Math.Min(ChunkCountZ - 1, z1 / _chunkQuads);
        if (x0 % _chunkQuads != 0 || x0 == 0)
        {
            cx0 = Math.Min(x0 / _chunkQuads, ChunkCountX - 1);
        }
        if (z0 % _chunkQuads != 0 || z0 == 0)
        {
            cz0 = Math.Min(z0 / _chunkQuads, ChunkCountZ - 1);
        }
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                _chunkVersions[(cz * ChunkCountX) + cx]++;
            }
        }
    }
}
