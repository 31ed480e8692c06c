namespace SnowClear.Platform.Runtime;

/// <summary>
/// A readable and writable RGBA texture. Writes change the CPU copy; <see cref="Apply"/> marks it for
/// upload, and a renderer re-uploads when <see cref="Version"/> moves.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _texels;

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
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major texels, row 0 at the bottom.</summary>
    public ReadOnlySpan<Color32> Texels => _texels;

    public Color32 GetPixel(int x, int y) => _texels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c) => _texels[Index(x, y)] = c;

    public void Fill(Color32 c) => Array.Fill(_texels, c);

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
