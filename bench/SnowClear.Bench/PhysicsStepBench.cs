/*
 * Times a physics step over a busy terrain scene and, separately, a batch of ray casts. Setup
 * loads the scene through a headless host, which calls Build to make the terrain and bodies, lets
 * it run for two seconds and then prepares the rays. Both benchmarks work on the physics world
 * taken from that host, and the step benchmark moves the bodies on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Bench;

/// <summary>
/// One physics step with 50 awake bodies on a 257² terrain plus 12 wheel ray casts (a machine's
/// suspension probes), and a batch of 1,000 ray casts against the terrain alone.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int RayBatch = 1000;
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Filled by Build while the scene loads, so that the step benchmark can wake each body without
    /// searching the scene.
    /// </summary>
    private readonly List<Rigidbody> _bodies = [];
    private readonly Vector3[] _rayOrigins = new Vector3[RayBatch];
    private readonly Vector3[] _rayDirections = new Vector3[RayBatch];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost([new SceneDefinition("Bench", Build)]);
        _host.Load(0);
        // Gives the bodies simulated time to fall from their starting heights before measuring
        // begins.
        _host.RunSeconds(2f);
        _physics = _host.Runtime.Physics;
        // A fixed seed keeps the rays the same from run to run.
        var random = new GameRandom(7);
        for (int i = 0; i < RayBatch; i++)
        {
            _rayOrigins[i] = new Vector3(random.Range(5f, 250f), 40f, random.Range(5f, 250f));
            // The widest slant, (0.3, -1, 0.3), still descends about 92 units over a 100-unit ray,
            // well past the 40 it starts from.
            _rayDirections[i] = Vector3.Normalize(new Vector3(random.Range(-0.3f, 0.3f), -1f, random.Range(-0.3f, 0.3f)));
        }
    }

    private void Build(Scene scene)
    {
        const int n = 257;
        var data = new TerrainData(n, n, new Vector3(256f, 20f, 256f));
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                heights[z, x] = 0.3f + (0.1f * MathF.Sin(x * 0.08f) * MathF.Cos(z * 0.06f));
            }
        }
        data.SetHeights(0, 0, heights);
        var t = scene.CreateObject("Terrain");
        t.AddComponent(new Terrain { TerrainData = data });
        t.AddComponent(new TerrainCollider());
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject("Body");
            // Ten columns by five rows, each row one unit higher: body 37 starts at (117.5, 17,
            // 107.5).
            o.Transform.Position = new Vector3(100f + ((i % 10) * 2.5f), 14f + (i / 10), 100f + ((i / 10) * 2.5f));
            o.AddComponent(i % 2 == 0 ? new BoxCollider() : new SphereCollider());
            _bodies.Add((Rigidbody)o.AddComponent(new Rigidbody()));
        }
    }

    [Benchmark]
    public int StepFiftyBodiesAndTwelveWheelRays()
    {
        // Keep everything awake: the figure is for a busy scene, not a sleeping one.
        foreach (var rb in _bodies)
        {
            rb.WakeUp();
        }
        _physics.Step(0.02f);
        int hits = 0;
        for (int w = 0; w < 12; w++)
        {
            // Lays the probes out four by three, one unit apart: w = 5 gives X 111 and Z 106.
            var origin = new Vector3(110f + (w % 4), 20f, 105f + (w / 4));
            if (_physics.Raycast(origin, -Vector3.UnitY, out _, 30f))
            {
                hits++;
            }
        }
        // Returning the count keeps the ray casts' results in use, so the JIT cannot drop them.
        return hits;
    }

    /// <summary>
    /// BenchmarkDotNet divides by this count, so the reported time is for one ray, not for the
    /// batch.
    /// </summary>
    [Benchmark(OperationsPerInvoke = RayBatch)]
    public int TerrainRayCast()
    {
        int hits = 0;
        for (int i = 0; i < RayBatch; i++)
        {
            if (_physics.Raycast(_rayOrigins[i], _rayDirections[i], out _, 100f))
            {
                hits++;
            }
        }
        return hits;
    }
}
