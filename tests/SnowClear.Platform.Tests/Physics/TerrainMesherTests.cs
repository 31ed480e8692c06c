/*
 * Checks the meshes built from terrain chunks: their size limits, the layout of their vertices,
 * and the update of a small region after an edit. The caller owns the vertex arrays; BuildChunk
 * fills them and UpdateChunkRegion later rewrites part of the same arrays. The data must therefore
 * be edited before the update, and the update must leave the positions a full rebuild would give.
 */
using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Tests.Physics;

public class TerrainMesherTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    public void ChunksOfA513MapFitSixteenBitIndicesAndTileIt(int quads)
    {
        var data = new TerrainData(513, 513, new Vector3(512f, 50f, 512f)) { ChunkQuads = quads };
        var mesher = new TerrainMesher(data);
        Assert.Equal(512 / quads, data.ChunkCountX);
        int vertices = mesher.VertexCount(0, 0);
        Assert.True(vertices <= 65535);
        // Neighbouring chunks each hold the seam vertices, hence quads + 1 a side: 65 x 65 = 4225,
        // or 129 x 129 = 16641.
        Assert.Equal((quads + 1) * (quads + 1), vertices);
        var last = mesher.ChunkSamples(data.ChunkCountX - 1, data.ChunkCountZ - 1);
        // XMax is exclusive, so the last chunk ends on the map's last sample, 512.
        Assert.Equal(512, last.XMax - 1);
        var indices = new ushort[mesher.IndexCount(0, 0)];
        mesher.BuildIndices(0, 0, indices);
        Assert.Equal(vertices - 1, indices.Max());
    }

    [Fact]
    public void ChunkVerticesFollowHeightsAndSplatTints()
    {
        var data = new TerrainData(33, 33, new Vector3(32f, 10f, 32f), 33, 33, 3) { ChunkQuads = 16 };
        var mesher = new TerrainMesher(data);
        int n = mesher.VertexCount(1, 1);
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Color32[n];
        mesher.BuildChunk(1, 1, pos, nor, uv, col);
        // Chunk (1, 1) starts at sample (16, 16), and positions are measured from the terrain's
        // corner, not the chunk's.
        Assert.Equal(new Vector3(16f, 0f, 16f), pos[0]);
        // Unpainted ground shows layer 0.
        Assert.Equal(mesher.LayerColours[0], col[0]);

        // Dig at sample (20, 18): lower it, paint it earth; road beside it.
        data.SetHeights(20, 18, new float[,] { { 0.5f } });
        var earth = new float[1, 1, 3];
        earth[0, 0, 1] = 1f;
        data.SetAlphamaps(20, 18, earth);
        var road = new float[1, 1, 3];
        road[0, 0, 2] = 1f;
        data.SetAlphamaps(21, 18, road);
        var rows = mesher.UpdateChunkRegion(1, 1, new TerrainRect(20, 18, 2, 1), pos, nor, uv, col);

        // Rows are 17 vertices long, and the sample is 2 rows and 4 columns into the chunk: 2 * 17
        // + 4 = 38.
        int i = ((18 - 16) * 17) + (20 - 16);
        Assert.Equal(new Vector3(20f, 5f, 18f), pos[i]);
        Assert.Equal(mesher.LayerColours[1], col[i]);
        Assert.Equal(mesher.LayerColours[2], col[i + 1]);
        Assert.True(nor[i - 1].X < -0.1f, "the neighbour's normal leans away from the raised sample");
        // Only z = 18 was edited, but normals change one sample to either side, so z 17 to 19 is
        // rewritten: rows 1, 2 and 3 of the chunk.
        Assert.Equal((1, 3), rows);
        // Texture coordinates run across the whole map of 32 units, not across one chunk.
        Assert.Equal(new Vector2(20f / 32f, 18f / 32f), uv[i]);

        Assert.True(mesher.ChunksTouching(new TerrainRect(20, 18, 2, 1), out int cx0, out int cz0, out int cx1, out int cz1));
        Assert.Equal((1, 1, 1, 1), (cx0, cz0, cx1, cz1));
        // On a seam both chunks that hold the vertex are named.
        Assert.True(mesher.ChunksTouching(new TerrainRect(16, 5, 1, 1), out cx0, out cz0, out cx1, out cz1));
        Assert.Equal((0, 0, 1, 0), (cx0, cz0, cx1, cz1));

        // The region update agrees with a full rebuild.
        var full = new Vector3[n];
        mesher.BuildChunk(1, 1, full, new Vector3[n], new Vector2[n], new Color32[n]);
        Assert.Equal(full, pos);
    }
}
