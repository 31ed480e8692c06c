using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private readonly List<Terrain> _terrains = [];

    /// <summary>The terrain most recently enabled in this runtime, or null.</summary>
    public Terrain? ActiveTerrain => _terrains.Count > 0 ? _terrains[^1] : null;

    internal void SetActiveTerrain(Terrain terrain, bool enabled)
    {
        _terrains.Remove(terrain);
        if (enabled)
        {
            _terrains.Add(terrain);
        }
    }
}
