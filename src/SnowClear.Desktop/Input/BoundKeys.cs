using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>An action's two bindings as the mapper reads them off the devices; a key alone converts to one.</summary>
public readonly record struct BoundKeys(InputBinding First, InputBinding Second)
{
    public static implicit operator BoundKeys(KeyCode key) => new(new InputBinding(key), InputBinding.None);

    public bool Held(DeviceFrame f) => Held(f, First) || Held(f, Second);

    private static bool Held(DeviceFrame f, InputBinding b)
        => b.IsMouse ? (uint)b.MouseButton < (uint)f.MouseButtons.Length && f.MouseButtons[b.MouseButton] : b.Key != KeyCode.None && f.Key(b.Key);
}
