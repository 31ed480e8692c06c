using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// The driving HUD's steering-mode buttons: button steering is applied at once, and while the
/// player is driving the chosen mode is remembered in <see cref="GlobalScripts.DriveSetting"/>.
/// </summary>
public class SteeringModeSelector : Script
{
    public DrivingControls? controls;

    protected override void Awake() => controls ??= GetComponent<DrivingControls>();

    public void SelectMode(int mode)
    {
        if (mode is < 0 or > 3)
        {
            return;
        }
        if (mode == 0)
        {
            controls?.ApplySteering(SteeringMode.Buttons);
        }
        if (GlobalScripts.OnDrive)
        {
            GlobalScripts.DriveSetting = mode;
            controls?.ApplySteering((SteeringMode)mode);
        }
    }
}
