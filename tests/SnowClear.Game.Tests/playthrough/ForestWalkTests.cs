using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>The first hunting trip on foot, played through the input axes and buttons only.</summary>
[Collection("Statics")]
public class ForestWalkTests
{
    [Fact]
    public void In_level_9_the_hunter_walks_to_the_log_jumps_onto_it_goes_to_the_range_and_hits_the_board_at_100()
    {
        // Written down at the window's 60 fps when asked, so the window can replay the walk.
        string? recordTo = Environment.GetEnvironmentVariable("SNOWCLEAR_RECORD_FOREST_TO");
        var game = GameplaySession.OpenLevel(9, frameDelta: recordTo is { Length: > 0 } ? 1f / 60f : 1f / 30f);
        game.Recording = recordTo is { Length: > 0 } ? [] : null;
        game.PressPlay();
        var log = game.Find("Step log").Transform.Position;
        int supply = LevelCatalog.Get(9).Hunt!.Bullets;
        Assert.Equal(supply, FPSInputControllerMobile.bulletCount);
        Assert.Equal(supply.ToString(), game.Find("Bullet count").GetComponent<Text>()!.Content);

        // Up to the log that lies across the way, then a running leap onto it.
        var before = log + (Vector3.Normalize(new Vector3(log.X - game.HunterAt.X, 0f, log.Z - game.HunterAt.Z)) * -3f);
        Assert.True(game.WalkTo(before, within: 0.4f), "the hunter never reached the log");
        game.TurnToward(log);
        float ground = game.HunterAt.Y;
        game.JumpOnto(log);
        Assert.True(game.HunterAt.Y > ground + 0.3f, $"the hunter stands at {game.HunterAt.Y:0.00}, not on the log (ground {ground:0.00})");

        // Down the far side and on to the range's firing point.
        // The range's cube launcher stands on its firing point.
        var firingPoint = game.Find("Cube launcher").Transform.Position;
        Assert.True(game.WalkTo(firingPoint, within: 0.6f), "the hunter never reached the range");
        var board = game.Find("Board 100").Transform.Find("Board")!.Position;
        game.TurnToward(board);
        game.ToggleScope();
        Assert.True(game.Rifle.Zoomed);
        game.AimAt(board);
        game.Fire();
        var shot = game.Rifle.LastShot;
        Assert.True(shot.HasHit);
        Assert.Equal("Board", shot.Hit.Collider!.SceneObject.Name);
        Assert.Equal("Board 100", shot.Hit.Collider.Transform.Parent!.SceneObject.Name);
        Assert.InRange(shot.Hit.Distance, 95f, 102f);
        Assert.Equal(supply - 1, FPSInputControllerMobile.bulletCount);

        if (game.Recording != null)
        {
            File.WriteAllLines(recordTo!, game.Recording);
        }
    }
}
