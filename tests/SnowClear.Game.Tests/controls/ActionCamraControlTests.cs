/*
 * Drives the bullet camera through kills without the rest of the hunt. BulletCamRig builds the
 * scene and its Shoot hands the camera a hit at a chosen distance. A sequence then runs from
 * launch, with time almost stopped, through the near approach to the landing, where Onetime turns
 * false, and ends when "back" or a skip clears shoot. The tests follow these flags together with
 * the time scale, the banners and the static flags on CharacterDamage and DestroyObject1. Because
 * those are static, each rig starts with a reset and the class runs in the "Statics" collection.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Controls;

/// <summary>The bullet camera on its own: a camera, a bullet and an impact template, two banners.</summary>
[Collection("Statics")]
public class ActionCamraControlTests
{
    /// <summary>
    /// Holds one built scene and the handles the tests need: the host, the camera script and the
    /// two banners.
    /// </summary>
    private sealed class BulletCamRig
    {
        public required HeadlessHost Host;
        public required ActionCamraControl Cam;
        public required SceneObject Head;
        public required SceneObject Body;

        public GameTime Time => Host.Runtime.Time;

        /// <summary>The rig, with <paramref name="bulletCamera"/> stored as the player's choice when given.</summary>
        public static BulletCamRig Build(int? bulletCamera = null)
        {
            // The sequence writes static flags such as actioncam and Playcheck, which would
            // otherwise carry over from the test before.
            GameStatics.Reset();
            ActionCamraControl? cam = null;
            SceneObject? head = null, body = null;
            var host = TestHost.With(scene =>
            {
                // The choice is stored before the camera script exists, so it is in place whenever
                // the script reads it. With null nothing is stored and the default applies.
                if (bulletCamera is int choice)
                {
                    scene.Runtime.Settings.SetInt(PlayerSettings.BulletCamera.Key, choice);
                }
                // Bullet and impact are templates, not live objects: the camera makes a new copy
                // for each sequence.
                var bullet = scene.CreateTemplate("Bullet");
                var glow = scene.Templates.CreateObject("Glow", bullet);
                bullet.AddComponent(new BulletCamBullet { GlowLight = glow });
                var impact = scene.CreateTemplate("Impact");
                impact.AddComponent(new BulletImpactEffect());
                head = Banner(scene, "headshot");
                body = Banner(scene, "bodyshot");
                var o = scene.CreateObject("Action camera");
                o.Tag = "ActionCamera";
                o.AddComponent<Camera>();
                cam = new ActionCamraControl { bullets = [bullet], Partical = impact, headshot = head, bodyshot = body };
                o.AddComponent(cam);
            });
            // One step lets the scripts start before a test fires its first shot.
            host.Step();
            return new BulletCamRig { Host = host, Cam = cam!, Head = head!, Body = body! };
        }

        /// <summary>
        /// A banner starts hidden, so a test that finds it active knows the camera showed it. It
        /// carries both tweens because "back" must leave them enabled.
        /// </summary>
        private static SceneObject Banner(Scene scene, string name)
        {
            var banner = scene.CreateObject(name);
            banner.AddComponent(new TweenScale());
            banner.AddComponent(new TweenTransform());
            banner.SetActive(false);
            return banner;
        }

        /// <summary>A kill from the origin on a point <paramref name="distance"/> units down +z.</summary>
        public void Shoot(float distance, bool headshot = false)
            => Cam.setbullet(null, Vector3.Zero, new RaycastHit { Point = new Vector3(0f, 0f, distance), Distance = distance }, Vector3.UnitZ, headshot);

        /// <summary>
        /// Counts the live impact effects; the template is not among them, so one landing gives 1.
        /// </summary>
        public int Impacts => Host.Runtime.FindObjectsOfType<BulletImpactEffect>().Count;
    }

    /// <summary>
    /// Over 40 units the offset starts at 80, drops by 20 at a time to -20 and ends at 0. At 40 or
    /// less it starts at 0 and changes once, to 40. The rows at 40 and 8.5 sit at the edges of
    /// these cases.
    /// </summary>
    public static TheoryData<string, float, float[]> Offsets => new()
    {
        // name, distance, the yaw offsets X takes from the launch to the impact, in order
        { "a long shot swings in from the side over its first 7 units, then comes in from behind", 60f, [80f, 60f, 40f, 20f, 0f, -20f, 0f] },
        { "exactly 40 gets no swing; the near approach turns the camera 40 degrees", 40f, [0f, 40f] },
        { "a shot just over 8 starts already near: straight to 40", 8.5f, [0f, 40f] },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_camera_offset_through_a_flight(string name, float distance, float[] offsets)
    {
        var r = BulletCamRig.Build();
        r.Shoot(distance);
        Assert.True(r.Cam.shoot, name);
        Assert.True(CharacterDamage.actioncam);
        Assert.True(r.Cam.Actioncam!.Enabled);
        // Game time almost stands still from the launch on, so the flight plays in extreme slow
        // motion.
        Assert.Equal(0.00002f, r.Time.TimeScale);
        // The runtime keeps its floor under the asked-for step.
        Assert.Equal(0.0001f, r.Time.FixedDeltaTime);

        // The list starts with the launch value and grows only when X changes, so the order of the
        // offsets is checked without tying the test to frame counts.
        var seen = new List<float> { r.Cam.X };
        Assert.True(r.Host.RunUntil(() =>
        {
            if (r.Cam.X != seen[^1])
            {
                seen.Add(r.Cam.X);
            }
            // Onetime turns false at the landing, which ends the run; 5000 frames is the limit for
            // a flight that does not land.
            return !r.Cam.Onetime;
        }, 5000), name);
        Assert.Equal(offsets, seen);
        // This line is logged only for shots of more than 40 units, the ones that get the side
        // swing.
        Assert.Equal(distance > 40f, r.Host.HasLogged("chla"));
        Assert.True(r.Host.HasLogged($" Hit Point(0.0, 0.0, {distance:0.0})"), name);
    }

    [Fact]
    public void A_kill_closer_than_8_starts_nothing_and_leaves_actioncam_false()
    {
        var r = BulletCamRig.Build();
        // Raised beforehand, so that finding it false afterwards proves the kill cleared it.
        CharacterDamage.actioncam = true;
        r.Shoot(7.9f, headshot: true);
        r.Host.Step(30);
        Assert.False(r.Cam.shoot);
        Assert.False(CharacterDamage.actioncam);
        Assert.Null(r.Cam.bullet);
        Assert.False(r.Cam.Actioncam!.Enabled);
        // Time must keep its normal scale and step, since no sequence is running that would later
        // restore them.
        Assert.Equal(1f, r.Time.TimeScale);
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);
        Assert.False(r.Head.ActiveSelf);
        // The kind of hit is recorded even when the kill is too close for the camera.
        Assert.True(r.Cam.HeadShot);
    }

    [Fact]
    public void A_camera_without_a_bullet_template_starts_nothing_and_leaves_time_running()
    {
        var r = BulletCamRig.Build();
        // With no template there is no bullet to follow, so the kill must be turned down before
        // time is slowed.
        r.Cam.bullets = [];
        r.Shoot(60f);
        r.Host.Step(10);
        Assert.False(r.Cam.shoot);
        Assert.Equal(1f, r.Time.TimeScale);
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);
        Assert.False(r.Cam.Actioncam!.Enabled);
    }

    [Fact]
    public void At_exactly_1_unit_left_the_near_approach_and_the_impact_run_in_the_same_frame()
    {
        var r = BulletCamRig.Build();
        r.Shoot(60f);
        r.Host.Step();
        // Held still (time scale 0 flies nothing) exactly one unit short of the hit point.
        r.Time.TimeScale = 0f;
        // The hit point is at z = 60, so a bullet at 59 has exactly 1 unit left, which has to
        // count as landed.
        r.Cam.bullet!.Transform.Position = new Vector3(0f, 0f, 59f);
        Assert.True(r.Cam.ckeckonetime);
        r.Host.Step();
        // The near approach clears ckeckonetime and the landing clears Onetime; both being false
        // after a single step shows they ran in the same frame.
        Assert.False(r.Cam.ckeckonetime);
        Assert.False(r.Cam.Onetime);
        Assert.Equal(0f, r.Cam.X);
        // The landing sets its own slow motion of 0.2, whatever the scale was before; here it was
        // 0.
        Assert.Equal(0.2f, r.Time.TimeScale);
        Assert.True(r.Body.ActiveSelf);
        Assert.Equal(6f, r.Cam.distance);
        // From the landing on the camera follows the temporary target and no longer the bullet.
        Assert.Same(r.Cam.temptargrt!.Transform, r.Cam.target);
    }

    [Fact]
    public void The_impact_runs_once_per_sequence_and_back_hands_the_view_back()
    {
        var r = BulletCamRig.Build();
        r.Shoot(30f, headshot: true);
        Assert.True(r.Host.RunUntil(() => !r.Cam.Onetime, 5000));
        // The landing puts out the bullet's glow and shows just the banner that fits the hit.
        var glow = r.Cam.bullet!.GetComponent<BulletCamBullet>()!.GlowLight!;
        Assert.False(glow.ActiveSelf);
        Assert.True(r.Head.ActiveSelf);
        Assert.False(r.Body.ActiveSelf);
        Assert.True(DestroyObject1.Playcheck);
        Assert.Equal(0.2f, r.Time.TimeScale);

        // The bullet stays within a unit; nothing of the landing may come again.
        DestroyObject1.Playcheck = false;
        r.Time.TimeScale = 0.5f;
        r.Host.Step(60);
        // The bullet still meets the landing's distance condition here, so only the
        // once-per-sequence flag holds back a repeat.
        Assert.True(Vector3.Distance(r.Cam.bullet.Transform.Position, r.Cam.end) <= 1f);
        Assert.Equal(1, r.Impacts);
        Assert.False(DestroyObject1.Playcheck);
        Assert.Equal(0.5f, r.Time.TimeScale);
        Assert.True(r.Cam.shoot);

        // "back" two game seconds after the landing.
        Assert.True(r.Host.RunUntil(() => !r.Cam.shoot, 300));
        Assert.False(r.Cam.Actioncam!.Enabled);
        Assert.False(r.Head.ActiveSelf);
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);
        // Both tweens on both banners are left enabled, ready for the next time a banner is shown.
        Assert.All([r.Head, r.Body], b => Assert.True(b.GetComponent<TweenScale>()!.Enabled && b.GetComponent<TweenTransform>()!.Enabled));
        // No call to "back" may stay pending, or it could cut a later sequence short.
        Assert.False(r.Cam.IsInvoking("back"));
        // actioncam stays up until the next kill clears it.
        Assert.True(CharacterDamage.actioncam);
    }

    [Fact]
    public void A_second_kill_during_a_flight_starts_over_with_a_new_bullet()
    {
        var r = BulletCamRig.Build();
        r.Shoot(60f);
        r.Host.Step(10);
        var first = r.Cam.bullet!;
        // Noted before the second shot, to show later that the first bullet stopped moving once it
        // was replaced.
        var firstAt = first.Transform.Position;
        r.Shoot(20f, headshot: true);
        Assert.NotSame(first, r.Cam.bullet);
        // At 20 units the new flight has no side swing, so X goes straight to 0 and keeps nothing
        // of the first flight's offset.
        Assert.Equal(0f, r.Cam.X);
        Assert.True(r.Host.RunUntil(() => !r.Cam.Onetime, 5000));
        Assert.Equal(firstAt, first.Transform.Position);
        Assert.True(r.Head.ActiveSelf);
        // One impact for two kills: the flight that was cut off does not land.
        Assert.Equal(1, r.Impacts);
    }

    /// <summary>
    /// With 2 the camera runs for kills from 8 units up. With 1 it needs a head shot or more than
    /// 50 units, so a body shot at 50 gets none and one at 50.5 does. With 0 it stays off. The
    /// lower limit of 8 holds for head shots too.
    /// </summary>
    public static TheoryData<int?, float, bool, bool> Choices => new()
    {
        // stored choice (null: none), distance, head shot, the camera runs
        { null, 20f, false, true },
        { 2, 9f, false, true },
        { 2, 7.9f, true, false },
        { 1, 50f, false, false },
        { 1, 50.5f, false, true },
        { 1, 12f, true, true },
        { 1, 7.9f, true, false },
        { 0, 120f, true, false },
        { 0, 30f, false, false },
        // Not one of the choices: every kill, as by default.
        { 7, 20f, false, true },
        { -1, 20f, false, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_players_choice_says_which_kills_get_the_camera(int? stored, float distance, bool headshot, bool runs)
    {
        var r = BulletCamRig.Build(stored);
        r.Shoot(distance, headshot);
        r.Host.Step();
        Assert.Equal(runs, r.Cam.shoot);
        Assert.Equal(runs, r.Cam.Actioncam!.Enabled);
        Assert.Equal(runs, CharacterDamage.actioncam);
        // A running sequence has a scale of 0.00002 and normal play has 1, so 0.001 separates the
        // two clearly.
        Assert.Equal(runs, r.Time.TimeScale < 0.001f);
        // HeadShot follows the hit whether or not the camera runs.
        Assert.Equal(headshot, r.Cam.HeadShot);
        // A stored value the game cannot use is named once in the log, and play goes on.
        bool bad = stored is < 0 or > 2;
        // A missing value (null) is not a bad one: the pattern does not match it, so no log line
        // is expected.
        Assert.Equal(bad, r.Host.LogLines.Lines.Any(l => l.Message == $"settings.json: setting BulletCamera = {stored} is outside 0..2; using 2"));
    }

    public static TheoryData<float, bool> Skips => new()
    {
        // distance, skipped after the landing (else mid-flight)
        { 60f, false },
        { 30f, false },
        { 30f, true },
    };

    // The skip key from the on-foot list (stored name, null for the default Enter), the key pressed, skipped
    [Theory]
    [InlineData(null, KeyCode.Return, true)]
    [InlineData(null, KeyCode.K, false)]
    [InlineData("K", KeyCode.K, true)]
    [InlineData("K", KeyCode.Return, false)]
    [InlineData("Escape", KeyCode.Return, true)]
    public void The_skip_key_is_the_one_the_on_foot_list_binds(string? stored, KeyCode pressed, bool skipped)
    {
        var r = BulletCamRig.Build();
        // The name is stored after the camera has started, so the binding has to be picked up
        // during play. In the last row a stored "Escape" is not taken up, and Enter still skips.
        if (stored != null)
        {
            r.Host.Runtime.Settings.SetString(ControlBindings.Find(ControlMode.OnFoot, "Skip").StoreKey, stored);
        }
        r.Shoot(60f, headshot: true);
        r.Host.Step(10);
        r.Host.TapKey(pressed);
        r.Host.Step();
        Assert.Equal(!skipped, r.Cam.shoot);
    }

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_skip_lands_the_bullet_and_hands_back_at_full_speed_once(float distance, bool landed)
    {
        var r = BulletCamRig.Build();
        r.Shoot(distance, headshot: true);
        if (landed)
        {
            Assert.True(r.Host.RunUntil(() => !r.Cam.Onetime, 5000));
            // Cleared after the landing, so the later check can tell whether the skip raises it
            // again.
            DestroyObject1.Playcheck = false;
        }
        else
        {
            // Ten frames of extreme slow motion leave the bullet still in flight, so the skip has
            // to land it.
            r.Host.Step(10);
        }
        r.Cam.Skip();
        Assert.False(r.Cam.shoot);
        Assert.False(r.Cam.Actioncam!.Enabled);
        Assert.Equal(1f, r.Time.TimeScale);
        Assert.Equal(0.02f, r.Time.FixedDeltaTime);
        // After a landing "back" is already scheduled; the skip has to cancel it as well as do its
        // work.
        Assert.False(r.Cam.IsInvoking("back"));
        Assert.False(r.Head.ActiveSelf);
        // Landed where it was going (a landed one stays within a unit of it, as the landing left it).
        Assert.InRange(Vector3.Distance(r.Cam.end, r.Cam.bullet!.Transform.Position), 0f, landed ? 1f : 0f);
        Assert.False(r.Cam.bullet.GetComponent<BulletCamBullet>()!.GlowLight!.ActiveSelf);
        // The landing's sound cue is given by the skip only when the bullet had not landed yet.
        Assert.Equal(!landed, DestroyObject1.Playcheck);
        r.Host.Step();
        // One impact in each case: a skip in flight makes the one the landing would have made, and
        // a skip after the landing adds none.
        Assert.Equal(1, r.Impacts);
        // A second skip, or the landing's own "back", finds nothing left to do.
        r.Cam.Skip();
        // Three seconds outlast the two-second wait for "back", so a call left over would have run
        // by now.
        r.Host.RunSeconds(3f);
        Assert.Equal(1f, r.Time.TimeScale);
        Assert.Equal(1, r.Impacts);
    }

    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(60f, -8f)]
    [InlineData(60f, 6f)]
    public void Through_the_flight_the_hit_point_stays_in_view_ahead_of_the_bullet(float distance, float rise)
    {
        var r = BulletCamRig.Build();
        // A stale pose from a last sequence: looking back and up.
        r.Cam.Transform.SetPositionAndRotation(new Vector3(30f, 20f, 30f), Rotations.Euler(-60f, 180f, 0f));
        // A rise other than 0 puts the hit point above or below the origin's level, so the view
        // has to tilt as well as turn.
        var hitAt = new Vector3(0f, rise, distance);
        r.Cam.setbullet(null, new Vector3(0f, 1.5f, 0f), new RaycastHit { Point = hitAt, Distance = distance }, Vector3.UnitZ, false);
        float worst = 0f;
        int frames = 0;
        Assert.True(r.Host.RunUntil(() =>
        {
            if (!r.Cam.Onetime)
            {
                return true;
            }
            var view = r.Cam.Transform;
            var to = Vector3.Normalize(hitAt - view.Position);
            // The angle between the view direction and the hit point, in degrees; the largest one
            // is kept. Rounding can push the dot product of two unit vectors just past 1, where
            // Acos gives NaN, hence the clamp.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(view.Forward, to), -1f, 1f)) * Mathf.Rad2Deg);
            frames++;
            return false;
        }, 20000));
        // Makes sure the angle was measured over a real stretch of flight; with no frames counted,
        // worst would stay 0 and pass.
        Assert.True(frames > 100);
        // Half a degree of slack is allowed on top of the camera's own limit.
        Assert.InRange(worst, 0f, r.Cam.KeepTargetWithin + 0.5f);
    }

    [Fact]
    public void CameraSwitch_sets_the_target_and_the_follow_distances_the_follow_step_keeps()
    {
        var r = BulletCamRig.Build();
        var post = r.Host.Scene.CreateObject("Post");
        post.Transform.Position = new Vector3(5f, 2f, 5f);
        r.Cam.CameraSwitch(post.Transform, 4f, 1.5f);
        // The camera eases towards its place, so it gets eight seconds to settle before it is
        // measured.
        r.Host.RunSeconds(8f);
        var t = r.Cam.Transform;
        // The follow distance is measured on the ground plane, without height. The height is the
        // post's 2 plus the 1.5 asked for, which gives 3.5.
        Assert.Equal(4f, Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(5f, 5f)), 2);
        Assert.Equal(3.5f, t.Position.Y, 1);
        // It looks at the post.
        Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(post.Transform.Position - t.Position)) > 0.999f);
    }
}
