/*
 * Turns a marked-up string into lines of text pieces with pixel positions inside a box. Build
 * records its arguments as a key, then fills the piece and line lists, either through TryOneLine
 * for plain one-line text or through TextMarkup.Parse and a LineBuilder. Both leave positions
 * relative to the line, and Place then shifts them into the box, so it has to run once, after the
 * last line is closed. Text.LayoutFor asks Matches first and builds again only when the key
 * differs.
 */
using System.Text;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>The nine places text can sit in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters: Place reads the value modulo 3 as the column and divided by 3 as the row,
    /// so LowerCenter, 7, gives column 1 and row 2.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text widths as the drawing backend's font gives them; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, int pixelSize, bool bold);

    /// <summary>Distance between two lines' tops at that size.</summary>
    float LineHeight(int pixelSize);
}

/// <summary>A fixed-advance estimate close to a sans font; keeps headless layout deterministic.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    /// <summary>
    /// Spaces count like letters: ten characters at size 20 measure 112, or 124 in bold.
    /// </summary>
    public float MeasureWidth(string text, int pixelSize, bool bold) => text.Length * pixelSize * (bold ? 0.62f : 0.56f);

    public float LineHeight(int pixelSize) => pixelSize * 1.17f;
}

/// <summary>One piece of laid-out text: drawn with its top left at (X, Y) from the rectangle's top left.</summary>
/// <summary>A run of text laid out, or with <paramref name="Badge"/> a pad button's picture the renderer draws under its text.</summary>
public readonly record struct TextPiece(string Text, float X, float Y, int PixelSize, Color? Color, bool Bold, bool Badge = false);

