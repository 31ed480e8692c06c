using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>
/// An animal's flee volume: a bullet through it makes the animal run from the volume. The rifle
/// fires rays, so it hands each volume its ray crossed to <see cref="BulletThrough"/>; a real
/// collider tagged "Bullet" entering it does the same.
/// </summary>
public class trigger : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Bullet"))
        {
            BulletThrough();
        }
    }

    /// <summary>A bullet crossed the volume.</summary>
    public void BulletThrough()
    {
        Log.Info("Bullet trigger");
        var brain = GetComponentInParent<AnimalBrain>();
        if (brain?.Controller != null)
        {
            brain.Controller.Target = Transform;
        }
        brain?.Flee(Transform.Position);
    }
}
