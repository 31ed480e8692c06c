/*
 * Edits a small terrain and checks what the chunk tracker reports for upload. FakeGpu holds two
 * sets of arrays per chunk: one the tracker writes into, and one that receives just the ranges and
 * buffers it names. Its constructor performs the first full upload, so a later Sync returns only
 * what an edit caused. AssertMatchesAFreshBuild then compares the second set with chunks built
 * from scratch, which exposes anything the tracker failed to report.
 */
using System.Numerics;
using SnowClear.Desktop.Rendering;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// The terrain's upload bookkeeping against a stand-in GPU that receives only what the tracker
/// names: after any edit, that copy must equal a fresh build of every chunk (no cracks at seams,
/// no stale normals or colours), and a small edit must send only a few rows of a few chunks.
/// </summary>
public class TerrainChunkTrackerTests
{
    /// <summary>
    /// 33 samples make 32 quads a side, so chunks of 8 quads form a 4 by 4 grid, and neighbours
    /// share the samples on their seam.
    /// </summary>
    private const int Samples = 33;
    private const int Quads = 8;

    public enum Edit
    {
        Heights,
        Splat,

        /// <summary>Two height edits far apart before one sync: each chunk keeps its own rectangle.</summary>
        TwoHeightEdits,
    }

    // Chunks are 9x9 samples (8 quads) over a 33x33 map; chunk seams at samples 8, 16 and 24.
    // An edit of 3 samples rewrites 5 rows: its neighbours' normals change too.
    [Theory]
    [InlineData(Edit.Heights, 12, 12, 1, 33, 1, 5)]
    [InlineData(Edit.Heights, 16, 4, 1, 33, 2, 5)]
    [InlineData(Edit.Heights, 16, 16, 1, 33, 4, 5)]
    [InlineData(Edit.Heights, 31, 31, 1, 33, 1, 4)]
    [InlineData(Edit.Heights, 9, 12, 1, 33, 2, 5)]
    [InlineData(Edit.Splat, 20, 12, 1, 33, 1, 5)]
    [InlineData(Edit.Splat, 20, 16, 1, 33, 2, 5)]
    [InlineData(Edit.Splat, 10, 6, 0, 17, 1, 5)]
    [InlineData(Edit.TwoHeightEdits, 4, 4, 1, 33, 2, 5)]
    public void WhatIsUploadedAfterAnEditMatchesAFreshBuild(Edit edit, int x, int z, int half, int splatSize, int chunks, int maxRows)
    {
        var data = new TerrainData(Samples, Samples, new Vector3(32f, 10f, 32f), splatSize, splatSize) { ChunkQuads = Quads };
        data.SetHeights(0, 0, Hills());
        var gpu = new FakeGpu(data);

        if (edit == Edit.Splat)
        {
            Paint(data, x, z, half);
        }
        else
        {
            Dig(data, x, z, half);
        }
        if (edit == Edit.TwoHeightEdits)
        {
            // From (4, 4) the second dig lands on (20, 20), two chunks away on both axes, so two
            // separate chunks are expected.
            Dig(data, x + 16, z + 16, half);
        }
        var sent = gpu.Sync();

        gpu.AssertMatchesAFreshBuild();
        Assert.Equal(0, gpu.Tracker.DirtyCount);
        // A dig at (16, 4) changes samples 15 to 17 across, and normals from 14 to 18. That
        // crosses the seam at 16, so two chunks are sent; down the map, rows 2 to 6 stay inside
        // one chunk.
        Assert.Equal(chunks, sent.Count);
        // A chunk row holds 9 vertices, so 45 uploaded vertices count as 5 rows.
        Assert.All(sent, u => Assert.InRange(u.VertexCount / (Quads + 1), 1, maxRows));
        // A height edit leaves the colours alone and a splat edit the shape.
        Assert.All(sent, u => Assert.Equal(edit == Edit.Splat ? TerrainBuffers.Colour : TerrainBuffers.Shape, u.Buffers));
    }

