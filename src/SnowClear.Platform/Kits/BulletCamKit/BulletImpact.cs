namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>The bullet camera's impact effect: armed, the next bullet hitting a body spawns its hit effect once.</summary>
public static class BulletImpact
{
    /// <summary>Armed at start, so the first kill of a run shows its impact.</summary>
    public static bool ImpactReady { get; set; } = true;
}
