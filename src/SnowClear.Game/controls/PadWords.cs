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
        return $"Pad: {Stick(steer)} steers, {Mark(s, ControlMode.Driving, "Forward")} gas, {Mark(s, ControlMode.Driving, "Back")} brake, "
            + $"{Mark(s, ControlMode.Driving, "Brake")} hand brake, {Stick(look)} looks";
    }

    /// <summary>The first driving hint over the middle of the screen.</summary>
    public static string DrivingStart(SettingsStore s)
        => $"Steer with the {Stick(ControlBindings.PadOf(s, ControlMode.Driving, "Left"))}, {Mark(s, ControlMode.Driving, "Forward")} gas, "
            + $"{Mark(s, ControlMode.Driving, "Back")} brake, {Mark(s, ControlMode.Driving, "Brake")} hand brake. The buttons below switch to work mode.";

    /// <summary>The line along the bottom of a hunt.</summary>
    public static string OnFoot(SettingsStore s)
    {
        var walk = ControlBindings.PadOf(s, ControlMode.OnFoot, "Forward");
        var look = walk == PadInput.LeftStick ? PadInput.RightStick : PadInput.LeftStick;
        string M(string id) => Mark(s, ControlMode.OnFoot, id);
        return $"Pad: {Stick(walk)} walks, {M("Run")} runs, {Stick(look)} looks, {M("Jump")} jumps, {M("Fire")} fires, "
            + $"{M("Scope")} raises the scope, {M("ZoomOut")} / {M("ZoomIn")} zoom";
    }

    /// <summary>An action's pad button as its picture's mark-up, or "-" when it has none.</summary>
    public static string Mark(SettingsStore s, ControlMode mode, string id)
    {
        var p = ControlBindings.PadOf(s, mode, id);
        return p == PadInput.None ? "-" : "<pad=" + p + ">";
    }

    private static string Stick(PadInput stick) => stick == PadInput.RightStick ? "right stick" : "left stick";
}
