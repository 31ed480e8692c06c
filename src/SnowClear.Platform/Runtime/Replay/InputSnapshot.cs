/*
 * Holds one frame of input apart from the live InputState, so frames can be compared, stored and
 * put back. It is filled from the live input, from another snapshot or by InputCodec, which edits
 * it in place. Copies refill the existing collections, so a snapshot can be reused frame after
 * frame and shares no list, set or array with its source. A new field needs a line in both
 * CopyFrom methods and in ApplyTo, and a record in InputCodec if replays are to keep it.
 */
using System.Numerics;

namespace SnowClear.Platform.Runtime.Replay;

/// <summary>What an input source writes into <see cref="InputState"/> in a frame, read back whole.</summary>
internal sealed class InputSnapshot
{
    /// <summary>
    /// Fixes the length of Keys, and with it the highest key number InputCodec accepts.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    public readonly HashSet<string> Buttons = new(StringComparer.Ordinal);
    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] Mouse = new bool[InputState.MouseButtonCount];
    public readonly List<Touch> Touches = [];
    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public Vector2 Scroll;
    public Vector2 ScreenSize;
    public GamepadState Pad;
    public InputDevice LastDevice;
    /// <summary>
    /// The defaults of a new snapshot are part of the format: the first frame is written as changes
    /// from them and read back onto them. Another default here would alter what saved replays mean.
    /// </summary>
    public bool MousePresent = true;

    public void CopyFrom(InputState input)
    {
        Axes.Clear();
        foreach (var (name, value) in input.DeviceAxes)
        {
            Axes[name] = value;
        }
        Buttons.Clear();
        // A loop, not UnionWith: that walks its argument through the interface and boxes the enumerator.
        foreach (string name in input.DeviceButtons)
        {
            Buttons.Add(name);
        }
        // Copies this snapshot's full length, so Array.Copy throws if the input's array is
        // shorter.
        Array.Copy(input.Keys, Keys, Keys.Length);
        Array.Copy(input.MouseButtons, Mouse, Mouse.Length);
        Touches.Clear();
        Touches.AddRange(input.Touches);
        Pointer = input.MousePosition;
        PointerDelta = input.MouseDelta;
        Scroll = input.MouseScrollDelta;
        ScreenSize = input.ScreenSize;
        Pad = input.Pad;
        LastDevice = input.LastDevice;
        MousePresent = input.MousePresent;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Axes.Clear();
        foreach (var (name, value) in other.Axes)
        {
            Axes[name] = value;
        }
        Buttons.Clear();
        foreach (string name in other.Buttons)
        {
            Buttons.Add(name);
        }
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.Mouse, Mouse, Mouse.Length);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Pointer = other.Pointer;
        PointerDelta = other.PointerDelta;
        Scroll = other.Scroll;
        ScreenSize = other.ScreenSize;
        Pad = other.Pad;
        LastDevice = other.LastDevice;
        MousePresent = other.MousePresent;
    }

    /// <summary>Writes the snapshot over the input, leaving nothing of what was there.</summary>
    public void ApplyTo(InputState input)
    {
        // Cleared first, so that an axis missing from the snapshot does not linger in the input.
        var axes = input.DeviceAxes;
        axes.Clear();
        foreach (var (name, value) in Axes)
        {
            axes[name] = value;
        }
        input.DeviceButtons.Clear();
        input.DeviceButtons.UnionWith(Buttons);
        Array.Copy(Keys, input.Keys, Keys.Length);
        Array.Copy(Mouse, input.MouseButtons, Mouse.Length);
        input.SetTouches(Touches);
        input.SetPointer(Pointer, PointerDelta);
        input.SetScroll(Scroll);
        input.ScreenSize = ScreenSize;
        input.SetPadExactly(Pad);
        input.LastDevice = LastDevice;
        input.MousePresent = MousePresent;
    }
}
