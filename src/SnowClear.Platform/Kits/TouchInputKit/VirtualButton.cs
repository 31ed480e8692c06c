namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// An on-screen button: held while the pointer that pressed it stays down (sliding off does not
/// drop it, as with a pedal under a thumb). While held it holds the virtual button
/// <see cref="ButtonName"/> and, for pedal-style buttons, sets the axis <see cref="AxisName"/>
/// to <see cref="AxisValue"/>; let go, the button is up and the axis reads 0.
/// </summary>
public sealed class VirtualButton : TouchControl
{
    public string? ButtonName { get; set; }
    public string? AxisName { get; set; }
    public float AxisValue { get; set; } = 1f;

    protected override void OnGrab(System.Numerics.Vector2 gui)
    {
    }

    protected override void OnHold(System.Numerics.Vector2 gui) => Publish(true);

    protected override void OnLetGo() => Publish(false);

    private void Publish(bool held)
    {
        var input = Runtime.Input;
        if (!string.IsNullOrEmpty(ButtonName))
        {
            input.SetVirtualButton(ButtonName, held);
        }
        if (!string.IsNullOrEmpty(AxisName))
        {
            input.SetVirtualAxis(AxisName, held && float.IsFinite(AxisValue) ? AxisValue : 0f);
        }
    }
}
