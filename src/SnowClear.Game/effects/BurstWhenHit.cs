using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Effects;

/// <summary>
/// A snowman or an ice sculpture: a machine driving into it (or a shot, through <see cref="Burst"/>)
/// switches on the <see cref="ExplodeMesh"/> it carries, which shatters it at its next frame.
/// </summary>
public class BurstWhenHit : Script
{
    public ExplodeMesh? explode;
    public AudioClip? sound;

    /// <summary>The layer the pieces fly on (they take the object's), or -1 to leave it.</summary>
    public int debrisLayer = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody != null && other.Transform.Root.SceneObject.GetComponent<VehicleController>() != null)
        {
            Burst();
        }
    }

    public void Burst()
    {
        if (explode == null || explode.Enabled)
        {
            return;
        }
        if (sound != null)
        {
            // The object goes at once, so the sound plays from a holder that outlives it.
            var voice = SceneObject.Scene.CreateObject("Burst sound");
            voice.Transform.Position = Transform.Position;
            var source = new AudioSource { PlayOnAwake = false };
            voice.AddComponent(source);
            source.PlayOneShot(sound);
            Destroy(voice, sound.Length + 0.1f);
        }
        if (debrisLayer >= 0)
        {
            SceneObject.Layer = debrisLayer;
        }
        explode.Enabled = true;
    }
}
