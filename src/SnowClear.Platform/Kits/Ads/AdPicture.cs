using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.Ads;

/// <summary>One flat-coloured triangle of a picture, corners in 0..1 of its box (y downward).</summary>
public readonly record struct AdTriangle(Vector2 A, Vector2 B, Vector2 C, Color Color);

/// <summary>
/// A house advert's picture as triangles to paint back to front, so any renderer can draw it into
/// a box: the game makes it from one of its machines.
/// </summary>
public sealed class AdPicture(IReadOnlyList<AdTriangle> triangles, float aspect)
{
    public IReadOnlyList<AdTriangle> Triangles { get; } = triangles;

    /// <summary>Width over height of the picture's own box.</summary>
    public float Aspect { get; } = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;

    /// <summary>The largest box of the picture's shape that fits in (x, y, w, h), centred.</summary>
    public (float X, float Y, float W, float H) FitInto(float x, float y, float w, float h)
    {
        float fw = Math.Min(w, h * Aspect);
        float fh = fw / Aspect;
        return (x + ((w - fw) / 2f), y + ((h - fh) / 2f), fw, fh);
    }
}
