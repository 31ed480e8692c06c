/*
 * Exercises the Enemy wander component on a hare dropped into a headless scene, with or without
 * ground under it. Field builds the scene, runs one frame and hands back host and hare, so each
 * test starts after the hare's first decision. The tests then overwrite that random decision where
 * they need a fixed outcome, step the host and compare position, heading, clip or fall speed.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// Test classes in one xunit collection do not run in parallel with each other, which matters
/// because Field resets statics shared by the whole process.
/// </summary>
[Collection("Statics")]
public class EnemyTests
{
    [Fact]
    public void AHareDecidesOnItsFirstFrameAndWandersOverTheGround()
    {
        var (host, hare) = Field(withGround: true);
        var wander = hare.GetComponent<Enemy>()!;
        Assert.InRange(wander.timethink, 99, 499);
        Assert.InRange(wander.targetPosition.X, -200f, 199f);
        // Replaces the random first decision, so the two seconds below do not depend on which
        // state was drawn.
        wander.state = 0;
        wander.timethink = 200;
        Vector3 start = hare.Transform.Position;
        host.RunSeconds(2f);
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(hare.Transform.Position.X, hare.Transform.Position.Z)) > 3f);
        Assert.True(wander.isGrounded);
        Assert.InRange(hare.Transform.Position.Y, -0.1f, 0.3f);
        Assert.True(hare.GetComponent<AnimationPlayer>()!.IsPlaying("Run"));
    }

    [Fact]
    public void AnIdleHareTurnsTowardItsGoalWithoutMoving()
    {
        var (host, hare) = Field(withGround: true);
        var wander = hare.GetComponent<Enemy>()!;
        host.Step(20);
        wander.state = 1;
        wander.timethink = 300;
        // The goal lies 50 units along negative X at the hare's own height, so the heading to
        // expect is exactly -UnitX; a dot product above 0.95 allows about 18 degrees of error.
        wander.targetPosition = hare.Transform.Position + new Vector3(-50f, 0f, 0f);
        Vector3 start = hare.Transform.Position;
        host.RunSeconds(2f);
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(hare.Transform.Position.X, hare.Transform.Position.Z)) < 0.05f);
        Assert.True(Vector3.Dot(hare.Transform.Forward, -Vector3.UnitX) > 0.95f);
        Assert.True(hare.GetComponent<AnimationPlayer>()!.IsPlaying("Idle"));
    }

    [Fact]
    public void WithNothingBelowAHareFallsFasterEachFrame()
    {
        var (host, hare) = Field(withGround: false);
        var wander = hare.GetComponent<Enemy>()!;
        wander.GravityMult = 1f;
        // Field has already run one frame, so these 30 make up the 31 in the expected speed.
        host.Step(30);
        float dt = host.FrameDelta;
        Assert.False(wander.isGrounded);
        // Minus 90 a second from its first frame on, 31 frames ago.
        Assert.Equal(-90f * 31 * dt, wander.fallvelocity, 0.01f);
        Assert.True(hare.Transform.Position.Y < 40f);
    }

    private static (HeadlessHost Host, SceneObject Hare) Field(bool withGround)
    {
        GameStatics.Reset();
        SceneObject? hare = null;
        var host = TestHost.With(scene =>
        {
            if (withGround)
            {
                var ground = scene.CreateObject("Ground");
                // A box one unit high centred at -0.5 has its top at height 0, just below the 0.05
                // at which the hare starts.
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
            }
            var template = HareModel.Build(scene);
            var field = scene.CreateObject("Field");
            hare = scene.Runtime.Instantiate(template, new Vector3(0f, withGround ? 0.05f : 50f, 0f), Quaternion.Identity, field.Transform);
        });
        host.Step();
        return (host, hare!);
    }
}
