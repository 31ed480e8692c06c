using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>An NPC's attack: its muzzle flash (or bite) and the switch the NPC's death turns off. Animals that never attack leave it out.</summary>
public sealed class NpcAttack : Script
{
    public MeshRenderer? MuzzleFlash;

    /// <summary>Damage of one attack on the player.</summary>
    public float Damage = 10f;
}
