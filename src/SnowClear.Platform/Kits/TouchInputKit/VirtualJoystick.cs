using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// An on-screen stick: a base circle (this object's rectangle) and a knob that follows the
/// finger within <see cref="Range"/> of the centre. While held it publishes its x and y, each
/// -1..1 after the dead zone, to every virtual axis named for them; let go, the knob springs
/// back and the axes read 0.
/// </summary>
public sealed class VirtualJoystick : TouchControl
{
    private float _deadZone = 0.1f;

    /// <summary>Axes that receive the stick's x (right is +1); one stick may drive several.</summary>
    public IReadOnlyList<string> HorizontalAxes { get; set; } = [InputNames.JoystickMoveX];

    /// <summary>Axes that receive the stick's y (up is +1).</summary>
    public IReadOnlyList<string> VerticalAxes { get; set; } = [InputNames.JoystickMoveY];

    /// <summary>Share of the full throw that reads 0; the rest is rescaled to run from 0 to 1.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.95f) : _deadZone;
    }

    /// <summary>Knob travel in canvas units; 0 or less means half the base's smaller side.</summary>
    public float Range { get; set; }

    /// <summary>The knob, a child rectangle centred on the base; moved by the stick.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>The published value (after the dead zone), inside the unit circle.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Where the finger holds the knob, inside the unit circle, before the dead zone.</summary>
    public Vector2 RawValue { get; private set; }

    protected override void OnGrab(Vector2 gui)
    {
    }

    protected override void OnHold(Vector2 gui)
    {
        var area = ScreenArea;
        float scale = CanvasScale;
        float rangePixels = Range > 0f ? Range * scale : 0.5f * MathF.Min(area.Width, area.Height);
        if (!(rangePixels > 1e-3f))
        {
            Publish(Vector2.Zero, Vector2.Zero);
            return;
        }
        var offset = gui - area.Center;
        // GUI pixels run down; the stick's y runs up.
        var raw = new Vector2(offset.X, -offset.Y) / rangePixels;
        float length = raw.Length();
        if (length > 1f)
        {
            raw /= length;
            length = 1f;
        }
        var value = Vector2.Zero;
        if (length > _deadZone)
        {
            value = raw / length * ((length - _deadZone) / (1f - _deadZone));
        }
        Publish(raw, value);
        if (Knob.IsAlive())
        {
            Knob!.AnchoredPosition = raw * (rangePixels / scale);
        }
    }

    protected override void OnLetGo()
    {
        RawValue = Vector2.Zero;
        Value = Vector2.Zero;
        if (Knob.IsAlive())
        {
            Knob!.AnchoredPosition = Vector2.Zero;
        }
    }

    private void Publish(Vector2 raw, Vector2 value)
    {
        RawValue = raw;
        Value = value;
        // By index: a foreach over the interface would allocate every frame.
        var xs = HorizontalAxes;
        for (int i = 0; i < xs.Count; i++)
        {
            PushAxis(xs[i], value.X);
        }
        var ys = VerticalAxes;
        for (int i = 0; i < ys.Count; i++)
        {
            PushAxis(ys[i], value.Y);
        }
    }
}
