using System.Numerics;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// The anchored rectangle of a UI element, authored in canvas units with y up: anchors are
/// fractions of the parent rectangle ((0, 0) its bottom left), the pivot a fraction of this one.
/// Objects without one take their parent's rectangle whole.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the distance between the anchors (the whole size when they meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Where the last UI pass put it, in GUI pixels (top left origin).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent, the pivot on the same point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This rectangle inside a parent rectangle, both in canvas units, y up.</summary>
    public CanvasRect Resolve(CanvasRect parent)
    {
        float ax0 = parent.X + (parent.Width * AnchorMin.X);
        float ay0 = parent.Y + (parent.Height * AnchorMin.Y);
        float ax1 = parent.X + (parent.Width * AnchorMax.X);
        float ay1 = parent.Y + (parent.Height * AnchorMax.Y);
        var scale = Transform.LocalScale;
        float w = ((ax1 - ax0) + SizeDelta.X) * scale.X;
        float h = ((ay1 - ay0) + SizeDelta.Y) * scale.Y;
        float px = ax0 + ((ax1 - ax0) * Pivot.X) + AnchoredPosition.X;
        float py = ay0 + ((ay1 - ay0) * Pivot.Y) + AnchoredPosition.Y;
        return new CanvasRect(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
    }

    /// <summary>
    /// Works the rectangle out now for a window of that size, walking up to the canvas; the UI
    /// pass does the same for every element once per frame.
    /// </summary>
    public Rect GetScreenRect(Vector2 screenSize)
    {
        var canvas = FindCanvas(SceneObject);
        var area = Runtime.CanvasArea(screenSize);
        float scale = canvas?.ScaleFor(area) ?? 1f;
        var rect = ResolveUpTo(SceneObject, canvas?.SceneObject, new CanvasRect(0f, 0f, area.X / scale, area.Y / scale));
        return rect.ToScreen(scale, screenSize.Y);
    }

    private static CanvasRect ResolveUpTo(SceneObject obj, SceneObject? root, CanvasRect rootRect)
    {
        if (obj == root || obj.Transform.Parent == null)
        {
            return rootRect;
        }
        var parentRect = ResolveUpTo(obj.Transform.Parent.SceneObject, root, rootRect);
        var own = obj.GetComponent<UiRect>();
        return own == null ? parentRect : own.Resolve(parentRect);
    }

    private static Canvas? FindCanvas(SceneObject obj)
    {
        Canvas? found = null;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            found = t.SceneObject.GetComponent<Canvas>() ?? found;
        }
        return found;
    }
}

/// <summary>A rectangle in canvas units, origin at the bottom left, y up.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    /// <summary>To GUI pixels (origin top left, y down) in a window <paramref name="screenHeight"/> pixels tall.</summary>
    public Rect ToScreen(float scale, float screenHeight)
        => new(X * scale, screenHeight - ((Y + Height) * scale), Width * scale, Height * scale);
}
