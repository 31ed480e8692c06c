using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>Track shoes as light and dark bands, so the scrolling texture reads as a running track.</summary>
public static class TrackStripes
{
    private const int Size = 32;

    public static Texture2D Texture()
    {
        var texture = new Texture2D(Size, Size, "Track shoes");
        for (int y = 0; y < Size; y++)
        {
            // A wide dark shoe, a thin grouser edge, a narrow gap.
            byte v = y < 20 ? (byte)40 : y < 24 ? (byte)75 : (byte)18;
            for (int x = 0; x < Size; x++)
            {
                texture.SetPixel(x, y, new Color32(v, v, (byte)(v + 2)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Stripes on both tracks and the scroll that follows the driven machine.</summary>
    public static void Wire(ExcavatorModel excavator)
    {
        // A box's top runs v toward the back; flipped, the top run moves forward as the machine
        // drives forward, as a real track's does.
        var material = new Material("Track", Color.White) { MainTexture = Texture(), MainTextureScale = new Vector2(1f, -8f) };
        foreach (var track in new[] { excavator.TrackLeft, excavator.TrackRight })
        {
            if (track.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.SharedMaterial = material;
            }
            track.AddComponent(new ExcavatorChainRotation { Excavator = excavator.Root });
        }
    }
}
