/*
 * Walks the hunter some twenty metres across level 9 and checks the trail twice: first the number
 * of prints, then their strength at points along the straight line walked.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>The hunter's boots leave a trail in the forest's snow.</summary>
[Collection("Statics")]
public class BootPrintTests
{
    [Fact]
    public void WalkingTwentyMetresLeavesAPrintEveryStrideAlongTheWay()
    {
        var game = GameplaySession.OpenLevel(9);
        game.PressPlay();
        var prints = game.Find("Boot prints").GetComponent<HoofTracks>()!;
        Assert.Equal(0, prints.Made);
        var start = game.HunterAt;
        var ahead = start + (Vector3.Normalize(Flat(game.Hunter.Transform.Forward)) * 20f);
        Assert.True(game.WalkTo(ahead, within: 1f), "the hunter never got there");
        // Measured from where the hunter really stopped, as the walk may end a metre short: 19.5 m
        // gives 26 strides, so 23 to 28 prints pass.
        float walked = Flat(game.HunterAt - start).Length();
        // One print a stride, and every stretch of the way has one.
        Assert.InRange(prints.Made, (int)(walked / 0.75f) - 3, (int)(walked / 0.75f) + 2);
        for (float d = 1.5f; d < walked - 1f; d += 1f)
        {
            var point = start + (Vector3.Normalize(Flat(ahead - start)) * d);
            Assert.True(prints.StrengthNear(point, 0.9f) > 0.99f, $"no fresh print near {d:F1} m along the way");
        }
    }

    /// <summary>
    /// Drops the height, so slopes add nothing to the distance.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
