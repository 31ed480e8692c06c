/*
 * Stamps a square of heightmap samples, centred on this object, to one fixed height. Start takes
 * the active terrain and its resolution, and each trigger entry, whatever the collider's tag,
 * converts the object's position to samples and overwrites the square there. The height is
 * absolute, so repeated hits on one spot leave the same result.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Machines;

/// <summary>Flattens a square of the terrain to a fixed low height wherever its volume touches something.</summary>
public class terrainEdit : Script
{
    public Terrain? terr;
    public int hmWidth;
    public int hmHeight;
    public int posXInTerrain;
    public int posYInTerrain;
    public int size = 1;
    public float desiredHeight;

    protected override void Start()
    {
        terr = Runtime.ActiveTerrain;
        if (terr?.TerrainData is { } data)
        {
            hmWidth = data.HeightmapWidth;
            hmHeight = data.HeightmapHeight;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.SceneObject.Name + " hit to tarrain");
        // Set on each contact, so a value assigned elsewhere does not last.
        desiredHeight = 0.018f;
        var data = terr?.TerrainData;
        if (terr == null || data == null || size <= 0)
        {
            return;
        }
        var p = Transform.Position - terr.Transform.Position;
        // Metres become samples: 25 m along a 100 m terrain with 513 samples gives 128.25, cut to
        // 128.
        posXInTerrain = (int)(p.X / data.Size.X * hmWidth);
        posYInTerrain = (int)(p.Z / data.Size.Z * hmHeight);
        // Size 1 touches just the centre sample; size 4 runs from centre - 2 to centre + 1.
        int k = size / 2;
        int x0 = posXInTerrain - k, z0 = posYInTerrain - k;
        // The terrain refuses a square that reaches past its edge; there is nothing to flatten there.
        if (x0 < 0 || z0 < 0 || x0 + size > hmWidth || z0 + size > hmHeight)
        {
            return;
        }
        var block = data.GetHeights(x0, z0, size, size);
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                block[j, i] = desiredHeight;
            }
        }
        data.SetHeights(x0, z0, block);
    }
}
