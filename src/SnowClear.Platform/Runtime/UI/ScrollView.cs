using System.Numerics;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>Clips the drawing and the pointer of everything below it to its rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>
/// A content rectangle moved inside a clipping viewport by dragging or the mouse wheel, kept so
/// that no gap opens at either end.
/// </summary>
public sealed class ScrollView : Component
{
    public UiRect? Viewport { get; set; }
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Moves the content by a pointer movement in GUI pixels (y down).</summary>
    public void DragBy(Vector2 guiDelta, float scale)
    {
        if (scale <= 0f)
        {
            return;
        }
        MoveContent(new Vector2(Horizontal ? guiDelta.X / scale : 0f, Vertical ? -guiDelta.Y / scale : 0f));
    }

    /// <summary>Wheel notches; positive scrolls toward the top (or the left).</summary>
    public void Wheel(Vector2 notches)
    {
        var d = Vector2.Zero;
        if (Vertical)
        {
            d.Y = -notches.Y * ScrollSensitivity;
        }
        if (Horizontal)
        {
            d.X = (Vertical ? notches.X : notches.X + notches.Y) * ScrollSensitivity;
        }
        MoveContent(d);
    }

    /// <summary>Vertical position, 1 at the top and 0 at the bottom of the content.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (content, viewport, scale) = Rects();
            float range = (content.Height - viewport.Height) / MathF.Max(scale, 1e-6f);
            return range <= 1e-3f ? 1f : 1f - Mathf.Clamp01((viewport.Y - content.Y) / MathF.Max(scale, 1e-6f) / range);
        }
    }

    private void MoveContent(Vector2 canvasDelta)
    {
        if (!Content.IsAlive() || canvasDelta == Vector2.Zero)
        {
            return;
        }
        Content!.AnchoredPosition += canvasDelta;
        Clamp();
    }

    /// <summary>Pulls the content back so it covers the viewport (or sits at its top left when smaller).</summary>
    public void Clamp()
    {
        if (!Content.IsAlive())
        {
            return;
        }
        var (content, viewport, scale) = Rects();
        if (scale <= 0f)
        {
            return;
        }
        float dx = 0f;
        float dy = 0f;
        if (content.Width <= viewport.Width || content.X > viewport.X)
        {
            dx = viewport.X - content.X;
        }
        else if (content.XMax < viewport.XMax)
        {
            dx = viewport.XMax - content.XMax;
        }
        if (content.Height <= viewport.Height || content.Y > viewport.Y)
        {
            dy = viewport.Y - content.Y;
        }
        else if (content.YMax < viewport.YMax)
        {
            dy = viewport.YMax - content.YMax;
        }
        if (!Horizontal)
        {
            dx = 0f;
        }
        if (!Vertical)
        {
            dy = 0f;
        }
        if (dx != 0f || dy != 0f)
        {
            // GUI pixels (y down) back to canvas units (y up).
            Content!.AnchoredPosition += new Vector2(dx / scale, -dy / scale);
        }
    }

    private (Rect Content, Rect Viewport, float Scale) Rects()
    {
        var screen = Runtime.Input.ScreenSize;
        var view = Viewport.IsAlive() ? Viewport! : GetComponent<UiRect>();
        var content = Content!.GetScreenRect(screen);
        var viewport = view?.GetScreenRect(screen) ?? new Rect(0f, 0f, screen.X, screen.Y);
        float scale = CanvasScale(screen);
        return (content, viewport, scale);
    }

    private float CanvasScale(Vector2 screen)
    {
        Canvas? canvas = null;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            canvas = t.SceneObject.GetComponent<Canvas>() ?? canvas;
        }
        return canvas?.ScaleFor(Runtime.CanvasArea(screen)) ?? 1f;
    }
}
