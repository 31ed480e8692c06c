using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>A hint that names the pad's controls while the pad was used last, and the keys otherwise.</summary>
public class DeviceHint : Script
{
    public Text? label;
    public string keys = "";
    public string pad = "";

    private InputDevice? _shown;

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (label == null || device == _shown)
        {
            return;
        }
        _shown = device;
        label.Content = device == InputDevice.Gamepad ? pad : keys;
    }

    /// <summary>Gives <paramref name="text"/> a pad wording beside the one it has.</summary>
    public static void On(Text text, string padWording)
        => text.SceneObject.AddComponent(new DeviceHint { label = text, keys = text.Content, pad = padWording });
}
