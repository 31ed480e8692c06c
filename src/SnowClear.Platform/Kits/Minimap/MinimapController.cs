using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.Minimap;

/// <summary>A corner map seen from above; it centres on the player marker it is handed.</summary>
public class MinimapController : Script
{
    public Transform? Player;

    /// <summary>World units across the map's square.</summary>
    public float Span = 120f;

    public void SetPlayer(Transform? player) => Player = player;
}
