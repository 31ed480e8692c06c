using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Testing;

/// <summary>The ground the hunting kit tests walk on: a terrain centred on the origin, flat at height 0.</summary>
public static class FlatWorld
{
    /// <summary>
    /// A "Terrain" object <paramref name="size"/> units square with its collider, <paramref name="samples"/>²
    /// height samples reaching up to <paramref name="height"/>; <paramref name="heights"/>, when given, is laid
    /// from the south-west corner before the terrain is attached.
    /// </summary>
    public static Terrain Ground(Scene scene, float size, int samples = 33, float height = 10f, float[,]? heights = null)
    {
        var data = new TerrainData(samples, samples, new Vector3(size, height, size));
        if (heights != null)
        {
            data.SetHeights(0, 0, heights);
        }
        var o = scene.CreateObject("Terrain");
        o.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = new Terrain { TerrainData = data };
        o.AddComponent(terrain);
        o.AddComponent(new TerrainCollider());
        return terrain;
    }
}
