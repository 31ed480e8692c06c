using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>Something drawn in a UI rectangle: an image or a text. Later siblings draw on top.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop here (and reach the controls above it in the tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier from a control's state (hover, pressed, disabled); set by the UI pass.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: own colour times the control tint, clamped to 0..1.</summary>
    public Color DrawColor => new(
        Mathf.Clamp01(Color.R * Tint.R), Mathf.Clamp01(Color.G * Tint.G), Mathf.Clamp01(Color.B * Tint.B), Mathf.Clamp01(Color.A * Tint.A));
}

public enum ImageType
{
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it is drawn: progress bars.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A coloured rectangle, optionally textured; panels and bars are images.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture2D? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    /// <summary>Rounded corners in canvas units; ignored for textured images.</summary>
    public float CornerRadius { get; set; }
}
