/*
 * Checks a capsule character controller on ramps, steps and terrain. Each case builds a scene
 * through Host, steps it once, then drives the controller with small Move calls that include a
 * downward part. That part presses the capsule onto the surface, and the grounded state and height
 * are read after the last move.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks a capsule up a ramp of the given angle under gravity for two seconds.</summary>
    private static (CharacterController Cc, float StartY) WalkUpRamp(float degrees)
    {
        CharacterController cc = null!;
        var host = Host(s =>
        {
            var ramp = Box(s, "Ramp", Vector3.Zero, new Vector3(6f, 0.5f, 40f));
            ramp.Transform.Rotation = Rotations.Euler(new Vector3(-degrees, 0f, 0f));
            var o = s.CreateObject("Walker");
            o.Transform.Position = new Vector3(0f, 3.5f, 0f);
            cc = (CharacterController)o.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, SlopeLimit = 45f });
        });
        host.Step();
        // Thirty moves of 0.2 m allow 6 m of descent, enough to land from the 3.5 m start, so the
        // start height is taken on the surface and not in the air.
        for (int i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0f, -0.2f, 0f));
        }
        float startY = cc.Transform.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0f, -0.1f, 0.05f));
            host.Step();
        }
        return (cc, startY);
    }

    /// <summary>
    /// Two angles lie below the controller's 45 degree SlopeLimit and one above it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void GroundedOnlyOnWalkableSlopes(float degrees, bool walkable)
    {
        var (cc, startY) = WalkUpRamp(degrees);
        Assert.Equal(walkable, cc.IsGrounded);
        if (walkable)
        {
            // Climbing: never below where it started.
            Assert.True(cc.Transform.Position.Y >= startY - 0.01f, $"{cc.Transform.Position.Y} < {startY}");
        }
        else
        {
            Assert.True(cc.Transform.Position.Y < startY - 0.5f, "slides down a slope too steep to stand on");
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.8f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        CharacterController cc = null!;
        var host = Host(s =>
        {
            Ground(s);
            // The step's front face is at Z = 2. Sixty moves of 0.05 m would take the walker to Z
            // = 3, while a blocked one stops near 1.6, a radius short of the face, so 2.5 tells
            // them apart.
            Box(s, "Step", new Vector3(0f, stepHeight / 2f, 3f), new Vector3(4f, stepHeight, 2f));
            var o = s.CreateObject("Walker");
            o.Transform.Position = new Vector3(0f, 0.95f, 0f);
            cc = (CharacterController)o.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, StepOffset = 0.4f });
        });
        host.Step();
        var trace = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            var f = cc.Move(new Vector3(0f, -0.05f, 0.05f));
            trace.Add($"{f} {cc.Transform.Position}");
        }
        Assert.True(cc.IsGrounded, string.Join("\n", trace));
        // The > binds tighter than ==, so this reads climbs == (Z > 2.5).
        Assert.True(climbs == cc.Transform.Position.Z > 2.5f, string.Join("\n", trace));
        // The centre stands half the 1.8 m height above its footing: 0.9 on the ground, 1.15 on
        // the 0.25 m step.
        Assert.Equal(climbs ? 0.9f + stepHeight : 0.9f, cc.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void StandsOnTerrain()
    {
        CharacterController cc = null!;
        var host = Host(s =>
        {
            Terrain(s, level: 0.3f);
            var o = s.CreateObject("Walker");
            o.Transform.Position = new Vector3(1f, 8f, 1f);
            cc = (CharacterController)o.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f });
        });
        host.Step();
        // Forty moves allow 12 m of descent for the roughly 4 m between the feet and the surface.
        for (int i = 0; i < 40; i++)
        {
            cc.Move(new Vector3(0.02f, -0.3f, 0f));
        }
        Assert.True(cc.IsGrounded);
        Assert.Equal(3f + 0.9f, cc.Transform.Position.Y, 0.05f);
    }
}
