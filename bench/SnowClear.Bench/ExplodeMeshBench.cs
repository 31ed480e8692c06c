using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnowClear.Game.Effects;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Bench;

/// <summary>
/// The game side of a burst (scripts and physics, no drawing): a 500-triangle mesh shattering in
/// one frame into 500 bodies, and the second they fly for, against the same frames without it.
/// The window bench ("effects") adds the drawing.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
[MemoryDiagnoser]
public class ExplodeMeshBench
{
    private HeadlessHost _host = null!;
    private ExplodeMesh _explode = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost([new SceneDefinition("Burst", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f), Center = new Vector3(0f, -0.5f, 0f) });
            var o = scene.CreateObject("Snowman");
            o.Transform.Position = new Vector3(0f, 1.5f, 0f);
            var ball = MeshBuilder.Sphere(1f, 32, 16);
            ball.Triangles = ball.Triangles[..1500];
            o.AddComponent<MeshFilter>().SharedMesh = ball;
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Snow");
            _explode = new ExplodeMesh { Enabled = false };
            o.AddComponent(_explode);
        })]);
        _host.Load(0);
        _host.Step(30);
    }

    [Benchmark(Baseline = true)]
    public void QuietFrame() => _host.Step();

    [Benchmark]
    public void BurstFrame()
    {
        _explode.Enabled = true;
        _host.Step();
    }

    [Benchmark]
    public void QuietSecond() => _host.Step(60);

    [Benchmark]
    public void BurstAndTheSecondAfter()
    {
        _explode.Enabled = true;
        _host.Step(61);
    }
}
