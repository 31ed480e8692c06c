using System.Numerics;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// An on-screen stick: press inside its base and drag; the knob follows within the base and
/// snaps back to the centre when let go. <see cref="Value"/> has x to the right and y up, -1..1.
/// </summary>
public sealed class OnScreenJoystick : Selectable
{
    private Vector2 _value;

    /// <summary>The knob moved with the stick (optional).</summary>
    public UiRect? Knob { get; set; }

    public Vector2 Value => _value;

    internal override bool DragsOnPress => true;

    internal override void OnPointerDrag(Vector2 guiPosition, bool first)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }
        var screen = rect.ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(screen.Width, screen.Height) * 0.5f);
        Vector2 d = (guiPosition - screen.Center) / radius;
        d.Y = -d.Y;
        _value = d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    /// <summary>Lets go when no pointer holds it and places the knob; the driving controls call it every frame.</summary>
    public void Tick()
    {
        if (State != SelectionState.Pressed)
        {
            _value = Vector2.Zero;
        }
        if (Knob != null && GetComponent<UiRect>() is { } rect)
        {
            float r = (rect.SizeDelta.X - Knob.SizeDelta.X) * 0.5f;
            Knob.AnchoredPosition = _value * r;
        }
    }
}
