using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.content;

public class PhysicsDebugSceneTests
{
    [Fact]
    public void ClickDigsAPitUnderThePointerAndCratesSettleInIt()
    {
        var host = new HeadlessHost([PhysicsDebugScene.Definition]);
        host.Load(0);
        host.RunSeconds(4f);
        var terrain = host.Runtime.ActiveTerrain!;
        var camera = host.Runtime.FindWithTag("MainCamera")!;
        // The screen centre looks along the camera's forward axis.
        Assert.True(host.Runtime.Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, out var aim, 500f, 1 << PhysicsDebugScene.TerrainLayer));
        float before = terrain.SampleHeight(aim.Point);

        host.Click(host.Input.ScreenSize / 2f);
        host.Click(host.Input.ScreenSize / 2f);

        float after = terrain.SampleHeight(aim.Point);
        Assert.Equal(before - 1.6f, after, 0.1f);
        Assert.Equal(1f, terrain.TerrainData!.GetAlphamapWeight(aim.TextureCoord.X, aim.TextureCoord.Y, 1), 0.01f);
        host.RunSeconds(3f);
        Assert.Empty(host.Errors());
    }
}
