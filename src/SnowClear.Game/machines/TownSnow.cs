using System.Numerics;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Machines;

/// <summary>
/// The loose snow the machines drive through in town: fresh snow on the open ground, next to none
/// on the ploughed roads and the dump lot, and on a dig site or a drift as deep as its snow stands
/// above the site's base (so a dug-out hollow is easy going again).
/// </summary>
public sealed class TownSnow : ISnowCover
{
    /// <summary>Fresh snow on the open ground, in metres.</summary>
    public float OpenDepth = 0.35f;

    /// <summary>What is left on a ploughed road.</summary>
    public float RoadDepth = 0.02f;

    /// <summary>The ground's collider; other colliders (walls, beds, ramps) carry no loose snow.</summary>
    public Collider? Ground;

    /// <summary>Ploughed rectangles on the ground, as (min x, min z, max x, max z).</summary>
    public (float X0, float Z0, float X1, float Z1)[] Cleared = [];

    public float DepthAt(Vector3 point, Collider ground)
    {
        if (ground is TerrainCollider && ground.GetComponent<Terrain>() is { } terrain)
        {
            return MathF.Max(0f, point.Y - terrain.Transform.Position.Y);
        }
        if (!ReferenceEquals(ground, Ground))
        {
            return 0f;
        }
        foreach (var (x0, z0, x1, z1) in Cleared)
        {
            if (point.X >= x0 && point.X <= x1 && point.Z >= z0 && point.Z <= z1)
            {
                return RoadDepth;
            }
        }
        return OpenDepth;
    }
}
