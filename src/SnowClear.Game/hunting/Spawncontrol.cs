using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Drags the hunting spawner along with the player: whenever the player walks out of the
/// spawner's volume, the spawner is put back on the player, so its spawn points surround them.
/// </summary>
public class Spawncontrol : Script
{
    public SceneObject? SpawnObj;
    public SceneObject? Player;

    protected override void Start() => Recentre();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Log.Info("Spawner ON");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Recentre();
            Log.Info("Spawner off");
        }
    }

    private void Recentre()
    {
        if (SpawnObj != null && Player != null)
        {
            SpawnObj.Transform.SetPositionAndRotation(Player.Transform.Position, Player.Transform.Rotation);
        }
    }
}
