/*
 * Drives the truck fifty metres and reads the snow's shade where its left front wheel went, 255
 * being untouched snow. The shades taken after the drive are the reference for the readings after
 * a pause and after photo mode. A restart must then bring a new SnowMarks that is blank at the
 * same points.
 */
using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>What the machines press into the snow: ruts along the way they drove, kept through breaks, gone with a restart.</summary>
[Collection("Statics")]
public sealed class SnowMarksTests
{
    [Fact]
    public void DrivingFiftyMetresLeavesARutThatAPauseAndAPhotoKeepAndARestartClears()
    {
        var game = GameplaySession.PlayLevel(0);
        var truck = game.Driven!.Transform;
        var start = truck.Position;
        var marks = game.Runtime.FindObjectOfType<SnowMarks>()!;
        Assert.All(Path(truck, start, 50f), p => Assert.Equal(255, marks.ShadeAt(p)));

        // Where the left front wheel went, a point each frame.
        var track = new List<Vector3>();
        var wheel = new Vector3(-1.15f, 0f, 2.5f);
        // The target lies 55 m out, so the loop ends on the 50 m travelled before the truck comes
        // within 2 m of it.
        var target = start + (truck.Forward * 55f);
        for (int i = 0; i < 60 * 30 && Flat(truck.Position - start).Length() < 50f; i++)
        {
            Assert.True(game.SteerToward(target, 2f), "the truck stopped short");
            game.Host.Step();
            track.Add(Vector3.Transform(wheel, truck.WorldMatrix));
        }
        game.Release();
        game.Host.Step(3);
        Assert.True(Flat(truck.Position - start).Length() >= 50f, $"the truck drove only {Flat(truck.Position - start).Length():F1} m");
        // Drops ten points at either end of the track, leaving out where the truck set off and
        // stopped.
        var along = track.Skip(10).SkipLast(10).ToList();
        // ToList fixes the shades now; a lazy query would read the marks again at each comparison
        // and always match itself.
        var shades = along.Select(marks.ShadeAt).ToList();
        // Pressed along the whole way, darker than untouched snow; beside the rut the snow is as it was.
        Assert.All(shades, s => Assert.True(s <= SnowMarks.Rut.R + 20, $"no rut under the wheel's path: shade {s}"));
        // For a forward of (0, 0, 1) this gives (1, 0, 0), so the point checked lies 3.5 m from
        // the left wheel's track, across the truck and beyond its right side.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, truck.Forward));
        Assert.Equal(255, marks.ShadeAt(along[along.Count / 2] + (side * 3.5f)));

        game.Host.TapKey(KeyCode.P);
        Assert.True(game.IsShown("Paused panel"));
        game.Host.Step(120);
        Assert.Equal(shades, along.Select(marks.ShadeAt));
        game.Host.TapKey(KeyCode.P);
        game.Host.TapKey(PhotoMode.ToggleKey);
        Assert.True(game.Runtime.Photo.IsActive);
        game.Host.Step(120);
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.Runtime.Photo.IsActive);
        Assert.Equal(shades, along.Select(marks.ShadeAt));

        game.Host.TapKey(KeyCode.P);
        game.Tap("Restart");
        game.Confirm();
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 3f));
        // Looked up again because the old reference still points to the marks from before the
        // restart.
        var fresh = game.Runtime.FindObjectOfType<SnowMarks>()!;
        Assert.NotSame(marks, fresh);
        Assert.All(along, p => Assert.Equal(255, fresh.ShadeAt(p)));
    }

    /// <summary>
    /// Drops the height, so slopes do not add to the distance driven.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Yields a point every metre with both ends included: a length of 50 gives 51 points.
    /// </summary>
    private static IEnumerable<Vector3> Path(Transform t, Vector3 from, float length)
    {
        for (float d = 0f; d <= length; d += 1f)
        {
            yield return from + (t.Forward * d);
        }
    }
}
