using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// Base of the on-screen controls: a press (a finger's touch or the left mouse button) that
/// starts inside the control's rectangle grabs it, unless another control already holds that
/// pointer or another UI element lies on top there; the control then follows that one pointer
/// until it lifts, is cancelled or vanishes. Switching the control or its object off lets go.
/// "On top" is the UI's own raycast, so the control needs a raycast-target image of its own
/// (the base) for presses to reach it.
/// </summary>
public abstract class TouchControl : TouchInputStep
{
    /// <summary>The pointer id of the mouse; fingers use their own ids.</summary>
    public const int MousePointerId = int.MinValue;

    private UiRect? _rect;
    private Color _idleColor;

    /// <summary>Whether a pointer holds the control now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The pointer holding it (a finger id or <see cref="MousePointerId"/>); meaningful while held.</summary>
    public int PointerId { get; private set; }

    /// <summary>Where that pointer is, in input space (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the mouse can work it as well as a finger.</summary>
    public bool AcceptMouse { get; set; } = true;

    /// <summary>The image that shows the held state, with <see cref="HeldColor"/>; none by default.</summary>
    public Image? Highlight { get; set; }

    public Color HeldColor { get; set; } = Color.White;

    protected UiRect? Rect => _rect.IsAlive() ? _rect : _rect = GetComponent<UiRect>();

    /// <summary>The control's rectangle now, in GUI pixels (origin top left, y down).</summary>
    public Rect ScreenArea => Rect?.GetScreenRect(Runtime.Input.ScreenSize) ?? default;

    /// <summary>Pixels per canvas unit of the canvas it sits in.</summary>
    protected float CanvasScale
    {
        get
        {
            Canvas? root = null;
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                root = t.SceneObject.GetComponent<Canvas>() ?? root;
            }
            return root?.ScaleFor(Runtime.CanvasArea(Runtime.Input.ScreenSize)) ?? 1f;
        }
    }

    /// <summary>Grabbed by a pointer at <paramref name="gui"/> (GUI pixels).</summary>
    protected abstract void OnGrab(Vector2 gui);

    /// <summary>Every frame while held, the grab frame included.</summary>
    protected abstract void OnHold(Vector2 gui);

    /// <summary>Let go: publish neutral values.</summary>
    protected abstract void OnLetGo();

    /// <summary>Whether a press at <paramref name="gui"/> is inside; the whole rectangle by default.</summary>
    protected virtual bool HitTest(Rect area, Vector2 gui) => area.Contains(gui);

    protected internal sealed override void Step()
    {
        var input = Runtime.Input;
        if (IsHeld)
        {
            if (TryFollow(input, out var position))
            {
                PointerPosition = position;
                OnHold(ToGui(position));
            }
            else
            {
                LetGo();
            }
            return;
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began && TryGrab(touch.FingerId, touch.Position))
            {
                return;
            }
        }
        if (AcceptMouse && input.MousePresent && input.GetMouseButtonDown(0))
        {
            TryGrab(MousePointerId, input.MousePosition);
        }
    }

    protected sealed override void Stop() => LetGo();

    private bool TryFollow(InputState input, out Vector2 position)
    {
        position = default;
        if (PointerId == MousePointerId)
        {
            position = input.MousePosition;
            return input.MousePresent && input.GetMouseButton(0);
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == PointerId)
            {
                position = touches[i].Position;
                return touches[i].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            }
        }
        // A finger that vanished without an end is let go.
        return false;
    }

    private bool TryGrab(int pointerId, Vector2 position)
    {
        var gui = ToGui(position);
        if (Rect == null || !HitTest(ScreenArea, gui))
        {
            return false;
        }
        // Something drawn over the control (a dialog, a button) takes the press itself.
        var top = Runtime.Ui.RaycastAt(position);
        if (top != null && !IsOwnGraphic(top))
        {
            return false;
        }
        if (!TouchInputSystem.Of(Runtime).TryClaim(pointerId, this))
        {
            return false;
        }
        IsHeld = true;
        PointerId = pointerId;
        PointerPosition = position;
        if (Highlight.IsAlive())
        {
            _idleColor = Highlight!.Color;
            Highlight.Color = HeldColor;
        }
        OnGrab(gui);
        OnHold(gui);
        return true;
    }

    private void LetGo()
    {
        if (IsHeld)
        {
            IsHeld = false;
            TouchInputSystem.Of(Runtime).ReleaseClaim(PointerId, this);
            if (Highlight.IsAlive())
            {
                Highlight!.Color = _idleColor;
            }
        }
        OnLetGo();
    }

    private bool IsOwnGraphic(Graphic g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 ToGui(Vector2 input) => new(input.X, Runtime.Input.ScreenSize.Y - input.Y);

    protected internal override Component CloneForTemplate()
    {
        var copy = (TouchControl)base.CloneForTemplate();
        copy.IsHeld = false;
        copy._rect = null;
        return copy;
    }
}
