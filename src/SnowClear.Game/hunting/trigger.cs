using System.Numerics;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// An animal's flee volume: a bullet through it makes the animal run. It is a sphere of
/// <see cref="Radius"/> that the rifle measures its flight against (<see cref="Passed"/>), not a
/// physics body: a herd's volumes move every step, and refitting them cost more than the shots
/// that ever cross them. A real collider tagged "Bullet" entering one on the same object does the
/// same. The volume is centred on its own animal, so running from the volume itself would go
/// nowhere in particular: the animal runs from where the bullet passed.
/// </summary>
public class trigger : Script
{
    /// <summary>Reach of the volume round its centre, metres.</summary>
    public float Radius = 7f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Bullet"))
        {
            BulletThrough(other.Transform.Position);
        }
    }

    /// <summary>
    /// Whether a straight piece of flight from <paramref name="from"/> along the unit
    /// <paramref name="along"/> for <paramref name="length"/> has just gone through the volume: it
    /// leaves the volume on this piece, or <paramref name="landed"/> inside it. An animal hears
    /// the bullet once it has passed, not before it arrives. <paramref name="passedAt"/> is where
    /// it passes closest to the centre.
    /// </summary>
    public bool Passed(Vector3 from, Vector3 along, float length, bool landed, out Vector3 passedAt)
    {
        Vector3 to = Transform.Position - from;
        float closest = Vector3.Dot(to, along);
        passedAt = from + (along * Math.Clamp(closest, 0f, length));
        float miss2 = to.LengthSquared() - (closest * closest);
        float r2 = Radius * Radius;
        if (miss2 > r2)
        {
            return false;
        }
        float half = MathF.Sqrt(r2 - miss2);
        float exit = closest + half;
        return exit > 0f && (exit <= length || (landed && closest - half <= length));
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
