using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// One rifle of the choice before a hunting level: how far a hit on an animal counts
/// (<c>GunRange</c>), the scope's magnification at each zoom step, the time between shots, how
/// its picture on the panel is drawn, and how fast its bullet leaves (so how far it drops past
/// the zero at <see cref="ZeroRange"/>).
/// </summary>
public sealed record RifleChoice(string Name, float GunRange, float[] Magnifications, float FireInterval, RifleLook Look, float MuzzleSpeed = RifleChoice.DefaultMuzzleSpeed)
{
    public const float DefaultMuzzleSpeed = 820f;

    /// <summary>Every rifle is sighted in to cross the crosshair at this distance.</summary>
    public const float ZeroRange = 100f;

    /// <summary>The rifles the panel offers, in its order.</summary>
    public static IReadOnlyList<RifleChoice> All { get; } =
    [
        new("Scout carbine", 90f, [2f, 3f], 0.45f, new(new Color32(150, 96, 52), 70, 90, 0, false), 610f),
        new("Hunter bolt-action", 150f, [2f, 4f, 6f], 1.1f, new(new Color32(112, 66, 36), 130, 130, 1, false), 820f),
        new("Long-range marksman", 260f, [4f, 8f, 12f, 16f], 1.8f, new(new Color32(104, 112, 92), 190, 170, 2, true), 930f),
    ];

    public float MaxZoom => Magnifications.Length == 0 ? 1f : Magnifications[^1];

    /// <summary>Centimetres the bullet falls below the crosshair at <paramref name="distance"/> metres (negative: above).</summary>
    public float DropCentimetres(float distance) => -100f * Ballistics.HeightAt(distance, MuzzleSpeed, 9.81f, ZeroRange);

    /// <summary>Gives the kit's rifle this one's scope steps, fire rate and bullet; the range gate takes <see cref="GunRange"/>.</summary>
    public void ApplyTo(RifleController rifle)
    {
        rifle.FireInterval = FireInterval;
        rifle.Magnifications = [.. Magnifications];
        rifle.MuzzleSpeed = MuzzleSpeed;
        rifle.ZeroRange = ZeroRange;
        // A new scope starts on its first step.
        while (rifle.ZoomIndex > 0)
        {
            rifle.ZoomStep(-1);
        }
    }
}

/// <summary>
/// A rifle's side view on the panel, in the picture's pixels: the stock's wood, how far the barrel
/// reaches past the action, the scope's length and girth (each step of girth thickens the tube),
/// and whether a muzzle brake and a bipod go on.
/// </summary>
public readonly record struct RifleLook(Color32 Wood, int Barrel, int ScopeLength, int ScopeGirth, bool Braced);
