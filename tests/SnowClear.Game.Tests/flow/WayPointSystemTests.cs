/*
 * Tests the waypoint route of a machine: the arrow that points the way, the waypoints counted, and
 * what hitting a wall, a traffic car or anything else does. Build makes a small scene, gets the
 * level past its play button and returns a Road holding the objects the tests look at. No test
 * drives the machine; Touch and Bump send the contact straight to the route, and then the clock is
 * run on to see what follows. The level number and the running GameManager1 are static, so each
 * test begins with Build.
 */
using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>
/// Shares the static level state with the other tests of this collection, so they must not run side
/// by side.
/// </summary>
[Collection("Statics")]
public class WayPointSystemTests
{
    private sealed class Road
    {
        public required HeadlessHost Host;
        public required WayPointSystem Route;
        public required SceneObject Arrow;
        public required SceneObject[] Waypoints;
        public required SceneObject Wall;
        public required SceneObject Post;
        public required SceneObject Failed;
        public required VehicleController Vehicle;
        public required Material Paint;
        public required SceneObject Fire;
        public required AudioSource Audio;

        /// <summary>
        /// Delivers a trigger entry to the route's object without any movement or physics, so the
        /// positions in the scene play no part in it. The object touched must have a collider.
        /// </summary>
        public void Touch(SceneObject o) => Host.Runtime.SendTrigger(Route.SceneObject, o.GetComponent<Collider>()!, enter: true);

        /// <summary>
        /// The solid counterpart of Touch. The contact list is empty and the vector zero, so the
        /// outcomes tested rest on which object was hit.
        /// </summary>
        public void Bump(SceneObject o) => Host.Runtime.SendCollision(Route.SceneObject, new Collision(o.GetComponent<Collider>()!, [], Vector3.Zero));
    }

    private static readonly Color Yellow = new(0.9f, 0.7f, 0.1f, 1f);
    private static readonly Color Burnt = new(0.05f, 0.05f, 0.05f, 1f);

    /// <summary>A loader on a road with five waypoints, a wall, a post and the failure dialog.</summary>
    private static Road Build(int level = 8, int waypoints = 5, bool loader = true, bool excavator = false)
    {
        GlobalScripts.ResetForTests();
        // Set after the reset, which could otherwise undo it, and before the scene is built, so
        // the scripts start with the right level.
        GlobalScripts.CurrLevelIndex = level;
        WayPointSystem? route = null;
        SceneObject? arrow = null, wall = null, post = null, failed = null, fire = null;
        VehicleController? vehicle = null;
        AudioSource? audio = null;
        var points = new List<SceneObject>();
        // Left burnt by an earlier play: the route repaints it.
        var paint = new Material("Paint", Burnt);
        var host = TestHost.With(scene =>
        {
            var flow = scene.CreateObject("Flow");
            flow.AddComponent<AudioSource>();
            failed = scene.CreateObject("Failed");
            // Starts hidden, so finding it active later shows that the level has failed.
            failed.SetActive(false);
            flow.AddComponent(new GameDialogs { failedPanel = failed });
            flow.AddComponent(new GameManager1());

            var group = scene.CreateObject("Group");
            for (int i = 0; i < waypoints; i++)
            {
                var w = scene.CreateObject($"Waypoint {i}", group);
                w.Tag = "waypoint";
                // The waypoints lie in a line along Z, at 10, 20 and so on up to 50 for five of
                // them.
                w.Transform.Position = new Vector3(0f, 0f, 10f * (i + 1));
                w.AddComponent(new BoxCollider { IsTrigger = true });
                points.Add(w);
            }
            wall = scene.CreateObject("Wall segment");
            wall.Tag = "Wall";
            wall.Transform.Position = new Vector3(50f, 0f, 0f);
            wall.AddComponent(new BoxCollider());
            // Has a collider but no tag, which makes it the plain obstacle in the tests, in
            // contrast to the segment tagged Wall.
            post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(-50f, 0f, 0f);
            post.AddComponent(new BoxCollider());

            var machine = scene.CreateObject("Machine");
            vehicle = machine.AddComponent<VehicleController>() as VehicleController;
            // PlayOnAwake is off, so a playing source means that a contact started a clip.
            audio = machine.AddComponent(new AudioSource { PlayOnAwake = false }) as AudioSource;
            var body = scene.CreateObject("Body", machine);
            arrow = scene.CreateObject("Arrow", body);
            arrow.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
            fire = scene.CreateObject("Fire", body);
            route = new WayPointSystem
            {
                Arrow = arrow,
                LoaderWayPointGroup = [group.Transform],
                ExcavatorWayPointGroup = [group.Transform, group.Transform],
                waypoints = new Transform?[waypoints],
                audiosource1 = audio,
                checkpoint = AudioSynth.Tone("checkpoint", 880f, 0.1f),
                explotion = AudioSynth.Tone("explosion", 80f, 0.5f),
                metal = AudioSynth.Tone("metal", 300f, 0.2f),
                Loader = loader,
                Excavator = excavator,
                Particals = [fire],
                Objs = [paint],
                objcolor = [Yellow],
                black = Burnt,
            };
            // Added last, with its fields already filled in and the objects they refer to already
            // made, so the route never starts half set up.
            body.AddComponent(route);
        });
        host.FrameDelta = 1f / 30f;
        Assert.Empty(host.Errors());
        // Past the play button: the flow stops the level at time scale 0 half a second in.
        host.RunUntil(() => host.Runtime.Time.TimeScale == 0f, 60);
        GameManager1.instance!.StartTheGamePlay();
        host.Step();
        return new Road
        {
            Host = host, Route = route!, Arrow = arrow!, Waypoints = [.. points], Wall = wall!, Post = post!, Failed = failed!,
            Vehicle = vehicle!, Paint = paint, Fire = fire!, Audio = audio!,
        };
    }

