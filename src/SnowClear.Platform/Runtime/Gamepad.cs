using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>The pad's buttons, named by where they sit (south is A on most pads).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    South = 1,
    East = 2,
    West = 4,
    North = 8,
    DpadUp = 16,
    DpadDown = 32,
    DpadLeft = 64,
    DpadRight = 128,
    LeftShoulder = 256,
    RightShoulder = 512,
    LeftStickPress = 1024,
    Start = 2048,
}

/// <summary>One frame of a pad: sticks with y up, triggers 0..1 (dead zones already applied), held buttons.</summary>
public readonly record struct GamepadState(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, PadButtons Buttons)
{
    public bool Held(PadButtons b) => (Buttons & b) == b && b != PadButtons.None;

    public bool Moved => LeftStick != Vector2.Zero || RightStick != Vector2.Zero || LeftTrigger > 0f || RightTrigger > 0f || Buttons != PadButtons.None;
}

/// <summary>What the pad's sticks and triggers do: the game picks one for what the player is doing.</summary>
public enum GamepadLayout
{
    /// <summary>Sticks and d-pad move the menu focus; no axis moves.</summary>
    Menus,

    /// <summary>Left stick steers, right trigger gas, left trigger brake, right stick looks around.</summary>
    Driving,

    /// <summary>Left stick turns the cab and tilts the boom, right stick the arm (or bed) and the bucket.</summary>
    Working,

    /// <summary>Left stick walks, right stick looks.</summary>
    OnFoot,
}

/// <summary>The named axes a pad pushes in a layout; each stick feeds one job only.</summary>
public readonly record struct PadAxes(float Horizontal, float Vertical, float MouseX, float MouseY, float MoveX, float MoveY)
{
    public static PadAxes For(GamepadLayout layout, in GamepadState pad) => layout switch
    {
        GamepadLayout.Driving => new(pad.LeftStick.X, pad.RightTrigger - pad.LeftTrigger, pad.RightStick.X, pad.RightStick.Y, 0f, 0f),
        // The cab reads "Mouse X" (and the arm rig "Joystick Move X"), the boom "Mouse Y"; the arm
        // "Joystick Move Y", the bucket "Horizontal".
        GamepadLayout.Working => new(pad.RightStick.X, 0f, pad.LeftStick.X, pad.LeftStick.Y, pad.LeftStick.X, pad.RightStick.Y),
        GamepadLayout.OnFoot => new(pad.LeftStick.X, pad.LeftStick.Y, pad.RightStick.X, pad.RightStick.Y, pad.LeftStick.X, pad.LeftStick.Y),
        _ => default,
    };
}
