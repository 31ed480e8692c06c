using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

/// <summary>Paints a marker's material in the colour-blind mode's colour, and again when the mode changes.</summary>
public class MarkerColour : Script
{
    public Material? Paint;
    public MarkerKind Kind;

    private int _mode = -1;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        int mode = PlayerSettings.ColourBlindMode.Read(Settings);
        if (mode != _mode && Paint != null)
        {
            Paint.Color = MarkerPalette.For(mode, Kind);
            _mode = mode;
        }
    }

    /// <summary>Keeps <paramref name="paint"/> on <paramref name="marker"/> in the mode's colour for <paramref name="kind"/>.</summary>
    public static void On(SceneObject marker, Material paint, MarkerKind kind) => marker.AddComponent(new MarkerColour { Paint = paint, Kind = kind });

    public static void GuideArrow(SceneObject marker, Material paint) => On(marker, paint, MarkerKind.GuideArrow);

    public static void Checkpoint(SceneObject marker, Material paint) => On(marker, paint, MarkerKind.Checkpoint);

    public static void HealthBar(SceneObject marker, Material paint) => On(marker, paint, MarkerKind.HealthBar);
}
