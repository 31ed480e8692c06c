using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>The hints' pad wordings, from the pad as the player bound it, each button as its picture.</summary>
public static class PadWords
{
    /// <summary>The line under the driving controls.</summary>
    public static string Driving(SettingsStore s)
    {
        var steer = ControlBindings.PadOf(s, ControlMode.Driving, "Left");
        var look = steer == PadInput.LeftStick ? PadInput.RightStick : PadInput.LeftStick;
        return Words.Format("drive.pad", Stick(steer), Mark(s, ControlMode.Driving, "Forward"), Mark(s, ControlMode.Driving, "Back"),
            Mark(s, ControlMode.Driving, "Brake"), Stick(look));
    }

    /// <summary>The first driving hint over the middle of the screen.</summary>
    public static string DrivingStart(SettingsStore s)
        => Words.Format("hud.drive_hint.pad", Words.Get(ControlBindings.PadOf(s, ControlMode.Driving, "Left") == PadInput.RightStick ? "hud.stick_with.right" : "hud.stick_with.left"),
            Mark(s, ControlMode.Driving, "Forward"), Mark(s, ControlMode.Driving, "Back"), Mark(s, ControlMode.Driving, "Brake"));

    /// <summary>The line along the bottom of a hunt.</summary>
    public static string OnFoot(SettingsStore s)
    {
        var walk = ControlBindings.PadOf(s, ControlMode.OnFoot, "Forward");
        var look = walk == PadInput.LeftStick ? PadInput.RightStick : PadInput.LeftStick;
        string M(string id) => Mark(s, ControlMode.OnFoot, id);
        return Words.Format("hunt.pad", Stick(walk), M("Run"), Stick(look), M("Jump"), M("Fire"), M("Scope"), M("ZoomOut"), M("ZoomIn"));
    }

    /// <summary>An action's pad button as its picture's mark-up, or "-" when it has none.</summary>
    public static string Mark(SettingsStore s, ControlMode mode, string id)
    {
        var p = ControlBindings.PadOf(s, mode, id);
        return p == PadInput.None ? "-" : "<pad=" + p + ">";
    }

    private static string Stick(PadInput stick) => Words.Get(stick == PadInput.RightStick ? "hud.stick.right" : "hud.stick.left");
}
