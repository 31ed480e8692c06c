using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// One rifle of the choice before a hunting level: how far a hit on an animal counts
/// (<c>GunRange</c>), the scope's magnification at each zoom step, and the time between shots.
/// </summary>
public sealed record RifleChoice(string Name, float GunRange, float[] Magnifications, float FireInterval)
{
    /// <summary>The three rifles the panel offers, in its order.</summary>
    public static IReadOnlyList<RifleChoice> All { get; } =
    [
        new("Scout carbine", 90f, [2f, 3f], 0.45f),
        new("Hunter bolt-action", 150f, [2f, 4f, 6f], 1.1f),
        new("Long-range marksman", 260f, [4f, 8f, 12f, 16f], 1.8f),
    ];

    public float MaxZoom => Magnifications.Length == 0 ? 1f : Magnifications[^1];

    /// <summary>Gives the kit's rifle this one's scope steps and fire rate; the range gate takes <see cref="GunRange"/>.</summary>
    public void ApplyTo(RifleController rifle)
    {
        rifle.FireInterval = FireInterval;
        rifle.Magnifications = [.. Magnifications];
    }
}
