/*
 * Runs the stand-alone scenes headless and checks frame by frame that a moving body stays on its
 * ground. One test throws a ball at the physics scene's terrain at high speed; the other steers a
 * hunter at each edge of two ranges and expects the fence to hold him. Both reset the game's
 * statics before they create a host, because that state is shared by the whole process.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

/// <summary>The stand-alone scenes keep what walks or rolls in them on their ground.</summary>
[Collection("Statics")]
public class DemoFenceTests
{
    [Theory]
    // straight down, steep, shallow, in metres a second
    [InlineData(0f, -60f, 0f)]
    [InlineData(20f, -120f, 10f)]
    [InlineData(45f, -30f, 0f)]
    [InlineData(0f, -250f, 0f)]
    public void AFastBallThrownAtThePhysicsGroundStaysOnIt(float vx, float vy, float vz)
    {
        GameStatics.Reset();
        var host = new HeadlessHost([PhysicsDebugScene.Definition]);
        host.Load(0);
        host.Step(90);
        var ball = host.Runtime.FindObject("Ball 0")!.GetComponent<Rigidbody>()!;
        var terrain = host.Runtime.ActiveTerrain!;
        // Position and velocity are both overwritten, so where the ball went in the first 90
        // frames plays no part in the throw. At 250 m/s it covers over 4 m in a sixtieth of a
        // second, enough to skip past a surface between two steps.
        ball.Transform.Position = new Vector3(-10f, 12f, 5f);
        ball.Velocity = new Vector3(vx, vy, vz);
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            var p = ball.Position;
            Assert.True(p.Y > terrain.SampleHeight(p) - 0.2f, $"the ball went through the ground to {p} at frame {i}");
            Assert.True(MathF.Abs(p.X) < 32f && MathF.Abs(p.Z) < 32f, $"the ball left the ground at {p} at frame {i}");
        }
    }

    public static TheoryData<string, float, float> Walks()
    {
        var data = new TheoryData<string, float, float>();
        foreach (string scene in new[] { RifleRangeScene.Name, KillShotScene.Name })
        {
            // stick forward / back, strafe right / left
            data.Add(scene, 0f, 1f);
            data.Add(scene, 0f, -1f);
            data.Add(scene, 1f, 0f);
            data.Add(scene, -1f, 0f);
        }
        return data;
    }

    /// <summary>Started near an edge, a hunter who runs at it stops at the fence and stays on the ground.</summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void TheHunterRunningAtTheEdgeOfARangeStaysOnIt(string scene, float strafe, float forward)
    {
        GameStatics.Reset();
        HunterParts? parts = null;
        // The build callback hands out the hunter's parts through the captured variable, so parts
        // may be read only after Load.
        var host = new HeadlessHost([new SceneDefinition(scene, s => parts = scene == KillShotScene.Name ? KillShotScene.Build(s).Hunter : RifleRangeScene.BuildRange(s))]);
        host.Load(0);
        var hunter = parts!;
        hunter.Desktop.LockCursor = false;
        host.Step();
        // Facing +z: forward runs to the far edge, strafing to the sides.
        float edge = RifleRangeScene.FenceHalf;
        hunter.Player.Transform.Position = new Vector3(strafe * (edge - 8f), 0.1f, forward * (edge - 8f));
        host.Step();
        host.SetAxis("Horizontal", strafe);
        host.SetAxis("Vertical", forward);
        host.SetButton("Run", true);
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            var p = hunter.Player.Transform.Position;
            Assert.True(MathF.Abs(p.X) < 160f && MathF.Abs(p.Z) < 160f && p.Y > -0.5f, $"the hunter left the range at {p} after {i} frames");
        }
        var end = hunter.Player.Transform.Position;
        // The larger of |x| and |z| is the distance along the axis he ran. The lower bound proves
        // he reached the fence instead of getting stuck on the way.
        Assert.InRange(MathF.Max(MathF.Abs(end.X), MathF.Abs(end.Z)), edge - 2f, edge);
    }
}
