using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>The forest's fence holds a hunter who walks along it, however closely, and then turns into it.</summary>
[Collection("Statics")]
public class ForestFenceTests
{
    public static TheoryData<string, float, float> Slides()
    {
        var data = new TheoryData<string, float, float>();
        foreach (string side in new[] { "west", "east", "north", "south" })
        {
            // Degrees into the fence: first along it at a hair's angle, then nearly flat, then a turn into it.
            data.Add(side, 1f, 0.1f);
            data.Add(side, 3f, 0.3f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void AHunterWalkingCloseAlongTheFenceAndTurningIntoItStaysInside(string side, float close, float closer)
    {
        var game = GameplaySession.PlayLevel(11);
        var hunter = game.Hunter;
        // Out of the area, and along the fence with it on the right hand.
        var outward = side switch
        {
            "west" => -Vector3.UnitX,
            "east" => Vector3.UnitX,
            "north" => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        };
        var along = Vector3.Cross(outward, Vector3.UnitY);
        // A start a few centimetres inside the fence, halfway along a side (clear of the trees, which keep off it).
        var start = (outward * (ForestMap.AreaHalf - hunter.GetComponent<Platform.Runtime.Physics.CharacterController>()!.Radius - 0.05f)) - (along * 40f);
        hunter.Transform.Position = start with { Y = game.Runtime.ActiveTerrain!.SampleHeight(start) + 0.5f };
        hunter.GetComponent<CharacterMotor>()!.ResetMotion();
        game.Host.Step(30);

        game.Host.SetAxis(InputNames.Vertical, 1f);
        foreach (var (degrees, frames) in new[] { (close, 30), (closer, 15), (20f, 45) })
        {
            float a = degrees * MathF.PI / 180f;
            var heading = (along * MathF.Cos(a)) + (outward * MathF.Sin(a));
            hunter.SetLook(MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, 0f);
            for (int i = 0; i < frames; i++)
            {
                game.Host.Step();
                float outside = Vector3.Dot(hunter.Transform.Position, outward);
                Assert.True(outside < ForestMap.AreaHalf, $"the hunter went into the {side} fence, {outside - ForestMap.AreaHalf:0.000} m past its face, heading {degrees}° into it, at {hunter.Transform.Position}");
            }
        }
        game.Host.SetAxis(InputNames.Vertical, 0f);
        var end = hunter.Transform.Position;
        Assert.True(Vector3.Dot(end - start, along) > 5f, $"the hunter did not walk along the fence: from {start} to {end}");
        Assert.True(Vector3.Dot(end, outward) > ForestMap.AreaHalf - 1f, $"the hunter is not at the fence: {end}");
    }
}
