using System.Numerics;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// An animal's flee volume: a bullet through it makes the animal run. The rifle fires rays, so it
/// hands each volume its ray crossed to <see cref="BulletThrough"/>; a real collider tagged
/// "Bullet" entering it does the same. The volume is centred on its own animal, so running from
/// the volume itself would go nowhere in particular: the animal runs from where the bullet passed.
/// </summary>
public class trigger : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Bullet"))
        {
            BulletThrough(other.Transform.Position);
        }
    }

    /// <summary>A bullet crossed the volume, passing closest to its animal at <paramref name="passedAt"/>.</summary>
    public void BulletThrough(Vector3 passedAt)
    {
        Log.Info("Bullet trigger");
        var brain = GetComponentInParent<AnimalBrain>();
        if (brain?.Controller != null)
        {
            brain.Controller.Target = Transform;
        }
        brain?.Flee(passedAt);
    }
}
