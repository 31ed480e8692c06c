using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// Lets the animals hear a rifle: every shot is a noise where it was fired, made by the shooter,
/// heard once the bullet has landed (the crack is slower than the bullet, so an animal does not
/// start from a shot before the bullet reaches it).
/// </summary>
public sealed class ShotNoise : Script
{
    /// <summary>The rifle; the one on this object or above it when empty.</summary>
    public RifleController? Rifle;

    /// <summary>Who the animals run from; the rifle's player, else the rifle itself, when empty.</summary>
    public Transform? Shooter;

    /// <summary>How far the shot carries, as a share of each animal's hearing radius.</summary>
    public float Loudness = 1f;

    private RifleController? _heard;

    protected internal override void OnEnable()
    {
        Rifle ??= GetComponent<RifleController>() ?? GetComponentInParent<RifleController>();
        _heard = Rifle;
        if (_heard != null)
        {
            _heard.Landed += OnLanded;
        }
    }

    protected internal override void OnDisable()
    {
        if (_heard != null)
        {
            _heard.Landed -= OnLanded;
            _heard = null;
        }
    }

    private void OnLanded(RifleShot shot)
    {
        var shooter = Shooter ?? Rifle?.Player?.Transform ?? Rifle?.Transform;
        Noises.For(Runtime).Make(shot.Origin, Loudness, shooter);
    }
}
