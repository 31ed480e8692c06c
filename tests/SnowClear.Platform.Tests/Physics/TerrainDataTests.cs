/*
 * Checks how the terrain's sample maps are read and written in blocks: index order, bounds,
 * partial buffers, and the chunk versions and change events that a write sets off. Nearly all
 * cases start from a fresh Map, whose heights are all zero, so any stray write shows up in a sum
 * or a scan over the whole map. The last case instead builds two hosts and checks that each
 * runtime keeps its own active terrain.
 */
using System.Numerics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class TerrainDataTests
{
    /// <summary>
    /// 65 x 33 height samples over 64 x 32 units put one sample on each whole unit, so sample
    /// indices double as world x and z. Chunks of 16 quads give 4 x 2 of them, and the alphamap is
    /// 17 x 9 with 3 layers.
    /// </summary>
    private static TerrainData Map() => new(65, 33, new Vector3(64f, 10f, 32f), 17, 9, 3) { ChunkQuads = 16 };

    [Fact]
    public void BlocksRoundTripAsRowZColumnX()
    {
        var data = Map();
        var block = new float[3, 5];
        for (int z = 0; z < 3; z++)
        {
            for (int x = 0; x < 5; x++)
            {
                block[z, x] = (z * 0.1f) + (x * 0.01f);
            }
        }
        // The block is 5 wide and 3 deep, so it ends on the map's last sample, (64, 32), which
        // takes block[2, 4] = 0.24.
        data.SetHeights(60, 30, block);
        Assert.Equal(block, data.GetHeights(60, 30, 5, 3));
        Assert.Equal(0.24f, data.GetHeight(64, 32), 1e-6f);
        // Height in world units follows the block: row 1 (z = 31), column 2 (x = 62).
        Assert.Equal(1.2f, data.GetInterpolatedHeight(62f, 31f), 1e-4f);

        var weights = new float[2, 2, 3];
        // Indices run z, x, layer: this sets layer 1 at alphamap sample (15, 8). The block ends at
        // the map's far corner, as 15 + 2 = 17 and 7 + 2 = 9.
        weights[1, 0, 1] = 1f;
        data.SetAlphamaps(15, 7, weights);
        Assert.Equal(weights, data.GetAlphamaps(15, 7, 2, 2));
    }

    /// <summary>
    /// The first two start below zero; the others run over, with 62 + 4 = 66 and 66 against 65
    /// columns, and 30 + 4 = 34 against 33 rows.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(0, -1, 4, 4)]
    [InlineData(62, 0, 4, 4)]
    [InlineData(0, 30, 4, 4)]
    [InlineData(0, 0, 66, 1)]
    public void BlocksPastAnEdgeAreRefusedByName(int x, int z, int w, int h)
    {
        var data = Map();
        var read = Assert.Throws<ArgumentException>(() => data.GetHeights(x, z, w, h));
        Assert.Contains($"{w}x{h} at ({x}, {z})", read.Message);
        // The array is [rows, columns], yet the message must name width first.
        var write = Assert.Throws<ArgumentException>(() => data.SetHeights(x, z, new float[h, w]));
        Assert.Contains($"{w}x{h} at ({x}, {z})", write.Message);
        // The alphamap is smaller than the height map, so all of these rectangles lie outside it
        // too.
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(x, z, new float[h, w, 3]));
        // Nothing was written by the refused calls.
        Assert.All(data.GetHeights(0, 0, 65, 33).Cast<float>(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void ABlockReadIntoALargerBufferAndWrittenBackFromItTouchesOnlyTheBlock()
    {
        var data = Map();
        var buffer = new float[8, 8];
        // A marker outside the 3 x 2 block. Were the whole buffer written at (10, 4), it would
        // land on sample (17, 11).
        buffer[7, 7] = 0.9f;
        data.GetHeights(10, 4, 3, 2, buffer);
        for (int z = 0; z < 2; z++)
        {
            for (int x = 0; x < 3; x++)
            {
                buffer[z, x] = 0.5f;
            }
        }
        data.SetHeights(10, 4, buffer, 3, 2);
        Assert.Equal(new float[,] { { 0.5f, 0.5f, 0.5f }, { 0.5f, 0.5f, 0.5f } }, data.GetHeights(10, 4, 3, 2));
        // The rest of the buffer never reaches the map.
        Assert.Equal(0f, data.GetHeight(17, 11));
        // Six samples of 0.5 make 3, so nothing else on the map was raised.
        Assert.Equal(3f, data.GetHeights(0, 0, 65, 33).Cast<float>().Sum(), 4);

        // Too narrow for a width of 3 and, in the write below, too short for a height of 3.
        var small = new float[2, 2];
        var read = Assert.Throws<ArgumentException>(() => data.GetHeights(0, 0, 3, 2, small));
        Assert.Contains("2x2 buffer cannot hold a 3x2", read.Message);
        Assert.Throws<ArgumentException>(() => data.SetHeights(0, 0, small, 2, 3));
        // Here the buffer is large enough, but columns 64 to 66 pass the map's last one, 64.
        Assert.Throws<ArgumentException>(() => data.SetHeights(64, 0, buffer, 3, 2));
        Assert.Equal(3f, data.GetHeights(0, 0, 65, 33).Cast<float>().Sum(), 4);
    }

    [Fact]
    public void WritesBumpOnlyTheChunksTheyTouchAndReportTheirRectangle()
    {
        var data = Map();
        var seen = new List<TerrainRect>();
        data.HeightsChanged += seen.Add;
        // The zeros written equal what the map already holds: the write itself raises the event
        // and the version, not a change of value.
        data.SetHeights(20, 5, new float[2, 2]);
        // Samples 19..22 x 4..7 (normals reach one further): chunk (1, 0) only.
        Assert.Equal([new TerrainRect(20, 5, 2, 2)], seen);
        Assert.Equal(1, data.GetChunkVersion(1, 0));
        Assert.Equal(0, data.GetChunkVersion(0, 0));
        Assert.Equal(0, data.GetChunkVersion(2, 0));
        Assert.Equal(0, data.GetChunkVersion(1, 1));
        // A write on a seam reaches both chunks that share the vertex.
        data.SetHeights(32, 8, new float[1, 1]);
        // Column 32 is the last of chunk 1 and the first of chunk 2. Chunk 1 was already at
        // version 1, so it goes to 2.
        Assert.Equal(2, data.GetChunkVersion(1, 0));
        Assert.Equal(1, data.GetChunkVersion(2, 0));
        Assert.Equal(0, data.GetChunkVersion(1, 1));
        Assert.Equal(0, data.GetChunkVersion(0, 0));
    }

    [Fact]
    public void ActiveTerrainBelongsToItsRuntime()
    {
        var first = TestHost.With(s => Terrain(s));
        var second = TestHost.With(s => Terrain(s, size: 8f));
        Assert.Equal(32f, first.Runtime.ActiveTerrain!.TerrainData!.Size.X);
        Assert.Equal(8f, second.Runtime.ActiveTerrain!.TerrainData!.Size.X);
        first.Runtime.ActiveTerrain.SceneObject.SetActive(false);
        Assert.Null(first.Runtime.ActiveTerrain);
        Assert.NotNull(second.Runtime.ActiveTerrain);
    }
}
