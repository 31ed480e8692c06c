using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Names the vehicle the player drives, with its speed and direction.</summary>
public sealed class VehicleSceneManager
{
    private readonly List<VehicleController> _vehicles = [];

    public static VehicleSceneManager For(GameRuntime runtime) => runtime.Kit<VehicleSceneManager>();

    /// <summary>The first live vehicle that takes the player's input, or none.</summary>
    public VehicleController? ActiveVehicle
    {
        get
        {
            foreach (var v in _vehicles)
            {
                if (v.TakesPlayerInput && v.IsActiveAndEnabled)
                {
                    return v;
                }
            }
            return null;
        }
    }

    public float ActiveSpeed => ActiveVehicle?.Speed ?? 0f;
    public int ActiveDirection => ActiveVehicle?.Direction ?? 1;

    internal void Register(VehicleController v)
    {
        if (!_vehicles.Contains(v))
        {
            _vehicles.Add(v);
        }
    }

    internal void Unregister(VehicleController v) => _vehicles.Remove(v);
}
