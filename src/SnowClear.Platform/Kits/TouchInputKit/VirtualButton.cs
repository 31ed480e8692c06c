using System.Numerics;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// An on-screen button: held while the pointer that pressed it stays down (sliding off does not
/// drop it, as with a pedal under a thumb). While held it holds the virtual button
/// <see cref="ButtonName"/> and, for pedal-style buttons, pushes <see cref="AxisValue"/> to the
/// axis <see cref="AxisName"/>; let go, the button is up and the axis reads 0.
/// </summary>
public sealed class VirtualButton : TouchControl
{
    public string? ButtonName { get; set; }
    public string? AxisName { get; set; }
    public float AxisValue { get; set; } = 1f;

    protected override void OnGrab(Vector2 gui)
    {
    }

    protected override void OnHold(Vector2 gui)
    {
        if (!string.IsNullOrEmpty(ButtonName))
        {
            PushButton(ButtonName);
        }
        if (!string.IsNullOrEmpty(AxisName))
        {
            PushAxis(AxisName, AxisValue);
        }
    }

    protected override void OnLetGo()
    {
    }
}
