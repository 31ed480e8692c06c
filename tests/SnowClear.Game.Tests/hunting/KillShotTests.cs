using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>The rifle's hits on animals and the kill shot's bullet camera, on the kill-shot range.</summary>
[Collection("Statics")]
public class KillShotTests
{
    private sealed class Range
    {
        public Range()
        {
            // The statics are cleared before the scene is built, so that nothing the build writes
            // into them is wiped afterwards.
            GameStatics.Reset();
            KillShotParts? built = null;
            // The build delegate fills the local while the scene loads, so it can be read only
            // after Load. The check below turns a build that never ran into a clear error.
            Host = new HeadlessHost([new SceneDefinition(KillShotScene.Name, s => built = KillShotScene.Build(s))]);
            Host.Load(0);
            var parts = built ?? throw new InvalidOperationException("No kill-shot range.");
            (Hunter, Cam, Stag) = (parts.Hunter, parts.BulletCam, parts.Stag);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public HunterParts Hunter { get; }
        public BulletCamParts Cam { get; }
        public SceneObject Stag { get; }
        public HuntingRifle Rifle => Hunter.Rifle;
        public ActionCamraControl Control => Cam.Control;
        public CharacterDamage Damage => Stag.GetComponent<CharacterDamage>()!;
        public GameTime Time => Host.Runtime.Time;

        /// <summary>
        /// Looks the zone up by its current name on each call, so a renamed zone must be asked for
        /// by its new name.
        /// </summary>
        public Collider Zone(string name) => Stag.Transform.Find(name)!.SceneObject.GetComponent<Collider>()!;

        /// <summary>A press of the fire button, as a player gives it.</summary>
        public void PullTrigger() => Press("Fire1");

        /// <summary>A named button down for a frame, then up.</summary>
        public void Press(string button)
        {
            Host.SetButton(button, true);
            Host.Step();
            Host.SetButton(button, false);
            Host.Step();
        }

        /// <summary>A hit on the named zone as the rifle's ray reports it, at <paramref name="distance"/>.</summary>
        public void HitAt(string zone, float distance)
        {
            var c = Zone(zone);
            var eye = Hunter.Camera.Transform.Position;
            var dir = Vector3.Normalize(c.Transform.Position - eye);
            // The distance is passed in and not measured, so range can be tested without moving
            // the stag. It need not match the gap between eye and zone.
            Rifle.HitOnAnimal(new RaycastHit { Collider = c, Point = c.Transform.Position, Distance = distance }, dir, eye);
        }
    }

    /// <summary>
    /// The limit itself still counts: at 150 the hit takes 60 of the 100 hit points, and at 150.1
    /// it takes none.
    /// </summary>
    public static TheoryData<float, float, bool> RangeGate => new()
    {
        // hit distance, hit points after, out-of-range message shown
        { 150f, 40f, false },
        { 150.1f, 100f, true },
    };

    [Theory]
    [MemberData(nameof(RangeGate))]
    public void A_hit_counts_within_the_rifle_range_and_beyond_it_shows_the_message_for_two_seconds(float distance, float hitPoints, bool message)
    {
        var r = new Range();
        Assert.Equal(150f, r.Rifle.GunRange);
        r.HitAt("Chest", distance);
        Assert.Equal(hitPoints, r.Damage.hitPoints);
        var text = r.Rifle.TextOutOfRang!;
        Assert.Equal(message, text.ActiveSelf);
        // The rifle remembers the stag only for a hit that counted; beyond its range BulletObj
        // stays null.
        Assert.Equal(message ? null : r.Stag, r.Rifle.BulletObj);
        // Looks at 1.9 and then 2.1 seconds after the hit, to bracket the two seconds of the
        // message.
        r.Host.RunSeconds(1.9f);
        Assert.Equal(message, text.ActiveSelf);
        r.Host.RunSeconds(0.2f);
        Assert.False(text.ActiveSelf);
        // Within range but not lethal: no bullet camera, alive untouched.
        Assert.False(r.Control.shoot);
        Assert.True(CharacterDamage.alive);
        Assert.False(r.Cam.Camera.Enabled);
        Assert.Equal(1f, r.Time.TimeScale);
    }

    public static TheoryData<string, bool> HeadShots => new()
    {
        // zone the killing hit lands on (its object renamed to this), head shot
        { "STAG_ Head", true },
        { "Head", true },
        { "Leg", false },
        { "Chest", false },
    };

