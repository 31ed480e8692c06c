namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>The bullet camera's impact effect: armed, the next bullet hitting a body spawns its hit effect once.</summary>
public static class BulletImpact
{
    public static bool ImpactReady { get; set; }
}
