/*
 * Checks the rifle, its scope and impact marks, and the walking character, in physics scenes run
 * by a headless host. Shooter builds the shared setup: ground, optional scenery, then a player
 * with motor, eye camera, controller, muzzle, marks and rifle, followed by one frame. Tests turn
 * the view through the controller, call Fire and read LastShot, or feed movement input frame by
 * frame through Walk. The HUD's visibility is static state that decides whether the rifle fires,
 * so it is shared by all tests that use a Shooter.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Tests.Physics;

namespace SnowClear.Platform.Tests.Kits;

/// <summary>A walker with an eye camera and a rifle on flat ground, plus whatever the test puts in front of it.</summary>
internal sealed class Shooter
{
    public const int PlayerLayer = 9;

    /// <summary>
    /// The scenery callback runs before the player exists. The configure callback runs after the
    /// rifle's defaults are set and before it joins the scene, so it can override any of them.
    /// </summary>
    public Shooter(Action<Scene>? scenery = null, Action<RifleController>? configure = null)
    {
        // Set anew for each Shooter because the flag is static and a hidden HUD stops the rifle
        // from firing.
        RifleHud.Visible = true;
        Host = PhysicsScenes.Host(scene =>
        {
            PhysicsScenes.Ground(scene);
            scenery?.Invoke(scene);
            var player = scene.CreateObject("Player");
            player.Layer = PlayerLayer;
            // A hair above the floor: a capsule that starts touching it would not see it.
            player.Transform.Position = new Vector3(0f, 0.05f, 0f);
            player.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            Motor = player.AddComponent<CharacterMotor>();
            var eye = scene.CreateObject("Eye", player);
            eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            Camera = eye.AddComponent<Camera>();
            Controller = new FirstPersonController { Eye = eye.Transform };
            player.AddComponent(Controller);
            var muzzle = scene.CreateObject("Muzzle", eye);
            // The muzzle sits 0.2 right of, 0.2 below and 0.7 ahead of the eye, so something low
            // can block the barrel while the eye sees over it.
            muzzle.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.7f);
            var impacts = scene.CreateObject("Impacts");
            var marks = new List<SceneObject>();
            for (int i = 0; i < 3; i++)
            {
                var m = scene.CreateObject($"Mark {i}", impacts);
                // Marks start hidden, so an active one shows that an impact was placed there.
                m.SetActive(false);
                marks.Add(m);
            }
            Impacts = new ImpactEffects { Marks = marks };
            impacts.AddComponent(Impacts);
            Rifle = new RifleController
            {
                Camera = Camera,
                Muzzle = muzzle.Transform,
                Player = Controller,
                Impacts = Impacts,
                HitMask = ~(1 << PlayerLayer),
                FireInterval = 1f,
            };
            configure?.Invoke(Rifle);
            player.AddComponent(Rifle);
            Player = player;
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SceneObject Player { get; private set; } = null!;
    public CharacterMotor Motor { get; private set; } = null!;
    public FirstPersonController Controller { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public RifleController Rifle { get; private set; } = null!;
    public ImpactEffects Impacts { get; private set; } = null!;

    public Collider ColliderOf(string name) => Host.Runtime.FindObject(name)!.GetComponent<Collider>()!;

    /// <summary>Feeds the controller's inputs for <paramref name="frames"/> frames.</summary>
    public void Walk(Vector3 direction, int frames, bool jump = false, Vector2 aim = default)
    {
        for (int i = 0; i < frames; i++)
        {
            // Inputs are set again before each frame and cleared after the last, so steps made
            // later by a test do not carry the walk on.
            Controller.Move(direction);
            Controller.AimInput = aim;
            Motor.InputJump = jump;
            Host.Step();
        }
        Controller.Move(Vector3.Zero);
        Controller.AimInput = Vector2.Zero;
        Motor.InputJump = false;
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps them from changing the
/// static HUD flag under each other.
/// </summary>
[Collection("Statics")]
public class RifleAndWalkerTests
{
    [Fact]
    public void The_shot_lands_on_the_collider_under_the_crosshair_at_the_distance_it_reports()
    {
        var s = new Shooter(scene =>
        {
            // The board is 0.2 thick around z = 30, so its near face is at 29.9, the distance
            // expected below from an eye at z = 0. "Beside" spans x from 2 to 4 and stays clear of
            // the straight shot.
            PhysicsScenes.Box(scene, "Board", new Vector3(0f, 1.6f, 30f), new Vector3(2f, 2f, 0.2f));
            PhysicsScenes.Box(scene, "Beside", new Vector3(3f, 1.6f, 20f), new Vector3(2f, 2f, 0.2f));
            PhysicsScenes.Box(scene, "Flee zone", new Vector3(0f, 1.6f, 15f), new Vector3(4f, 4f, 4f), trigger: true);
        });
        Assert.True(s.Rifle.Fire());
        var shot = s.Rifle.LastShot;
        Assert.True(shot.HasHit);
        Assert.False(shot.SecondCast);
        Assert.Same(s.ColliderOf("Board"), shot.Hit.Collider);
        Assert.Equal(29.9f, shot.Hit.Distance, 3);
        Assert.Equal(shot.Origin + (shot.Direction * shot.Hit.Distance), shot.Hit.Point);
        Assert.True(Vector3.Dot(shot.Hit.Normal, -Vector3.UnitZ) > 0.99f);
        // It passed through the trigger on the way and says so; the trigger took no impact.
        Assert.Equal(["Flee zone"], s.Rifle.PassedTriggers.Select(h => h.Collider.Name));
        Assert.Equal(1, s.Impacts.Count);
        var mark = s.Impacts.Marks[0];
        Assert.True(mark.ActiveSelf);
        Assert.True(Vector3.Distance(shot.Hit.Point, mark.Transform.Position) < 0.02f);

        // Turned toward the other board, the next shot lands there instead.
        s.Host.RunSeconds(1.1f);
        // Aims at the middle of the near face, 20 - 0.1 = 19.9. Yaw zero looks along +z, hence x
        // before z in the Atan2.
        var to = new Vector3(3f, 1.6f, 19.9f) - s.Camera.Transform.Position;
        s.Controller.SetLook(MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, 0f);
        Assert.True(s.Rifle.Fire());
        Assert.Same(s.ColliderOf("Beside"), s.Rifle.LastShot.Hit.Collider);
        Assert.Equal(to.Length(), s.Rifle.LastShot.Hit.Distance, 2);
    }

    [Fact]
    public void A_hit_on_an_animal_leaves_no_mark_to_hang_in_the_air_once_it_walks_off()
    {
        var s = new Shooter(scene => PhysicsScenes.Box(scene, "Flank", new Vector3(0f, 1.6f, 30f), new Vector3(2f, 2f, 0.2f)).Layer = HitZone.Layer);
        Assert.True(s.Rifle.Fire());
        Assert.Same(s.ColliderOf("Flank"), s.Rifle.LastShot.Hit.Collider);
        // The impact is still counted; what the hit zone layer suppresses is the visible mark.
        Assert.Equal(1, s.Impacts.Count);
        Assert.All(s.Impacts.Marks, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void A_shot_into_the_open_hits_nothing_and_a_log_before_the_barrel_takes_the_second_cast()
    {
        var open = new Shooter();
        // A negative pitch looks up, away from the ground, which would otherwise be hit.
        open.Controller.SetLook(0f, -30f);
        Assert.True(open.Rifle.Fire());
        Assert.False(open.Rifle.LastShot.HasHit);
        Assert.Equal(0, open.Impacts.Count);

        // The eye sees over a low log that stands right in front of the muzzle.
        var blocked = new Shooter(scene =>
        {
            // The log's top is at 1.2 + 0.25 = 1.45, below the eye at about 1.6 but above the
            // muzzle at about 1.4. The view reaches the board while the barrel does not.
            PhysicsScenes.Box(scene, "Log", new Vector3(0f, 1.2f, 0.8f), new Vector3(3f, 0.5f, 0.3f));
            PhysicsScenes.Box(scene, "Board", new Vector3(0f, 1.6f, 30f), new Vector3(2f, 2f, 0.2f));
        });
        Assert.True(blocked.Rifle.Fire());
        var shot = blocked.Rifle.LastShot;
        Assert.True(shot.SecondCast);
        Assert.Same(blocked.ColliderOf("Log"), shot.Hit.Collider);
        Assert.Equal(1, blocked.Impacts.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_shot_waits_for_the_fire_interval(bool semiautomatic)
    {
        var s = new Shooter(configure: r => r.Semiautomatic = semiautomatic);
        Assert.True(s.Rifle.Fire());
        // Right after a shot a semiautomatic still counts as loaded and the other kind does not,
        // yet both have to wait out the interval.
        Assert.Equal(!semiautomatic, !s.Rifle.Loaded);
        s.Host.RunSeconds(0.9f);
        // At 0.9 s of 1 s the shot is refused, and the refusal neither counts as a shot nor
        // restarts the wait: 0.15 s more is enough.
        Assert.False(s.Rifle.Fire());
        Assert.Equal(1, s.Rifle.ShotsFired);
        s.Host.RunSeconds(0.15f);
        Assert.True(s.Rifle.Loaded);
        Assert.True(s.Rifle.Fire());
        Assert.Equal(2, s.Rifle.ShotsFired);
    }

    [Fact]
    public void A_rifle_that_is_not_ready_fires_nothing()
    {
        var s = new Shooter();
        // Each of the three obstacles, unloaded, paused and hidden HUD, is undone before the next,
        // so each refusal has one cause.
        s.Rifle.Loaded = false;
        Assert.False(s.Rifle.Fire());
        s.Rifle.Loaded = true;
        s.Host.Runtime.Time.TimeScale = 0f;
        Assert.False(s.Rifle.Fire());
        s.Host.Runtime.Time.TimeScale = 1f;
        RifleHud.Visible = false;
        Assert.False(s.Rifle.Fire());
        RifleHud.Visible = true;
        Assert.True(s.Rifle.Fire());
        Assert.Equal(1, s.Rifle.ShotsFired);
    }

    [Fact]
    public void The_scope_narrows_the_view_by_the_magnification_and_steps_stay_inside_the_table()
    {
        var s = new Shooter(configure: r => r.Magnifications = [2f, 4f, 8f]);
        // Magnification divides the tangent of half the view angle, not the angle itself, so the
        // comparisons are made on the tangent.
        float TanHalf() => MathF.Tan(s.Camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float open = TanHalf();
        // Stepping while unzoomed already moves the choice from 2 to 4 but leaves the view alone.
        // The zoom below therefore opens at 4, with look speed scaled to 1 / 4.
        s.Rifle.ZoomStep(1);
        Assert.Equal(open, TanHalf(), 4);
        s.Rifle.ToggleZoom();
        Assert.True(s.Rifle.Zoomed);
        Assert.Equal(open / 4f, TanHalf(), 4);
        Assert.Equal(0.25f, s.Controller.LookScale, 4);
        s.Rifle.ZoomStep(1);
        // The second step up would leave the table and stays at 8; the three steps down go 4, 2
        // and 2 again.
        s.Rifle.ZoomStep(1);
        Assert.Equal(8f, s.Rifle.Magnification);
        s.Rifle.ZoomStep(-1);
        s.Rifle.ZoomStep(-1);
        s.Rifle.ZoomStep(-1);
        Assert.Equal(2f, s.Rifle.Magnification);
        Assert.Equal(open / 2f, TanHalf(), 4);
        s.Rifle.ToggleZoom();
        Assert.Equal(open, TanHalf(), 4);
        Assert.Equal(1f, s.Controller.LookScale);
    }

    [Fact]
    public void The_walker_moves_relative_to_its_heading_no_faster_than_a_walk_and_looks_within_its_pitch_limits()
    {
        var s = new Shooter();
        s.Controller.SetLook(90f, 0f);
        s.Walk(new Vector3(0f, 0f, 5f), 60);
        var p = s.Player.Transform.Position;
        // Facing +x, "forward" walked +x; the pushed-in 5 was shortened to one, a walk.
        Assert.InRange(p.X, 3f, s.Motor.WalkSpeed * 1.01f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(s.Motor.Grounded);

        // A diagonal of length 1.41 is also shortened to one, so walking at an angle gains no
        // speed.
        s.Walk(new Vector3(1f, 0f, 1f), 60);
        Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(s.Player.Transform.Position.X, s.Player.Transform.Position.Z)), 3f, s.Motor.WalkSpeed * 1.01f);

        // Thirty frames of strong upward aim push the pitch to its limit, where it must rest
        // exactly.
        s.Walk(Vector3.Zero, 30, aim: new Vector2(0f, 10f));
        Assert.Equal(s.Controller.MinPitch, s.Controller.Pitch);
        // One frame of aim turns the yaw by input times sensitivity, here from the 90 degrees set
        // at the start.
        s.Walk(Vector3.Zero, 1, aim: new Vector2(-9f, 0f));
        Assert.Equal(90f - (9f * s.Controller.LookSensitivity), s.Controller.Yaw, 3);
    }

    [Fact]
    public void A_held_jump_leaves_the_ground_once_and_lands_again()
    {
        var s = new Shooter();
        // The walker starts 0.05 above the floor, and these frames let it settle so that the drop
        // is not counted as a takeoff.
        s.Host.Step(10);
        Assert.True(s.Motor.Grounded);
        float peak = 0f;
        int takeoffs = 0;
        bool wasGrounded = true;
        for (int i = 0; i < 120; i++)
        {
            s.Motor.InputJump = true;
            s.Host.Step();
            peak = MathF.Max(peak, s.Player.Transform.Position.Y);
            // Counts changes from grounded to airborne. With the input held for all 120 frames, a
            // jump repeated on landing would make it two.
            if (wasGrounded && !s.Motor.Grounded)
            {
                takeoffs++;
            }
            wasGrounded = s.Motor.Grounded;
        }
        Assert.Equal(1, takeoffs);
        // Simulating in steps does not meet the jump height exactly, so the peak may lie between
        // 85 and 110 percent of it.
        Assert.InRange(peak, s.Motor.JumpHeight * 0.85f, s.Motor.JumpHeight * 1.1f);
        Assert.True(s.Motor.Grounded);
        Assert.InRange(s.Player.Transform.Position.Y, -0.01f, 0.05f);
    }
}