/// <summary>
/// Text broken into lines and placed in a rectangle, in pixels. Built when the text, its look or
/// its rectangle changes, then reused frame after frame.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = [];
    /// <summary>
    /// Each line owns Count pieces starting at index First. Count is 0 for a blank line, which
    /// still takes up height.
    /// </summary>
    private readonly List<(int First, int Count, float Width, float Height, int MaxSize)> _lines = [];

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public int LineCount => _lines.Count;
    /// <summary>
    /// Size of the text itself, not of the box, and it may exceed the box; Text.SizeFor compares
    /// the two to reject a larger size.
    /// </summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>
    /// Arguments of the latest Build. Text.SizeFor builds trial sizes in this same layout, so after
    /// a rejected trial the key holds the trial size and LayoutFor builds again.
    /// </summary>
    internal string? KeyText;
    internal int KeySize;
    internal float KeyWidth;
    internal float KeyHeight;
    internal TextAnchor KeyAlign;
    internal bool KeyBold;
    internal bool KeyWrap;
    internal float KeyLineSpacing;
    internal ITextMeasurer? KeyMeasurer;

    /// <summary>
    /// Widths and heights are compared exactly, so the slightest resize rebuilds. The measurer is
    /// compared by reference, so a change inside the same instance goes unnoticed.
    /// </summary>
    internal bool Matches(string text, int size, float width, float height, TextAnchor align, bool bold, bool wrap, float lineSpacing, ITextMeasurer measurer)
        => string.Equals(KeyText, text, StringComparison.Ordinal) && KeySize == size && KeyWidth == width && KeyHeight == height && KeyAlign == align
           && KeyBold == bold && KeyWrap == wrap && KeyLineSpacing == lineSpacing && ReferenceEquals(KeyMeasurer, measurer);

    /// <summary>Lays <paramref name="text"/> (with mark-up) out in a box of that size; sizes in pixels.</summary>
    public void Build(string text, int pixelSize, float width, float height, TextAnchor align, bool bold, bool wrap, float lineSpacing, ITextMeasurer measurer, float markupScale = 1f)
    {
        KeyText = text;
        KeySize = pixelSize;
        KeyWidth = width;
        KeyHeight = height;
        KeyAlign = align;
        KeyBold = bold;
        KeyWrap = wrap;
        KeyLineSpacing = lineSpacing;
        KeyMeasurer = measurer;
        // The lists are emptied and refilled rather than replaced, so a Pieces reference held from
        // before shows the new layout.
        _pieces.Clear();
        _lines.Clear();
        Width = 0f;
        Height = 0f;

        // Without wrapping the limit is infinite, and only line breaks end a line.
        if (TryOneLine(text, pixelSize, bold, wrap ? width : float.PositiveInfinity, measurer))
        {
            Place(width, height, align, lineSpacing, measurer);
            return;
        }
        var spans = TextMarkup.Parse(text, 0, bold);
        var line = new LineBuilder(this, measurer, wrap ? width : float.PositiveInfinity);
        foreach (var span in spans)
        {
            // A mark-up size of 35 at scale 1.5 is 52.5 and rounds to the even 52; a span without
            // a size takes the label's.
            int size = span.Size > 0 ? Math.Max(1, (int)MathF.Round(span.Size * markupScale)) : pixelSize;
            var parts = span.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                // Breaking before every part but the first gives one break per newline. Spans
                // themselves never break, so a line can run through several of them.
                if (p > 0)
                {
                    line.Break(size);
                }
                if (span.Badge)
                {
                    line.AddBadge(parts[p], size);
                }
                else
                {
                    line.AddWords(parts[p], size, span.Color, span.Bold);
                }
            }
        }
        line.Finish(pixelSize);
        Place(width, height, align, lineSpacing, measurer);
    }

    /// <summary>
    /// Plain text that fits on one line is its own single piece: a label whose reading changes
    /// (a clock, a speed) is laid out again without building anything.
    /// </summary>
    private bool TryOneLine(string text, int pixelSize, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        // Outer spaces go to the line builder, which drops leading ones and leaves trailing ones
        // out of the width; this path would count both.
        if (text.Length == 0 || text[0] == ' ' || text[^1] == ' ' || text.AsSpan().IndexOfAny('<', '\n') >= 0)
        {
            return false;
        }
        float w = measurer.MeasureWidth(text, pixelSize, bold);
        // A single word wider than the box is accepted, since there is no space to wrap it at.
        if (w > maxWidth + 0.01f && text.Contains(' ', StringComparison.Ordinal))
        {
            return false;
        }
        _pieces.Add(new TextPiece(text, 0f, 0f, pixelSize, null, bold));
        _lines.Add((0, 1, w, measurer.LineHeight(pixelSize), pixelSize));
        return true;
    }

    private void Place(float width, float height, TextAnchor align, float lineSpacing, ITextMeasurer measurer)
    {
        float total = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            // Spacing applies between lines only: three lines of 20 at spacing 1.5 make 30 + 30 +
            // 20 = 80.
            total += _lines[i].Height * (i == _lines.Count - 1 ? 1f : lineSpacing);
        }
        Height = total;
        float h = (int)align % 3;
        float v = (int)align / 3;
        // Text taller than the box gets a negative top: 60 in a box of 40 starts at -10 when
        // centred, overflowing both edges equally.
        float top = v switch
        {
            0 => 0f,
            1 => (height - total) * 0.5f,
            _ => height - total,
        };
        float y = top;
        for (int i = 0; i < _lines.Count; i++)
        {
            var ln = _lines[i];
            float left = h switch
            {
                0 => 0f,
                1 => (width - ln.Width) * 0.5f,
                _ => width - ln.Width,
            };
            Width = MathF.Max(Width, ln.Width);
            for (int k = ln.First; k < ln.First + ln.Count; k++)
            {
                var piece = _pieces[k];
                // Smaller runs share the line's baseline with the biggest one.
                float drop = (measurer.LineHeight(ln.MaxSize) - measurer.LineHeight(piece.PixelSize)) * 0.8f;
                _pieces[k] = piece with { X = left + piece.X, Y = y + drop };
            }
            y += ln.Height * lineSpacing;
        }
    }

    /// <summary>
    /// Collects words of one look into a run, flushes runs into the owner's pieces, and closes
    /// lines into its line list. Its fields carry over between calls, so each Build needs a new
    /// one.
    /// </summary>
    private sealed class LineBuilder(TextLayout owner, ITextMeasurer measurer, float maxWidth)
    {
        private readonly StringBuilder _run = new();
        private int _first;
        private float _x;
        private float _runX;
        private int _maxSize;
        private int _runSize;
        private Color? _runColor;
        private bool _runBold;
        private bool _pendingSpace;

        /// <summary>
        /// Splits at spaces only; a tab or hyphen stays inside its word.
        /// </summary>
        public void AddWords(string text, int size, Color? color, bool bold)
        {
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == ' ')
                {
                    int j = i;
                    while (j < text.Length && text[j] == ' ')
                    {
                        j++;
                    }
                    AppendText(new string(' ', j - i), size, color, bold, isSpace: true);
                    i = j;
                    continue;
                }
                int end = text.IndexOf(' ', i);
                if (end < 0)
                {
                    end = text.Length;
                }
                AppendText(text[i..end], size, color, bold, isSpace: false);
                i = end;
            }
        }

        /// <summary>A pad button's picture: a word of its own, wrapped like one.</summary>
        public void AddBadge(string text, int size)
        {
            // Flushing first keeps earlier text out of the badge's piece; flushing again before
            // the flag drops keeps later text out.
            FlushRun();
            AppendText(text, size, null, true, isSpace: false);
            _runBadge = true;
            FlushRun();
            _runBadge = false;
            _runSize = 0;
        }

        private bool _runBadge;

        private void AppendText(string word, int size, Color? color, bool bold, bool isSpace)
        {
            // A piece has a single look, so any change closes the run.
            if (_runSize != size || _runColor != color || _runBold != bold)
            {
                FlushRun();
                _runSize = size;
                _runColor = color;
                _runBold = bold;
            }
            if (isSpace)
            {
                // Spaces at a wrap point vanish; elsewhere they count.
                if (_x > 0f || _run.Length > 0)
                {
                    _run.Append(word);
                    _pendingSpace = true;
                }
                return;
            }
            float runWidth = _run.Length == 0 ? 0f : measurer.MeasureWidth(_run.ToString(), size, bold);
            float wordWidth = measurer.MeasureWidth(word, size, bold);
            // With the estimated measurer at size 10 and a width of 50, "snow clear" needs 28 + 28
            // = 56, so "clear" wraps. An empty line takes any word, however wide, instead of
            // leaving a blank line above it.
            if (_runX + runWidth + wordWidth > maxWidth + 0.01f && (_runX > 0f || _run.Length > 0))
            {
                if (_pendingSpace)
                {
                    TrimTrailingSpaces();
                }
                Break(size);
                _runSize = size;
                _runColor = color;
                _runBold = bold;
            }
            _run.Append(word);
            _pendingSpace = false;
            _maxSize = Math.Max(_maxSize, size);
        }

        private void TrimTrailingSpaces()
        {
            int n = _run.Length;
            while (n > 0 && _run[n - 1] == ' ')
            {
                n--;
            }
            _run.Length = n;
        }

        private void FlushRun()
        {
            if (_run.Length == 0)
            {
                return;
            }
            string s = _run.ToString();
            _run.Clear();
            float w = measurer.MeasureWidth(s, _runSize, _runBold);
            owner._pieces.Add(new TextPiece(s, _runX, 0f, _runSize, _runColor, _runBold, _runBadge));
            // Advances past trailing spaces too, so the next piece starts after them.
            _runX += w;
            _x = _runX;
            _maxSize = Math.Max(_maxSize, _runSize);
        }

        public void Break(int sizeIfEmpty)
        {
            FlushRun();
            // A line without text has no size of its own and takes the caller's, so a blank line
            // keeps its height.
            int size = _maxSize > 0 ? _maxSize : sizeIfEmpty;
            float width = 0f;
            for (int k = _first; k < owner._pieces.Count; k++)
            {
                var p = owner._pieces[k];
                // Trailing spaces are left out so they don't shift centred or right-aligned lines.
                width = MathF.Max(width, p.X + measurer.MeasureWidth(p.Text.TrimEnd(' '), p.PixelSize, p.Bold));
            }
            owner._lines.Add((_first, owner._pieces.Count - _first, width, measurer.LineHeight(size), size));
            _first = owner._pieces.Count;
            _x = 0f;
            _runX = 0f;
            _maxSize = 0;
            _pendingSpace = false;
        }

        public void Finish(int baseSize)
        {
            FlushRun();
            // Text that produced nothing leaves no lines and a height of 0, while "a" followed by
            // a newline ends with a blank second line. The flush comes first because only flushed
            // pieces are counted.
            if (owner._pieces.Count > _first || owner._lines.Count > 0)
            {
                Break(baseSize);
            }
        }
    }
}
