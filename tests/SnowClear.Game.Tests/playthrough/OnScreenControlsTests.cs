using SnowClear.Game.State;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;
using System.Numerics;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// The touch controls in a level follow the device in hand: a desktop player who clicks and
/// presses keys sees the key hints and no stick, pedal, wheel, steering picker or rifle button; a
/// finger on the screen brings them; the "On-screen controls" setting overrules both ways.
/// </summary>
[Collection("Statics")]
public class OnScreenControlsTests
{
    /// <summary>Every on-screen control a finger could work that is on screen now.</summary>
    private static List<string> TouchControlsShown(GameplaySession game)
    {
        var rt = game.Runtime;
        var shown = new List<string>();
        shown.AddRange(rt.FindObjectsOfType<TouchControl>().Where(c => c.IsActiveAndEnabled).Select(c => c.SceneObject.Name));
        shown.AddRange(rt.FindObjectsOfType<Selectable>()
            .Where(s => s.IsActiveAndEnabled && (s is HoldButton or SteeringWheelControl or OnScreenJoystick || s.SceneObject.Name.StartsWith("Mode ", StringComparison.Ordinal)))
            .Select(s => s.SceneObject.Name));
        return shown;
    }

    /// <summary>A finger down on empty screen and up again.</summary>
    private static void Touch(GameplaySession game)
    {
        var at = new Vector2(640f, 300f);
        game.Host.SetTouches(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
        game.Host.Step();
        game.Host.SetTouches(new Touch(3, at, Vector2.Zero, TouchPhase.Ended));
        game.Host.Step();
        game.Host.SetTouches();
        game.Host.Step();
    }

    private static void Check(GameplaySession game, bool expected, string when, params string[] some)
    {
        var shown = TouchControlsShown(game);
        if (expected)
        {
            Assert.True(some.All(shown.Contains), $"{when}: expected {string.Join(", ", some)} on screen, found {string.Join(", ", shown)}");
        }
        else
        {
            Assert.True(shown.Count == 0, $"{when}: touch controls on screen: {string.Join(", ", shown)}");
        }
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(10, 0)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    public void TheTouchControlsShowForFingersAndTheSettingOverrulesTheDevice(int level, int setting)
    {
        var settings = new SettingsStore();
        PlayerSettings.OnScreenControls.Write(settings, setting);
        var game = GameplaySession.Start(level, settings);
        // PLAY is clicked with the mouse; then a key.
        game.PressPlay();
        game.Host.TapKey(KeyCode.W);
        bool always = setting == 1, never = setting == 2;
        string[] controls = level == 2 ? ["Stick"] : ["Move stick", "Fire button", "Scope button", "Jump button", "Look area"];
        Check(game, always, "after a click and a key", controls);
        if (level == 2)
        {
            // The Drive button, by mouse: the driving controls are as shy as the sticks.
            game.TapButton("Drive button");
            game.Host.Step();
            controls = ["Gas", "Brake", "Handbrake", "Wheel", "Mode Buttons", "Mode Tilt", "Mode Wheel", "Mode Stick"];
            Check(game, always, "driving after a click", controls);
        }
        Assert.Equal(!always, game.IsShown(level == 2 ? "Driving keys" : "Key hint"));

        Touch(game);
        Check(game, !never, "after a touch", controls);
        Assert.Equal(never, game.IsShown(level == 2 ? "Driving keys" : "Key hint"));

        game.Host.TapKey(KeyCode.D);
        Check(game, always, "after a key again", controls);
    }

    [Fact]
    public void TheStickFingerThatBringsTheWorkingControlsWorksTheMachineAtOnce()
    {
        var game = GameplaySession.PlayLevel(2);
        Check(game, false, "at the start");
        var stick = game.Runtime.FindObjectsOfType<VirtualJoystick>(includeInactive: true).First(s => s.Transform.Parent!.SceneObject.Name == "Arm Bucket" && s.Transform.Parent.Parent!.Parent!.SceneObject.ActiveInHierarchy);
        var centre = stick.ScreenArea.Center;
        var at = new Vector2(centre.X, game.Host.Input.ScreenSize.Y - centre.Y);
        game.Host.SetTouches(new Touch(1, at, Vector2.Zero, TouchPhase.Began));
        game.Host.Step();
        Assert.True(stick.IsHeld);
        game.Host.SetTouches(new Touch(1, at + new Vector2(200f, 0f), Vector2.Zero, TouchPhase.Moved));
        game.Host.Step();
        Assert.Equal(1f, game.Host.Input.GetAxis(InputNames.Horizontal));
    }
}
