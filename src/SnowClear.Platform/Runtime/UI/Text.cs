using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// A text label. The string may carry size, colour and bold mark-up (<c>&lt;size=35&gt;50%&lt;/size&gt;</c>);
/// sizes are in canvas units and scale with the canvas. Lines wrap at the rectangle's width and
/// may run past its height rather than vanish.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";

    public Text()
    {
        // Labels let clicks through to what is under them unless asked otherwise.
        RaycastTarget = false;
    }

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }

    /// <summary>Off: one line per line break, however wide.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow under the text; fully transparent means none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The text as a player reads it, without mark-up.</summary>
    public string PlainText => TextMarkup.Strip(_content);

    internal TextLayout Layout { get; } = new();

    /// <summary>Lays the text out for its current rectangle; cheap when nothing changed.</summary>
    internal TextLayout LayoutFor(Rect screenRect, float scale, ITextMeasurer measurer, float textScale = 1f)
    {
        int laidOut = Math.Max(1, (int)MathF.Round(FontSize * scale));
        float spacing = LineSpacing > 0f && float.IsFinite(LineSpacing) ? LineSpacing : 1f;
        int size = float.IsFinite(textScale) && textScale > 0f && textScale != 1f ? SizeFor(laidOut, screenRect, scale, textScale, spacing, measurer) : laidOut;
        if (!Layout.Matches(_content, size, screenRect.Width, screenRect.Height, Alignment, Bold, Wrap, spacing, measurer))
        {
            // Sizes in the mark-up follow the text's own.
            Layout.Build(_content, size, screenRect.Width, screenRect.Height, Alignment, Bold, Wrap, spacing, measurer, scale * size / laidOut);
        }
        return Layout;
    }

    // The last size tried for the player's text size, so a text that did not fit is not tried every frame.
    private (string Content, int Size, float Width, float Height, float TextScale) _tried;
    private int _triedResult;

    /// <summary>The player's text size on top of the laid-out one; a larger text stays as laid out where its box cannot hold it or it would wrap once more.</summary>
    private int SizeFor(int laidOut, Rect rect, float scale, float textScale, float spacing, ITextMeasurer measurer)
    {
        var key = (_content, laidOut, rect.Width, rect.Height, textScale);
        if (ReferenceEquals(_tried.Content, _content) && _tried == key)
        {
            return _triedResult;
        }
        int wanted = Math.Max(1, (int)MathF.Round(laidOut * textScale));
        int result = wanted;
        if (wanted > laidOut)
        {
            // Larger only where it needs no more lines than as laid out, and the box holds it with a little room left across.
            Layout.Build(_content, laidOut, rect.Width, rect.Height, Alignment, Bold, Wrap, spacing, measurer, scale);
            int lines = Layout.LineCount;
            Layout.Build(_content, wanted, rect.Width, rect.Height, Alignment, Bold, Wrap, spacing, measurer, scale * textScale);
            if (Layout.LineCount > lines || Layout.Width > (rect.Width * 0.92f) + 0.5f || Layout.Height > rect.Height + 0.5f)
            {
                result = laidOut;
            }
        }
        _tried = key;
        _triedResult = result;
        return result;
    }
}
