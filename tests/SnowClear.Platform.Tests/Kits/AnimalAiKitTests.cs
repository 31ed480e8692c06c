/*
 * Plays short scenes on a generated 200 m meadow to check how a deer's hearing, sight, flight,
 * steering and patrol work. Build sets up the ground, an optional trunk, the hunter and a deer
 * with agent, controller and brain, steps one frame and hands them over in a Meadow. A test then
 * makes a noise, moves the hunter or gives the controller a goal, advances time with Run and reads
 * mood, clip and position. Setting SightRange to 0 shuts out sight, so that another cause can be
 * tested alone.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class AnimalAiKitTests
{
    /// <summary>A meadow 200 m square at height 0, with an optional wall of steep ground and a tree.</summary>
    private sealed class Meadow
    {
        public required HeadlessHost Host;
        public required SceneObject Deer;
        public required NpcController Npc;
        public required TerrainAgent Agent;
        public required AnimalBrain Brain;
        public required SceneObject Hunter;

        public Vector3 Position => Deer.Transform.Position;

        /// <summary>Steps frame by frame, calling <paramref name="each"/> after every frame.</summary>
        public void Run(float seconds, Action? each = null)
        {
            // Rounded up, so a part of a frame counts as a whole one and the run is not cut short
            // of the asked time.
            int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                // Called after the step, so a check in the callback sees the finished frame, and a
                // failed assertion stops the run at the frame that broke the rule.
                each?.Invoke();
            }
        }
    }

    private const float Size = 200f;
    private const float MaxHeight = 40f;

    /// <summary>
    /// Builds the meadow. <paramref name="cliffFromX"/> raises the ground steeply (45°) east of that x;
    /// <paramref name="tree"/> puts a trunk in the way; <paramref name="area"/> bounds the walk.
    /// </summary>
    private static Meadow Build(Vector3 deerAt, float deerYaw, Vector3 hunterAt, float? cliffFromX = null, Vector3? tree = null, Bounds area = default)
    {
        // Filled in by the scene callback below, so they hold objects only once it has run; hence
        // the null-forgiving marks at the end.
        SceneObject? deer = null, hunter = null;
        var host = TestHost.With(scene =>
        {
            const int samples = 101;
            var h = new float[samples, samples];
            // 101 samples enclose 100 cells, so a cell is 2 m wide and the samples run from -100
            // to 100 on both axes.
            float cell = Size / (samples - 1);
            for (int z = 0; z < samples; z++)
            {
                for (int x = 0; x < samples; x++)
                {
                    float wx = (x * cell) - (Size / 2f);
                    // Heights are shares of MaxHeight, with z as the first index. With the cliff
                    // from x = 10, the sample at x = 30 gets min(40, 20) / 40 = 0.5, which is 20
                    // m: one metre up for each metre east. From x = 50 on, the ground is level at
                    // the full 40 m.
                    h[z, x] = cliffFromX is { } c && wx > c ? MathF.Min(MaxHeight, wx - c) / MaxHeight : 0f;
                }
            }
            FlatWorld.Ground(scene, Size, samples, MaxHeight, h);

            if (tree is { } t)
            {
                var trunk = scene.CreateObject("Pine");
                // The capsule is 8 m high and centred on its object, so lifting it 4 m stands its
                // foot on the ground.
                trunk.Transform.Position = t + new Vector3(0f, 4f, 0f);
                trunk.AddComponent(new CapsuleCollider { Radius = 0.6f, Height = 8f });
            }

            hunter = scene.CreateObject("Player");
            hunter.Tag = "Player";
            hunter.Transform.Position = hunterAt;
            hunter.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });

            deer = scene.CreateObject("Deer");
            deer.Transform.Position = deerAt;
            deer.Transform.Rotation = Rotations.Euler(0f, deerYaw, 0f);
            deer.AddComponent(new Rigidbody { IsKinematic = true });
            var body = scene.CreateObject("Body", deer);
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            body.Layer = HitZone.Layer;
            body.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 1.4f) });
            var clips = new AnimationPlayer();
            foreach (var name in new[] { "Idle", "Graze", "Walk", "Run", "Alert" })
            {
                // The single key holds Body at the local position it was given above, so playing a
                // clip does not shift the collider.
                clips.AddClip(new AnimationClip(name, 1f, WrapMode.Loop, new AnimationTrack("Body", [new(0f, new Vector3(0f, 1f, 0f))])));
            }
            deer.AddComponent(clips);
            // Tests that pass no area still expect the deer to cover ground, so a default Bounds
            // must not act as a limit.
            deer.AddComponent(new TerrainAgent { Area = area });
            deer.AddComponent(new NpcController());
            deer.AddComponent(new AnimalBrain());
        });
        host.Step();
        return new Meadow
        {
            Host = host,
            Deer = deer!,
            Npc = deer!.GetComponent<NpcController>()!,
            Agent = deer.GetComponent<TerrainAgent>()!,
            Brain = deer.GetComponent<AnimalBrain>()!,
            Hunter = hunter!,
        };
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(100f, true)]
    [InlineData(150f, false)]
    public void ADeerThatHearsAShotRunsAwayFromTheShooter(float shooterDistance, bool flees)
    {
        // The deer faces the shooter, so running away means turning round.
        var m = Build(Vector3.Zero, 180f, new Vector3(0f, 0f, shooterDistance));
        m.Brain.SightRange = 0f;
        m.Run(1f);
        Assert.Equal(AnimalBrain.Mood.Calm, m.Brain.Current);

        // The same noise must reach the deer from 30 m and 100 m but not from 150 m, so its reach
        // has to end somewhere between the last two.
        Noises.For(m.Host.Runtime).Make(m.Hunter.Transform.Position, 1f, m.Hunter.Transform);
        m.Run(4f);

        if (!flees)
        {
            Assert.Equal(AnimalBrain.Mood.Calm, m.Brain.Current);
            Assert.True(m.Position.Length() < 0.5f);
            return;
        }
        Assert.Equal(AnimalBrain.Mood.Flee, m.Brain.Current);
        Assert.Equal("Run", m.Brain.Clip);
        Assert.True(m.Deer.GetComponent<AnimationPlayer>()!.IsPlaying("Run"));
        // Away from the shooter (who stands at +z), not anywhere at random.
        Assert.True(m.Position.Z < -15f, $"deer at {m.Position}");
        // Sideways drift may be at most 0.3 of the way fled: at z = -20 the deer must be within 6
        // m of the line, a cone of about 17° to each side.
        Assert.True(MathF.Abs(m.Position.X) < 0.3f * MathF.Abs(m.Position.Z), $"deer at {m.Position}");
    }

    [Fact]
    public void ARifleShotIsHeard()
    {
        var m = Build(Vector3.Zero, 0f, new Vector3(0f, 0f, 40f));
        m.Brain.SightRange = 0f;
        var rifle = new RifleController();
        m.Hunter.AddComponent(rifle);
        // The test makes no noise itself, so the deer can learn of the shot only if this component
        // turns the rifle's firing into one.
        m.Hunter.AddComponent(new ShotNoise());
        m.Host.Step();

        Assert.True(rifle.Fire());
        m.Run(3f);

        Assert.Equal(AnimalBrain.Mood.Flee, m.Brain.Current);
        // The threat is where the shooter stands, not where the bullet lands; the hunter does not
        // move, so the positions must match exactly.
        Assert.Equal(m.Hunter.Transform.Position, m.Brain.Threat);
        Assert.True(m.Position.Z < -10f, $"deer at {m.Position}");
    }

    [Theory]
    [InlineData(0f, true, false, true)]
    [InlineData(0f, false, false, false)]
    [InlineData(0f, true, true, false)]
    [InlineData(180f, true, false, false)]
    public void ADeerSeesAMovingHunterInItsConeButNotOneStandingStillFarOffOrBehindATreeOrBehindIt(float deerYaw, bool hunterWalks, bool treeBetween, bool seen)
    {
        // The trunk's radius is 0.6 m, so at x = 0.5 it covers x from -0.1 to 1.1 and blocks the
        // line along x = 0. The hunter walks 3.6 m in 3 s, from z = 45 to 41.4, and so stays
        // behind it throughout.
        var m = Build(Vector3.Zero, deerYaw, new Vector3(0f, 0f, 45f), tree: treeBetween ? new Vector3(0.5f, 0f, 40f) : null);
        var hunter = m.Hunter.Transform;
        m.Run(3f, () =>
        {
            if (hunterWalks)
            {
                hunter.Position -= new Vector3(0f, 0f, 1.2f * m.Host.FrameDelta);
            }
        });
        // 45 m is inside the 70 m sight range, outside what is left of it for a hunter standing still.
        Assert.Equal(seen ? AnimalBrain.Mood.Flee : AnimalBrain.Mood.Calm, m.Brain.Current);
        if (seen)
        {
            m.Run(3f);
            Assert.True(m.Position.Z < -10f, $"deer at {m.Position}");
        }
    }

    [Fact]
    public void ADeerFleeingTowardTheEdgeOfTheAreaStaysInside()
    {
        // 60 m across, so the edge at z = -30 is only 10 m from the deer's start, with the noise
        // coming from the other side.
        var area = new Bounds(Vector3.Zero, new Vector3(60f, 10f, 60f));
        var m = Build(new Vector3(0f, 0f, -20f), 180f, new Vector3(0f, 0f, 10f), area: area);
        m.Brain.SightRange = 0f;
        Noises.For(m.Host.Runtime).Make(m.Hunter.Transform.Position, 1f, m.Hunter.Transform);
        float lowestZ = 0f;
        m.Run(12f, () =>
        {
            lowestZ = MathF.Min(lowestZ, m.Position.Z);
            Assert.True(area.Contains(m.Position with { Y = 0f }), $"deer left the area at {m.Position}");
        });
        // It did run for the edge: the premise of the test.
        Assert.True(lowestZ < -26f, $"deepest point {lowestZ}");
    }

    [Fact]
    public void ADeerKeepsOffASlopeTooSteepAndGoesRoundATree()
    {
        // Ground rises at 45° east of x = 10; the deer is sent over it.
        var cliff = Build(Vector3.Zero, 90f, new Vector3(-80f, 0f, 80f), cliffFromX: 10f);
        cliff.Brain.SightRange = 0f;
        // The goal lies 30 m into the slope, so the straight way there leads onto ground the deer
        // must refuse.
        cliff.Npc.GoToPosition(new Vector3(40f, 0f, 0f), true);
        float highest = 0f;
        cliff.Run(8f, () => highest = MathF.Max(highest, cliff.Position.Y));
        Assert.True(cliff.Position.X > 5f, $"deer at {cliff.Position}");
        // At 45° a height of 0.8 m is 0.8 m past the foot of the slope, so the deer may touch the
        // rise but not climb it. The check on X before this rules out a deer that never set off.
        Assert.True(highest < 0.8f, $"climbed to {highest}");

        // A trunk in the straight line: it walks round it and still arrives.
        var wood = Build(Vector3.Zero, 0f, new Vector3(-80f, 0f, -80f), tree: new Vector3(0f, 0f, 8f));
        wood.Brain.SightRange = 0f;
        wood.Npc.GoToPosition(new Vector3(0f, 0f, 16f), false);
        float nearest = float.PositiveInfinity;
        // Measured flat from the trunk's axis, keeping the smallest distance of the whole walk,
        // since the end position alone would not show a pass through the tree.
        wood.Run(20f, () => nearest = MathF.Min(nearest, Vector3.Distance(wood.Position with { Y = 0f }, new Vector3(0f, 0f, 8f))));
        Assert.True(Vector3.Distance(wood.Position, new Vector3(0f, 0f, 16f)) < 1.5f, $"deer at {wood.Position}");
        Assert.True(nearest > 0.6f + 0.3f, $"came within {nearest} of the trunk");
        Assert.Equal("Graze", wood.Brain.Clip);
    }

    [Fact]
    public void APatrolWalksItsWaypointsFromTheFirstOneAndPausesToGraze()
    {
        var m = Build(Vector3.Zero, 0f, new Vector3(-90f, 0f, -90f));
        m.Brain.SightRange = 0f;
        var route = m.Host.Scene.CreateObject("Route").AddComponent<WaypointGroup>();
        foreach (var p in new[] { new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f) })
        {
            // The waypoints are children of the route and are numbered in the order they are made:
            // 0 at (0, 10), 1 at (10, 10), 2 at (10, 0) in x and z.
            m.Host.Scene.CreateObject("Waypoint", route.SceneObject).Transform.Position = p;
        }
        m.Npc.WaypointGroup = route;
        m.Npc.WaypointPause = 3f;
        m.Npc.Patrol(1);
        Assert.Equal(NpcController.Plan.Patrol, m.Npc.Current);
        m.Host.RunUntil(() => Vector3.Distance(m.Position, new Vector3(10f, 0f, 10f)) < 2f, 1200);
        // One second is well inside the 3 s pause, so the deer still grazes at waypoint 1. The 3 s
        // run after it outlasts the pause, and the deer is caught walking the 10 m to waypoint 2.
        m.Run(1f);
        Assert.Equal(1, m.Npc.CurrentWaypoint);
        Assert.Equal("Graze", m.Brain.Clip);
        m.Run(3f);
        Assert.Equal(2, m.Npc.CurrentWaypoint);
        Assert.Equal("Walk", m.Brain.Clip);
    }
}
