namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// A readable and writable RGBA texture. Writes change the CPU copy; <see cref="Apply"/> marks it for
/// upload, and a renderer re-uploads when <see cref="Version"/> moves: only the rows written since
/// the version it holds (<see cref="RowsChangedSince"/>), so a small stamp costs a small upload.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _texels;

    // Per row, the version its last write will show in (one above the version current then).
    private readonly int[] _rowVersion;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is out of range.");
        }
        Width = width;
        Height = height;
        Name = name;
        _texels = new Color32[width * height];
        _rowVersion = new int[height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major texels, row 0 at the bottom.</summary>
    public ReadOnlySpan<Color32> Texels => _texels;

    public Color32 GetPixel(int x, int y) => _texels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c)
    {
        _texels[Index(x, y)] = c;
        _rowVersion[y] = Version + 1;
    }

    public void Fill(Color32 c)
    {
        Array.Fill(_texels, c);
        Array.Fill(_rowVersion, Version + 1);
    }

    /// <summary>Fills a block with one colour, clipped to the texture; nothing happens outside it.</summary>
    public void FillBlock(int x, int y, int width, int height, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = (int)Math.Min(Width, (long)x + width), y1 = (int)Math.Min(Height, (long)y + height);
        for (int row = y0; row < y1 && x0 < x1; row++)
        {
            _texels.AsSpan((row * Width) + x0, x1 - x0).Fill(c);
            _rowVersion[row] = Version + 1;
        }
    }

    /// <summary>
    /// The band of rows written since <paramref name="version"/> (first row, row count); the whole
    /// texture when it holds nothing yet, an empty band when nothing changed.
    /// </summary>
    public (int First, int Count) RowsChangedSince(int version)
    {
        int first = -1, last = -1;
        for (int row = 0; row < Height; row++)
        {
            if (_rowVersion[row] > version)
            {
                first = first < 0 ? row : first;
                last = row;
            }
        }
        return first < 0 ? (0, 0) : (first, last - first + 1);
    }

    /// <summary>Reads a block; a block reaching past an edge is refused.</summary>
    public Color32[] GetPixels(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        var block = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            Array.Copy(_texels, ((y + row) * Width) + x, block, row * width, width);
        }
        return block;
    }

    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        CheckBlock(x, y, width, height);
        if (block.Length < width * height)
        {
            throw new ArgumentException($"Block of {block.Length} texels is smaller than {width}x{height}.", nameof(block));
        }
        for (int row = 0; row < height; row++)
        {
            block.Slice(row * width, width).CopyTo(_texels.AsSpan(((y + row) * Width) + x, width));
            _rowVersion[y + row] = Version + 1;
        }
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside {Width}x{Height}.");
        }
        return (y * Width) + x;
    }

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentException($"Block ({x}, {y}, {width}x{height}) reaches outside {Width}x{Height}.");
        }
    }
}
