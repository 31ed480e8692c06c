using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Shows the driven vehicle's speed, with an R while it reverses.</summary>
public class Speedometer : Script
{
    public Text? Label;

    // Readings up to this fast are built once; a faster one is formatted when shown.
    private const int LabelledKmh = 250;

    private static readonly NumberLabels s_labels = new(0, (2 * LabelledKmh) + 1, Reading);

    private int _shown = -1;

    protected internal override void Update()
    {
        if (Label == null)
        {
            return;
        }
        var manager = VehicleSceneManager.For(Runtime);
        int kmh = (int)MathF.Round(manager.ActiveSpeed);
        int key = manager.ActiveVehicle == null ? -2 : (kmh * 2) + (manager.ActiveDirection < 0 ? 1 : 0);
        if (key == _shown)
        {
            return;
        }
        _shown = key;
        Label.Content = manager.ActiveVehicle == null ? "" : s_labels[key];
    }

    /// <summary>The label for a key of twice the speed, plus one when reversing.</summary>
    private static string Reading(int key)
    {
        int kmh = key >> 1;
        return (key & 1) != 0 ? $"R  {kmh} km/h" : $"{kmh} km/h";
    }
}
