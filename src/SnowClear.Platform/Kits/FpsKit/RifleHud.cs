namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>The rifle's on-screen HUD switch: while off the rifle draws no crosshair, ammunition or scope overlay.</summary>
public static class RifleHud
{
    /// <summary>One switch for the whole run, as the rifle keeps it.</summary>
    public static bool Visible { get; set; } = true;
}
