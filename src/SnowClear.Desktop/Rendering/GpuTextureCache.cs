using Raylib_cs;
using Texture2D = SnowClear.Platform.Runtime.Rendering.Texture2D;

namespace SnowClear.Desktop.Rendering;

/// <summary>GPU copies of the game's textures, brought up to date when a texture's <see cref="Texture2D.Version"/> moves.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _evict = [];

    public int Uploads { get; private set; }
    public long RowsUploaded { get; private set; }

    /// <summary>Sends every changed texture whole instead of its changed bands (the benchmark's comparison).</summary>
    public bool WholeUploads { get; set; }

    public Raylib_cs.Texture2D Get(Texture2D texture, int frame)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            entry.LastUsedFrame = frame;
            if (entry.Version != texture.Version)
            {
                // Only the band of rows written since our copy: a painted stamp sends a few rows.
                var (first, count) = WholeUploads ? (0, texture.Height) : texture.RowsChangedSince(entry.Version);
                if (count > 0)
                {
                    fixed (SnowClear.Platform.Runtime.Rendering.Color32* p = texture.Texels)
                    {
                        Raylib.UpdateTextureRec(entry.Gpu, new Rectangle(0, first, texture.Width, count), p + ((long)first * texture.Width));
                    }
                    Uploads++;
                    RowsUploaded += count;
                }
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        Raylib_cs.Texture2D gpu;
        fixed (SnowClear.Platform.Runtime.Rendering.Color32* p = texture.Texels)
        {
            // Row 0 is the bottom row in both the game's textures and OpenGL's, so uv maps straight.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures.Add(texture, new Entry { Gpu = gpu, Version = texture.Version, LastUsedFrame = frame });
        Uploads++;
        return gpu;
    }

    /// <summary>Frees textures not drawn for <paramref name="idleFrames"/> frames.</summary>
    public void EvictIdle(int frame, int idleFrames)
    {
        foreach (var (texture, entry) in _textures)
        {
            if (frame - entry.LastUsedFrame > idleFrames)
            {
                _evict.Add(texture);
            }
        }
        foreach (var texture in _evict)
        {
            Raylib.UnloadTexture(_textures[texture].Gpu);
            _textures.Remove(texture);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }
        _textures.Clear();
    }

    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int LastUsedFrame;
    }
}
