namespace SnowClear.Platform.Runtime;

/// <summary>
/// The named axes and buttons the game reads. The devices, the on-screen controls and the tests
/// all write these names, so one spelling here keeps them in step.
/// </summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string JoystickMoveX = "Joystick Move X";
    public const string JoystickMoveY = "Joystick Move Y";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string RightTrigger = "Right Trigger";
    public const string LeftTrigger = "Left Trigger";
    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";

    /// <summary>On foot: held to run (Shift does the same), and the scope's zoom steps.</summary>
    public const string Run = "Run";
    public const string ZoomIn = "Zoom In";
    public const string ZoomOut = "Zoom Out";

    /// <summary>On foot, scoped: held to hold the breath (the run button does the same).</summary>
    public const string HoldBreath = "Hold Breath";

    /// <summary>On foot: raises or lowers the binoculars.</summary>
    public const string Binoculars = "Binoculars";
    /// <summary>On foot: a press crouches, the next stands up again.</summary>
    public const string Crouch = "Crouch";

    /// <summary>
    /// When keys, a pad and an on-screen stick push one axis in the same frame, the strongest push
    /// wins (the first on a tie), so a resting stick never cancels a held key.
    /// </summary>
    public static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
