using System.Numerics;

namespace SnowClear.Platform.Runtime.Terrains;

/// <summary>
/// A height-map terrain placed at its object's world position (no rotation or scale). The last
/// one enabled is the runtime's <see cref="GameRuntime.ActiveTerrain"/>.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? TerrainData { get; set; }

    /// <summary>World position of the terrain's corner (sample 0, 0).</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>World height of the surface under a world point (x, z), edges clamping.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (TerrainData == null)
        {
            return Transform.Position.Y;
        }
        Vector3 p = worldPosition - Transform.Position;
        return TerrainData.GetInterpolatedHeight(p.X, p.Z) + Transform.Position.Y;
    }

    /// <summary>World normal of the surface under a world point.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        if (TerrainData == null)
        {
            return Vector3.UnitY;
        }
        Vector3 p = worldPosition - Transform.Position;
        return TerrainData.GetInterpolatedNormal(p.X, p.Z);
    }

    /// <summary>Height-map sample column and row nearest a world point, clamped to the map.</summary>
    public (int X, int Z) WorldToSample(Vector3 worldPosition)
    {
        if (TerrainData == null)
        {
            return (0, 0);
        }
        Vector3 p = worldPosition - Transform.Position;
        int x = Math.Clamp((int)MathF.Round(p.X / TerrainData.CellSizeX), 0, TerrainData.HeightmapWidth - 1);
        int z = Math.Clamp((int)MathF.Round(p.Z / TerrainData.CellSizeZ), 0, TerrainData.HeightmapHeight - 1);
        return (x, z);
    }

    protected internal override void OnEnable() => Runtime.SetActiveTerrain(this, true);

    protected internal override void OnDisable() => Runtime.SetActiveTerrain(this, false);
}
