/*
 * Writes log lines on trigger contacts and changes no state, so the filling and emptying flags in
 * GlobalScripts do not depend on it, unlike settrigger, which sets RequiredAngleFill.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Machines;

/// <summary>A logging volume around the emptying angle.</summary>
public class settrigger1 : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Bucket"))
        {
            Log.Info("Enter Empty angle");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Terrain"))
        {
            Log.Info("Exit Empty anglesssssssssssssssssssssssssssssssss");
        }
    }
}
