/*
 * Checks the snow terrains of the levels from two sides: which of them are shown and dug when a
 * level opens, and that digging is undone when it ends. The second test takes the heights before a
 * scoop, digs, leaves by one of four routes and compares the heights again.
 */
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>Which snow each level switches on, and the dug terrain put back whenever a level is left.</summary>
[Collection("Statics")]
public class LevelTerrainTests
{
    /// <summary>
    /// The shown heap and the dug terrain are separate facts: level 4 shows heap B while the
    /// digger's terrain is heap A, and level 3 shows none of the three yet still has heap A
    /// assigned.
    /// </summary>
    [Theory]
    // heap A, heap B, the road drift; the terrain that is dug
    [InlineData(0, true, false, false, "Snow heap A")]
    [InlineData(1, true, false, false, "Snow heap A")]
    [InlineData(2, true, false, false, "Snow heap A")]
    [InlineData(3, false, false, false, "Snow heap A")]
    [InlineData(4, false, true, false, "Snow heap A")]
    [InlineData(5, false, true, false, "Snow heap A")]
    [InlineData(6, false, true, false, "Snow heap B")]
    [InlineData(7, false, false, false, "Snow heap A")]
    [InlineData(8, false, false, true, "Road snow")]
    public void EachLevelSwitchesOnItsOwnSnow(int level, bool heapA, bool heapB, bool drift, string dug)
    {
        var game = GameplaySession.OpenLevel(level, open: 10);
        Assert.Equal(heapA, game.IsShown("Snow heap A"));
        Assert.Equal(heapB, game.IsShown("Snow heap B"));
        Assert.Equal(drift, game.IsShown("Road snow"));
        Assert.Equal(dug, game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.SceneObject.Name);
    }

    [Theory]
    [InlineData("Pause home")]
    [InlineData("Pause restart")]
    [InlineData("Failure")]
    [InlineData("Success")]
    public void LeavingOrEndingALevelPutsTheDugSnowBack(string how)
    {
        var game = GameplaySession.PlayLevel(2, open: 4);
        // Held from before the level is left, so the last comparison reads this same terrain data
        // even after the scene has changed.
        var heap = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.TerrainData!;
        var before = heap.GetHeights(0, 0, heap.HeightmapWidth, heap.HeightmapHeight);
        game.LoadOnce(1f);
        // Without proof that the scoop changed the heights, the final equality would also pass if
        // nothing had been dug.
        Assert.NotEqual(before, heap.GetHeights(0, 0, heap.HeightmapWidth, heap.HeightmapHeight));

        // Both pause routes go through the real buttons and the confirmation; failure and success
        // are called directly, which spares playing the level to its end.
        switch (how)
        {
            case "Pause home":
            case "Pause restart":
                game.TapButton("Pause button");
                game.Tap(how == "Pause home" ? "Home" : "Restart");
                game.Confirm();
                break;
            case "Failure":
                GameManager1.instance!.OnFail();
                break;
            case "Success":
                GameDialogs.instance!.Dia_Success();
                break;
        }
        Assert.True(game.Host.HasLogged("Terrain Reset"));
        Assert.Equal(before, heap.GetHeights(0, 0, heap.HeightmapWidth, heap.HeightmapHeight));
    }
}
