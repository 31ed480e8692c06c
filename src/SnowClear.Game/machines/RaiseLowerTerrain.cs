using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Machines;

/// <summary>
/// The terrain being dug: a copy taken at level start, the brush that levels a block under the
/// bucket, and the reset that restores the level as authored. The load cycle lives beside it.
/// </summary>
public partial class RaiseLowerTerrain : Script
{
    public Terrain? myTerrain;
    public Terrain?[] Terrain = new Terrain?[3];
    public int SmoothArea;
    public int xResolution;
    public int zResolution;
    public float[,]? heightMapBackup;
    public int alphaMapWidth;
    public int alphaMapHeight;
    public float[,,]? alphaMapBackup;

    /// <summary>Keeps what the terrain looks like now, to put back when the level is left.</summary>
    public void CacheTerrain()
    {
        var data = myTerrain?.TerrainData;
        if (data == null)
        {
            return;
        }
        xResolution = data.HeightmapWidth;
        zResolution = data.HeightmapHeight;
        alphaMapWidth = data.AlphamapWidth;
        alphaMapHeight = data.AlphamapHeight;
        heightMapBackup = data.GetHeights(0, 0, xResolution, zResolution);
        alphaMapBackup = TerrainBrush.CopyAlphamaps(data);
        TerrainBrush.Reserve();
    }

    /// <summary>Levels a block around <paramref name="point"/> (relative to the terrain) at its middle height plus <paramref name="incdec"/>.</summary>
    public void raiselowerTerrainArea(System.Numerics.Vector3 point, int lenx, int lenz, int smooth, float incdec)
        => TerrainBrush.Apply(myTerrain?.TerrainData, xResolution, zResolution, point, lenx, lenz, smooth, incdec, offset: 0);

    public void ResetTerrain()
    {
        myTerrain?.SceneObject.SetActive(true);
        TerrainBrush.Restore(myTerrain?.TerrainData, heightMapBackup, alphaMapBackup);
        Log.Info("Terrain Reset");
    }

    protected override void OnApplicationQuit() => ResetTerrain();
}
