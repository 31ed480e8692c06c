/*
 * Checks that a photo break leaves a level untouched, by comparing text snapshots of its whole
 * state. PlayFrame feeds input that depends on the frame number alone, FlyAndLeave runs a break
 * with plenty of camera movement, State writes the level out as lines, and AssertSame names the
 * first line that differs. One test compares a run interrupted by a break with an uninterrupted
 * one; the other enters the break from the pause panel, takes a picture and follows the way back
 * to the main menu. Snapshots must be taken with no extra step in between, since a stepped level
 * moves on.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>Photo breaks in real levels: the game stands still through them and plays on as if there had been none.</summary>
[Collection("Statics")]
public sealed class PhotoModeTests : IDisposable
{
    private const int PlayFrames = 300;
    /// <summary>
    /// The break falls while Fire2 is held (frames 91 to 139), so it interrupts an input in
    /// progress. The 180 frames left still hold shots at 150, 210 and 270 and the change to reverse
    /// at 200.
    /// </summary>
    private const int BreakAt = 120;

    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "snowclear-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, so a test that left no folder behind must
        // skip it.
        if (Directory.Exists(_pictures))
        {
            Directory.Delete(_pictures, recursive: true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void APhotoBreakChangesNothingAndTheRunEndsBitForBitAsWithoutIt(int level)
    {
        var straight = GameplaySession.PlayLevel(level);
        for (int n = 0; n < PlayFrames; n++)
        {
            PlayFrame(straight, n);
        }
        // This has to be captured as text before the second session starts, because State also
        // reads the static fields of GlobalScripts, which both sessions share.
        var expected = State(straight);

        var game = GameplaySession.PlayLevel(level);
        for (int n = 0; n < BreakAt; n++)
        {
            PlayFrame(game, n);
        }
        var atBreak = State(game);
        FlyAndLeave(game, KeyCode.Escape);
        AssertSame(atBreak, State(game), "after the break");
        // Numbering continues at 120 instead of restarting, so both runs receive the same input on
        // the same played frame.
        for (int n = BreakAt; n < PlayFrames; n++)
        {
            PlayFrame(game, n);
        }
        Assert.False(game.IsShown("Paused panel"), "the key that ended the break paused the level");
        AssertSame(expected, State(game), "at the end of the run");
        // The premise: the level really moved on after the break.
        Assert.True(atBreak.Zip(expected).Count(p => p.First != p.Second) > 20, "hardly anything moved after the break");
    }

    [Fact]
    public void ABreakFromThePausePanelSavesAPictureOfTheLevelAndEndsOnThePausePanel()
    {
        var game = GameplaySession.PlayLevel(0);
        for (int n = 0; n < 40; n++)
        {
            PlayFrame(game, n);
        }
        game.Host.TapKey(KeyCode.P);
        Assert.True(game.IsShown("Paused panel"));
        // Read while the pause panel is up and before the break begins, as the value the cursor
        // must return to afterwards.
        bool cursorLocked = game.Runtime.Input.CursorLocked;

        var photo = game.Runtime.Photo;
        photo.PicturesFolder = _pictures;
        game.TapButton("Photo");
        Assert.True(photo.IsActive);
        // The break holds the cursor for its mouse look; that line is checked on its own below.
        var atBreak = State(game).Where(l => !l.StartsWith("cursor ", StringComparison.Ordinal)).ToList();
        game.Host.TapKey(KeyCode.F12);
        string picture = photo.TakeCapture() ?? throw new InvalidOperationException("no picture was asked for");
        // Named as the card the player chose ("Level 2" is level 0), the index beside.
        Assert.Equal(Path.Combine(_pictures, "SnowClear-level-2-index-0.png"), picture);
        // The test reports the capture as finished itself, with null as the second argument, and
        // the note must then give the saved path.
        photo.CaptureFinished(picture, null);
        Assert.Equal($"Saved {picture}", photo.Note);

        // The break is already active here, so FlyAndLeave skips its opening key press and uses
        // the toggle key only to leave.
        FlyAndLeave(game, PhotoMode.ToggleKey);
        AssertSame(atBreak, State(game).Where(l => !l.StartsWith("cursor ", StringComparison.Ordinal)).ToList(), "after the break");
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(cursorLocked, game.Runtime.Input.CursorLocked);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        // The pause panel is the player's again: Esc resumes the level.
        game.Host.Step();
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("Paused panel"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // Off the level, F10 is only a key.
        game.Host.TapKey(KeyCode.P);
        game.Tap("Home");
        game.Confirm();
        Assert.Equal("MainMenu", game.SceneName);
        Assert.False(photo.Available);
        game.Host.TapKey(PhotoMode.ToggleKey);
        Assert.False(photo.IsActive);
    }

    /// <summary>The player's hands on frame <paramref name="n"/> of play: gas, steering, a look about, now and then a shot.</summary>
    private static void PlayFrame(GameplaySession game, int n)
    {
        var host = game.Host;
        // Each control is set on every frame, so a shot is released by the next call: Fire1 is
        // down at n = 30 and up again at n = 31. Throttle turns to reverse from n = 200.
        host.SetAxis(InputNames.Vertical, n < 200 ? 1f : -0.6f);
        host.SetAxis(InputNames.Horizontal, MathF.Sin(n * 0.05f) * 0.7f);
        host.SetAxis(InputNames.MouseX, MathF.Sin(n * 0.031f) * 0.8f);
        host.SetAxis(InputNames.MouseY, MathF.Cos(n * 0.027f) * 0.2f);
        host.SetButton(InputNames.Fire1, n % 60 == 30);
        host.SetButton(InputNames.Fire2, n is > 90 and < 140);
        host.Step();
    }

    /// <summary>F10, then a long free flight with keys, mouse and wheel, left with <paramref name="leaveWith"/> while the flight keys are still down.</summary>
    private static void FlyAndLeave(GameplaySession game, KeyCode leaveWith)
    {
        var host = game.Host;
        var photo = game.Runtime.Photo;
        if (!photo.IsActive)
        {
            host.TapKey(PhotoMode.ToggleKey);
        }
        Assert.True(photo.IsActive);
        var from = photo.Position;
        float fov = photo.FieldOfView;
        KeyCode[] flight = [KeyCode.W, KeyCode.D, KeyCode.LeftShift, KeyCode.E, KeyCode.X, KeyCode.F];
        foreach (var key in flight)
        {
            host.SetKey(key, true);
        }
        for (int i = 0; i < 150; i++)
        {
            host.SetPointer(new Vector2(600f, 300f), new Vector2(-7f, 4f));
            // Six scroll inputs over the flight, at i = 0, 25, 50, 75, 100 and 125.
            if (i % 25 == 0)
            {
                host.SetScroll(new Vector2(0f, 1f));
            }
            host.Step();
        }
        // These three checks prove that the flight's input reached the camera; without them, an
        // unchanged level could just mean that nothing had happened during the break.
        Assert.True(Vector3.Distance(from, photo.Position) > 30f, $"the camera flew only from {from} to {photo.Position}");
        Assert.True(photo.Roll < -30f, $"roll {photo.Roll}");
        Assert.NotEqual(fov, photo.FieldOfView);

        // The leaving key is pressed while the flight keys are still down, so a key leaking from
        // the break into the level would show. The releases below are not followed by a step: the
        // caller's next snapshot must show the level as the break left it, and another step would
        // let a running level move on.
        host.SetKey(leaveWith, true);
        host.Step();
        Assert.False(photo.IsActive);
        host.SetKey(leaveWith, false);
        foreach (var key in flight)
        {
            host.SetKey(key, false);
        }
    }

    /// <summary>
    /// The level as lines: the clock, every object's pose and active flag, every component's
    /// enabled flag, every body's motion, every text, the terrain's heights, the level clock and the
    /// objective counts, the shared flags and the cursor.
    /// </summary>
    private static List<string> State(GameplaySession game)
    {
        var rt = game.Runtime;
        var t = rt.Time;
        // Unscaled time and the frame count are in the snapshot too, so a break has to leave both
        // where they were. The R format writes floats so that they read back exactly, which lets a
        // difference in the last bit show up as different text.
        var lines = new List<string>
        {
            Line($"time {t.TimeExact:R} {t.UnscaledTimeExact:R} {t.FrameCount} {t.TimeScale:R} {t.FixedDeltaTime:R}"),
            Line($"cursor {rt.Input.CursorLocked} {rt.Input.CursorVisible} {rt.Input.PadLayout}"),
        };
        foreach (var scene in new[] { rt.PersistentScene, rt.ActiveScene })
        {
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                var tr = o.Transform;
                lines.Add(Line($"{scene.Name}/{i} {o.Name} {o.ActiveSelf} {o.IsDestroyed} {tr.LocalPosition:R} {tr.LocalRotation:R} {tr.LocalScale:R}"));
                foreach (var c in o.Components)
                {
                    // Types without a case here still get a line with their name and enabled flag,
                    // so state that should be compared in more detail needs its own case.
                    string extra = c switch
                    {
                        Rigidbody rb => Line($" {rb.Position:R} {rb.Rotation:R} {rb.Velocity:R} {rb.AngularVelocity:R} {rb.IsSleeping} {rb.IsKinematic}"),
                        Text text => " " + text.Content,
                        Terrain { TerrainData: { } data } => " " + Heights(data),
                        TimeController clock => Line($" {clock.timeToCompleteLevel:R} {clock.remainder}"),
                        ObjectiveCounter goal => Line($" {goal.Progress} {goal.Enemies} {goal.currentLevel} {goal.Started}"),
                        _ => "",
                    };
                    lines.Add($"  {c.GetType().Name} {c.Enabled}{extra}");
                }
            }
        }
        // Reflection picks up a new public static field of GlobalScripts by itself, but not
        // properties or private fields.
        foreach (var field in typeof(GlobalScripts).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            lines.Add($"GlobalScripts.{field.Name} {Convert.ToString(field.GetValue(null), CultureInfo.InvariantCulture)}");
        }
        return lines;
    }

    private static string Heights(TerrainData data)
    {
        var h = data.GetHeights(0, 0, data.HeightmapWidth, data.HeightmapHeight);
        ulong hash = 14695981039346656037UL;
        foreach (float f in h)
        {
            // Hashing the bits of each height, in order, reduces the whole terrain to 16 hex
            // digits; the multiplication wraps around in 64 bits by design of the arithmetic. Even
            // 0 and -0 give different hashes.
            hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return $"{data.Version} {hash:x16}";
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied; an
    /// ordinary interpolated string would write 0.5 as "0,5" on a machine with a decimal comma.
    /// </summary>
    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void AssertSame(List<string> expected, List<string> actual, string when)
    {
        // The shared length is compared before the counts, so an object inserted midway is
        // reported at the line where the lists part, while one added at the very end is caught by
        // the count.
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
        {
            Assert.True(expected[i] == actual[i], $"{when}, line {i} differs:\n  was {expected[i]}\n  now {actual[i]}");
        }
        Assert.Equal(expected.Count, actual.Count);
    }
}
