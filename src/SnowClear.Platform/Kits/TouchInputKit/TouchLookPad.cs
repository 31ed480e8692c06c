using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// A drag area for looking around: while a finger drags over it, its movement this frame (in
/// pixels, y up) times <see cref="Sensitivity"/> is pushed to the look axes, as a mouse would
/// move them; a resting finger looks nowhere.
/// </summary>
public sealed class TouchLookPad : TouchControl
{
    public string HorizontalAxis { get; set; } = InputNames.MouseX;
    public string VerticalAxis { get; set; } = InputNames.MouseY;

    /// <summary>Axis units per pixel of drag.</summary>
    public float Sensitivity { get; set; } = 0.1f;

    private Vector2 _last;

    /// <summary>This frame's drag in pixels, y up.</summary>
    public Vector2 Delta { get; private set; }

    public TouchLookPad() => AcceptMouse = false;

    protected override void OnGrab(Vector2 gui) => _last = gui;

    protected override void OnHold(Vector2 gui)
    {
        var d = gui - _last;
        _last = gui;
        Delta = new Vector2(d.X, -d.Y);
        if (Delta != Vector2.Zero)
        {
            PushAxis(HorizontalAxis, Delta.X * Sensitivity);
            PushAxis(VerticalAxis, Delta.Y * Sensitivity);
        }
    }

    protected override void OnLetGo() => Delta = Vector2.Zero;
}
