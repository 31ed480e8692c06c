using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Words that follow the device in hand: the pad's controls while the pad was used last, the
/// fingers' while the screen was touched last (when it has such words), and the keys and the mouse
/// otherwise.
/// </summary>
public class DeviceHint : Script
{
    public Text? label;
    public string keys = "";
    public string pad = "";

    /// <summary>The touch wording; empty keeps the keys' words for fingers too.</summary>
    public string touch = "";

    private InputDevice? _shown;

    protected override void Awake() => Show();

    protected override void Update() => Show();

    /// <summary>What the words say for a device.</summary>
    public string For(InputDevice device) => device switch
    {
        InputDevice.Gamepad => pad,
        InputDevice.Touch when touch.Length > 0 => touch,
        _ => keys,
    };

    private void Show()
    {
        var device = Input.LastDevice;
        if (label == null || device == _shown)
        {
            return;
        }
        _shown = device;
        label.Content = For(device);
    }

    /// <summary>Gives <paramref name="text"/> a pad wording (and a touch one) beside the one it has.</summary>
    public static void On(Text text, string padWording, string touchWording = "")
        => text.SceneObject.AddComponent(new DeviceHint { label = text, keys = text.Content, pad = padWording, touch = touchWording });
}
