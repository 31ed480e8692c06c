using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>
/// One frame of raw device readings in the window's own terms (origin top left, y down, sticks
/// as reported). Filled by <see cref="RaylibInputSource"/>, or by tests; reused every frame.
/// </summary>
public sealed class DeviceFrame
{
    public const int MaxTouches = 10;

    public bool Focused { get; set; } = true;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Held keys, indexed by <see cref="KeyCode"/>.</summary>
    public bool[] Keys { get; } = new bool[Enum.GetValues<KeyCode>().Length];

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public Vector2 Wheel { get; set; }
    public bool[] MouseButtons { get; } = new bool[InputState.MouseButtonCount];

    public bool GamepadPresent { get; set; }

    /// <summary>Raw sticks, -1..1, y positive when pushed down (as gamepads report).</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    /// <summary>Raw triggers, -1 released .. 1 fully pressed.</summary>
    public float LeftTrigger { get; set; } = -1f;
    public float RightTrigger { get; set; } = -1f;

    /// <summary>The pad's held buttons (south is A on an Xbox pad, cross on a PlayStation pad).</summary>
    public PadButtons PadButtons { get; set; }

    /// <summary>The bottom face button.</summary>
    public bool PadSouth
    {
        get => (PadButtons & PadButtons.South) != 0;
        set => PadButtons = value ? PadButtons | PadButtons.South : PadButtons & ~PadButtons.South;
    }

    public bool PadLeftShoulder
    {
        get => (PadButtons & PadButtons.LeftShoulder) != 0;
        set => PadButtons = value ? PadButtons | PadButtons.LeftShoulder : PadButtons & ~PadButtons.LeftShoulder;
    }

    public bool PadRightShoulder
    {
        get => (PadButtons & PadButtons.RightShoulder) != 0;
        set => PadButtons = value ? PadButtons | PadButtons.RightShoulder : PadButtons & ~PadButtons.RightShoulder;
    }

    /// <summary>The left stick pressed in.</summary>
    public bool PadLeftThumb
    {
        get => (PadButtons & PadButtons.LeftStickPress) != 0;
        set => PadButtons = value ? PadButtons | PadButtons.LeftStickPress : PadButtons & ~PadButtons.LeftStickPress;
    }

    public RawTouch[] Touches { get; } = new RawTouch[MaxTouches];
    public int TouchCount { get; set; }

    public bool Key(KeyCode key) => Keys[(int)key];

    public void SetKey(KeyCode key, bool held) => Keys[(int)key] = held;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        MouseDelta = Vector2.Zero;
        Wheel = Vector2.Zero;
        GamepadPresent = false;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = -1f;
        PadButtons = PadButtons.None;
        TouchCount = 0;
    }
}
