using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>
/// Turns a <see cref="DeviceFrame"/> into the game's input: keys, pointer (bottom-left origin,
/// y up), buttons, wheel, touches with phases, and the named axes and buttons the scripts read.
/// Losing focus releases everything once, so no key stays stuck down while the player is away.
/// </summary>
public sealed class InputMapper
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();

    private readonly TouchTracker _touches = new();
    private bool _focused = true;
    private bool _skipNextDelta;
    private bool _wasLocked;
    private int _lockSettle;

    public float StickDeadZone { get; set; } = 0.2f;
    public float TriggerDeadZone { get; set; } = 0.1f;

    /// <summary>How far a trigger must go down to count as a press.</summary>
    public float TriggerPress { get; set; } = 0.5f;

    /// <summary>"Mouse X/Y" per pixel of pointer movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>The driving keys as the player bound them; the arrow keys always drive as well.</summary>
    public BoundKeys Forward { get; set; } = KeyCode.W;
    public BoundKeys Back { get; set; } = KeyCode.S;
    public BoundKeys Left { get; set; } = KeyCode.A;
    public BoundKeys Right { get; set; } = KeyCode.D;

    /// <summary>The keys that press "Jump": the hand brake while driving, the jump on foot.</summary>
    public BoundKeys Brake { get; set; } = KeyCode.Space;
    public BoundKeys JumpKey { get; set; } = KeyCode.Space;

    /// <summary>The walking keys on foot, as the player bound them; the arrow keys always walk as well.</summary>
    public WalkKeys OnFootKeys { get; set; } = new(KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D);

    /// <summary>On-foot bindings beside the pad: fire (the left button too unless rebound), scope (the right one), run, zoom.</summary>
    public BoundKeys FireKey { get; set; } = new(new InputBinding(KeyCode.LeftControl), InputBinding.Mouse(0));
    public BoundKeys ScopeKey { get; set; } = new(InputBinding.None, InputBinding.Mouse(1));
    public BoundKeys RunKey { get; set; } = KeyCode.LeftShift;
    public BoundKeys ZoomInKey { get; set; } = KeyCode.None;
    public BoundKeys BinocularsKey { get; set; } = KeyCode.B;
    public BoundKeys ZoomOutKey { get; set; } = KeyCode.None;
    public BoundKeys CrouchKey { get; set; } = KeyCode.C;
    public BoundKeys HoldBreathKey { get; set; } = KeyCode.None;

    /// <summary>The pad's buttons and triggers for the actions, as the player bound them.</summary>
    public PadInput BrakePad { get; set; } = PadInput.South;
    public PadInput JumpPad { get; set; } = PadInput.South;
    public PadInput FirePad { get; set; } = PadInput.RightTrigger;
    public PadInput ScopePad { get; set; } = PadInput.LeftTrigger;
    public PadInput RunPad { get; set; } = PadInput.LeftStickPress;
    public PadInput ZoomInPad { get; set; } = PadInput.RightShoulder;
    public PadInput ZoomOutPad { get; set; } = PadInput.LeftShoulder;
    public PadInput BinocularsPad { get; set; } = PadInput.DpadUp;
    public PadInput CrouchPad { get; set; } = PadInput.East;
    public PadInput HoldBreathPad { get; set; } = PadInput.None;

    /// <summary>Layouts whose two sticks trade jobs (driving: steer right, look left).</summary>
    public bool DrivingSticksSwapped { get; set; }
    public bool WorkingSticksSwapped { get; set; }
    public bool OnFootSticksSwapped { get; set; }

    /// <summary>Gas on the left trigger and the brake on the right.</summary>
    public bool DrivingTriggersSwapped { get; set; }

    private WalkKeys DrivingKeys => new(Forward, Back, Left, Right);

    /// <summary>"Mouse X/Y" per frame at full right-stick deflection.</summary>
    public float StickLook { get; set; } = 1f;

    public void Apply(DeviceFrame f, InputState input)
    {
        if (!f.Focused)
        {
            if (_focused)
            {
                _focused = false;
                input.ReleaseAll();
                input.SetTouches(_touches.CancelAll());
            }
            else
            {
                input.SetTouches([]);
            }
            return;
        }
        if (!_focused)
        {
            // The pointer jumped while we were away; that is not a look movement.
            _focused = true;
            _skipNextDelta = true;
        }

        input.ScreenSize = f.ScreenSize;
        for (int i = 1; i < s_keys.Length; i++)
        {
            input.SetKey(s_keys[i], f.Keys[(int)s_keys[i]]);
        }

        if (input.CursorLocked != _wasLocked)
        {
            // Locking or freeing warps the pointer once the window applies it, after this frame:
            // neither this frame's movement nor the next is the player's.
            _wasLocked = input.CursorLocked;
            _lockSettle = 2;
        }
        bool settling = _lockSettle > 0;
        _lockSettle = Math.Max(0, _lockSettle - 1);
        var delta = _skipNextDelta || settling ? Vector2.Zero : InputMapping.ToYUp(f.MouseDelta);
        _skipNextDelta = false;
        // A locked pointer is the crosshair: it stays in the middle, so a click never lands on a button.
        var pointer = input.CursorLocked ? f.ScreenSize * 0.5f : InputMapping.ToBottomLeft(f.MousePosition, f.ScreenSize.Y);
        input.SetPointer(pointer, delta);
        input.SetScroll(f.Wheel);
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            input.SetMouseButton(b, f.MouseButtons[b]);
        }

        var left = Vector2.Zero;
        var right = Vector2.Zero;
        float lt = 0f, rt = 0f;
        if (f.GamepadPresent)
        {
            // Pads report y down; the game's axes are y up.
            left = InputMapping.ToYUp(InputMapping.DeadZone(f.LeftStick, StickDeadZone));
            right = InputMapping.ToYUp(InputMapping.DeadZone(f.RightStick, StickDeadZone));
            lt = InputMapping.DeadZone(InputMapping.TriggerToUnit(f.LeftTrigger), TriggerDeadZone);
            rt = InputMapping.DeadZone(InputMapping.TriggerToUnit(f.RightTrigger), TriggerDeadZone);
        }

        var pad = new GamepadState(left, right, lt, rt, f.GamepadPresent ? f.PadButtons : PadButtons.None);
        input.SetPad(pad);
        // A touch screen moves the pointer and holds the button with the finger: that is still touch.
        bool mouseUsed = f.TouchCount == 0 && (Array.IndexOf(f.MouseButtons, true) >= 0 || f.MouseDelta != Vector2.Zero);
        bool keysUsed = Array.IndexOf(f.Keys, true) >= 0 || mouseUsed;
        if (keysUsed && !pad.Moved)
        {
            input.LastDevice = InputDevice.KeyboardMouse;
        }

        // Each of the pad's sticks does one job, chosen by what the player is doing.
        var layout = input.PadLayout;
        var axes = PadAxes.For(layout, AsBound(layout, pad));
        bool onFoot = layout == GamepadLayout.OnFoot;
        var (keysX, keysY) = KeyAxes(f, onFoot);
        input.SetAxis(InputNames.Horizontal, InputNames.Strongest(keysX, axes.Horizontal));
        input.SetAxis(InputNames.Vertical, InputNames.Strongest(keysY, axes.Vertical));
        // The pointer only looks around while the cursor is locked (on foot); otherwise moving it to
        // a button would swing the excavator's cab, which reads the same axes.
        var look = input.CursorLocked ? delta : Vector2.Zero;
        float scale = onFoot ? input.AimSensitivity : input.LookSensitivity;
        float flip = (onFoot ? input.InvertAimY : input.InvertLookY) ? -1f : 1f;
        // The right stick looks (and follows the look setting) where it looks; working, it moves tools.
        bool stickLooks = layout is GamepadLayout.Driving or GamepadLayout.OnFoot;
        float stickX = axes.MouseX * (stickLooks ? StickLook * scale : 1f);
        float stickY = axes.MouseY * (stickLooks ? StickLook * scale * flip : 1f);
        input.SetAxis(InputNames.MouseX, (look.X * MouseSensitivity * scale) + stickX);
        input.SetAxis(InputNames.MouseY, (look.Y * MouseSensitivity * scale * flip) + stickY);
        input.SetAxis(InputNames.JoystickMoveX, axes.MoveX);
        input.SetAxis(InputNames.JoystickMoveY, axes.MoveY);
        input.SetAxis(InputNames.LeftTrigger, lt);
        input.SetAxis(InputNames.RightTrigger, rt);

        SetButtons(f, input, layout, pad, lt, rt);

        input.SetTouches(_touches.Update(f.Touches.AsSpan(0, Math.Clamp(f.TouchCount, 0, DeviceFrame.MaxTouches)), f.ScreenSize.Y));
    }

    /// <summary>
    /// Only the keyboard's part of a frame: the keys, the walking and driving axes they make and
    /// the buttons they press, as <see cref="Apply"/> maps them; the pointer, pad and touches are
    /// left as they are. For a script played with no devices under it.
    /// </summary>
    public void ApplyKeys(DeviceFrame f, InputState input)
    {
        for (int i = 1; i < s_keys.Length; i++)
        {
            input.SetKey(s_keys[i], f.Keys[(int)s_keys[i]]);
        }
        if (Array.IndexOf(f.Keys, true) >= 0)
        {
            input.LastDevice = InputDevice.KeyboardMouse;
        }
        var layout = input.PadLayout;
        var (keysX, keysY) = KeyAxes(f, layout == GamepadLayout.OnFoot);
        input.SetAxis(InputNames.Horizontal, keysX);
        input.SetAxis(InputNames.Vertical, keysY);
        SetButtons(f, input, layout, default, 0f, 0f);
    }

    private (float X, float Y) KeyAxes(DeviceFrame f, bool onFoot)
    {
        // On foot the walking keys come from the on-foot list; everywhere else from the driving one.
        var keys = onFoot ? OnFootKeys : DrivingKeys;
        float x = InputMapping.KeyAxis(keys.Left.Held(f) || f.Key(KeyCode.LeftArrow), keys.Right.Held(f) || f.Key(KeyCode.RightArrow));
        float y = InputMapping.KeyAxis(keys.Back.Held(f) || f.Key(KeyCode.DownArrow), keys.Forward.Held(f) || f.Key(KeyCode.UpArrow));
        return (x, y);
    }

    /// <summary>The pad as the layout's bindings read it: the sticks, and the driving triggers, traded where the player swapped them.</summary>
    private GamepadState AsBound(GamepadLayout layout, in GamepadState pad)
    {
        bool sticks = layout switch
        {
            GamepadLayout.Driving => DrivingSticksSwapped,
            GamepadLayout.Working => WorkingSticksSwapped,
            GamepadLayout.OnFoot => OnFootSticksSwapped,
            _ => false,
        };
        var bound = sticks ? pad with { LeftStick = pad.RightStick, RightStick = pad.LeftStick } : pad;
        return layout == GamepadLayout.Driving && DrivingTriggersSwapped ? bound with { LeftTrigger = pad.RightTrigger, RightTrigger = pad.LeftTrigger } : bound;
    }

    private bool PadHeld(PadInput p, in GamepadState pad) => PadInputs.Held(p, pad, TriggerPress);

    private void SetButtons(DeviceFrame f, InputState input, GamepadLayout layout, GamepadState pad, float lt, float rt)
    {
        bool onFoot = layout == GamepadLayout.OnFoot;
        bool padJump = layout switch
        {
            GamepadLayout.Driving => PadHeld(BrakePad, pad),
            GamepadLayout.OnFoot => PadHeld(JumpPad, pad),
            _ => false,
        };
        input.SetButton(InputNames.Jump, (onFoot ? JumpKey : Brake).Held(f) || padJump);
        // The left button fires and the right one scopes off foot too, as they always have; on foot their bindings decide.
        input.SetButton(InputNames.Fire1, (onFoot ? FireKey.Held(f) : f.MouseButtons[0] || FireKey.Held(f)) || (onFoot && PadHeld(FirePad, pad)));
        input.SetButton(InputNames.Fire2, onFoot ? ScopeKey.Held(f) || PadHeld(ScopePad, pad) : f.MouseButtons[1]);
        input.SetButton(InputNames.Run, onFoot && (RunKey.Held(f) || PadHeld(RunPad, pad)));
        input.SetButton(InputNames.ZoomIn, onFoot && (ZoomInKey.Held(f) || PadHeld(ZoomInPad, pad)));
        input.SetButton(InputNames.ZoomOut, onFoot && (ZoomOutKey.Held(f) || PadHeld(ZoomOutPad, pad)));
        input.SetButton(InputNames.Binoculars, onFoot && (BinocularsKey.Held(f) || PadHeld(BinocularsPad, pad)));
        input.SetButton(InputNames.Crouch, onFoot && (CrouchKey.Held(f) || PadHeld(CrouchPad, pad)));
        input.SetButton(InputNames.HoldBreath, onFoot && (HoldBreathKey.Held(f) || PadHeld(HoldBreathPad, pad)));
    }
}

/// <summary>Four keys that walk or drive: forward, back, left, right.</summary>
public readonly record struct WalkKeys(BoundKeys Forward, BoundKeys Back, BoundKeys Left, BoundKeys Right);
