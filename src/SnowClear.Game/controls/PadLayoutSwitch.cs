using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// Picks what the pad's sticks do: menu focus on the menu screens and whenever a level stands
/// still (behind PLAY, paused, a dialog), else driving, working the machine, or walking on foot.
/// </summary>
public class PadLayoutSwitch : Script
{
    /// <summary>A menu screen: the pad always moves the focus.</summary>
    public bool menus;

    /// <summary>A hunting level: the player is on foot.</summary>
    public bool onFoot;

    protected override void Update() => Input.PadLayout = LayoutNow();

    public GamepadLayout LayoutNow()
    {
        if (menus || Time.TimeScale == 0f)
        {
            return GamepadLayout.Menus;
        }
        if (onFoot)
        {
            return GamepadLayout.OnFoot;
        }
        return GlobalScripts.OnDrive ? GamepadLayout.Driving : GamepadLayout.Working;
    }
}
