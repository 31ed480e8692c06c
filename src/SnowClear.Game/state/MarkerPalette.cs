using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.State;

/// <summary>The markers whose colour the colour-blind mode chooses; each also reads by its shape.</summary>
public enum MarkerKind
{
    /// <summary>The arrow over the machine that points the way.</summary>
    GuideArrow,

    /// <summary>The ring and four poles of a site to drive into.</summary>
    Checkpoint,

    /// <summary>The bar over an animal, as long as the health it has left.</summary>
    HealthBar,

    /// <summary>The frame around the button the pad or the arrow keys would press.</summary>
    Focus,
}

/// <summary>
/// The markers' colours for each <see cref="PlayerSettings.ColourBlindMode"/>: the usual ones, then
/// for protanopia and deuteranopia (no red against green: blue, sky blue, yellow and orange) and
/// tritanopia (no blue against yellow: teal, pink and magenta).
/// </summary>
public static class MarkerPalette
{
    /// <summary>How many modes there are: off and the three colour visions (their names are the table's "settings.colourblind.N").</summary>
    public const int Modes = 4;

    // Rows by mode, columns by marker kind; the checkpoint stays see-through.
    private static readonly Color[][] s_colours =
    [
        [new(0.15f, 0.95f, 0.3f), new(0.2f, 0.85f, 0.35f, 0.28f), Color.FromBytes(220, 40, 36), new(1f, 0.82f, 0.25f)],
        [new(0.25f, 0.7f, 1f), new(0.35f, 0.75f, 1f, 0.32f), new(1f, 0.9f, 0.2f), new(1f, 1f, 1f)],
        [new(0f, 0.45f, 0.95f), new(0.35f, 0.7f, 0.95f, 0.32f), new(0.95f, 0.62f, 0f), new(1f, 0.95f, 0.35f)],
        // The arrow stands over a red truck: teal there, pink on the snow.
        [new(0f, 0.85f, 0.85f), new(0.95f, 0.3f, 0.6f, 0.32f), new(0.85f, 0.1f, 0.55f), new(1f, 1f, 1f)],
    ];

    public static Color For(int mode, MarkerKind kind)
        => s_colours[(uint)mode < (uint)s_colours.Length ? mode : 0][(int)kind];
}
