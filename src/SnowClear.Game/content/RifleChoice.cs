namespace SnowClear.Game.Content;

/// <summary>
/// One rifle of the choice before a hunting level: how far a hit counts (<c>GunRange</c>), the
/// scope's field of view at each zoom step, and the time between shots.
/// </summary>
public sealed record RifleChoice(string Name, float GunRange, float[] ZoomFieldsOfView, float FireInterval)
{
    /// <summary>The three rifles the panel offers, in its order.</summary>
    public static IReadOnlyList<RifleChoice> All { get; } =
    [
        new("Scout carbine", 90f, [45f, 30f], 0.45f),
        new("Hunter bolt-action", 150f, [40f, 20f, 12f], 1.1f),
        new("Long-range marksman", 260f, [35f, 15f, 8f, 4f], 1.8f),
    ];

    /// <summary>Magnification of the strongest zoom step against a 60° view.</summary>
    public float MaxZoom => ZoomFieldsOfView.Length == 0 ? 1f : MathF.Round(MathF.Tan(30f * MathF.PI / 180f) / MathF.Tan(ZoomFieldsOfView[^1] * 0.5f * MathF.PI / 180f), 1);
}
