using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>What takes the hits of an animal's hit zones: its hit points and death.</summary>
public interface IDamageReceiver
{
    /// <param name="damage">Already scaled by the zone.</param>
    /// <param name="attackDir">Direction of the shot or blow.</param>
    /// <param name="attackerPos">Where the attacker stood (the player's camera for a rifle shot).</param>
    /// <param name="attacker">The attacker's node, when known.</param>
    /// <param name="isPlayer">The player dealt it.</param>
    /// <param name="isExplosion">A blast dealt it.</param>
    /// <param name="hitBody">The body part that was hit, when it has a body of its own.</param>
    /// <param name="bodyForce">How hard the part is pushed.</param>
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion, Rigidbody? hitBody, float bodyForce);
}
