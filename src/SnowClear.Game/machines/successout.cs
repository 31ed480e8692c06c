using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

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
