using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

/// <summary>
/// A small on-screen touch zone: a rectangle anchored to one of nine places that works as a
/// press button, a release button, a direction pad or a drag pad, and can draw itself as a
/// background with a knob. A plain value held by its owner, which calls it once a frame.
/// Touches arrive with the origin at the bottom left, y up; the zone's rectangles and knob are
/// in GUI pixels, origin top left, y down.
/// </summary>
public sealed class TouchScreenVal1
{
    public TouchPosition Position = TouchPosition.Middle;
    public Rect ButtonArea;
    public Rect AreaTouch;
    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public Texture2D? ImgBG;
    public Texture2D? ImgButton;
    public bool IsPressed;
    public Vector2 buttonPosition;
    public Vector2 buttonPositionInitial;

    private GameRuntime? _runtime;

    public TouchScreenVal1() => Initial();

    public TouchScreenVal1(Rect area, TouchPosition position)
    {
        Position = position;
        ButtonArea = area;
        Initial();
    }

    /// <summary>Gives the zone its screen, touches and clock (the owner's runtime) and anchors it to that screen.</summary>
    public void Bind(GameRuntime runtime)
    {
        _runtime = runtime;
        Initial();
    }

    // Walked by index: a foreach over the interface would allocate every frame.
    private IReadOnlyList<Touch> Touches => _runtime?.Input.Touches ?? [];

    private Vector2 Screen => _runtime?.Input.ScreenSize ?? Vector2.Zero;

    public void Initial()
    {
        int w = (int)Screen.X;
        int h = (int)Screen.Y;
        // Integer halves: an odd screen puts the centre anchors half a pixel left or up.
        float halfW = w / 2;
        float halfH = h / 2;
        float ax = ButtonArea.X, ay = ButtonArea.Y, aw = ButtonArea.Width, ah = ButtonArea.Height;
        (float Left, float Top)? anchored = Position switch
        {
            TouchPosition.Top => (ax + halfW - (aw * 0.5f), ay),
            TouchPosition.Middle => (ax + halfW - (aw * 0.5f), ay + halfH - (ah * 0.5f)),
            TouchPosition.Bottom => (ax + halfW - (aw * 0.5f), ay + h - ah),
            TouchPosition.TopLeft => (ax, ay),
            TouchPosition.TopRight => (ax + w - aw, ay),
            TouchPosition.MiddleLeft => (ax, ay + halfH - (ah * 0.5f)),
            TouchPosition.MiddleRight => (ax + w - aw, ay + halfH - (ah * 0.5f)),
            TouchPosition.BottomLeft => (ax, ay + h - ah),
            TouchPosition.BottomRight => (ax + w - aw, ay + h - ah),
            _ => null,
        };
        if (anchored is var (left, top))
        {
            AreaTouch = new Rect(left, top, aw, ah);
        }
        buttonPositionInitial = AreaTouch.Center;
    }

    /// <summary>Clears the press when a finger has lifted, then anchors again to the current screen.</summary>
    public void Update()
    {
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                IsPressed = false;
            }
        }
        Initial();
    }

    /// <summary>True while a finger that has just landed or rests lies on the zone; any other finger's move or lift clears the press.</summary>
    public bool OnTouchPress()
    {
        buttonPosition = buttonPositionInitial;
        bool result = false;
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Began or TouchPhase.Stationary)
            {
                if (Inside(t.Position))
                {
                    IsPressed = true;
                    result = true;
                }
            }
            else
            {
                IsPressed = false;
            }
        }
        return result;
    }

    /// <summary>True in the frame a finger is lifted on the zone.</summary>
    public bool OnTouchRelease()
    {
        buttonPosition = buttonPositionInitial;
        bool result = false;
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (Inside(t.Position))
                {
                    IsPressed = true;
                    result = true;
                }
            }
            else
            {
                IsPressed = false;
            }
        }
        return result;
    }

    /// <summary>Unit direction of the fingers' pull inside the zone, screen-up positive; (0, 0) with none.</summary>
    public Vector2 OnTouchDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        Vector2 sum = Vector2.Zero;
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (Track(t, fixdrag) is { } d)
            {
                sum.X += d.X;
                sum.Y -= d.Y;
            }
        }
        return sum == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(sum);
    }

    /// <summary>Raw pull of the last finger inside the zone that did not just land, in GUI pixels (y down).</summary>
    public Vector2 OnDragDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        Vector2 last = Vector2.Zero;
        var touches = Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (Track(t, fixdrag) is { } d)
            {
                last = d;
            }
        }
        return last;
    }

    public void Draw()
    {
        Update();
        float dt = _runtime?.Time.DeltaTime ?? 0f;
        buttonPositionInitial = Vector2.Lerp(buttonPositionInitial, AreaTouch.Center, Mathf.Clamp01(3f * dt));
        var gui = _runtime?.Gui;
        if (gui == null)
        {
            return;
        }
        if (ImgBG != null)
        {
            gui.DrawTexture(AreaTouch, ImgBG);
        }
        if (ImgButton != null)
        {
            float s = AreaTouch.Width * 0.5f;
            if (IsPressed)
            {
                s *= 1.5f;
            }
            gui.DrawTexture(new Rect(buttonPosition.X - (s / 2f), buttonPosition.Y - (s / 2f), s, s), ImgButton);
        }
    }

    /// <summary>Follows one finger inside the zone; its pull from the shared anchor, or none for a landing or a finger outside.</summary>
    private Vector2? Track(Touch t, bool fixdrag)
    {
        if (!Inside(t.Position))
        {
            return null;
        }
        var g = new Vector2(t.Position.X, Screen.Y - t.Position.Y);
        Vector2? pull = null;
        controllerPositionNext = g;
        if (t.Phase == TouchPhase.Began)
        {
            controllerPositionTemp = g;
        }
        else
        {
            pull = controllerPositionNext - controllerPositionTemp;
            if (fixdrag)
            {
                controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
            }
        }
        buttonPosition = controllerPositionNext;
        IsPressed = true;
        return pull;
    }

    private bool Inside(Vector2 touch)
    {
        float y = Screen.Y - touch.Y;
        return touch.X >= AreaTouch.XMin && touch.X <= AreaTouch.XMax && y >= AreaTouch.YMin && y <= AreaTouch.YMax;
    }
}