    [Fact]
    public void TheRouteStartsTwoSecondsInAndTheArrowTurnsTowardEachWaypointInTurn()
    {
        var road = Build();
        Assert.Equal(Yellow, road.Paint.Color);
        Assert.False(road.Fire.ActiveSelf);
        Assert.False(road.Route.Looknow);
        // Just past the two seconds the route waits before it starts.
        road.Host.RunSeconds(2.1f);
        Assert.True(road.Route.Looknow);
        Assert.Equal(5, road.Route.temp);

        // Stops before the last waypoint, because that one ends the route and is checked
        // separately below.
        for (int i = 0; i < 4; i++)
        {
            road.Host.Step();
            var toNext = road.Waypoints[i].Transform.Position - road.Arrow.Transform.Position;
            // The arrow hangs above the machine, so the height is dropped and only the heading is
            // compared. A dot product above 0.99 between unit vectors means within about 8
            // degrees.
            toNext.Y = 0f;
            Assert.True(Vector3.Dot(Vector3.Normalize(toNext), road.Arrow.Transform.Forward) > 0.99f, $"arrow off waypoint {i}");
            road.Touch(road.Waypoints[i]);
            Assert.Equal(i + 1, road.Route.currpoint);
            Assert.False(road.Waypoints[i].ActiveSelf);
            Assert.True(road.Arrow.ActiveSelf);
        }
        road.Touch(road.Waypoints[4]);
        // The index stays at 4, the last valid one, and doesn't move on to 5. The end of the route
        // shows in Looknow and the hidden arrow instead, while checkwall stays true, so a wall can
        // still be hit.
        Assert.Equal(4, road.Route.currpoint);
        Assert.False(road.Route.Looknow);
        Assert.False(road.Arrow.ActiveSelf);
        Assert.True(road.Route.checkwall);
    }

    [Fact]
    public void AWaypointCountsOnceEvenWhenTouchedAgain()
    {
        var road = Build();
        road.Host.RunSeconds(2.1f);
        road.Touch(road.Waypoints[0]);
        // Sent straight to the route although the waypoint is hidden by now. Counted twice, it
        // would give 2 and skip a waypoint.
        road.Touch(road.Waypoints[0]);
        Assert.Equal(1, road.Route.currpoint);
        Assert.True(road.Arrow.ActiveSelf);
    }

