namespace SnowClear.Platform.Runtime;

/// <summary>One of the pad's inputs an action can be bound to: a button, a trigger or a stick.</summary>
public enum PadInput
{
    None,
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    LeftStickPress,
    LeftTrigger,
    RightTrigger,
    LeftStick,
    RightStick,
}

/// <summary>The pad inputs' rules: which button each is, when it counts as held, and which was just pressed.</summary>
public static class PadInputs
{
    /// <summary>How far a trigger goes down to count as pressed, and a stick out to count as chosen.</summary>
    public const float TriggerPress = 0.5f;
    public const float StickPush = 0.6f;

    public static bool IsStick(PadInput p) => p is PadInput.LeftStick or PadInput.RightStick;

    public static bool IsTrigger(PadInput p) => p is PadInput.LeftTrigger or PadInput.RightTrigger;

    public static PadButtons Button(PadInput p) => p switch
    {
        PadInput.South => PadButtons.South,
        PadInput.East => PadButtons.East,
        PadInput.West => PadButtons.West,
        PadInput.North => PadButtons.North,
        PadInput.DpadUp => PadButtons.DpadUp,
        PadInput.DpadDown => PadButtons.DpadDown,
        PadInput.DpadLeft => PadButtons.DpadLeft,
        PadInput.DpadRight => PadButtons.DpadRight,
        PadInput.LeftShoulder => PadButtons.LeftShoulder,
        PadInput.RightShoulder => PadButtons.RightShoulder,
        PadInput.LeftStickPress => PadButtons.LeftStickPress,
        _ => PadButtons.None,
    };

    /// <summary>A button or trigger held (a trigger past <paramref name="press"/>); sticks and none never are.</summary>
    public static bool Held(PadInput p, in GamepadState pad, float press = TriggerPress) => p switch
    {
        PadInput.LeftTrigger => pad.LeftTrigger >= press,
        PadInput.RightTrigger => pad.RightTrigger >= press,
        _ => pad.Held(Button(p)),
    };

    /// <summary>The input that went down between <paramref name="before"/> and <paramref name="now"/>, if any: a button, a trigger pulled, a stick pushed out.</summary>
    public static PadInput Pressed(in GamepadState now, in GamepadState before)
    {
        for (var p = PadInput.South; p <= PadInput.RightTrigger; p++)
        {
            if (Held(p, now) && !Held(p, before))
            {
                return p;
            }
        }
        if (now.LeftStick.Length() >= StickPush && before.LeftStick.Length() < StickPush)
        {
            return PadInput.LeftStick;
        }
        return now.RightStick.Length() >= StickPush && before.RightStick.Length() < StickPush ? PadInput.RightStick : PadInput.None;
    }
}
