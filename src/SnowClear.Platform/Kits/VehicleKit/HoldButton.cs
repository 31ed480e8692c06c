using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// A pedal or arrow of the on-screen driving controls: it counts while a finger or the mouse
/// holds it down (a plain button only acts when let go).
/// </summary>
public sealed class HoldButton : Selectable
{
    /// <summary>Held down as of the last UI pass.</summary>
    public bool IsHeld => IsUsable && State == SelectionState.Pressed;
}
