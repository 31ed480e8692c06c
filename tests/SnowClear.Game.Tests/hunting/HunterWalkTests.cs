using System.Numerics;
using SnowClear.Platform.Runtime;
using Xunit.Abstractions;

namespace SnowClear.Game.Tests.hunting;

[Collection("Statics")]
public class HunterWalkTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var r = new RangeFixture();
        r.Host.Step(30);
        foreach (var mr in r.Host.Runtime.FindObjectsOfType<MeshRenderer>())
        {
            output.WriteLine($"{mr.SceneObject.Name} {mr.Transform.Position} {mr.Transform.LossyScale} {mr.SharedMaterial?.Name} {mr.SceneObject.ActiveInHierarchy}");
        }
        output.WriteLine($"{r.Host.Runtime.Rendering.Fog} {r.Host.Runtime.Rendering.FogDensity} cam {Camera.FindRenderCamera(r.Host.Runtime)?.SceneObject.Name}");
    }
}
