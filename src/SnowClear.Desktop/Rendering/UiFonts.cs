using System.Text;
using Raylib_cs;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// The UI font rasterised at each pixel size the UI asks for (sharper than scaling one atlas),
/// regular and bold, with the least recently used sizes let go past a limit.
/// </summary>
internal sealed class UiFonts : ITextMeasurer
{
    private const int MaxCached = 24;
    private const float LineFactor = 1.17f;

    private static readonly int[] s_codepoints = BuildCodepoints();

    /// <summary>The characters each size is rasterised with.</summary>
    internal static int[] Codepoints => s_codepoints;

    // Room for every size it keeps: a size first asked for in play (a label shown) grows nothing.
    private readonly Dictionary<(int Size, bool Bold), (Font Font, long Used)> _fonts = new(MaxCached + 1);
    private byte[] _utf8 = new byte[256];
    private string? _regularPath;
    private string? _boldPath;
    private long _tick;

    public void Load(string fontFolder)
    {
        _regularPath = Existing(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        _boldPath = Existing(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? _regularPath;
        if (_regularPath == null)
        {
            Console.Error.WriteLine($"UI font not found in {fontFolder}; using raylib's built-in font.");
        }
    }

    public void Unload()
    {
        foreach (var (font, _) in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }

    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 220);
        _tick++;
        if (_fonts.TryGetValue((pixelSize, bold), out var entry))
        {
            _fonts[(pixelSize, bold)] = (entry.Font, _tick);
            return entry.Font;
        }
        string? path = bold ? _boldPath : _regularPath;
        Font font = path == null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, pixelSize, s_codepoints, s_codepoints.Length);
        if (path != null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (_fonts.Count >= MaxCached)
        {
            var oldest = _fonts.MinBy(kv => kv.Value.Used);
            if (_regularPath != null)
            {
                Raylib.UnloadFont(oldest.Value.Font);
            }
            _fonts.Remove(oldest.Key);
        }
        _fonts[(pixelSize, bold)] = (font, _tick);
        return font;
    }

    /// <summary>
    /// Zero-terminated UTF-8 of a piece of text, in one buffer reused for every call: use it
    /// before the next. A label whose reading changes every second then costs no new array.
    /// </summary>
    public byte[] Utf8(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    public float MeasureWidth(string text, int pixelSize, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        var font = Get(pixelSize, bold);
        unsafe
        {
            fixed (byte* utf8 = Utf8(text))
            {
                return Raylib.MeasureTextEx(font, (sbyte*)utf8, pixelSize, 0f).X;
            }
        }
    }

    public float LineHeight(int pixelSize) => pixelSize * LineFactor;

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            // Capital J circumflex overflows its cell in DejaVu and makes raylib warn on every size.
            if (c != 0x134)
            {
                list.Add(c);
            }
        }
        // Dashes, quotes (the German low ones too), ellipsis, bullet, euro, arrows and a few signs game texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return [.. list];
    }
}