    /// <summary>
    /// A wall can be a trigger or a solid collider, and both kinds of contact must lead to the same
    /// end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstWallHitBurnsTheMachineAndFailsTheLevelThreeSecondsLater(bool trigger)
    {
        var road = Build();
        if (trigger)
        {
            road.Touch(road.Wall);
        }
        else
        {
            road.Bump(road.Wall);
        }
        // True until the first wall hit, and cleared by it so that later hits do nothing.
        Assert.False(road.Route.checkwall);
        Assert.True(road.Host.HasLogged("Hit A Wall   Wall segment"));
        Assert.Equal(Burnt, road.Paint.Color);
        Assert.True(road.Fire.ActiveSelf);
        Assert.False(road.Vehicle.TakesPlayerInput);
        Assert.False(road.Vehicle.EngineRunning);

        // The two checks bracket the three-second delay: nothing at 2.8 s, the dialog at 3.2 s.
        road.Host.RunSeconds(2.8f);
        Assert.False(road.Failed.ActiveSelf);
        road.Host.RunSeconds(0.4f);
        Assert.True(road.Failed.ActiveSelf);
        Assert.Equal(1, road.Host.Runtime.Settings.GetInt(SettingKeys.onfail));
    }

    [Fact]
    public void ASecondWallHitChangesNothingMore()
    {
        var road = Build();
        road.Touch(road.Wall);
        road.Host.RunSeconds(1f);
        road.Bump(road.Wall);
        road.Touch(road.Wall);
        // A second hit would have toggled the engine back on and scheduled a second failure.
        Assert.False(road.Vehicle.EngineRunning);
        Assert.Single(road.Host.LogLines.Lines, l => l.Message.StartsWith("Hit A Wall", StringComparison.Ordinal));
        // This is 1 + 2.2 = 3.2 s after the first hit, so the failure is timed from that one.
        // Timed from the second, it would not come before 4 s.
        road.Host.RunSeconds(2.2f);
        Assert.True(road.Failed.ActiveSelf);
        Assert.Equal(1, road.Host.Runtime.Settings.GetInt(SettingKeys.onfail));
    }

    [Fact]
    public void AnyOtherContactOnlyPlaysTheMetalClip()
    {
        var road = Build();
        // Waits until the route is running, so an index of 0 below means that the post wasn't
        // counted.
        road.Host.RunSeconds(2.1f);
        road.Touch(road.Post);
        road.Bump(road.Post);
        Assert.True(road.Audio.IsPlaying);
        Assert.True(road.Route.checkwall);
        Assert.Equal(0, road.Route.currpoint);
        Assert.True(road.Vehicle.EngineRunning);
        Assert.Equal(Yellow, road.Paint.Color);
        Assert.False(road.Fire.ActiveSelf);
    }

    /// <summary>
    /// Each machine has levels of its own with a route: here the loader has one in level 8 and the
    /// excavator in level 5, and neither has one in level 3.
    /// </summary>
    [Theory]
    [InlineData(8, true, false, true)]
    [InlineData(3, true, false, false)]
    [InlineData(3, false, true, false)]
    [InlineData(5, false, true, true)]
    public void OnlyTheLevelsWithARouteForTheMachineShowTheArrow(int level, bool loader, bool excavator, bool routed)
    {
        var road = Build(level, loader: loader, excavator: excavator);
        road.Host.RunSeconds(2.1f);
        Assert.Equal(routed, road.Arrow.ActiveSelf);
        Assert.Equal(routed, road.Route.Looknow);
        // The excavator without a route hides its own groups; the loader hides nothing.
        Assert.Equal(routed || loader, road.Waypoints[0].Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHitTrafficCarIsStoppedForGoodAndSetOnFire()
    {
        var road = Build();
        var carPaint = new Material("Car", Yellow);
        var scene = road.Host.Runtime.ActiveScene;
        var car = scene.CreateObject("Car");
        var body = scene.CreateObject("Car_Body", car);
        // The tag and the collider sit on the child, while the helper and the path follower sit on
        // the car above it. The route therefore has to get from the part that was hit to its
        // parent.
        body.Tag = "Wall";
        body.AddComponent(new BoxCollider());
        var fire = scene.CreateObject("Car fire", car);
        car.AddComponent(new RotationHelper { fire = fire, CarMaterial = carPaint, CarColor = Yellow, DistroyColor = Burnt });
        var path = scene.CreateObject("Path");
        scene.CreateObject("A", path).Transform.Position = new Vector3(0f, 0f, 100f);
        car.AddComponent(new PathFollower { Path = path.Transform });
        // Gives the components just added a frame to start before the car is hit.
        road.Host.Step();
        road.Bump(body);
        var follower = car.GetComponent<PathFollower>()!;
        Assert.True(follower.IsPaused);
        Assert.True(fire.ActiveSelf);
        Assert.Equal(Burnt, carPaint.Color);
        // The car also counts as the machine's one wall hit.
        Assert.False(road.Route.checkwall);
    }
}
