using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>
/// The bullet camera's impact: a burst of snow and a slower puff where the bullet lands. It plays
/// only while <see cref="BulletImpact.ImpactReady"/> is armed and disarms it (the level re-arms it
/// a few seconds after each kill); either way the object removes itself after <see cref="Lifetime"/>:
/// a copy made asleep at load goes back to sleep for the next kill, any other is destroyed.
/// </summary>
public sealed class BulletImpactEffect : Script
{
    public ParticleEmitter? Burst;
    public ParticleEmitter? Puff;
    public int BurstCount = 110;
    public int PuffCount = 16;

    /// <summary>Game seconds until the effect's object goes (slow motion stretches it with the particles).</summary>
    public float Lifetime = 4f;

    /// <summary>Whether this effect played its particles.</summary>
    public bool Played { get; private set; }

    protected internal override void Start()
    {
        // A copy woken again starts as a new one would.
        Played = false;
        Burst?.Clear();
        Puff?.Clear();
        if (BulletImpact.ImpactReady)
        {
            BulletImpact.ImpactReady = false;
            Played = true;
            Burst?.Emit(BurstCount);
            Puff?.Emit(PuffCount);
        }
        Runtime.PutBack(SceneObject, Lifetime);
    }
}
