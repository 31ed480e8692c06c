using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// Lets the keys and sticks drive the machines only in driving mode: in working mode the same keys
/// turn the cab and curl the bucket.
/// </summary>
public class DrivingGate : Script
{
    public VehicleController?[] machines = [];

    protected override void Update()
    {
        foreach (var m in machines)
        {
            if (m != null)
            {
                m.ReadsDevices = GlobalScripts.OnDrive;
            }
        }
    }
}
