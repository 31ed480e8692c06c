using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Runtime.ImmediateGui;

/// <summary>How an immediate-mode control looks. Sizes are in screen pixels.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 16;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Fully transparent draws no background.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Backgrounds of a button under the pointer and while pressed; clear falls back to <see cref="Background"/>.</summary>
    public Color HoverBackground { get; set; } = Color.Clear;
    public Color ActiveBackground { get; set; } = Color.Clear;

    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;
    public float CornerRadius { get; set; }

    /// <summary>Pixels kept free inside the rectangle on each side for the text.</summary>
    public float Padding { get; set; }

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public static GuiStyle DefaultLabel() => new();

    public static GuiStyle DefaultButton() => new()
    {
        FontSize = 16,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Color(0.95f, 0.97f, 1f),
        Background = new Color(0.16f, 0.22f, 0.32f, 0.92f),
        HoverBackground = new Color(0.24f, 0.33f, 0.47f, 0.95f),
        ActiveBackground = new Color(0.10f, 0.14f, 0.21f, 1f),
        CornerRadius = 6f,
        Padding = 4f,
    };

    public static GuiStyle DefaultBox() => new()
    {
        FontSize = 16,
        Alignment = TextAnchor.UpperCenter,
        TextColor = Color.White,
        Background = new Color(0f, 0f, 0f, 0.55f),
        CornerRadius = 4f,
        Padding = 4f,
    };
}

/// <summary>The styles used when a control is given none.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = GuiStyle.DefaultLabel();
    public GuiStyle Button { get; set; } = GuiStyle.DefaultButton();
    public GuiStyle Box { get; set; } = GuiStyle.DefaultBox();
}
