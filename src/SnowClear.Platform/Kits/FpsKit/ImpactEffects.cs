using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Where a bullet lands: a puff of snow (or splinters) from one shared emitter, and a dark mark
/// laid flat on the surface, riding along on a moving body. Marks come from
/// a small ring, the oldest reused first, so a long hunt never piles up objects.
/// </summary>
public sealed class ImpactEffects : Script
{
    /// <summary>One burst per impact.</summary>
    public ParticleEmitter? Puff;
    public int PuffCount = 24;

    /// <summary>The marks to reuse in turn; each is a flat model whose local +y is laid along the surface normal.</summary>
    public List<SceneObject> Marks = [];

    public AudioSource? ImpactSource;
    public AudioClip? ImpactClip;

    private int _next;

    /// <summary>Impacts played so far.</summary>
    public int Count { get; private set; }

    /// <summary>Where the last one landed.</summary>
    public Vector3 LastPoint { get; private set; }

    public void Play(in RaycastHit hit)
    {
        Count++;
        LastPoint = hit.Point;
        if (Puff != null)
        {
            Puff.Transform.Position = hit.Point + (hit.Normal * 0.05f);
            Puff.Direction = hit.Normal;
            Puff.Emit(PuffCount);
        }
        // An animal walks off with no hole left hanging in the air where it stood.
        if (Marks.Count > 0 && hit.Collider?.SceneObject.Layer != HitZone.Layer)
        {
            var mark = Marks[_next];
            _next = (_next + 1) % Marks.Count;
            var t = mark.Transform;
            // Unparent first so the world pose below is the one kept.
            t.SetParent(null, keepWorldPose: false);
            t.Position = hit.Point + (hit.Normal * 0.01f);
            t.Rotation = Rotations.FromToRotation(Vector3.UnitY, hit.Normal);
            // Marks ride along on bodies that move; on static things they simply stay.
            if (hit.Rigidbody is { } body && !body.IsDestroyed)
            {
                t.SetParent(body.Transform, keepWorldPose: true);
            }
            mark.SetActive(true);
        }
        if (ImpactSource != null && ImpactClip != null)
        {
            ImpactSource.Transform.Position = hit.Point;
            ImpactSource.PlayOneShot(ImpactClip);
        }
    }
}
