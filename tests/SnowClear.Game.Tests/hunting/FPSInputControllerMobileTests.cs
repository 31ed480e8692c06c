/*
 * Drives the hunter's input controller on the rifle range through buttons, touches, slider and
 * wheel, and reads the outcome from the rifle, the HUD and the static bullet counter. Each test
 * builds its own RangeFixture and then sets the counter if it needs another supply. Input takes
 * effect only when the host steps, so a press is a button change followed by a frame. The counter
 * and RifleHud.Visible are static, which is why the class belongs to the Statics collection.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class FPSInputControllerMobileTests
{
    private static void Press(RangeFixture r, string button)
    {
        // The button is held for one frame and released for another, so the next call counts as a
        // new press rather than a held button.
        r.Host.SetButton(button, true);
        r.Host.Step();
        r.Host.SetButton(button, false);
        r.Host.Step();
    }

    [Fact]
    public void The_supply_shows_from_the_first_frame_and_the_frame_rate_target_is_60()
    {
        var r = new RangeFixture();
        Assert.Equal(RifleRangeScene.Bullets, FPSInputControllerMobile.bulletCount);
        Assert.Equal(RifleRangeScene.Bullets.ToString(), r.Hunter.Hud.BulletCount.Content);
        Assert.Equal(60, r.Host.Runtime.Time.TargetFrameRate);
        Assert.False(r.Hunter.Hud.ZoomSlider.SceneObject.ActiveSelf);
        Assert.False(r.Hunter.Hud.NoBullet.ActiveSelf);
        Assert.False(r.Hunter.Hud.TextOutOfRang.ActiveSelf);
    }

    [Fact]
    public void With_no_bullets_Fire1_is_refused_with_the_notice_for_two_seconds_while_the_shoot_zone_still_fires()
    {
        var r = new RangeFixture();
        // This has to follow the fixture, whose first frame leaves the counter at the full supply.
        FPSInputControllerMobile.bulletCount = 0;
        Press(r, "Fire1");
        Assert.True(r.Host.HasLogged("Dont shoot "));
        Assert.Equal(0, r.Rifle.ShotsFired);
        Assert.False(r.Hunter.Hud.BulletCount.SceneObject.ActiveSelf);
        Assert.True(r.Hunter.Hud.NoBullet.ActiveSelf);
        // The two waits bracket the two-second notice: it still shows after 1.8 seconds and is
        // gone after 2.1.
        r.Host.RunSeconds(1.8f);
        Assert.True(r.Hunter.Hud.NoBullet.ActiveSelf);
        r.Host.RunSeconds(0.3f);
        Assert.False(r.Hunter.Hud.NoBullet.ActiveSelf);
        // The label stays hidden after a refusal.
        Assert.False(r.Hunter.Hud.BulletCount.SceneObject.ActiveSelf);

        // A finger resting on the shoot zone fires without looking at the counter.
        var zone = new TouchScreenVal1(new Rect(0f, 0f, 100f, 100f), TouchPosition.TopLeft);
        zone.Bind(r.Host.Runtime);
        r.Hunter.Input.touchShoot = zone;
        // Touch positions count up from the bottom of the screen while the zone hangs from the
        // top, so ScreenSize.Y - 50 lands in the middle of the 100 by 100 zone.
        r.Host.SetTouches(new Touch(1, new Vector2(50f, r.Host.Input.ScreenSize.Y - 50f), Vector2.Zero, TouchPhase.Began));
        r.Host.Step();
        r.Host.SetTouches();
        r.Host.Step();
        Assert.Equal(1, r.Rifle.ShotsFired);
        // The zone's shot is still subtracted from the counter, taking it from 0 to -1.
        Assert.Equal(-1, FPSInputControllerMobile.bulletCount);
    }

    [Fact]
    public void A_bolt_action_shot_takes_one_bullet_and_a_press_while_the_bolt_cycles_fires_nothing()
    {
        var r = new RangeFixture();
        FPSInputControllerMobile.bulletCount = 3;
        Press(r, "Fire1");
        Assert.Equal(1, r.Rifle.ShotsFired);
        Assert.Equal("2", r.Hunter.Hud.BulletCount.Content);
        // Planted text shows that a press refused by the cycling bolt still rewrites the label: it
        // returns to 2 although no shot was fired.
        r.Hunter.Hud.BulletCount.Content = "stale";
        Press(r, "Fire1");
        Assert.Equal(1, r.Rifle.ShotsFired);
        Assert.Equal("2", r.Hunter.Hud.BulletCount.Content);
        r.Host.RunSeconds(r.Rifle.FireInterval);
        Press(r, "Fire1");
        Assert.Equal("1", r.Hunter.Hud.BulletCount.Content);

        // Semi-automatic fire leaves the counter alone.
        r.Host.RunSeconds(r.Rifle.FireInterval);
        r.Rifle.Semiautomatic = true;
        Press(r, "Fire1");
        Assert.Equal(3, r.Rifle.ShotsFired);
        Assert.Equal("1", r.Hunter.Hud.BulletCount.Content);
    }

    [Fact]
    public void Fire2_raises_and_lowers_the_scope_and_the_slider_shows_in_between()
    {
        var r = new RangeFixture();
        var hud = r.Hunter.Hud;
        Press(r, "Fire2");
        Assert.True(r.Rifle.Zoomed && r.Hunter.Input.zoom);
        Assert.True(hud.ZoomSlider.SceneObject.ActiveSelf);
        Assert.True(hud.ScopeOverlay.ActiveSelf);
        Assert.False(hud.Crosshair.ActiveSelf);
        Assert.Equal("2x", hud.Magnification.Content);
        Press(r, "Fire2");
        Assert.False(r.Rifle.Zoomed || r.Hunter.Input.zoom);
        Assert.False(hud.ZoomSlider.SceneObject.ActiveSelf);
        Assert.False(hud.ScopeOverlay.ActiveSelf);
        Assert.True(hud.Crosshair.ActiveSelf);
    }

    /// <summary>
    /// The slider's fraction is dropped, not rounded: 3.7 gives step 3 and 0.9 gives step 0.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 3, 3)]
    [InlineData(0.9f, 0, 0)]
    [InlineData(6f, 6, 6)]
    public void The_slider_steps_the_zoom_by_its_whole_units(float to, int lastvalue, int index)
    {
        var r = new RangeFixture();
        var slider = r.Hunter.Hud.ZoomSlider;
        Press(r, "Fire2");
        // No frame runs between this and the checks, so the zoom must follow from the value change
        // itself.
        slider.Value = to;
        Assert.Equal(lastvalue, r.Hunter.Input.lastvalue);
        Assert.Equal(index, r.Rifle.ZoomIndex);
        slider.Value = 0.2f;
        Assert.Equal(0, r.Hunter.Input.lastvalue);
        Assert.Equal(0, r.Rifle.ZoomIndex);
    }

    [Fact]
    public void The_mouse_wheel_moves_the_slider_a_step_while_scoped_and_the_hud_switch_hides_everything()
    {
        var r = new RangeFixture();
        // Unscoped, the wheel must leave the zoom alone; otherwise the count below would start
        // from 1.
        r.Host.SetScroll(new Vector2(0f, 1f));
        r.Host.Step();
        Assert.Equal(0, r.Rifle.ZoomIndex);
        Press(r, "Fire2");
        // From step 0 the wheel goes 1, 2, 1, 2, so both directions are covered and the slider
        // ends at 2.
        foreach (float wheel in (float[])[1f, 1f, -1f, 1f])
        {
            r.Host.SetScroll(new Vector2(0f, wheel));
            r.Host.Step();
        }
        Assert.Equal(2, r.Rifle.ZoomIndex);
        Assert.Equal(2f, r.Hunter.Hud.ZoomSlider.Value);
        Step(r);
        Assert.Equal("4x", r.Hunter.Hud.Magnification.Content);

        RifleHud.Visible = false;
        Step(r);
        Assert.False(r.Hunter.Hud.View.HudRoot!.ActiveSelf);
        // Fire is called directly, past the button handling, so the refusal comes from the rifle
        // itself while the HUD is switched off.
        Assert.False(r.Rifle.Fire());
        RifleHud.Visible = true;
        Step(r);
        Assert.True(r.Hunter.Hud.View.HudRoot!.ActiveSelf);
    }

    private static void Step(RangeFixture r) => r.Host.Step();
}
