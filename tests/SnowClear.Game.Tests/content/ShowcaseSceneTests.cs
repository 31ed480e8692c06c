/*
 * Runs the showcase scene headless and checks what a renderer would need from it: a main camera, a
 * sun, snowfall, and meshes whose submeshes have materials and valid indices. It also checks that
 * the machine is still on screen after five seconds and that some particles are alive. A second
 * test lets the scene settle and then requires its frames to allocate no memory.
 */
using SnowClear.Game.Content.Demos;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

public class ShowcaseSceneTests
{
    [Fact]
    public void TheShowcaseHasWhatTheRendererNeedsAndRunsWithoutErrors()
    {
        var host = new HeadlessHost([ShowcaseScene.Definition]);
        host.Load(0);
        host.RunSeconds(5f);

        var camera = Camera.FindMain(host.Runtime);
        Assert.NotNull(camera);
        Assert.Same(camera, Camera.FindRenderCamera(host.Runtime));
        Assert.NotNull(Light.FindSun(host.Runtime));
        Assert.True(host.Runtime.Rendering.Snowfall);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level == LogLevel.Error);

        var renderers = host.Runtime.FindObjectsOfType<MeshRenderer>();
        Assert.True(renderers.Count > 20);
        foreach (var r in renderers)
        {
            // A missing filter and a filter without a mesh both give null here, so one assert
            // covers the two.
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            Assert.NotNull(mesh);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                Assert.NotNull(r.MaterialForSubMesh(s));
                // An index equal to the vertex count would already read past the last vertex,
                // hence the bound of one less.
                Assert.All(mesh.GetIndices(s), i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            }
        }

        // The camera has moved round and still looks at the machine.
        var machine = host.Runtime.FindObject("Machine")!;
        var screen = camera.WorldToScreenPoint(machine.Transform.Position, new(1280f, 720f));
        Assert.InRange(screen.X, 0f, 1280f);
        Assert.InRange(screen.Y, 0f, 720f);
        // A point behind the camera can still project inside the screen's rectangle, so the depth
        // has to be positive as well.
        Assert.True(screen.Z > 0f);
        Assert.True(host.Runtime.FindObjectsOfType<ParticleEmitter>().Exists(e => e.AliveCount > 0));
    }

    [Fact]
    public void AShowcaseFrameAllocatesNothingOnceRunning()
    {
        var host = new HeadlessHost([ShowcaseScene.Definition]);
        host.Load(0);
        // The first 120 frames may allocate while the scene starts up; they are run before the
        // measuring begins.
        host.Step(120);
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(), callsPerWindow: 60, warmUp: 60));
    }
}
