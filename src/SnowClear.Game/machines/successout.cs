using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Machines;

/// <summary>A logging volume: names whatever passes, twice for the player.</summary>
public class successout : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.SceneObject.Name);
        if (other.CompareTag("Player"))
        {
            Log.Info(other.SceneObject.Name);
        }
    }
}
