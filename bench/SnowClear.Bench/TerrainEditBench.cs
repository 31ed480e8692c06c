/*
 * Measures what a small height edit costs against writing back and remeshing the whole terrain.
 * Setup loads a headless scene whose Build fills _data, lets it run for a second, then makes a
 * mesher and one set of vertex arrays per chunk. Both benchmarks write into the terrain and arrays
 * that Setup left, so edits carry over from one invocation to the next. IncrementalEdit hands its
 * rectangle to RewriteChunks, while WholeTerrainRebuild walks the chunks itself.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Bench;

/// <summary>
/// A level-the-block edit on a 513² terrain with 50 crates resting on it: read the block, level
/// it, write it back (the terrain collider wakes and refreshes the bodies over the patch), and
/// rewrite the touched chunks' vertices. Baseline: the same for the whole terrain.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
[MemoryDiagnoser]
public class TerrainEditBench
{
    private const int Samples = 513;
    private HeadlessHost _host = null!;
    private TerrainData _data = null!;
    private TerrainMesher _mesher = null!;
    private Vector3[][] _positions = null!;
    private Vector3[][] _normals = null!;
    private Vector2[][] _uvs = null!;
    private Color32[][] _colours = null!;
    private int _spot;

    [Params(4, 10)]
    public int Block { get; set; }

    [Params(64, 128)]
    public int ChunkQuads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost([new SceneDefinition("Bench", Build)]);
        _host.Load(0);
        _host.RunSeconds(1f);
        // _data is null until Build has run, so the scene must be loaded before the mesher is
        // made.
        _mesher = new TerrainMesher(_data);
        int chunks = _data.ChunkCountX * _data.ChunkCountZ;
        _positions = new Vector3[chunks][];
        _normals = new Vector3[chunks][];
        _uvs = new Vector2[chunks][];
        _colours = new Color32[chunks][];
        for (int cz = 0; cz < _data.ChunkCountZ; cz++)
        {
            for (int cx = 0; cx < _data.ChunkCountX; cx++)
            {
                // Chunks are stored row by row: with 8 per row, chunk (3, 2) sits at 2 * 8 + 3 =
                // 19. The benchmarks index with the same formula, so change them together.
                int i = (cz * _data.ChunkCountX) + cx, n = _mesher.VertexCount(cx, cz);
                _positions[i] = new Vector3[n];
                _normals[i] = new Vector3[n];
                _uvs[i] = new Vector2[n];
                _colours[i] = new Color32[n];
                _mesher.BuildChunk(cx, cz, _positions[i], _normals[i], _uvs[i], _colours[i]);
            }
        }
    }

    private void Build(Scene scene)
    {
        // 513 samples enclose 512 quads, which 64 and 128 both divide evenly.
        _data = new TerrainData(Samples, Samples, new Vector3(512f, 40f, 512f)) { ChunkQuads = ChunkQuads };
        var heights = new float[Samples, Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                heights[z, x] = 0.3f + (0.05f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            }
        }
        _data.SetHeights(0, 0, heights);
        var t = scene.CreateObject("Terrain");
        t.AddComponent(new Terrain { TerrainData = _data });
        t.AddComponent(new TerrainCollider());
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject("Crate");
            // Ten crates to a row, 3 units apart: crate 37 is in column 7 of row 3, so it starts
            // at x 221, z 209.
            o.Transform.Position = new Vector3(200f + ((i % 10) * 3f), 16f, 200f + ((i / 10) * 3f));
            o.AddComponent(new BoxCollider());
            o.AddComponent(new Rigidbody());
        }
    }

    [Benchmark]
    public void IncrementalEdit()
    {
        // Walk the edits over the crates' patch so each lands on fresh ground.
        _spot = (_spot + 7) % 60;
        // Steps of 7 modulo 60 reach all 60 offsets before one repeats. A _spot of 14 gives x0 =
        // 209 and z0 = 195 + 42 % 40 = 197. The largest corners, 254 and 234, keep a block of 10
        // inside the 513 samples.
        int x0 = 195 + _spot, z0 = 195 + ((_spot * 3) % 40);
        var block = _data.GetHeights(x0, z0, Block, Block);
        float mean = 0f;
        foreach (float h in block)
        {
            mean += h;
        }
        mean /= Block * Block;
        for (int z = 0; z < Block; z++)
        {
            for (int x = 0; x < Block; x++)
            {
                block[z, x] = mean;
            }
        }
        _data.SetHeights(x0, z0, block);
        RewriteChunks(new TerrainRect(x0, z0, Block, Block));
    }

    [Benchmark(Baseline = true)]
    public void WholeTerrainRebuild()
    {
        var all = _data.GetHeights(0, 0, Samples, Samples);
        _data.SetHeights(0, 0, all);
        for (int cz = 0; cz < _data.ChunkCountZ; cz++)
        {
            for (int cx = 0; cx < _data.ChunkCountX; cx++)
            {
                int i = (cz * _data.ChunkCountX) + cx;
                _mesher.BuildChunk(cx, cz, _positions[i], _normals[i], _uvs[i], _colours[i]);
            }
        }
    }

    private void RewriteChunks(TerrainRect rect)
    {
        // The upper bounds are inclusive. A small block can still straddle a chunk border, as
        // samples 254 to 257 do at 256.
        _mesher.ChunksTouching(rect, out int cx0, out int cz0, out int cx1, out int cz1);
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int i = (cz * _data.ChunkCountX) + cx;
                _mesher.UpdateChunkRegion(cx, cz, rect, _positions[i], _normals[i], _uvs[i], _colours[i]);
            }
        }
    }
}
