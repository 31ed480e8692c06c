using System.Numerics;

namespace SnowClear.Platform.Runtime;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions have their origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game knows. Backends map their own codes onto these.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow, PageUp, PageDown, Home, End, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the player last used, so on-screen prompts name the right buttons and touch controls show only for fingers.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>Feeds one frame of input: the Desktop backend from devices, tests by hand.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// Input as the scripts read it: named axes and buttons, keys, pointer, touches, cursor lock.
/// Held states persist until their source changes them; down and up are derived per frame.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _prevButtons = new(StringComparer.Ordinal);
    private readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _prevKeys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _mouse = new bool[MouseButtonCount];
    private readonly bool[] _prevMouse = new bool[MouseButtonCount];
    private readonly List<Touch> _touches = [];

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    public bool MousePresent { get; set; } = true;

    /// <summary>Screen size in pixels, set by the host; touch and pointer positions are in this space.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    private float _lookSensitivity = 1f;

    /// <summary>Scales the look axes ("Mouse X/Y") an input source writes; the player's setting.</summary>
    public float LookSensitivity
    {
        get => _lookSensitivity;
        set => _lookSensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 10f) : 1f;
    }

    private GamepadState _prevPad;

    /// <summary>The pad as the input source last saw it (all zero without one).</summary>
    public GamepadState Pad { get; private set; }

    /// <summary>What the pad's sticks do now; the game sets it as the player switches between menus, driving, working and walking.</summary>
    public GamepadLayout PadLayout { get; set; } = GamepadLayout.Driving;

    public void SetPad(GamepadState pad)
    {
        Pad = pad;
        if (pad.Moved)
        {
            LastDevice = InputDevice.Gamepad;
        }
    }

    /// <summary>The pad as it was the frame before.</summary>
    public GamepadState PadBefore => _prevPad;

    /// <summary>A screen is reading the pad's presses itself (a binding being chosen): the menu focus leaves them alone.</summary>
    public bool PadCaptured { get; set; }

    public bool GetPadButton(PadButtons b) => Pad.Held(b);

    public bool GetPadButtonDown(PadButtons b) => Pad.Held(b) && !_prevPad.Held(b);

    /// <summary>The device the player used last; input sources set it.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>Up on the mouse or stick looks down.</summary>
    public bool InvertLookY { get; set; }

    private float _aimSensitivity = 1f;

    /// <summary>Scales the look axes on foot instead of <see cref="LookSensitivity"/>: the rifle's aim is set apart.</summary>
    public float AimSensitivity
    {
        get => _aimSensitivity;
        set => _aimSensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 10f) : 1f;
    }

    /// <summary>On foot, up on the mouse or stick aims down.</summary>
    public bool InvertAimY { get; set; }

    // ---- writing (input sources) ----

    public void SetAxis(string name, float value) => _axes[name] = float.IsFinite(value) ? Mathf.Clamp(value, -1e6f, 1e6f) : 0f;

    /// <summary>An axis published by an on-screen control; merged with the device axis of the same name.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = float.IsFinite(value) ? value : 0f;

    public void SetButton(string name, bool held)
    {
        if (held)
        {
            _buttons.Add(name);
        }
        else
        {
            _buttons.Remove(name);
        }
    }

    public void SetVirtualButton(string name, bool held)
    {
        if (held)
        {
            _virtualButtons.Add(name);
        }
        else
        {
            _virtualButtons.Remove(name);
        }
    }

    /// <summary>A key going down makes the keyboard the device in hand.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (held && !_keys[(int)key] && key != KeyCode.None)
        {
            LastDevice = InputDevice.KeyboardMouse;
        }
        _keys[(int)key] = held;
    }

    /// <summary>A button going down makes the mouse the device in hand (a finger's touch, set after it, takes it back).</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount)
        {
            if (held && !_mouse[button])
            {
                LastDevice = InputDevice.KeyboardMouse;
            }
            _mouse[button] = held;
        }
    }

    public void SetPointer(Vector2 position, Vector2 delta)
    {
        MousePosition = position;
        MouseDelta = delta;
    }

    public void SetScroll(Vector2 delta) => MouseScrollDelta = delta;

    /// <summary>This frame's fingers; one that lands makes touch the device in hand.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Phase == TouchPhase.Began)
            {
                LastDevice = InputDevice.Touch;
                break;
            }
        }
    }

    /// <summary>Releases everything held (focus loss, scene tools).</summary>
    public void ReleaseAll()
    {
        _axes.Clear();
        _buttons.Clear();
        Array.Clear(_keys);
        Array.Clear(_mouse);
        _touches.Clear();
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
    }

    // ---- reading (scripts) ----

    /// <summary>Axis value; when a device and an on-screen control both push one, the stronger wins.</summary>
    public float GetAxis(string name)
    {
        _axes.TryGetValue(name, out float a);
        _virtualAxes.TryGetValue(name, out float v);
        return InputNames.Strongest(a, v);
    }

    public float GetAxisRaw(string name) => GetAxis(name);

    public bool GetButton(string name) => _buttons.Contains(name) || _virtualButtons.Contains(name);
    public bool GetButtonDown(string name) => GetButton(name) && !_prevButtons.Contains(name);
    public bool GetButtonUp(string name) => !GetButton(name) && _prevButtons.Contains(name);

    public bool GetKey(KeyCode key) => _keys[(int)key];
    public bool GetKeyDown(KeyCode key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool AnyKey => Array.IndexOf(_keys, true) >= 0 || Array.IndexOf(_mouse, true) >= 0;

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _mouse[button] && !_prevMouse[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !_mouse[button] && _prevMouse[button];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    // ---- frame ----

    internal void BeginFrame(IInputSource? source)
    {
        _prevButtons.Clear();
        foreach (var b in _buttons)
        {
            _prevButtons.Add(b);
        }
        foreach (var b in _virtualButtons)
        {
            _prevButtons.Add(b);
        }
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        _prevPad = Pad;
        // Deltas belong to one frame only.
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        source?.Poll(this);
        ApplyHeldBack();
    }

    internal void EndFrame()
    {
    }

    // ---- photo breaks ----

    private readonly bool[] _heldBack = new bool[Enum.GetValues<KeyCode>().Length];
    private PadButtons _padHeldBack;

    /// <summary>
    /// Keeps a key reading as up until the device lets go of it: the key that ends a photo break
    /// must not reach the game as a fresh press (Esc would pause it at once).
    /// </summary>
    internal void HoldBackUntilReleased(KeyCode key) => _heldBack[(int)key] = key != KeyCode.None;

    internal void HoldBackUntilReleased(PadButtons buttons) => _padHeldBack |= buttons;

    private void ApplyHeldBack()
    {
        for (int k = 1; k < _heldBack.Length; k++)
        {
            if (_heldBack[k])
            {
                _heldBack[k] = _keys[k];
                _keys[k] = false;
            }
        }
        if (_padHeldBack != PadButtons.None)
        {
            var still = Pad.Buttons & _padHeldBack;
            _padHeldBack = still;
            if (still != PadButtons.None)
            {
                Pad = Pad with { Buttons = Pad.Buttons & ~still };
            }
        }
    }

    /// <summary>Everything a source writes and the game reads back next frame, so a photo break can put it back.</summary>
    internal sealed class Snapshot
    {
        private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
        private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
        private readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Length];
        private readonly bool[] _mouse = new bool[MouseButtonCount];
        private readonly List<Touch> _touches = [];
        private Vector2 _pointer;
        private GamepadState _pad;
        private InputDevice _lastDevice;
        private bool _cursorLocked;
        private bool _cursorVisible;

        public void Take(InputState from)
        {
            _axes.Clear();
            foreach (var a in from._axes)
            {
                _axes[a.Key] = a.Value;
            }
            _buttons.Clear();
            foreach (var b in from._buttons)
            {
                _buttons.Add(b);
            }
            Array.Copy(from._keys, _keys, _keys.Length);
            Array.Copy(from._mouse, _mouse, _mouse.Length);
            _touches.Clear();
            _touches.AddRange(from._touches);
            _pointer = from.MousePosition;
            _pad = from.Pad;
            _lastDevice = from.LastDevice;
            _cursorLocked = from.CursorLocked;
            _cursorVisible = from.CursorVisible;
        }

        public void PutBack(InputState to)
        {
            to._axes.Clear();
            foreach (var a in _axes)
            {
                to._axes[a.Key] = a.Value;
            }
            to._buttons.Clear();
            foreach (var b in _buttons)
            {
                to._buttons.Add(b);
            }
            Array.Copy(_keys, to._keys, _keys.Length);
            Array.Copy(_mouse, to._mouse, _mouse.Length);
            to._touches.Clear();
            to._touches.AddRange(_touches);
            to.MousePosition = _pointer;
            to.MouseDelta = Vector2.Zero;
            to.MouseScrollDelta = Vector2.Zero;
            to.Pad = _pad;
            to.LastDevice = _lastDevice;
            to.CursorLocked = _cursorLocked;
            to.CursorVisible = _cursorVisible;
        }
    }

    // ---- replays: what the input source wrote, read back and written again ----

    internal Dictionary<string, float> DeviceAxes => _axes;
    internal HashSet<string> DeviceButtons => _buttons;
    internal Dictionary<string, float> VirtualAxes => _virtualAxes;
    internal HashSet<string> VirtualButtons => _virtualButtons;
    internal HashSet<string> PreviousButtons => _prevButtons;
    internal bool[] Keys => _keys;
    internal bool[] PreviousKeys => _prevKeys;
    internal bool[] MouseButtons => _mouse;
    internal bool[] PreviousMouseButtons => _prevMouse;

    internal GamepadState PreviousPad
    {
        get => _prevPad;
        set => _prevPad = value;
    }

    internal void SetPadExactly(GamepadState pad) => Pad = pad;
}
