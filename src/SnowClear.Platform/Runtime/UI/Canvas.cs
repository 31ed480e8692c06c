using System.Numerics;

namespace SnowClear.Platform.Runtime.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out at the reference resolution and scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Root of a screen-space UI tree. Its children are laid out in canvas units inside the whole
/// window; canvases draw by <see cref="SortOrder"/>, the higher on top. A canvas inside another
/// canvas draws as part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 follows the window's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>The player's size for this canvas on top of its scaling to the window (1 as laid out).</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a window of that size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        float user = float.IsFinite(UserScale) && UserScale > 0.1f ? UserScale : 1f;
        return ScaleToWindow(screenSize) * user;
    }

    private float ScaleToWindow(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return float.IsFinite(ScaleFactor) && ScaleFactor > 1e-4f ? ScaleFactor : 1f;
        }
        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(screenSize.X > 0f) || !(screenSize.Y > 0f))
        {
            return 1f;
        }
        // Blending in log space keeps a window twice as wide and half as tall at scale 1.
        float logW = MathF.Log2(screenSize.X / reference.X);
        float logH = MathF.Log2(screenSize.Y / reference.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }

    /// <summary>No canvas above it: it draws as a tree of its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}
