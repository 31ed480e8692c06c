using System.Numerics;
using Raylib_cs;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse, the first gamepad and touch from raylib each frame and hands them to
/// <see cref="InputMapper"/>; applies the scripts' cursor lock and visibility to the window.
/// Needs an open window. Extra gamepad mappings come from gamecontrollerdb.txt in the config
/// folder, when there is one.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    public const string MappingsFile = "gamecontrollerdb.txt";
    private const int MaxGamepads = 4;

    private static readonly (GamepadButton Button, PadButtons Mapped)[] s_padButtons =
    [
        (GamepadButton.RightFaceDown, PadButtons.South), (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West), (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftThumb, PadButtons.LeftStickPress), (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();

    private readonly DeviceFrame _frame = new();
    private readonly CursorController _cursor = new(new RaylibCursor());
    private readonly string? _configFolder;
    private readonly Log? _log;
    private bool _mappingsTried;

    /// <param name="configFolder">Where to look for gamecontrollerdb.txt (the settings folder); null skips it.</param>
    public RaylibInputSource(string? configFolder, Log? log = null)
    {
        _configFolder = configFolder;
        _log = log;
    }

    public InputMapper Mapper { get; } = new();

    /// <summary>
    /// Asked each frame before the game sees the pointer; returning true keeps the mouse buttons
    /// from the game (an advert card on top takes the click).
    /// </summary>
    public Func<DeviceFrame, bool>? PointerClaim { get; set; }

    /// <summary>Adds keys held by something other than the keyboard (an input script) before the frame is mapped.</summary>
    public Action<DeviceFrame>? HeldKeys { get; set; }

    public void Poll(InputState input)
    {
        if (!_mappingsTried)
        {
            // GLFW must be up before mappings can be set: the first poll comes after the window opens.
            _mappingsTried = true;
            LoadGamepadMappings();
        }
        Read(_frame);
        if (_frame.Focused)
        {
            HeldKeys?.Invoke(_frame);
        }
        if (PointerClaim?.Invoke(_frame) == true)
        {
            Array.Clear(_frame.MouseButtons);
        }
        Mapper.Apply(_frame, input);
        if (_frame.Focused)
        {
            _cursor.Apply(input.CursorLocked, input.CursorVisible);
        }
    }

    private static void Read(DeviceFrame f)
    {
        f.Clear();
        f.Focused = Raylib.IsWindowFocused();
        if (!f.Focused)
        {
            return;
        }
        f.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 1; i < s_keys.Length; i++)
        {
            f.Keys[(int)s_keys[i]] = Raylib.IsKeyDown(KeyMap.ToRaylib(s_keys[i]));
        }
        f.MousePosition = Raylib.GetMousePosition();
        f.MouseDelta = Raylib.GetMouseDelta();
        f.Wheel = Raylib.GetMouseWheelMoveV();
        f.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);

        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            f.GamepadPresent = true;
            f.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            f.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            if (Raylib.GetGamepadAxisCount(pad) > (int)GamepadAxis.RightTrigger)
            {
                f.LeftTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger);
                f.RightTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
            }
            else
            {
                // Pads without analogue triggers report them as buttons.
                f.LeftTrigger = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) ? 1f : -1f;
                f.RightTrigger = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) ? 1f : -1f;
            }
            var held = PadButtons.None;
            foreach (var (button, mapped) in s_padButtons)
            {
                if (Raylib.IsGamepadButtonDown(pad, button))
                {
                    held |= mapped;
                }
            }
            f.PadButtons = held;
            break;
        }

        int touches = Math.Clamp(Raylib.GetTouchPointCount(), 0, DeviceFrame.MaxTouches);
        for (int i = 0; i < touches; i++)
        {
            f.Touches[i] = new RawTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
        f.TouchCount = touches;
    }

    private void LoadGamepadMappings()
    {
        if (_configFolder == null)
        {
            return;
        }
        string path = Path.Combine(_configFolder, MappingsFile);
        if (!File.Exists(path) || GamepadMappingFile.Read(path, _log) is not string text)
        {
            return;
        }
        int result = Raylib.SetGamepadMappings(text);
        _log?.Info(result > 0 ? $"Input: gamepad mappings loaded from {path}." : $"Input: no usable gamepad mappings in {path}.");
    }

    private sealed class RaylibCursor : ICursorDevice
    {
        public void Lock() => Raylib.DisableCursor();
        public void Unlock() => Raylib.EnableCursor();
        public void Hide() => Raylib.HideCursor();
        public void Show() => Raylib.ShowCursor();
    }
}
