/*
 * Checks an on-screen touch zone in two parts: where it lands on a screen for each anchor, and
 * what it answers to fingers. The placement theory binds a zone to a runtime of a given screen
 * size and compares its area. The walks feed scripted fingers to one zone step by step, ask one
 * question per step, and check the answer, the press state and sometimes the knob. Steps in a walk
 * depend on the ones before them, since the zone keeps its anchor and press state between
 * questions. Finger positions count y from the bottom of the screen, while areas, knobs and drags
 * count it from the top.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Controls;

public class TouchScreenVal1Tests
{
    /// <summary>
    /// The scene is empty, as only the runtime's input is used. The size is set before the runtime
    /// is handed out because Bind places the zone from it.
    /// </summary>
    private static GameRuntime Screen(int w, int h)
    {
        var runtime = TestHost.With(_ => { }).Runtime;
        runtime.Input.ScreenSize = new Vector2(w, h);
        return runtime;
    }

    /// <summary>
    /// The screen's half is a whole number but the zone's half is not: on 1081 wide, a 101 wide
    /// zone starts at 540 - 50.5 = 489.5. Offsets are added at every anchor, so BottomRight needs
    /// -10 to move inward (1920 - 10 - 200 = 1710), while TopRight with 10 gives 1830 and runs 10
    /// past the right edge.
    /// </summary>
    [Theory]
    // screen     anchor                      area (x, y, w, h)          left   top
    [InlineData(1920, 1080, TouchPosition.BottomRight, -10, -10, 200, 200, 1710, 870)]
    [InlineData(1920, 1080, TouchPosition.Bottom, 5, -5, 100, 50, 915, 1025)]
    [InlineData(1081, 721, TouchPosition.Middle, 0, 0, 100, 50, 490, 335)]
    [InlineData(1081, 721, TouchPosition.Top, 3, 4, 100, 50, 493, 4)]
    [InlineData(1081, 721, TouchPosition.Bottom, 0, 0, 101, 51, 489.5f, 670)]
    [InlineData(1920, 1080, TouchPosition.TopLeft, 10, 20, 100, 50, 10, 20)]
    [InlineData(1920, 1080, TouchPosition.TopRight, 10, 20, 100, 50, 1830, 20)]
    [InlineData(1920, 1081, TouchPosition.MiddleLeft, 10, 20, 100, 50, 10, 535)]
    [InlineData(1920, 1080, TouchPosition.MiddleRight, -10, 0, 100, 50, 1810, 515)]
    [InlineData(1920, 1080, TouchPosition.BottomLeft, 0, 0, 200, 200, 0, 880)]
    [InlineData(1920, 1080, (TouchPosition)42, 10, 20, 100, 50, 0, 0)]
    public void ZonesAnchorWithIntegerHalvesAndOffsetsThatAlwaysAdd(int w, int h, TouchPosition anchor, float ax, float ay, float aw, float ah, float left, float top)
    {
        var zone = new TouchScreenVal1(new Rect(ax, ay, aw, ah), anchor);
        zone.Bind(Screen(w, h));
        // An anchor that is none of the nine leaves the zone as it was (all zero here).
        bool known = Enum.IsDefined(anchor);
        Assert.Equal(known ? new Rect(left, top, aw, ah) : Rect.Zero, zone.AreaTouch);
        // The knob's rest position is the centre of the placed area, which is also zero when the
        // anchor is unknown.
        Assert.Equal(zone.AreaTouch.Center, zone.buttonPositionInitial);
    }

    private static Touch Finger(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>One frame of a walk: the fingers down, the question asked, the answer and the press state after it.</summary>
    private sealed record Step(string What, Touch[] Fingers, Func<TouchScreenVal1, object> Ask, object Answer, bool Pressed, Vector2? Knob = null);

    /// <summary>
    /// These wrappers return object so that one table can hold both yes-or-no answers and vectors.
    /// </summary>
    private static object Press(TouchScreenVal1 z) => z.OnTouchPress();
    private static object Release(TouchScreenVal1 z) => z.OnTouchRelease();
    /// <summary>
    /// Gives a unit vector with y up: a pull of 30 right and 40 up has length 50 and reads (0.6,
    /// 0.8). With two fingers the pulls are summed first: (-40, -50) and (0, 30) make (-40, -20),
    /// which is then normalised.
    /// </summary>
    private static object Stick(TouchScreenVal1 z) => z.OnTouchDirection(false);
    /// <summary>
    /// Gives the raw pull in pixels with y down, so the same finger reads (30, -40), and with two
    /// fingers the later one's pull is the answer.
    /// </summary>
    private static object Drag(TouchScreenVal1 z) => z.OnDragDirection(false);
    /// <summary>
    /// With true the anchor moves half way to the finger after each answer, so a resting finger
    /// reads (30, -40), then (15, -20), then (7.5, -10).
    /// </summary>
    private static object ChaseDrag(TouchScreenVal1 z) => z.OnDragDirection(true);

    private const TouchPhase Began = TouchPhase.Began, Moved = TouchPhase.Moved, Still = TouchPhase.Stationary, Ended = TouchPhase.Ended, Canceled = TouchPhase.Canceled;

    // The zone: bottom left, 200 × 200 on a 1920 × 1080 screen, so fingers at 0..200 in x and in
    // y (origin bottom left) are on it; its rest position is GUI (100, 980).
    private static readonly Step[][] Walks =
    [
        [
            new("no fingers: no press", [], Press, false, true),
            new("no fingers: no release", [], Release, false, true),
            new("no fingers: no direction", [], Stick, Vector2.Zero, true, new Vector2(100f, 980f)),
            new("no fingers: no drag", [], Drag, Vector2.Zero, true, new Vector2(100f, 980f)),
        ],
        [
            new("the top right corner is on the zone", [Finger(0, 200f, 200f, Began)], Press, true, true),
            new("the bottom left corner too", [Finger(0, 0f, 0f, Still)], Press, true, true),
            new("a hair outside is not", [Finger(0, 200.01f, 100f, Began)], Press, false, true),
            new("a finger moving anywhere clears the press, the answer stays", [Finger(0, 100f, 100f, Still), Finger(1, 900f, 600f, Moved)], Press, true, false),
            new("a lift clears it too", [Finger(0, 100f, 100f, Ended)], Press, false, false),
        ],
        [
            new("lifted on the zone", [Finger(0, 50f, 50f, Ended)], Release, true, true),
            new("the next frame has nothing to release", [], Release, false, true),
            new("cancelled on the zone counts as lifted", [Finger(0, 50f, 50f, Canceled)], Release, true, true),
            new("lifted elsewhere changes nothing", [Finger(0, 900f, 50f, Ended)], Release, false, true),
            new("a held finger clears it", [Finger(0, 50f, 50f, Still)], Release, false, false),
        ],
        [
            new("a landing sets the anchor and gives no direction", [Finger(0, 100f, 100f, Began)], Stick, Vector2.Zero, true, new Vector2(100f, 980f)),
            new("30 right and 40 up reads (0.6, 0.8)", [Finger(0, 130f, 140f, Moved)], Stick, new Vector2(0.6f, 0.8f), true, new Vector2(130f, 940f)),
            new("the stick keeps its anchor while the finger rests", [Finger(0, 130f, 140f, Still)], Drag, new Vector2(30f, -40f), true, new Vector2(130f, 940f)),
        ],
        [
            new("a drag pad lands", [Finger(0, 100f, 100f, Began)], ChaseDrag, Vector2.Zero, true),
            new("its anchor chases the finger", [Finger(0, 130f, 140f, Moved)], ChaseDrag, new Vector2(30f, -40f), true),
            new("so a resting finger's pull halves", [Finger(0, 130f, 140f, Still)], ChaseDrag, new Vector2(15f, -20f), true),
            new("and halves again", [Finger(0, 130f, 140f, Still)], ChaseDrag, new Vector2(7.5f, -10f), true),
        ],
        [
            new("two fingers land; the later one sets the anchor", [Finger(0, 50f, 50f, Began), Finger(1, 100f, 100f, Began)], Stick, Vector2.Zero, true, new Vector2(100f, 980f)),
            new("both pulls from that one anchor are summed, the knob follows the later finger",
                [Finger(0, 60f, 50f, Moved), Finger(1, 100f, 130f, Moved)], Stick, Vector2.Normalize(new Vector2(-40f, -20f)), true, new Vector2(100f, 950f)),
            new("a drag answers with the later finger's pull", [Finger(0, 60f, 50f, Moved), Finger(1, 100f, 130f, Moved)], Drag, new Vector2(0f, -30f), true),
        ],
    ];

    /// <summary>
    /// Plays every walk in order and names the failing step in the message, since one test covers
    /// the whole table.
    /// </summary>
    [Fact]
    public void PressReleaseDirectionAndDragWalks()
    {
        var runtime = Screen(1920, 1080);
        foreach (var walk in Walks)
        {
            // Each walk gets a fresh zone, so no anchor carries over. It starts pressed because
            // the questions are expected to clear the state or leave it alone; starting from false
            // would hide a clearing.
            var zone = new TouchScreenVal1(new Rect(0f, 0f, 200f, 200f), TouchPosition.BottomLeft) { IsPressed = true };
            zone.Bind(runtime);
            foreach (var step in walk)
            {
                // Replaces the fingers of the step before, and an empty array lifts them all. The
                // question follows directly, without stepping a frame.
                runtime.Input.SetTouches(step.Fingers);
                object answer = step.Ask(zone);
                // Vectors get a small tolerance because normalising rounds.
                if (step.Answer is Vector2 expected)
                {
                    var got = (Vector2)answer;
                    Assert.True(Vector2.Distance(expected, got) < 1e-4f, $"{step.What}: {got}, not {expected}");
                }
                else
                {
                    // Both sides are boxed, so Equals compares the values, where == would compare
                    // references.
                    Assert.True(step.Answer.Equals(answer), $"{step.What}: {answer}");
                }
                // Checked after the question, because asking is what changes the press state.
                Assert.True(step.Pressed == zone.IsPressed, $"{step.What}: pressed {zone.IsPressed}");
                // Steps that give no knob position skip this check. The others need an exact
                // match: a finger at (130, 140) on the 1080 high screen puts the knob at (130,
                // 940).
                if (step.Knob is { } knob)
                {
                    Assert.True(knob == zone.buttonPosition, $"{step.What}: knob at {zone.buttonPosition}");
                }
            }
        }
    }
}
