using Raylib_cs;
using Tex = SnowClear.Platform.Runtime.Texture2D;

namespace SnowClear.Desktop.Rendering;

/// <summary>GPU copies of the game's textures for the UI, re-uploaded when a texture's version moves.</summary>
internal sealed class UiTextures
{
    private readonly Dictionary<Tex, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public Texture2D Get(Tex source)
    {
        if (_textures.TryGetValue(source, out var entry))
        {
            if (entry.Version != source.Version)
            {
                Raylib.UpdateTexture(entry.Texture, Flipped(source));
                entry.Version = source.Version;
            }
            entry.Used = _frame;
            return entry.Texture;
        }
        var image = Raylib.GenImageColor(source.Width, source.Height, Color.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, Flipped(source));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[source] = new Entry { Texture = texture, Version = source.Version, Used = _frame };
        return texture;
    }

    /// <summary>Lets go of textures the UI has not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0)
        {
            return;
        }
        foreach (var (key, entry) in _textures.ToArray())
        {
            if (_frame - entry.Used > 600)
            {
                Raylib.UnloadTexture(entry.Texture);
                _textures.Remove(key);
            }
        }
    }

    public void Unload()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _textures.Clear();
    }

    // The game's rows run bottom up, raylib's top down.
    private static SnowClear.Platform.Runtime.Color32[] Flipped(Tex source)
    {
        var texels = source.Texels;
        var flipped = new SnowClear.Platform.Runtime.Color32[texels.Length];
        int w = source.Width;
        for (int y = 0; y < source.Height; y++)
        {
            texels.Slice(y * w, w).CopyTo(flipped.AsSpan((source.Height - 1 - y) * w, w));
        }
        return flipped;
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long Used;
    }
}
