/*
 * Tests how on-screen controls and key hints trade places according to the chosen mode and the
 * input device last used. Rig lays a stick over a button on one canvas, so a press at their shared
 * centre tells which of the two received it: the stick reports being held, the button counts a
 * click. Each test feeds touches, keys or mouse to the headless host, steps a frame and reads
 * visibility, axes and the recorded changes.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class TouchControlsVisibilityTests
{
    /// <summary>A button, and over it a stick for fingers; a key hint in the corner takes the stick's place.</summary>
    private sealed class Rig
    {
        public Rig(OnScreenControlsMode mode = OnScreenControlsMode.Auto)
        {
            // Set before the scene is built because the component reads the mode through a
            // callback, which sees later changes to the property too.
            Mode = mode;
            Host = TestHost.With(scene =>
            {
                var canvas = UiBuilder.Canvas(scene, "HUD").SceneObject;
                // Created before the stick, so the stick is drawn over it and takes the press
                // while shown. Both are 200 across at the same offset.
                Under = UiBuilder.Button(canvas, "Under", "", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f), () => Clicks++);
                Stick = TouchControlsBuilder.Joystick(canvas, "Stick", Vector2.Zero, new Vector2(100f, 100f), 200f, 80f, ["LX"], ["LY"]);
                Stick.DeadZone = 0f;
                Hint = UiBuilder.Label(canvas, "Keys", "Keys: W A S D", new Vector2(1f, 1f), Vector2.Zero, new Vector2(300f, 40f)).SceneObject;
                Visibility = new TouchControlsVisibility { TouchOnly = [Stick.SceneObject], KeysOnly = [Hint], Mode = () => Mode, Changed = shown => Changes.Add(shown) };
                canvas.AddComponent(Visibility);
            });
            Host.Input.ScreenSize = new Vector2(1280f, 720f);
            // This frame lets the component settle its first state, so tests can check visibility
            // straight after construction.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public OnScreenControlsMode Mode { get; set; }
        public Button Under { get; private set; } = null!;
        public VirtualJoystick Stick { get; private set; } = null!;
        public SceneObject Hint { get; private set; } = null!;
        public TouchControlsVisibility Visibility { get; private set; } = null!;
        public int Clicks { get; private set; }
        public List<bool> Changes { get; } = [];

        /// <summary>
        /// The offset of 100 from the bottom left corner plus half of the 200 size gives 200 on
        /// both axes.
        /// </summary>
        public static Vector2 Centre => new(200f, 200f);

        public bool StickShown => Stick.SceneObject.ActiveInHierarchy;

        public void Finger(Vector2 at, TouchPhase phase)
        {
            Host.SetTouches(new Touch(1, at, Vector2.Zero, phase));
            Host.Step();
        }
    }

    /// <summary>
    /// Auto follows the device, while Always and Never ignore it. The undefined value 7 gives the
    /// same answers as Auto: shown for touch, hidden for keyboard and mouse.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsMode.Auto, InputDevice.KeyboardMouse, false)]
    [InlineData(OnScreenControlsMode.Auto, InputDevice.Gamepad, false)]
    [InlineData(OnScreenControlsMode.Auto, InputDevice.Touch, true)]
    [InlineData(OnScreenControlsMode.Always, InputDevice.KeyboardMouse, true)]
    [InlineData(OnScreenControlsMode.Always, InputDevice.Gamepad, true)]
    [InlineData(OnScreenControlsMode.Never, InputDevice.Touch, false)]
    [InlineData((OnScreenControlsMode)7, InputDevice.Touch, true)]
    [InlineData((OnScreenControlsMode)7, InputDevice.KeyboardMouse, false)]
    public void FingersBringTheControlsAndAnythingElsePutsThemAwayUnlessChosenOtherwise(OnScreenControlsMode mode, InputDevice device, bool shown)
        => Assert.Equal(shown, TouchControlsVisibility.ShowsFor(mode, device));

    [Fact]
    public void AHiddenStickTakesNoClickAndTheFingerThatBringsItBackWorksItAtOnce()
    {
        var rig = new Rig();
        Assert.False(rig.StickShown);
        Assert.True(rig.Hint.ActiveInHierarchy);
        // The first hidden state is reported once, even though nothing was shown before it.
        Assert.Equal([false], rig.Changes);

        // The mouse where the stick would be presses the button under it, and moves no axis.
        rig.Host.Click(Rig.Centre);
        Assert.Equal(1, rig.Clicks);
        Assert.False(rig.Stick.IsHeld);
        Assert.Equal(0f, rig.Host.Input.GetAxis("LX"));

        // A finger lands on it: shown, grabbed in the same frame, and the drag drives the axes.
        rig.Finger(Rig.Centre, TouchPhase.Began);
        Assert.Equal(InputDevice.Touch, rig.Host.Input.LastDevice);
        Assert.True(rig.StickShown);
        Assert.False(rig.Hint.ActiveInHierarchy);
        Assert.True(rig.Stick.IsHeld);
        rig.Finger(Rig.Centre + new Vector2(30f, 0f), TouchPhase.Moved);
        // The knob's travel is (200 - 80) / 2 = 60, so a 30 pixel drag with no dead zone gives
        // 0.5.
        Assert.Equal(0.5f, rig.Host.Input.GetAxis("LX"), 3);
        // Still the one click from the mouse: the finger went to the stick and did not reach the
        // button beneath.
        Assert.Equal(1, rig.Clicks);

        // A key: away again, letting go of what it held.
        rig.Host.SetKey(KeyCode.W, true);
        rig.Host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, rig.Host.Input.LastDevice);
        Assert.False(rig.StickShown);
        Assert.True(rig.Hint.ActiveInHierarchy);
        Assert.Equal(0f, rig.Host.Input.GetAxis("LX"));
        // One entry for each change of state, not one per frame; the drag while shown added
        // nothing.
        Assert.Equal([false, true, false], rig.Changes);
    }

    [Fact]
    public void AlwaysKeepsThemForTheKeysAndTheMouseAndNeverKeepsThemAwayFromFingers()
    {
        var rig = new Rig(OnScreenControlsMode.Always);
        // Under Auto this key would put the stick away.
        rig.Host.TapKey(KeyCode.W);
        Assert.True(rig.StickShown);
        Assert.False(rig.Hint.ActiveInHierarchy);
        // Shown, the stick is on top and takes the mouse's press itself.
        rig.Host.Click(Rig.Centre);
        Assert.Equal(0, rig.Clicks);

        // The choice is read every frame: a settings screen may change it mid-level.
        rig.Mode = OnScreenControlsMode.Never;
        rig.Finger(Rig.Centre, TouchPhase.Began);
        Assert.False(rig.StickShown);
        Assert.True(rig.Hint.ActiveInHierarchy);
        Assert.False(rig.Stick.IsHeld);
        // With the stick hidden, the finger's press and lift reach the button below and count as
        // its first click.
        rig.Finger(Rig.Centre, TouchPhase.Ended);
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void ShownAgainAfterBeingAwayItTakesUpTheDeviceOfNow()
    {
        var rig = new Rig();
        // The component sits on the canvas object, so this switches off the component together
        // with the controls it manages.
        rig.Visibility.SceneObject.SetActive(false);
        // The point lies clear of both stick and button, so the touch does no more than change the
        // last device used.
        rig.Host.SetTouches(new Touch(1, new Vector2(900f, 500f), Vector2.Zero, TouchPhase.Began));
        rig.Host.Step();
        rig.Visibility.SceneObject.SetActive(true);
        // No frame is stepped after reactivation, so the component has to apply the current device
        // as it is enabled, not wait for its next update.
        Assert.True(rig.StickShown);
    }
}
