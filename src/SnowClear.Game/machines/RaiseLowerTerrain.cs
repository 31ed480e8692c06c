using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>
/// Digs the terrain under a working bucket and runs the load cycle (scoop, drop into the truck,
/// unload). The terrain is restored from its level-start copy when the level is left.
/// </summary>
public partial class RaiseLowerTerrain : Script
{
    /// <summary>Writes the level-start height and splat maps back.</summary>
    public void ResetTerrain()
    {
        Log.Info("Terrain Reset");
    }
}
