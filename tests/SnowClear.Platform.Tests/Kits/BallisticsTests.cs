using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Tests.Physics;

namespace SnowClear.Platform.Tests.Kits;

[Collection("Statics")]
public class BallisticsTests
{
    public static TheoryData<float, float> Arcs => new()
    {
        // muzzle speed, distance to the board
        { 610f, 30f },
        { 610f, 100f },
        { 610f, 200f },
        { 820f, 100f },
        { 820f, 200f },
        { 930f, 300f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void The_bullet_lands_where_its_arc_crosses_the_board_at_the_straight_distance(float speed, float distance)
    {
        var s = new Shooter(
            scene => PhysicsScenes.Box(scene, "Board", new Vector3(0f, 1.65f, distance), new Vector3(6f, 4f, 0.2f)),
            r => r.MuzzleSpeed = speed);
        s.Controller.SetLook(0f, 0f);
        float eyeY = s.Camera.Transform.Position.Y;
        Assert.True(s.Rifle.Fire());
        Assert.True(s.Host.RunUntil(() => s.Rifle.ShotsLanded == 1, 120));
        var shot = s.Rifle.LastShot;
        Assert.True(shot.HasHit);
        float face = distance - 0.1f;
        float expected = Ballistics.HeightAt(face, speed, 9.81f, 100f);
        // The arc is flown in straight pieces: within two millimetres of the true curve.
        Assert.InRange(shot.Hit.Point.Y - eyeY - expected, -0.002f, 0.002f);
        Assert.Equal(Vector3.Distance(shot.Origin, shot.Hit.Point), shot.Hit.Distance, 3);
        Assert.Equal(Ballistics.FlightTime(face, speed, 9.81f, 100f), shot.FlightTime, 3);
        // It rises to halfway to the zero and comes down after.
        Assert.Equal(face > 50f, shot.Direction.Y < 0f);
    }

    public static TheoryData<float, float> Flights => new()
    {
        // muzzle speed, distance to the board
        { 610f, 100f },
        { 820f, 150f },
        { 930f, 300f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_bullet_lands_after_its_flight_not_on_the_trigger_frame_and_misses_a_board_that_moved_away(float speed, float distance)
    {
        var s = new Shooter(
            scene => PhysicsScenes.Box(scene, "Board", new Vector3(0f, 1.65f, distance), new Vector3(2f, 4f, 0.2f)),
            r => r.MuzzleSpeed = speed);
        s.Controller.SetLook(0f, 0f);
        float fired = s.Host.Runtime.Time.Time;
        Assert.True(s.Rifle.Fire());
        Assert.Equal(0, s.Rifle.ShotsLanded);
        Assert.Equal(1, s.Rifle.InFlight);
        Assert.True(s.Host.RunUntil(() => s.Rifle.ShotsLanded == 1, 120));
        float took = s.Host.Runtime.Time.Time - fired;
        float flight = Ballistics.FlightTime(distance - 0.1f, speed, 9.81f, 100f);
        Assert.True(s.Rifle.LastShot.HasHit);
        // Carried a physics step at a time: it lands on the first step after its flight time.
        Assert.InRange(took, flight, flight + s.Host.Runtime.Time.FixedDeltaTime + s.Host.FrameDelta);
        Assert.Equal(flight, s.Rifle.LastShot.FlightTime, 3);

        // The board steps three metres aside while the next bullet is up: the bullet flies on past.
        s.Host.RunSeconds(1.1f);
        Assert.True(s.Rifle.Fire());
        s.Host.Runtime.FindObject("Board")!.Transform.Position = new Vector3(3f, 1.65f, distance);
        Assert.True(s.Host.RunUntil(() => s.Rifle.ShotsLanded == 2, 200));
        Assert.NotSame(s.ColliderOf("Board"), s.Rifle.LastShot.HasHit ? s.Rifle.LastShot.Hit.Collider : null);
    }

    [Fact]
    public void Without_a_muzzle_speed_the_shot_is_a_straight_ray()
    {
        var s = new Shooter(scene => PhysicsScenes.Box(scene, "Board", new Vector3(0f, 1.65f, 200f), new Vector3(6f, 4f, 0.2f)));
        s.Controller.SetLook(0f, 0f);
        Assert.True(s.Rifle.Fire());
        Assert.Equal(s.Camera.Transform.Position.Y, s.Rifle.LastShot.Hit.Point.Y, 4);
    }

    [Fact]
    public void Through_the_scope_the_aim_sways_and_a_held_breath_steadies_it_for_a_few_seconds()
    {
        var s = new Shooter();
        s.Controller.SetLook(0f, 0f);
        s.Host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, s.Controller.AimOffset);
        s.Rifle.ToggleZoom();
        float widest = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Host.Step();
            widest = MathF.Max(widest, s.Controller.AimOffset.Length());
        }
        float sway = s.Rifle.SwayDegrees;
        Assert.Equal(sway, s.Rifle.CurrentSway, 3);
        Assert.InRange(widest, sway * 0.3f, sway * 1.3f);
        // The eye follows the sway, so the shot goes where the view wanders.
        var eyeForward = s.Camera.Transform.Forward;
        Assert.True(Vector3.Dot(eyeForward, Vector3.UnitZ) < 1f);

        s.Rifle.HoldBreath = true;
        s.Host.RunSeconds(1f);
        Assert.True(s.Rifle.Steadied);
        Assert.True(s.Rifle.CurrentSway <= sway * s.Rifle.HeldSwayFactor + 1e-4f, $"sway {s.Rifle.CurrentSway}");
        // Held too long, the breath gives out and the aim wanders more than before.
        s.Host.RunSeconds(s.Rifle.BreathSeconds);
        Assert.False(s.Rifle.Steadied);
        Assert.True(s.Rifle.CurrentSway > sway, $"sway {s.Rifle.CurrentSway}");
        // Let go and caught again, it is steady enough to hold once more.
        s.Rifle.HoldBreath = false;
        s.Host.RunSeconds(3f);
        Assert.Equal(sway, s.Rifle.CurrentSway, 3);
        s.Rifle.HoldBreath = true;
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Rifle.Steadied);
    }

    [Fact]
    public void The_scoped_look_is_slowed_by_the_magnification_times_the_scoped_sensitivity()
    {
        var s = new Shooter(configure: r => r.Magnifications = [4f, 8f]);
        s.Rifle.ScopedLookScale = 2f;
        Assert.Equal(1f, s.Controller.LookScale);
        s.Rifle.ToggleZoom();
        Assert.Equal(0.5f, s.Controller.LookScale, 4);
        s.Rifle.ZoomStep(1);
        Assert.Equal(0.25f, s.Controller.LookScale, 4);
        s.Rifle.ScopedLookScale = float.NaN;
        Assert.Equal(0.125f, s.Controller.LookScale, 4);
        s.Rifle.ToggleZoom();
        Assert.Equal(1f, s.Controller.LookScale);
    }
}