    [Theory]
    [MemberData(nameof(HeadShots))]
    public void A_killing_hit_starts_the_bullet_camera_with_the_head_shot_named_by_the_zone(string zone, bool headshot)
    {
        var r = new Range();
        // The renaming has to come before HitAt, which finds the zone by this name.
        if (zone == "Head")
        {
            r.Stag.Transform.Find("STAG_ Head")!.SceneObject.Name = "Head";
        }
        // Far more than the stag's 100 hit points, so the hit kills in whichever zone it lands.
        r.Rifle.Damage = 1000f;
        r.HitAt(zone, 59.8f);
        Assert.True(r.Control.shoot);
        Assert.Equal(headshot, r.Control.HeadShot);
        // The stag counts as alive right after the killing hit, while the bullet camera has only
        // just started.
        Assert.True(CharacterDamage.alive);
        Assert.False(r.Rifle.Shooot);
        Assert.Same(r.Stag, r.Rifle.BulletObj);
        Assert.True(r.Host.HasLogged("Check for aliveStag"));
        Assert.Contains(r.Host.LogLines.Lines, l => l.Message.StartsWith(zone + "  mmmmmmmmmmmmm  (", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rifle_reports_a_missing_time_manager_and_finds_the_action_camera_by_its_tag()
    {
        var r = new Range();
        Assert.True(r.Host.HasLogged("Player   timeManager is not set"));
        r.Rifle.Actioncam = null;
        // This second rifle is given no Actioncam, so what it holds after the step it must have
        // found itself.
        var rifle = new HuntingRifle();
        r.Hunter.Player.AddComponent(rifle);
        r.Host.Step();
        Assert.Same(r.Cam.ActionCamera, rifle.Actioncam);
        // One message comes from the rifle of the scene and one from the rifle added here.
        Assert.Equal(2, r.Host.LogLines.Lines.Count(l => l.Message == "Player   timeManager is not set"));
    }

    [Fact]
    public void Colliders_off_the_animal_layer_or_without_a_live_brain_get_no_hit_handling()
    {
        var r = new Range();
        var board = r.Host.Runtime.FindObject("Target 100")!.Transform.Find("Board")!.SceneObject.GetComponent<Collider>()!;
        // The distance of 100 is within the rifle's range, so the board is turned down for what it
        // is and not for being too far.
        r.Rifle.HitOnAnimal(new RaycastHit { Collider = board, Point = board.Transform.Position, Distance = 100f }, Vector3.UnitZ, Vector3.Zero);
        // The chest hit at 50 would count with a live brain. With the controller disabled the hit
        // points must stay at 100.
        r.Stag.GetComponent<NpcController>()!.Enabled = false;
        r.HitAt("Chest", 50f);
        Assert.Equal(100f, r.Damage.hitPoints);
        Assert.False(r.Host.HasLogged("Check for aliveStag"));
    }

    [Fact]
    public void A_head_shot_by_the_fire_button_plays_the_whole_kill_and_gives_the_hunter_back()
    {
        var r = new Range();
        var host = r.Host;
        var hud = r.Hunter.Hud.Canvas;
        float yaw = r.Hunter.Controller.Yaw;
        Assert.Same(r.Hunter.Camera, Camera.FindRenderCamera(host.Runtime));

        r.PullTrigger();
        // The camera rides the bullet; the stag falls when it strikes, not at the trigger.
        Assert.True(r.Stag.ActiveSelf);
        Assert.True(r.Control.shoot);
        Assert.True(r.Control.HeadShot);
        // Long enough for the launch swing, which has begun.
        Assert.InRange(r.Control.temp1, 59f, 60f);
        Assert.True(host.HasLogged("chla"));
        Assert.Same(r.Cam.Camera, Camera.FindRenderCamera(host.Runtime));
        Assert.False(hud.ActiveSelf);
        Assert.True(host.Input.CursorLocked);

        // The mouse moves and the scope button is pressed while the bullet flies: the view, the
        // scope and the rifle stay still. (A fire press would skip the camera: see the skip tests.)
        host.SetAxis("Mouse X", 2f);
        host.Step(30);
        r.Press("Fire2");
        host.SetAxis("Mouse X", 0f);
        Assert.Equal(yaw, r.Hunter.Controller.Yaw);
        Assert.Equal(1, r.Rifle.ShotsFired);
        Assert.False(r.Rifle.Zoomed);
        Assert.True(r.Control.shoot);
        var tracer = r.Control.bullet!.GetComponent<BulletCamBullet>()!.Tracer!.SceneObject;
        Assert.True(tracer.ActiveSelf);

        Assert.True(host.RunUntil(() => r.Cam.Headshot.ActiveSelf, 2000));
        Assert.False(r.Stag.ActiveSelf);
        Assert.False(r.Cam.Bodyshot.ActiveSelf);
        Assert.Equal(0.2f, r.Time.TimeScale);
        var impact = host.Runtime.FindObjectOfType<BulletImpactEffect>()!;
        host.Step();
        Assert.True(impact.Played);
        Assert.False(BulletImpact.ImpactReady);
        Assert.True(host.Input.CursorLocked);
        Assert.False(hud.ActiveSelf);

        // The corpse fell where the stag stood; the slow steps did not throw it about.
        var corpse = host.Runtime.FindObject("Stag corpse")!.Transform.Find("Chest")!;
        Assert.True(host.RunUntil(() => !r.Control.shoot, 700));
        Assert.InRange(Vector3.Distance(corpse.Position, new Vector3(-StandInStag.HeadForward, 0.6f, KillShotScene.StagDistance)), 0f, 1.5f);
        Assert.Same(r.Hunter.Camera, Camera.FindRenderCamera(host.Runtime));
        Assert.True(hud.ActiveSelf);
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);

        // The hunter's kit brings the game back to speed within a few seconds.
        Assert.True(host.RunUntil(() => r.Time.TimeScale == 1f, 180));
        host.SetAxis("Mouse X", 1f);
        host.Step(2);
        Assert.NotEqual(yaw, r.Hunter.Controller.Yaw);
        Assert.True(host.Input.CursorLocked);
        // Nothing pressed during the flight came through afterwards.
        Assert.False(r.Rifle.Zoomed);
        Assert.Equal(1, r.Rifle.ShotsFired);
    }

    [Theory]
    [InlineData("jump, kept down")]
    [InlineData("Enter")]
    [InlineData("a click")]
    public void Presses_during_the_flight_never_reach_the_hunter_afterwards_and_one_skips_it(string skip)
    {
        var r = new Range();
        var host = r.Host;
        var motor = r.Hunter.Controller.Motor!;
        r.Press("Fire2");
        Assert.True(r.Rifle.Zoomed);
        float zoom = r.Rifle.Magnification;
        r.PullTrigger();
        Assert.True(r.Control.shoot);

        // While the bullet flies: the scope button, the wheel and a flick of the mouse.
        host.Step(10);
        r.Press("Fire2");
        host.SetScroll(new Vector2(0f, 1f));
        host.SetAxis("Mouse X", 3f);
        host.Step();
        host.SetAxis("Mouse X", 0f);
        host.Step(10);
        Assert.True(r.Control.shoot);

        switch (skip)
        {
            case "Enter":
                host.TapKey(KeyCode.Return);
                break;
            case "a click":
                host.SetMouseButton(0, true);
                host.Step();
                host.SetMouseButton(0, false);
                host.Step();
                break;
            default:
                host.SetButton("Jump", true);
                host.Step();
                break;
        }
        Assert.False(r.Control.shoot);
        host.Step();
        Assert.Same(r.Hunter.Camera, Camera.FindRenderCamera(host.Runtime));
        Assert.True(r.Hunter.Hud.Canvas.ActiveSelf);
        host.Step(30);
        // The scope is as the shot left it, a jump button still down is no jump, nothing was fired.
        Assert.True(r.Rifle.Zoomed);
        Assert.Equal(zoom, r.Rifle.Magnification);
        Assert.True(motor.Grounded);
        Assert.Equal(1, r.Rifle.ShotsFired);
        // Let go and pressed again, the same buttons work as ever.
        host.SetButton("Jump", false);
        host.Step();
        host.SetButton("Jump", true);
        Assert.True(host.RunUntil(() => !motor.Grounded, 10));
        host.SetButton("Jump", false);
        r.Press("Fire2");
        Assert.False(r.Rifle.Zoomed);
    }

    [Fact]
    public void A_pause_holds_the_bullet_and_a_resume_at_full_speed_lands_it_and_ends_the_sequence()
    {
        var r = new Range();
        r.PullTrigger();
        r.Host.Step(20);
        var bullet = r.Control.bullet!.Transform;
        var at = bullet.Position;
        r.Time.TimeScale = 0f;
        r.Host.Step(30);
        Assert.Equal(at, bullet.Position);
        // The running sequence must not write its own slow speed over the pause, or the game would
        // start moving again behind it.
        Assert.Equal(0f, r.Time.TimeScale);
        // Resuming sets full speed and not the slow speed of the flight, so the bullet covers the
        // rest of its way in the single step below.
        r.Time.TimeScale = 1f;
        r.Host.Step();
        Assert.True(r.Cam.Headshot.ActiveSelf);
        Assert.True(r.Host.RunUntil(() => !r.Control.shoot, 700));
        Assert.True(r.Host.RunUntil(() => r.Time.TimeScale == 1f, 180));
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);
    }
}
