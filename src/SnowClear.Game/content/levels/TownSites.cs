using System.Numerics;

namespace SnowClear.Game.Content.Levels;

/// <summary>Where the snow-clearing levels' sites lie on the town map; the map builds its terrain there.</summary>
public static class TownSites
{
    /// <summary>Dig site of levels 0 to 3 (Terrain[0]): a snow heap east of the road.</summary>
    public static readonly Vector3 SiteA = new(20f, 0f, 30f);

    /// <summary>Dig site of levels 4 to 7 (Terrain[1]): west of the road, further north.</summary>
    public static readonly Vector3 SiteB = new(-52f, 0f, 70f);

    /// <summary>The loader's snow on the road in level 8 (Terrain[2]).</summary>
    public static readonly Vector3 RoadDrift = new(-6f, 0f, 120f);

    /// <summary>Where the full truck unloads (levels 3 and 7).</summary>
    public static readonly Vector3 DumpSite = new(70f, 0f, -40f);
}
