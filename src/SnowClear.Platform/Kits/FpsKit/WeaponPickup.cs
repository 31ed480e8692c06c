using System.Collections;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>A weapon lying in the world, dropped by a fallen NPC.</summary>
public sealed class WeaponPickup : Script
{
    /// <summary>Removes the weapon after <paramref name="seconds"/>.</summary>
    public Routine DestroyAfter(float seconds) => StartCoroutine(Remove(seconds));

    private IEnumerator Remove(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Destroy(SceneObject);
    }
}
