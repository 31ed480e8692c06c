using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Shows the driven vehicle's speed, with an R while it reverses.</summary>
public class Speedometer : Script
{
    public Text? Label;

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
        // Only a changed reading builds a new string.
        _shown = key;
        Label.Content = manager.ActiveVehicle == null ? "" : manager.ActiveDirection < 0 ? $"R  {kmh} km/h" : $"{kmh} km/h";
    }
}
