/*
 * Digs the terrain on contact and tracks the bucket's load through flags in GlobalScripts. Start
 * caches the heightmap resolution the brush needs. A trigger entry by the terrain then lowers a
 * small patch, and marks the bucket full if it is in the ground, has moved, is empty and stands at
 * the filling angle. Update waits for a full bucket at the emptying angle and marks it empty once
 * bucketinTruck is set.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>A bucket that digs wherever its own volume touches the terrain and fills itself.</summary>
public class RaiseLowerTerrain1 : Script
{
    public Terrain? myTerrain;
    public int SmoothArea;
    public int xResolution;
    public int zResolution;
    public float[,]? heightMapBackup;
    public int alphaMapWidth;
    public int alphaMapHeight;
    public float[,,]? alphaMapBackup;
    public Vector3 pos;

    /// <summary>Development builds keep and restore a copy of the terrain; players' builds do not.</summary>
    public bool developmentBuild;

    protected override void Start()
    {
        var data = myTerrain?.TerrainData;
        if (data == null)
        {
            return;
        }
        // The brush returns at once while these sizes are zero, so nothing is dug until Start has
        // found terrain data.
        xResolution = data.HeightmapWidth;
        zResolution = data.HeightmapHeight;
        alphaMapWidth = data.AlphamapWidth;
        alphaMapHeight = data.AlphamapHeight;
        TerrainBrush.Reserve();
        if (developmentBuild)
        {
            heightMapBackup = data.GetHeights(0, 0, xResolution, zResolution);
            alphaMapBackup = TerrainBrush.CopyAlphamaps(data);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (developmentBuild)
        {
            TerrainBrush.Restore(myTerrain?.TerrainData, heightMapBackup, alphaMapBackup);
        }
    }

    /// <summary>The brush, with its block read and written shifted by (lenx + lenz) / 2 samples.</summary>
    public void raiselowerTerrainArea(Vector3 point, int lenx, int lenz, int smooth, float incdec)
        => TerrainBrush.Apply(myTerrain?.TerrainData, xResolution, zResolution, point, lenx, lenz, smooth, incdec, offset: (lenx + lenz) / 2);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Terrain") || myTerrain == null)
        {
            return;
        }
        Log.Info(other.SceneObject.Name + " hit to tarrain");
        pos = Transform.Position - myTerrain.Transform.Position;
        // With SmoothArea 0 the block is 2 + 0 + 1 = 3 samples a side; away from the edges all
        // nine take the middle sample's height minus 0.0005, clamped to 0..1.
        raiselowerTerrainArea(pos, 2, 2, SmoothArea, -0.0005f);
        if (G.bucketinGround && G.bucketMoved)
        {
            Log.Info("Digging");
            if (G.bucketEmpty && G.RequiredAngleFill)
            {
                G.bucketfilled = true;
                G.bucketEmpty = false;
                // The next fill has to wait until bucketMoved is set again.
                G.bucketMoved = false;
                Log.Info("Bucket is now filled with mud");
            }
        }
    }

    protected override void Update()
    {
        if (!(G.bucketfilled && G.RequiredAngleEmpty))
        {
            return;
        }
        if (G.bucketinTruck)
        {
            Log.Info("Seccess Mud is in truck");
            G.bucketfilled = false;
            G.bucketEmpty = true;
        }
        // Left set, this flag would empty a later load without a new truck contact.
        G.bucketinTruck = false;
    }
}
