using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Hunting;

/// <summary>What <see cref="BulletCamBuilder.Build"/> made.</summary>
public sealed record BulletCamParts(
    SceneObject ActionCamera,
    ActionCamraControl Control,
    Camera Camera,
    BulletCamPlayerHold Hold,
    SceneObject Headshot,
    SceneObject Bodyshot,
    SceneObject BulletTemplate,
    SceneObject ImpactTemplate);

/// <summary>
/// The kill shot's bullet camera for a hunter: the action camera tagged "ActionCamera" with its
/// script, the slowed bullet (glow and tracer) and the impact (a burst of snow and a puff) as
/// templates, the head-shot and body-shot banners on their own canvas, the hold that keeps the
/// hunter's look, rifle and HUD out of the way while it plays, and the slow-motion easing that
/// brings the game back to speed afterwards.
/// </summary>
public static class BulletCamBuilder
{
    public const string ActionCameraTag = "ActionCamera";

    private static readonly Material s_brass = new("Bullet brass", new Color(0.86f, 0.64f, 0.3f));
    private static readonly Material s_copper = new("Bullet tip", new Color(0.72f, 0.38f, 0.2f));
    private static readonly Material s_glow = new("Bullet glow", new Color(1f, 0.86f, 0.5f, 0.35f));
    private static readonly Material s_tracer = new("Bullet tracer", new Color(1f, 0.72f, 0.28f, 0.6f));
    private static readonly Color HeadColor = new(0.78f, 0.1f, 0.08f, 0.92f);
    private static readonly Color BodyColor = new(0.1f, 0.2f, 0.38f, 0.92f);

    /// <summary>
    /// Builds the bullet camera for <paramref name="hunter"/>; the rifle HUD and any
    /// <paramref name="alsoHidden"/> (the level's own HUD) hide while it plays.
    /// </summary>
    public static BulletCamParts Build(Scene scene, HunterParts hunter, params SceneObject[] alsoHidden)
    {
        var camObject = scene.CreateObject("Action camera");
        camObject.Tag = ActionCameraTag;
        var camera = new Camera { FieldOfView = 55f, NearClipPlane = 0.01f, FarClipPlane = hunter.Camera.FarClipPlane, Depth = hunter.Camera.Depth + 10f, Enabled = false };
        camObject.AddComponent(camera);

        var canvas = UiBuilder.Canvas(scene, "BulletCamCanvas", sortOrder: 6).SceneObject;
        var headshot = Banner(canvas, "headshot", Words.Get("bulletcam.head"), HeadColor);
        var bodyshot = Banner(canvas, "bodyshot", Words.Get("bulletcam.body"), BodyColor);

        var bulletTemplate = Bullet(scene);
        var impactTemplate = Impact(scene);
        var control = new ActionCamraControl
        {
            bullets = [bulletTemplate],
            Partical = impactTemplate,
            headshot = headshot,
            bodyshot = bodyshot,
        };
        camObject.AddComponent(control);

        var hold = new BulletCamPlayerHold { Watched = camera, Player = hunter.Controller, Rifle = hunter.Rifle, Huds = [hunter.Hud.Canvas, .. alsoHidden] };
        camObject.AddComponent(hold);

        hunter.Rifle.Actioncam = camObject;
        if (hunter.Player.GetComponent<SlowMotion>() == null)
        {
            hunter.Player.AddComponent<SlowMotion>();
        }
        return new BulletCamParts(camObject, control, camera, hold, headshot, bodyshot, bulletTemplate, impactTemplate);
    }

