/*
 * Paints the minimap's background: a 128 by 128 texture over a 400 by 400 square of ground centred
 * on the origin. Paint has ToWorld turn each texel into a ground point, colours it from the roads,
 * the dump site and the dig sites' heights, then gives the minimap the texture and the world
 * rectangle it covers. Heights are read during the call, so the picture is a snapshot.
 */
using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>The minimap's picture of the town edge: snow, the roads, the heaps and the dump site.</summary>
public static class TownMap
{
    /// <summary>
    /// Sets both ToWorld's scale and the minimap's world rectangle, which must agree for positions
    /// to match the picture.
    /// </summary>
    private const float Half = 200f;
    private const int Size = 128;

    public static void Paint(MinimapController minimap, GameplayMap.Map map)
    {
        if (minimap.Map == null)
        {
            return;
        }
        var texture = new Texture2D(Size, Size, "town map");
        var snow = new Color32(226, 234, 244);
        var road = new Color32(86, 90, 98);
        var heap = new Color32(250, 252, 255);
        var dump = new Color32(224, 150, 70);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var w = ToWorld(x, y);
                var c = snow;
                // w.Y holds world Z. Texels are 3.125 apart, so centres at ±1.5625 and ±4.6875
                // make the main road four texels wide.
                if (MathF.Abs(w.X) < 6f || (MathF.Abs(w.Y + 40f) < 5f && w.X > 0f && w.X < 70f))
                {
                    c = road;
                }
                // Later tests overwrite earlier ones: dump site over road, heaps over both.
                if (MathF.Abs(w.X - TownSites.DumpSite.X) < 11f && MathF.Abs(w.Y - TownSites.DumpSite.Z) < 11f)
                {
                    c = dump;
                }
                foreach (var site in map.DigSites)
                {
                    var o = site.Transform.Position;
                    var s = site.TerrainData!.Size;
                    if (w.X >= o.X && w.X <= o.X + s.X && w.Y >= o.Z && w.Y <= o.Z + s.Z)
                    {
                        // Shade by the heap's height so it reads as a mound.
                        float h = site.TerrainData.GetInterpolatedHeight(w.X - o.X, w.Y - o.Z) / s.Y;
                        // h is a fraction of the site's full height; at 0.05 or less the ground
                        // colour beneath stays.
                        c = h > 0.05f ? Color.Lerp(heap.ToColor(), new Color(0.6f, 0.7f, 0.85f), h).ToColor32() : c;
                    }
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        minimap.Map.Texture = texture;
        minimap.Map.Color = Color.White;
        minimap.WorldMin = new Vector2(-Half, -Half);
        minimap.WorldSize = new Vector2(2f * Half, 2f * Half);
    }

    // Texel rows run bottom up, as the map's north is up.
    private static Vector2 ToWorld(int x, int y) => new((((x + 0.5f) / Size) * 2f * Half) - Half, (((y + 0.5f) / Size) * 2f * Half) - Half);
}
