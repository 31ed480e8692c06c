/*
 * Checks the pieces around a bullet camera: banner tweens, impact effects, the tracer behind the
 * bullet, and the hold on player, rifle and HUD. The tests build a small scene, change a flag or a
 * position, step the host and read what the components made of it. BulletImpact.ImpactReady is
 * static and shared by the impact tests, so they arm it before use and leave it armed at the end.
 * ImpactTemplate supplies the template those tests copy.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps the static
/// ImpactReady from being changed by another test of the collection midway.
/// </summary>
[Collection("Statics")]
public class BulletCamKitTests
{
    [Fact]
    public void A_banner_tween_plays_on_each_showing_it_was_re_armed_for_and_on_real_time()
    {
        TweenScale? grow = null;
        SceneObject? banner = null;
        var host = TestHost.With(scene =>
        {
            banner = scene.CreateObject("Banner");
            grow = new TweenScale { From = new Vector3(0.5f, 0.5f, 1f), To = Vector3.One, Duration = 0.5f, Ease = EaseType.Linear };
            banner.AddComponent(grow);
            banner.AddComponent(new TweenTransform { From = new Vector3(0f, 10f, 0f), To = new Vector3(0f, 40f, 0f), Duration = 0.5f, Ease = EaseType.Linear });
            banner.SetActive(false);
        });
        host.Step();
        host.Runtime.Time.TimeScale = 0.2f;
        var move = banner!.GetComponent<TweenTransform>()!;

        banner.SetActive(true);
        // The start value must be in place as soon as the banner is shown, before a frame runs, or
        // its first frame would show it at full size.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), banner.Transform.LocalScale);
        host.RunSeconds(0.25f);
        // Half of the 0.5 s has passed, so the scale should be near 0.5 + 0.5 * 0.5 = 0.75. If the
        // tween followed the time scale of 0.2, only 0.05 s would have passed and it would be near
        // 0.55.
        Assert.InRange(banner.Transform.LocalScale.X, 0.7f, 0.8f);
        host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        Assert.Equal(40f, banner.Transform.LocalPosition.Y);
        // A finished tween switches itself off, and that is what keeps the next showing from
        // playing it again.
        Assert.False(grow!.Enabled);
        Assert.False(move.Enabled);

        // Shown again without re-arming: it stays as it ended.
        banner.SetActive(false);
        banner.SetActive(true);
        host.Step();
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);

        // Re-armed and shown again: it plays from the start.
        grow.Enabled = true;
        move.Enabled = true;
        banner.SetActive(false);
        banner.SetActive(true);
        host.Step();
        Assert.True(banner.Transform.LocalScale.X < 0.6f);
        Assert.True(banner.Transform.LocalPosition.Y < 15f);
    }

    [Fact]
    public void The_impact_plays_while_armed_and_disarms_itself_and_its_object_goes_after_its_lifetime()
    {
        BulletImpact.ImpactReady = true;
        var (host, template) = ImpactTemplate();
        var first = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        var second = host.Runtime.Instantiate(template, Vector3.One, Quaternion.Identity, null);
        // Both copies meet their first frame together with the flag armed once, so the first uses
        // it up and the second stays silent.
        host.Step();
        Assert.True(first.GetComponent<BulletImpactEffect>()!.Played);
        Assert.Equal(20, first.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleEmitter>()!.AliveCount);
        Assert.False(second.GetComponent<BulletImpactEffect>()!.Played);
        Assert.False(BulletImpact.ImpactReady);

        BulletImpact.ImpactReady = true;
        var third = host.Runtime.Instantiate(template, Vector3.One, Quaternion.Identity, null);
        host.Step();
        Assert.True(third.GetComponent<BulletImpactEffect>()!.Played);
        // Just past the 1 s lifetime. The second copy must go too, so the lifetime runs whether or
        // not the effect played.
        host.RunSeconds(1.1f);
        Assert.True(first.IsDestroyed && second.IsDestroyed && third.IsDestroyed);
        BulletImpact.ImpactReady = true;
    }

    [Fact]
    public void An_impact_made_asleep_goes_back_to_sleep_after_its_lifetime_and_plays_again_when_woken()
    {
        BulletImpact.ImpactReady = true;
        var (host, template) = ImpactTemplate();
        var copy = host.Runtime.InstantiateAsleep(template);
        // Counted with the sleeping copy already made; as it is not in the scene, this is the
        // number to return to after each showing.
        int objects = host.Scene.Objects.Count;
        Assert.DoesNotContain(copy, host.Scene.Objects);

        for (int showing = 0; showing < 2; showing++)
        {
            // The previous showing used up the flag, so it has to be armed again before every
            // wake.
            BulletImpact.ImpactReady = true;
            host.Runtime.Wake(copy, new Vector3(showing, 0f, 0f), Quaternion.Identity);
            host.Step();
            var effect = copy.GetComponent<BulletImpactEffect>()!;
            Assert.True(effect.Played, $"showing {showing}");
            Assert.Equal(20, copy.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleEmitter>()!.AliveCount);
            // Two more objects: the copy and its Burst child.
            Assert.Equal(objects + 2, host.Scene.Objects.Count);
            // Out of the scene when a destroy would have taken it, kept for the next wake.
            host.RunSeconds(1.1f);
            Assert.False(copy.IsDestroyed);
            Assert.False(copy.ActiveSelf);
            Assert.Equal(objects, host.Scene.Objects.Count);
            Assert.DoesNotContain(copy, host.Scene.Objects);
        }
        BulletImpact.ImpactReady = true;
    }

    [Fact]
    public void The_bullet_streaks_behind_itself_while_its_glow_is_on()
    {
        BulletCamBullet? b = null;
        var host = TestHost.With(scene =>
        {
            var o = scene.CreateObject("Bullet");
            var glow = scene.CreateObject("Glow", o);
            var tracer = scene.CreateObject("Tracer", o);
            b = new BulletCamBullet { GlowLight = glow, Tracer = tracer.Transform, TracerLength = 0.5f };
            o.AddComponent(b);
        });
        host.Step();
        var tracer = b!.Tracer!;
        // The bullet has not moved yet, so there is no path to draw a streak along.
        Assert.False(tracer.SceneObject.ActiveSelf);
        b.Transform.Position = new Vector3(0f, 0f, 0.2f);
        host.Step();
        Assert.True(tracer.SceneObject.ActiveSelf);
        // The streak's length is its Y scale, here the 0.2 m flown so far. Its middle sits half of
        // that, 0.1 m, behind the bullet.
        Assert.Equal(0.2f, tracer.LocalScale.Y, 4);
        Assert.Equal(-0.1f, tracer.LocalPosition.Z, 4);
        b.Transform.Position = new Vector3(0f, 0f, 30f);
        host.Step();
        // The bullet moved 29.8 m in this frame, but the streak stops growing at TracerLength.
        Assert.Equal(0.5f, tracer.LocalScale.Y, 4);
        b.GlowLight!.SetActive(false);
        host.Step();
        Assert.False(tracer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_hold_keeps_look_rifle_and_hud_while_its_camera_is_on_and_gives_back_only_what_it_took()
    {
        Camera? cam = null;
        FirstPersonController? player = null;
        RifleController? rifle = null;
        SceneObject? hud = null, levelHud = null;
        BulletCamPlayerHold? hold = null;
        var host = TestHost.With(scene =>
        {
            var p = scene.CreateObject("Player");
            player = new FirstPersonController();
            p.AddComponent(player);
            rifle = new RifleController();
            p.AddComponent(rifle);
            hud = scene.CreateObject("Hud");
            levelHud = scene.CreateObject("Level HUD");
            var c = scene.CreateObject("Action camera");
            cam = new Camera { Enabled = false };
            c.AddComponent(cam);
            hold = new BulletCamPlayerHold { Watched = cam, Player = player, Rifle = rifle, Huds = [hud, levelHud] };
            c.AddComponent(hold);
        });
        host.Step();
        cam!.Enabled = true;
        host.Step();
        Assert.True(hold!.Holding);
        Assert.True(player!.LookHeld);
        Assert.False(rifle!.Ready);
        Assert.False(hud!.ActiveSelf);
        Assert.False(levelHud!.ActiveSelf);
        player.AimInput = new Vector2(3f, 0f);
        host.Step();
        // Look input given during the hold must not turn the player.
        Assert.Equal(0f, player.Yaw);

        cam.Enabled = false;
        host.Step();
        Assert.False(player.LookHeld);
        Assert.True(rifle.Ready);
        Assert.True(hud.ActiveSelf);
        Assert.True(levelHud.ActiveSelf);

        // A HUD someone else had hidden stays hidden after the camera's turn.
        hud.SetActive(false);
        cam.Enabled = true;
        host.Step();
        cam.Enabled = false;
        host.Step();
        Assert.False(hud.ActiveSelf);
        Assert.True(levelHud.ActiveSelf);
    }

    /// <summary>A host whose scene holds an impact template with a 20-particle burst lasting 1 s.</summary>
    private static (HeadlessHost Host, SceneObject Template) ImpactTemplate()
    {
        SceneObject? template = null;
        var host = TestHost.With(scene =>
        {
            template = scene.CreateTemplate("Impact");
            // With PlayOnAwake off, particles can come only from the impact effect, so a live
            // count of 20 proves that it fired.
            var burst = new ParticleEmitter { PlayOnAwake = false };
            // The child is made through Templates as well, so that it belongs to the template and
            // is copied with it.
            scene.Templates.CreateObject("Burst", template).AddComponent(burst);
            template.AddComponent(new BulletImpactEffect { Burst = burst, BurstCount = 20, Lifetime = 1f });
        });
        host.Step();
        return (host, template!);
    }
}
