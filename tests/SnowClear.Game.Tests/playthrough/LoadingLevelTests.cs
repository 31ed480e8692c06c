using SnowClear.Testing;
using G = SnowClear.Game.GlobalScripts;

namespace SnowClear.Game.Tests.playthrough;

[Collection("Statics")]
public class LoadingLevelTests
{
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(6, 1f)]
    public void ThreeBucketsOfSnowFillTheTruckAndWinTheLevel(int level, float swing)
    {
        var game = GameplaySession.PlayLevel(level, open: level + 2);
        Assert.False(G.OnDrive);
        Assert.True(game.IsShown("Excavator rig"));
        var terrain = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!;
        float before = terrain.TerrainData!.Version;

        for (int i = 0; i < 3; i++)
        {
            game.LoadOnce(swing);
        }
        Assert.True(G.TruckisFull);
        Assert.True(terrain.TerrainData.Version > before, "the terrain was never dug");
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        Assert.Equal(level + 3, game.Settings.GetInt(SettingKeys.Tank1));
    }
}
