using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Steering modes of the on-screen driving controls.</summary>
public enum SteeringMode
{
    Buttons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>
/// The on-screen driving controls. The game's mode selector decides which steering mode they use;
/// <see cref="ApplySteering"/> switches the visible control set.
/// </summary>
public class DrivingControls : Script
{
    public SteeringMode Steering = SteeringMode.SteeringWheel;

    /// <summary>Per mode, the control group shown while it is in use (scene data; any may be absent).</summary>
    public SceneObject?[] ModeGroups = new SceneObject?[4];

    /// <summary>Called whenever the steering mode changes; the game hooks its own selector rules here.</summary>
    public event Action<SteeringMode>? SteeringChanged;

    public void ApplySteering(SteeringMode mode)
    {
        Steering = mode;
        for (int i = 0; i < ModeGroups.Length; i++)
        {
            ModeGroups[i]?.SetActive(i == (int)mode);
        }
        SteeringChanged?.Invoke(mode);
    }
}
