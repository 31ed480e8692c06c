using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.Terrains;

/// <summary>
/// Builds the drawn mesh of a terrain chunk into arrays the caller owns (no allocation). A chunk
/// covers <see cref="TerrainData.ChunkQuads"/> quads a side, so (quads + 1)² vertices, which 16-bit
/// indices can address. Positions are terrain-local; UVs span the whole terrain 0..1; vertex colours
/// blend the splat layers through <see cref="LayerColours"/>.
/// </summary>
public sealed class TerrainMesher
{
    public TerrainMesher(TerrainData data) => Data = data;

    public TerrainData Data { get; }

    /// <summary>Tint per splat layer: snow, dug earth, road; further layers wrap around.</summary>
    public Color32[] LayerColours { get; set; } =
    [
        new Color32(245, 248, 255),
        new Color32(110, 78, 48),
        new Color32(120, 120, 124),
    ];

    /// <summary>The samples a chunk covers: first column and row, and the count along each.</summary>
    public TerrainRect ChunkSamples(int chunkX, int chunkZ)
    {
        int q = Data.ChunkQuads;
        int x0 = chunkX * q, z0 = chunkZ * q;
        int w = Math.Min(q, Data.HeightmapWidth - 1 - x0) + 1;
        int h = Math.Min(q, Data.HeightmapHeight - 1 - z0) + 1;
        return new TerrainRect(x0, z0, w, h);
    }

    /// <summary>
    /// The chunks whose vertices a change of <paramref name="samples"/> reaches (normals reach one
    /// sample further), as inclusive chunk ranges; false when none.
    /// </summary>
    public bool ChunksTouching(TerrainRect samples, out int chunkX0, out int chunkZ0, out int chunkX1, out int chunkZ1)
    {
        int q = Data.ChunkQuads;
        int x0 = Math.Max(0, samples.X - 1), z0 = Math.Max(0, samples.Z - 1);
        int x1 = Math.Min(Data.HeightmapWidth - 1, samples.XMax), z1 = Math.Min(Data.HeightmapHeight - 1, samples.ZMax);
        // A seam sample belongs to the chunk before it as well.
        chunkX0 = Math.Max(0, (x0 - 1) / q);
        chunkZ0 = Math.Max(0, (z0 - 1) / q);
        if (x0 % q != 0 || x0 == 0)
        {
            chunkX0 = x0 / q;
        }
        if (z0 % q != 0 || z0 == 0)
        {
            chunkZ0 = z0 / q;
        }
        chunkX0 = Math.Min(chunkX0, Data.ChunkCountX - 1);
        chunkZ0 = Math.Min(chunkZ0, Data.ChunkCountZ - 1);
        chunkX1 = Math.Min(Data.ChunkCountX - 1, x1 / q);
        chunkZ1 = Math.Min(Data.ChunkCountZ - 1, z1 / q);
        return x1 >= x0 && z1 >= z0;
    }

    public int VertexCount(int chunkX, int chunkZ)
    {
        var r = ChunkSamples(chunkX, chunkZ);
        return r.Width * r.Height;
    }

    public int IndexCount(int chunkX, int chunkZ)
    {
        var r = ChunkSamples(chunkX, chunkZ);
        return (r.Width - 1) * (r.Height - 1) * 6;
    }

    /// <summary>Triangle indices of a chunk, wound counter-clockwise seen from above (+y) in our left-handed world.</summary>
    public int BuildIndices(int chunkX, int chunkZ, Span<ushort> indices)
    {
        var r = ChunkSamples(chunkX, chunkZ);
        int n = 0;
        for (int z = 0; z < r.Height - 1; z++)
        {
            for (int x = 0; x < r.Width - 1; x++)
            {
                ushort a = (ushort)((z * r.Width) + x), b = (ushort)(a + 1), c = (ushort)(a + r.Width), d = (ushort)(c + 1);
                // Same diagonal (a-d) as collision and height sampling.
                indices[n++] = a; indices[n++] = d; indices[n++] = b;
                indices[n++] = a; indices[n++] = c; indices[n++] = d;
            }
        }
        return n;
    }

    /// <summary>Writes every vertex of a chunk; returns the vertex count.</summary>
    public int BuildChunk(int chunkX, int chunkZ, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color32> colours)
    {
        var r = ChunkSamples(chunkX, chunkZ);
        WriteVertices(r, r, positions, normals, uvs, colours);
        return r.Width * r.Height;
    }

    /// <summary>
    /// Rewrites, inside a chunk's full arrays, only the vertices within <paramref name="samples"/>
    /// (height-map samples, e.g. from <see cref="TerrainData.HeightsChanged"/>, grown by one for normals).
    /// Returns the chunk-local rows touched as (first, count), for a partial upload.
    /// </summary>
    public (int FirstRow, int RowCount) UpdateChunkRegion(int chunkX, int chunkZ, TerrainRect samples,
        Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color32> colours)
    {
        var chunk = ChunkSamples(chunkX, chunkZ);
        int x0 = Math.Max(chunk.X, samples.X - 1), z0 = Math.Max(chunk.Z, samples.Z - 1);
        int x1 = Math.Min(chunk.XMax, samples.XMax + 1), z1 = Math.Min(chunk.ZMax, samples.ZMax + 1);
        if (x1 <= x0 || z1 <= z0)
        {
            return (0, 0);
        }
        WriteVertices(chunk, new TerrainRect(x0, z0, x1 - x0, z1 - z0), positions, normals, uvs, colours);
        return (z0 - chunk.Z, z1 - z0);
    }

    private void WriteVertices(TerrainRect chunk, TerrainRect region, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color32> colours)
    {
        var d = Data;
        float cx = d.CellSizeX, cz = d.CellSizeZ, sy = d.Size.Y;
        float invW = 1f / (d.HeightmapWidth - 1), invH = 1f / (d.HeightmapHeight - 1);
        int layers = d.AlphamapLayers;
        var palette = LayerColours;
        for (int z = region.Z; z < region.ZMax; z++)
        {
            int row = (z - chunk.Z) * chunk.Width;
            for (int x = region.X; x < region.XMax; x++)
            {
                int i = row + (x - chunk.X);
                positions[i] = new Vector3(x * cx, d.GetHeight(x, z) * sy, z * cz);
                normals[i] = d.GetSampleNormal(x, z);
                float u = x * invW, v = z * invH;
                uvs[i] = new Vector2(u, v);
                float r = 0f, g = 0f, b = 0f, total = 0f;
                for (int l = 0; l < layers; l++)
                {
                    float w = d.GetAlphamapWeight(u, v, l);
                    if (w <= 0f)
                    {
                        continue;
                    }
                    var c = palette[l % palette.Length];
                    r += c.R * w; g += c.G * w; b += c.B * w; total += w;
                }
                colours[i] = total > 0f
                    ? new Color32((byte)(r / total), (byte)(g / total), (byte)(b / total))
                    : palette[0];
            }
        }
    }
}
