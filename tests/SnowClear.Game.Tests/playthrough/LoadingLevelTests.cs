using SnowClear.Platform.Runtime;
using SnowClear.Testing;
using G = SnowClear.Game.GlobalScripts;
using SnowClear.Game;

namespace SnowClear.Game.Tests.playthrough;

[Collection("Statics")]
public class LoadingLevelTests
{
    /// <summary>Holds a stick axis for a number of frames, then lets it go.</summary>
    private static void Hold(GameplaySession game, int frames, params (string Axis, float Value)[] sticks)
    {
        foreach (var (axis, value) in sticks)
        {
            game.Host.SetAxis(axis, value);
        }
        game.Host.Step(frames);
        foreach (var (axis, _) in sticks)
        {
            game.Host.SetAxis(axis, 0f);
        }
        game.Host.Step();
    }

    /// <summary>One bucket: curl in the snow, lift, swing to the truck, tip it out, swing back, lower.</summary>
    private static void LoadOnce(GameplaySession game, float swing)
    {
        Hold(game, 12, (InputNames.Horizontal, -1f));
        Assert.True(G.bucketfilled, "the bucket did not fill");
        Hold(game, 10, (InputNames.MouseY, 1f));
        Hold(game, 60, (InputNames.MouseX, swing), (InputNames.JoystickMoveX, swing));
        Hold(game, 52, (InputNames.Horizontal, 1f));
        Assert.True(G.bucketEmpty, "the bucket did not empty");
        Hold(game, 60, (InputNames.MouseX, -swing), (InputNames.JoystickMoveX, -swing));
        Hold(game, 10, (InputNames.MouseY, -1f));
        Hold(game, 40, (InputNames.Horizontal, -1f));
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(6, 1f)]
    public void ThreeBucketsOfSnowFillTheTruckAndWinTheLevel(int level, float swing)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Tank1, level + 2);
        var game = GameplaySession.Start(level, settings);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        Assert.False(G.OnDrive);
        Assert.True(game.IsShown("Excavator rig"));
        var terrain = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!;
        float before = terrain.TerrainData!.Version;

        for (int i = 0; i < 3; i++)
        {
            LoadOnce(game, swing);
        }
        Assert.True(G.TruckisFull);
        Assert.True(terrain.TerrainData.Version > before, "the terrain was never dug");
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        Assert.Equal(level + 3, settings.GetInt(SettingKeys.Tank1));
    }
}
