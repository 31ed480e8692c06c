/*
 * Checks the working mode HUD, whose two on-screen sticks and their matching keys drive five input
 * axes. Build resets the static game state, makes the HUD in a test scene, with a camera rig when
 * asked, and returns a Hud that wraps the host. The tests then push a stick or hold a key, step
 * the host, and read the axes back in one fixed order. Further tests cover the key hints, hiding
 * the HUD or only its sticks, and the frame in which a push reaches the arm rig.
 */
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Controls;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Content;

[Collection("Statics")]
public class WorkingModeHudTests
{
    /// <summary>
    /// The order matters: Read returns its values in this order, and the expected arrays in the
    /// theories are written in the same one.
    /// </summary>
    private static readonly string[] Axes = [InputNames.MouseX, InputNames.JoystickMoveX, InputNames.MouseY, InputNames.JoystickMoveY, InputNames.Horizontal];

    private sealed class Hud
    {
        public required HeadlessHost Host;
        public required WorkingModeHudParts Parts;
        public FreeLookCam1? Rig;

        public float[] Read() => [.. Axes.Select(Host.Input.GetAxis)];

        /// <summary>The centre of a stick as an input position (origin bottom left).</summary>
        public Vector2 Centre(VirtualJoystick stick)
        {
            // The stick's area is measured from the top of the screen and touches from the bottom,
            // so y is flipped: a centre at 600 on a 720 high screen becomes 120.
            var c = stick.ScreenArea.Center;
            return new Vector2(c.X, Host.Input.ScreenSize.Y - c.Y);
        }

        /// <summary>A thumb on a stick, pushed all the way in a direction (y up), held there.</summary>
        public void Push(VirtualJoystick stick, Vector2 direction)
        {
            // The grab and the push take a frame each: the stick must first see the touch begin on
            // it before a move can deflect it.
            Host.SetTouches(new Touch(1, Centre(stick), Vector2.Zero, TouchPhase.Began));
            Host.Step();
            Host.SetTouches(new Touch(1, Centre(stick) + (direction * 200f), Vector2.Zero, TouchPhase.Moved));
            Host.Step();
        }
    }

    private static Hud Build(bool withArmRig = false)
    {
        // Static state left by an earlier test is cleared before any script of the new scene is
        // made.
        G.ResetForTests();
        WorkingModeHudParts? parts = null;
        FreeLookCam1? cam = null;
        var host = TestHost.With(scene =>
        {
            if (withArmRig)
            {
                // The rig is made before the HUD, as in the gameplay scene.
                var rig = scene.CreateObject("Rig");
                var pivot = scene.CreateObject("Pivot", rig);
                scene.CreateObject("Camera", pivot).AddComponent<Camera>();
                // Automatic targeting is off, so the rig works on the bare arm and rode objects
                // given to it here and needs no player in the scene.
                cam = new FreeLookCam1 { m_AutoTargetPlayer = false, checkforExcavatoronly = true, Target2 = scene.CreateObject("Arm").Transform, rode = scene.CreateObject("rode") };
                rig.AddComponent(cam);
            }
            parts = WorkingModeHud.Build(scene);
        });
        // The screen size is set before the first step, so the sticks' areas and the touches aimed
        // at them are worked out for the same 1280 by 720 screen.
        host.Input.ScreenSize = new Vector2(1280f, 720f);
        host.Step();
        return new Hud { Host = host, Parts = parts!, Rig = cam };
    }

