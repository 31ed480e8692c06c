using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// One hit zone of an animal (head, chest, leg) on its own collider: it scales the damage of a
/// hit by the zone's multiplier and hands it, with the body part it names, to the animal's
/// damage receiver. Zones sit on <see cref="Layer"/>, which the rifle's rays look for.
/// </summary>
public sealed class HitZone : Component
{
    /// <summary>The layer of animal hit zones.</summary>
    public const int Layer = 13;

    /// <summary>A ray mask that sees only hit zones.</summary>
    public const int LayerMask = 1 << Layer;

    /// <summary>Damage of a hit on this zone = the weapon's damage × this.</summary>
    public float DamageMultiplier = 1f;

    /// <summary>The body part the zone belongs to, pushed by a killing shot; may be none.</summary>
    public Rigidbody? BodyPart;

    /// <summary>How hard a hit here pushes the body part.</summary>
    public float BodyForce = 1f;

    /// <summary>The animal's brain; the zone counts only while it is enabled.</summary>
    public Component? NpcController;

    /// <summary>Takes the damage; when empty, the first receiver on the brain's object or above the zone.</summary>
    public Component? Receiver;

    /// <summary>Whether the animal's brain is enabled, so hits here count.</summary>
    public bool ControllerEnabled => NpcController.IsAlive() && NpcController!.Enabled;

    /// <summary>The animal this zone belongs to: the brain's object, else the receiver's.</summary>
    public SceneObject? Animal => NpcController.IsAlive() ? NpcController!.SceneObject : (FindReceiver() as Component)?.SceneObject;

    /// <summary>Forwards a hit of <paramref name="damage"/> to the animal; false when it has no receiver.</summary>
    public bool ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        var receiver = FindReceiver();
        if (receiver == null)
        {
            return false;
        }
        receiver.ApplyDamage(damage * DamageMultiplier, attackDir, attackerPos, attacker, isPlayer, isExplosion, BodyPart, BodyForce);
        return true;
    }

    private IDamageReceiver? FindReceiver()
    {
        if (Receiver is IDamageReceiver own && Receiver.IsAlive())
        {
            return own;
        }
        if (NpcController.IsAlive() && NpcController!.GetComponent<IDamageReceiver>() is { } onBrain)
        {
            return onBrain;
        }
        return GetComponentInParent<IDamageReceiver>();
    }
}
