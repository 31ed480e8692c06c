using System.Runtime.InteropServices;
using Raylib_cs;
using Tex = SnowClear.Platform.Runtime.Rendering.Texture2D;

namespace SnowClear.Desktop.Rendering;

/// <summary>GPU copies of the game's textures for the UI, re-uploaded when a texture's version moves.</summary>
internal sealed class UiTextures
{
    // Room for a level's UI pictures, entries by value and one flip buffer for all: a picture
    // first shown in play (a map marker's new heading) or redrawn (a counter) allocates nothing.
    private readonly Dictionary<Tex, Entry> _textures = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Tex> _idle = [];
    private SnowClear.Platform.Runtime.Rendering.Color32[] _flipped = [];
    private long _frame;

    public Texture2D Get(Tex source)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, source, out bool known);
        if (known)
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
        entry = new Entry { Texture = texture, Version = source.Version, Used = _frame };
        return texture;
    }

    /// <summary>
    /// One picture made, uploaded and let go at start: raylib's calls are bound on their first
    /// use, which allocates, and the first picture shown in play would pay for it.
    /// </summary>
    public void Warm()
    {
        var picture = new Tex(1, 1, "UI warm-up");
        Raylib.UnloadTexture(Get(picture));
        _textures.Remove(picture);
    }

    /// <summary>Lets go of textures the UI has not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0)
        {
            return;
        }
        foreach (var (key, entry) in _textures)
        {
            if (_frame - entry.Used > 600)
            {
                _idle.Add(key);
            }
        }
        foreach (var key in _idle)
        {
            Raylib.UnloadTexture(_textures[key].Texture);
            _textures.Remove(key);
        }
        _idle.Clear();
    }

    public void Unload()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _textures.Clear();
    }

    // The game's rows run bottom up, raylib's top down. The buffer is at least the texture's size;
    // raylib reads only the texture's own texels from it.
    private SnowClear.Platform.Runtime.Rendering.Color32[] Flipped(Tex source)
    {
        var texels = source.Texels;
        if (_flipped.Length < texels.Length)
        {
            _flipped = new SnowClear.Platform.Runtime.Rendering.Color32[texels.Length];
        }
        var flipped = _flipped;
        int w = source.Width;
        for (int y = 0; y < source.Height; y++)
        {
            texels.Slice(y * w, w).CopyTo(flipped.AsSpan((source.Height - 1 - y) * w, w));
        }
        return flipped;
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public long Used;
    }
}