    [Fact]
    public void ADeepPitStaysInsideItsChunksCullingSphere()
    {
        var data = new TerrainData(Samples, Samples, new Vector3(32f, 10f, 32f)) { ChunkQuads = Quads };
        data.SetHeights(0, 0, Hills());
        var gpu = new FakeGpu(data);
        for (int i = 0; i < 8; i++)
        {
            // Samples 8 to 16 are lowered, the whole of chunk (1, 1) with its seams. The hills
            // reach at most 0.7, so eight steps of 0.1 bring them all down to the floor of 0.
            Dig(data, 12, 12, 4);
        }
        gpu.Sync();
        for (int chunk = 0; chunk < gpu.Tracker.ChunkCount; chunk++)
        {
            var (center, radius) = gpu.Tracker.ChunkSphere(chunk);
            // The small slack absorbs rounding in the distance for vertices lying right on the
            // sphere.
            Assert.All(gpu.Positions[chunk], p => Assert.True(Vector3.Distance(p, center) <= radius + 1e-3f, $"vertex {p} outside chunk {chunk}'s sphere"));
        }
    }

    [Fact]
    public void ANewChunkLayoutOrSizeAsksForARebuildAndADisposedTrackerStopsListening()
    {
        var data = new TerrainData(Samples, Samples, new Vector3(32f, 10f, 32f)) { ChunkQuads = Quads };
        var tracker = new TerrainChunkTracker(data);
        Assert.False(tracker.NeedsRebuild);
        data.Size = new Vector3(32f, 12f, 32f);
        Assert.True(tracker.NeedsRebuild);
        // The size goes back first, so that the next check turns on the chunk layout alone.
        data.Size = new Vector3(32f, 10f, 32f);
        data.ChunkQuads = 16;
        Assert.True(tracker.NeedsRebuild);

        var second = new TerrainChunkTracker(data);
        // Taking the first full upload before disposal matters: otherwise chunks would still be
        // waiting, and the empty Sync below would prove nothing about the dig.
        var gpu = new FakeGpu(second);
        second.Dispose();
        Dig(data, 10, 10, 2);
        Assert.Equal(0, second.DirtyCount);
        Assert.Empty(gpu.Sync());
    }

