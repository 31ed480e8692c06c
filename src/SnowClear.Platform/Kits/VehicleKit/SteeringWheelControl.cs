using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// An on-screen steering wheel: drag around its centre to turn it; let go and it springs back.
/// The knob on its rim shows the turn. <see cref="Value"/> is -1 (full left) .. 1 (full right).
/// </summary>
public sealed class SteeringWheelControl : Selectable
{
    private float _angle;
    private float _lastPointerAngle;
    private bool _dragging;

    /// <summary>Degrees of wheel turn for full steering lock.</summary>
    public float MaxAngle { get; set; } = 160f;

    /// <summary>How fast the released wheel turns back, degrees per second.</summary>
    public float ReturnSpeed { get; set; } = 420f;

    /// <summary>The knob on the rim, moved round with the wheel (optional).</summary>
    public UiRect? Knob { get; set; }

    public float Angle => _angle;
    public float Value => MaxAngle > 0f ? Mathf.Clamp(_angle / MaxAngle, -1f, 1f) : 0f;

    internal override bool DragsOnPress => true;

    internal override void OnPointerDrag(Vector2 guiPosition, bool first)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }
        Vector2 d = guiPosition - rect.ScreenRect.Center;
        if (d.LengthSquared() < 16f)
        {
            return;
        }
        // Clockwise on screen (GUI y runs down) turns right.
        float pointer = MathF.Atan2(d.X, -d.Y) * Mathf.Rad2Deg;
        if (!first && _dragging)
        {
            _angle = Mathf.Clamp(_angle + Mathf.DeltaAngle(_lastPointerAngle, pointer), -MaxAngle, MaxAngle);
        }
        _dragging = true;
        _lastPointerAngle = pointer;
    }

    /// <summary>Springs back once let go and places the knob; the driving controls call it every frame.</summary>
    public void Tick(float deltaTime)
    {
        if (State != SelectionState.Pressed)
        {
            _dragging = false;
            _angle = Mathf.MoveTowards(_angle, 0f, ReturnSpeed * deltaTime);
        }
        if (Knob != null && GetComponent<UiRect>() is { } rect)
        {
            float r = (rect.SizeDelta.X * 0.5f) - (Knob.SizeDelta.X * 0.5f) - 4f;
            float a = _angle * Mathf.Deg2Rad;
            Knob.AnchoredPosition = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
    }
}