    [Theory]
    // stick, push direction, then Mouse X, Joystick Move X, Mouse Y, Joystick Move Y, Horizontal
    [InlineData("left", 1f, 0f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData("left", -1f, 0f, -1f, -1f, 0f, 0f, 0f)]
    [InlineData("left", 0f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("right", 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData("right", 0f, -1f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData("right", 1f, 0f, 0f, 0f, 0f, 0f, 1f)]
    public void EachStickDrivesItsAxes(string stick, float dx, float dy, float mouseX, float moveX, float mouseY, float moveY, float horizontal)
    {
        var hud = Build();
        hud.Push(stick == "left" ? hud.Parts.CabBoom : hud.Parts.ArmBucket, new Vector2(dx, dy));
        // All five axes are compared, so a stick that also leaks into an axis it should leave at
        // zero fails too.
        Assert.Equal(new[] { mouseX, moveX, mouseY, moveY, horizontal }, hud.Read());
    }

    [Theory]
    [InlineData(KeyCode.J, -1f, -1f, 0f, 0f, 0f)]
    [InlineData(KeyCode.L, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(KeyCode.I, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(KeyCode.K, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(KeyCode.T, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(KeyCode.G, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(KeyCode.F, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(KeyCode.H, 0f, 0f, 0f, 0f, 1f)]
    public void EachKeyDoesWhatItsStickDoes(KeyCode key, float mouseX, float moveX, float mouseY, float moveY, float horizontal)
    {
        var hud = Build();
        hud.Host.SetKey(key, true);
        hud.Host.Step();
        Assert.Equal(new[] { mouseX, moveX, mouseY, moveY, horizontal }, hud.Read());
        hud.Host.SetKey(key, false);
        hud.Host.Step();
        // Letting go of the key must bring the axes back to zero on the next frame.
        Assert.All(hud.Read(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void TheHintsUnderTheSticksNameTheirKeys()
    {
        var hud = Build();
        // The hint is a sibling of the stick, so it is looked up through the stick's parent.
        string Hint(VirtualJoystick stick) => stick.Transform.Parent!.SceneObject.Transform.Find("Hint")!.SceneObject.GetComponent<Text>()!.PlainText;
        string left = Hint(hud.Parts.CabBoom);
        string right = Hint(hud.Parts.ArmBucket);
        Assert.Contains("J / L", left);
        Assert.Contains("I / K", left);
        Assert.Contains("T / G", right);
        Assert.Contains("F / H", right);
        Assert.Contains("A / D", right);
    }

    [Fact]
    public void HidingTheHudLetsGoOfTheSticksAndTheKeysButHidingOnlyTheSticksKeepsTheKeys()
    {
        var hud = Build();
        hud.Push(hud.Parts.CabBoom, new Vector2(1f, 0f));
        Assert.Equal(1f, hud.Host.Input.GetAxis(InputNames.JoystickMoveX));

        hud.Parts.Show(false);
        // No frame is stepped after the hide and the thumb is still down, so hiding itself has to
        // release the axes.
        Assert.All(hud.Read(), v => Assert.Equal(0f, v));
        hud.Host.SetKey(KeyCode.T, true);
        hud.Host.Step();
        Assert.Equal(0f, hud.Host.Input.GetAxis(InputNames.JoystickMoveY));

        hud.Parts.Show(true);
        hud.Parts.ShowSticks(false);
        hud.Host.Step();
        // T has been held since the HUD was hidden; it counts again once the HUD is shown, even
        // with the sticks still hidden.
        Assert.Equal(1f, hud.Host.Input.GetAxis(InputNames.JoystickMoveY));
        Assert.False(hud.Parts.CabBoom.IsActiveAndEnabled);
    }

    [Fact]
    public void TheRightStickTiltsTheExcavatorArmFromTheFrameItIsPushed()
    {
        // The rig is created ahead of the sticks, so the exact tilts below show that a push
        // reaches it in the same frame and not one later.
        var hud = Build(withArmRig: true);
        float before = hud.Rig!.m_TiltAngle;
        hud.Push(hud.Parts.ArmBucket, new Vector2(0f, 1f));
        // Two frames held at full push (the grab frame sits at the centre, inside the dead zone).
        Assert.Equal(before + hud.Rig.m_TurnSpeed, hud.Rig.m_TiltAngle, 3);
        hud.Host.Step();
        // A second held frame adds one more turn speed, so the tilt grows by a fixed amount per
        // frame.
        Assert.Equal(before + (2f * hud.Rig.m_TurnSpeed), hud.Rig.m_TiltAngle, 3);
    }
}
