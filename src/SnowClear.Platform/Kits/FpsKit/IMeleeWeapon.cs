namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>The melee state of the player's current weapon, which a blow from behind multiplies.</summary>
public interface IMeleeWeapon
{
    /// <summary>Seconds a swing takes to land; more than 0 for a weapon that swings.</summary>
    float MeleeSwingDelay { get; }

    /// <summary>A swing is under way now.</summary>
    bool MeleeActive { get; }
}
