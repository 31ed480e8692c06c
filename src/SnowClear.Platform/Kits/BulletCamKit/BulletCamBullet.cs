using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>
/// The slowed bullet's own script: it carries the glow around the bullet, which the bullet
/// camera switches off when the bullet lands, and stretches a tracer behind it from where it was
/// launched, up to <see cref="TracerLength"/>. The camera moves the bullet; this only dresses it.
/// </summary>
public sealed class BulletCamBullet : Script
{
    /// <summary>The glow around the bullet; switched off by the camera at the impact.</summary>
    public SceneObject? GlowLight;

    /// <summary>A unit cylinder (along its local y) laid along the flight behind the bullet.</summary>
    public Transform? Tracer;

    public float TracerLength = 2.5f;
    public float TracerWidth = 0.012f;

    private Vector3 _launch;

    /// <summary>Units flown since launch.</summary>
    public float Travelled => Vector3.Distance(_launch, Transform.Position);

    protected internal override void OnEnable()
    {
        _launch = Transform.Position;
        Stretch();
    }

    protected internal override void LateUpdate() => Stretch();

    private void Stretch()
    {
        if (Tracer == null)
        {
            return;
        }
        // A landed bullet leaves no streak hanging in the air.
        bool flying = GlowLight == null || GlowLight.ActiveSelf;
        float length = MathF.Min(Travelled, TracerLength);
        bool show = flying && length > 0.01f;
        if (Tracer.SceneObject.ActiveSelf != show)
        {
            Tracer.SceneObject.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        Tracer.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Tracer.LocalScale = new Vector3(TracerWidth, length, TracerWidth);
        Tracer.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
    }
}