    private static float[,] Hills()
    {
        var h = new float[Samples, Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                // Heights run from 0.3 to 0.7, so a single dig of 0.1 never reaches the floor and
                // really changes each sample. The array is indexed row first, as [z, x].
                h[z, x] = 0.5f + (0.2f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f));
            }
        }
        return h;
    }

    /// <summary>Lowers a square of samples around (x, z), clipped to the map.</summary>
    private static void Dig(TerrainData data, int x, int z, int half)
    {
        int x0 = Math.Max(0, x - half), z0 = Math.Max(0, z - half);
        // The far corner is inclusive, hence the + 1 in the block size: a dig at 31 with half 1
        // covers samples 30 to 32, the last on the map.
        int x1 = Math.Min(data.HeightmapWidth - 1, x + half), z1 = Math.Min(data.HeightmapHeight - 1, z + half);
        var block = data.GetHeights(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        for (int j = 0; j < block.GetLength(0); j++)
        {
            for (int i = 0; i < block.GetLength(1); i++)
            {
                block[j, i] = MathF.Max(0f, block[j, i] - 0.1f);
            }
        }
        data.SetHeights(x0, z0, block);
    }

    /// <summary>Paints a square of splat texels as dug earth.</summary>
    private static void Paint(TerrainData data, int x, int z, int half)
    {
        int size = (half * 2) + 1;
        // The block starts at zero and only layer 1 is set, so each painted texel loses its weight
        // in the other layers. Unlike Dig, nothing is clipped here: the caller must keep the
        // square on the map.
        var block = new float[size, size, data.AlphamapLayers];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                block[j, i, 1] = 1f;
            }
        }
        data.SetAlphamaps(x - half, z - half, block);
    }

    /// <summary>Per chunk: the arrays the tracker writes, and the copy that gets only the uploads.</summary>
    private sealed class FakeGpu
    {
        public FakeGpu(TerrainData data)
            : this(new TerrainChunkTracker(data))
        {
        }

        public FakeGpu(TerrainChunkTracker tracker)
        {
            Tracker = tracker;
            int n = tracker.ChunkCount;
            Positions = new Vector3[n][];
            Normals = new Vector3[n][];
            Uvs = new Vector2[n][];
            Colours = new Color32[n][];
            _gpuPositions = new Vector3[n][];
            _gpuNormals = new Vector3[n][];
            _gpuUvs = new Vector2[n][];
            _gpuColours = new Color32[n][];
            for (int i = 0; i < n; i++)
            {
                // Chunks are numbered row by row: with 4 across, chunk 5 is column 1, row 1.
                int v = tracker.Mesher.VertexCount(i % tracker.ChunkCountX, i / tracker.ChunkCountX);
                Positions[i] = new Vector3[v];
                Normals[i] = new Vector3[v];
                Uvs[i] = new Vector2[v];
                Colours[i] = new Color32[v];
                _gpuPositions[i] = new Vector3[v];
                _gpuNormals[i] = new Vector3[v];
                _gpuUvs[i] = new Vector2[v];
                _gpuColours[i] = new Color32[v];
            }
            // The first build: every chunk goes up whole.
            var first = Sync();
            // The copies start zeroed, so every chunk must arrive whole once before partial
            // uploads can be judged.
            Assert.Equal(n, first.Count);
            Assert.All(first, u => Assert.Equal(TerrainBuffers.All, u.Buffers));
        }

        public TerrainChunkTracker Tracker { get; }
        public Vector3[][] Positions { get; }
        public Vector3[][] Normals { get; }
        public Vector2[][] Uvs { get; }
        public Color32[][] Colours { get; }

        private readonly Vector3[][] _gpuPositions;
        private readonly Vector3[][] _gpuNormals;
        private readonly Vector2[][] _gpuUvs;
        private readonly Color32[][] _gpuColours;

        public List<TerrainChunkUpload> Sync()
        {
            var sent = new List<TerrainChunkUpload>();
            for (int i = 0; i < Tracker.ChunkCount; i++)
            {
                // Refresh writes into the arrays kept from earlier calls and returns the part that
                // changed; an empty result means the chunk needs no upload.
                var up = Tracker.Refresh(i, Positions[i], Normals[i], Uvs[i], Colours[i]);
                if (up.IsEmpty)
                {
                    continue;
                }
                sent.Add(up);
                // The end is exclusive: rows 2 to 6 of a chunk 9 vertices wide would be first
                // vertex 18 and count 45, giving 18..63.
                var range = new Range(up.FirstVertex, up.FirstVertex + up.VertexCount);
                if ((up.Buffers & TerrainBuffers.Shape) != 0)
                {
                    Positions[i][range].CopyTo(_gpuPositions[i].AsSpan(range));
                    Normals[i][range].CopyTo(_gpuNormals[i].AsSpan(range));
                }
                if ((up.Buffers & TerrainBuffers.Colour) != 0)
                {
                    Colours[i][range].CopyTo(_gpuColours[i].AsSpan(range));
                }
                // Texture coordinates are copied only with a full upload, so if an edit ever
                // altered them, the comparison with a fresh build would fail.
                if (up.Buffers == TerrainBuffers.All)
                {
                    Uvs[i][range].CopyTo(_gpuUvs[i].AsSpan(range));
                }
            }
            return sent;
        }

        public void AssertMatchesAFreshBuild()
        {
            // A new mesher is used rather than the tracker's own, so nothing held in that one can
            // affect the expected result.
            var mesher = new TerrainMesher(Tracker.Data);
            for (int i = 0; i < Tracker.ChunkCount; i++)
            {
                int v = Positions[i].Length;
                var p = new Vector3[v];
                var n = new Vector3[v];
                var t = new Vector2[v];
                var c = new Color32[v];
                mesher.BuildChunk(i % Tracker.ChunkCountX, i / Tracker.ChunkCountX, p, n, t, c);
                // Equality is exact, with no tolerance: a partial refresh has to compute the very
                // same values as a full build.
                Assert.Equal(p, _gpuPositions[i]);
                Assert.Equal(n, _gpuNormals[i]);
                Assert.Equal(t, _gpuUvs[i]);
                Assert.Equal(c, _gpuColours[i]);
            }
        }
    }
}