    /// <summary>A rifle bullet (brass body, copper tip, pointing along +z), its glow and its tracer.</summary>
    private static SceneObject Bullet(Scene scene)
    {
        var t = scene.Templates;
        var bullet = scene.CreateTemplate("Slow bullet");
        ModelKit.Part(t, "Case", bullet, Meshes.UnitCylinder, s_brass, new Vector3(0f, 0f, -0.012f), new Vector3(90f, 0f, 0f), new Vector3(0.011f, 0.028f, 0.011f));
        ModelKit.Part(t, "Tip", bullet, Meshes.UnitCone, s_copper, new Vector3(0f, 0f, 0.01f), new Vector3(90f, 0f, 0f), new Vector3(0.011f, 0.018f, 0.011f));
        var glow = ModelKit.Part(t, "Glow", bullet, Meshes.UnitSphere, s_glow, Vector3.Zero, default, new Vector3(0.045f, 0.045f, 0.07f));
        var tracer = ModelKit.Part(t, "Tracer", bullet, Meshes.UnitCylinder, s_tracer, Vector3.Zero);
        tracer.SetActive(false);
        // Shorter than the camera rides behind the bullet, so the streak stays in front of the lens.
        bullet.AddComponent(new BulletCamBullet { GlowLight = glow, Tracer = tracer.Transform, TracerLength = 0.2f, TracerWidth = 0.004f });
        return bullet;
    }

    /// <summary>Snow thrown up and out where the bullet lands, and a slower white puff that hangs.</summary>
    private static SceneObject Impact(Scene scene)
    {
        var t = scene.Templates;
        var impact = scene.CreateTemplate("Bullet impact");
        var burst = new ParticleEmitter { Capacity = 160, PlayOnAwake = false };
        t.CreateObject("Snow burst", impact).AddComponent(burst);
        burst.UsePreset(ParticlePreset.SnowPuff);
        burst.ShapeExtents = new Vector3(0.08f, 0.08f, 0.08f);
        (burst.SpeedMin, burst.SpeedMax) = (2.5f, 6f);
        (burst.SizeMin, burst.SizeMax) = (0.06f, 0.16f);
        // A touch of blue-grey, so the snow reads against a white field.
        burst.StartColor = new Color(0.84f, 0.89f, 0.97f, 0.95f);
        burst.EndColor = new Color(0.9f, 0.93f, 1f, 0f);
        burst.EndSizeFactor = 1.2f;
        burst.SpreadAngle = 75f;
        burst.Gravity = new Vector3(0f, -9f, 0f);

        var puff = new ParticleEmitter { Capacity = 32, PlayOnAwake = false };
        t.CreateObject("Puff", impact).AddComponent(puff);
        puff.UsePreset(ParticlePreset.SnowPuff);
        (puff.LifetimeMin, puff.LifetimeMax) = (1.2f, 2f);
        (puff.SpeedMin, puff.SpeedMax) = (0.3f, 1f);
        (puff.SizeMin, puff.SizeMax) = (0.25f, 0.45f);
        puff.EndSizeFactor = 3f;
        puff.Gravity = new Vector3(0f, 0.2f, 0f);
        puff.StartColor = new Color(0.95f, 0.96f, 1f, 0.75f);

        impact.AddComponent(new BulletImpactEffect { Burst = burst, Puff = puff });
        return impact;
    }

    /// <summary>A banner in the upper middle that grows in and slides up when shown.</summary>
    private static SceneObject Banner(SceneObject canvas, string name, string text, Color color)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rest = new Vector2(0f, 190f);
        var banner = UiBuilder.Panel(canvas, name, centre, rest, new Vector2(420f, 84f), color, 14f).SceneObject;
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiBuilder.Label(banner, "Text", text, centre, Vector2.Zero, Vector2.Zero, 48, TextAnchor.MiddleCenter);
        label.GetComponent<UiRect>()!.Stretch();
        label.Bold = true;
        label.Wrap = false;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.75f);
        banner.AddComponent(new TweenScale { From = new Vector3(0.3f, 0.3f, 1f), To = Vector3.One, Duration = 0.35f, Ease = EaseType.EaseOutBack });
        banner.AddComponent(new TweenTransform { From = new Vector3(0f, 90f, 0f), To = new Vector3(rest, 0f), Duration = 0.45f, Ease = EaseType.EaseOutCubic });
        banner.SetActive(false);
        return banner;
    }
}
