using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>
/// The HUDs' touch controls follow the device in hand and the player's "On-screen controls"
/// setting: sticks, pedals and buttons for fingers, the key hints for the keyboard, mouse and pad.
/// </summary>
public static class OnScreenControls
{
    /// <summary>
    /// Puts <paramref name="touchOnly"/> and <paramref name="keysOnly"/> under the setting on
    /// <paramref name="host"/> (the HUD's canvas, so it follows the HUD in and out of view).
    /// </summary>
    public static TouchControlsVisibility Follow(SceneObject host, SceneObject[] touchOnly, SceneObject[] keysOnly, Action<bool>? changed = null)
    {
        var settings = host.Scene.Runtime.Settings;
        var visibility = new TouchControlsVisibility
        {
            TouchOnly = touchOnly,
            KeysOnly = keysOnly,
            Mode = () => (OnScreenControlsMode)PlayerSettings.OnScreenControls.Read(settings),
            Changed = changed,
        };
        host.AddComponent(visibility);
        return visibility;
    }

    /// <summary>Gives a label that names the keys the pad's words (and the fingers') beside them, shown by the device in hand.</summary>
    public static void Words(Text keys, string pad, string touch = "") => DeviceHint.On(keys, pad, touch);

    /// <summary>For the scenes that show the controls off: on screen whatever the device.</summary>
    public static void ShowAlways(TouchControlsVisibility visibility)
    {
        visibility.Mode = static () => OnScreenControlsMode.Always;
        visibility.Apply();
    }
}
