using Raylib_cs;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Text widths of the window's UI font without a window: the glyph advances the font file gives
/// at each pixel size, summed as the window's measure does. No texture is made, so it needs no
/// graphics context; the UI then wraps headless exactly as it wraps on screen.
/// </summary>
internal sealed unsafe class FontMetrics : ITextMeasurer, IDisposable
{
    private const float LineFactor = 1.17f;

    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private readonly int[] _codepoints;
    private readonly Dictionary<(int Size, bool Bold), Dictionary<int, float>> _advances = [];

    private FontMetrics(byte[] regular, byte[] bold, int[] codepoints)
    {
        _regular = regular;
        _bold = bold;
        _codepoints = codepoints;
    }

    /// <summary>The fonts the window draws with, read from <paramref name="fontFolder"/>; null when they or the font library cannot be had.</summary>
    public static FontMetrics? TryLoad(string fontFolder, out string? problem)
    {
        string regular = Path.Combine(fontFolder, "DejaVuSans.ttf");
        string bold = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        try
        {
            var metrics = new FontMetrics(File.ReadAllBytes(regular), File.Exists(bold) ? File.ReadAllBytes(bold) : File.ReadAllBytes(regular), UiFonts.Codepoints);
            // The native library loads here; a machine without it gets the estimate.
            metrics.MeasureWidth("A", 20, false);
            problem = null;
            return metrics;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    public float MeasureWidth(string text, int pixelSize, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        // The window rasterises between these sizes and scales the advances to the size asked for.
        int loaded = Math.Clamp(pixelSize, 6, 220);
        var advances = Advances(loaded, bold);
        float fallback = advances.TryGetValue('?', out float q) ? q : loaded * 0.6f;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            width += advances.TryGetValue(c, out float a) ? a : fallback;
        }
        return width * pixelSize / loaded;
    }

    public float LineHeight(int pixelSize) => pixelSize * LineFactor;

    private Dictionary<int, float> Advances(int size, bool bold)
    {
        if (_advances.TryGetValue((size, bold), out var known))
        {
            return known;
        }
        var table = new Dictionary<int, float>(_codepoints.Length);
        byte[] file = bold ? _bold : _regular;
        fixed (byte* data = file)
        fixed (int* codepoints = _codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, size, codepoints, _codepoints.Length, FontType.Default);
            if (glyphs != null)
            {
                for (int i = 0; i < _codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    table[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                }
                Raylib.UnloadFontData(glyphs, _codepoints.Length);
            }
        }
        _advances[(size, bold)] = table;
        return table;
    }

    public void Dispose() => _advances.Clear();
}
