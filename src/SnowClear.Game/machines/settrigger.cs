using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Machines;

/// <summary>A filling-angle volume: the bucket inside it stands at an angle that can scoop.</summary>
public class settrigger : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Bucket"))
        {
            Log.Info("Enter Filling angle");
            GlobalScripts.RequiredAngleFill = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Bucket"))
        {
            Log.Info("Exit Filling angle");
            GlobalScripts.RequiredAngleFill = false;
        }
    }
}
