/*
 * Switches one scene object purely from trigger events and keeps no state, so the latest enter or
 * exit by a "Player" collider decides.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>Shows <see cref="fireset"/> while the player is inside the volume.</summary>
public class triggerattack : Script
{
    /// <summary>
    /// Keeps its initial active state until the first player event; when null, the handlers only
    /// log.
    /// </summary>
    public SceneObject? fireset;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.SceneObject.Name);
        if (other.SceneObject.CompareTag("Player"))
        {
            Log.Info(other.SceneObject.Name);
            fireset?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Logged before the tag test, so a player's name appears twice.
        Log.Info(other.SceneObject.Name);
        if (other.SceneObject.CompareTag("Player"))
        {
            Log.Info(other.SceneObject.Name);
            fireset?.SetActive(false);
        }
    }
}
