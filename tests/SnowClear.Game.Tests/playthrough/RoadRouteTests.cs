/*
 * Plays the road level in a GameplaySession and checks what the scene holds after driving. Each
 * test starts with Play, which loads the level and waits for the route to begin, then moves the
 * wheel loader by raw axes or by the session's driving helpers, or just steps the host and watches
 * the traffic. The outcome is read from components such as Digger, SnowLedger, WayPointSystem and
 * parentTrigger, and from the panels on show. In WayPointSystem, checkwall is true until the
 * machine hits something, and the crash tests wait for it to turn false.
 */
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// xUnit runs classes of one collection one after another, so these tests do not overlap with
/// SnowMarksTests, which carries the same collection name.
/// </summary>
[Collection("Statics")]
public class RoadRouteTests
{
    /// <summary>
    /// Returns only once Looknow is set, within three seconds, so callers can rely on a running
    /// route. The WayPointSystem handed back is the one on the wheel loader; other machines carry
    /// their own.
    /// </summary>
    private static (GameplaySession Game, WayPointSystem Route) Play()
    {
        var game = GameplaySession.PlayLevel(LevelCatalog.RoadLevel, open: 1);
        var route = game.Find("Wheel Loader").GetComponent<WayPointSystem>()!;
        Assert.True(game.WaitFor(() => route.Looknow, 3f), "the route never started");
        return (game, route);
    }

    [Fact]
    public void TheBladesPileGrowsInFrontOfItAndSpillsIntoABermBesideThePath()
    {
        var (game, _) = Play();
        var loader = game.Find("Wheel Loader");
        // Single also asserts that the loader has exactly one Digger below it.
        var digger = loader.GetComponentsInChildren<Digger>().Single();
        var ledger = game.Runtime.FindObjectOfType<SnowLedger>()!;
        // Room for 64 sizes is reserved up front, so recording up to that many does not grow the
        // list while allocations are being counted.
        var sizes = new List<float>(64);
        long bytes = 0, engine = 0;
        // Straight up the road through the drift, the way a plough goes.
        Assert.True(game.WaitFor(() =>
        {
            // Steers back towards X = 0 in proportion to the offset: at X = 2 the axis is -0.6,
            // and beyond about 3.3 m either way it is clamped to full lock.
            game.Host.SetAxis(InputNames.Horizontal, Mathf.Clamp(-loader.Transform.Position.X * 0.3f, -1f, 1f));
            game.Host.SetAxis(InputNames.Vertical, 1f);
            // Keeps a size only when it differs from the last one, so the list holds the growth
            // steps and not one entry per frame. The Count test comes first because sizes[^1]
            // throws on an empty list.
            if (sizes.Count == 0 || sizes[^1] != digger.counter)
            {
                sizes.Add(digger.counter);
            }
            // Takes the starting readings once, when the pile is within 4 of what the blade holds.
            // From then on the measured stretch covers the last growth and the spilling; bytes
            // being 0 marks that no reading has been taken yet.
            if (bytes == 0 && digger.counter >= Digger.RoadBladeHolds - 4f)
            {
                bytes = game.Host.FrameBytes;
                engine = game.Runtime.Physics.EngineBytes;
            }
            return loader.Transform.Position.Z > 162f;
        }, 60f), $"the loader stopped at z {loader.Transform.Position.Z:F1}");
        // Spilling into the berm builds nothing in play.
        bytes = game.Host.FrameBytes - bytes;
        engine = game.Runtime.Physics.EngineBytes - engine;
        game.Release();
        // The physics engine's own allocations are subtracted, so 640 B in total with 640 B from
        // the engine passes, while one byte more from elsewhere fails.
        Assert.True(bytes - engine == 0, $"{bytes} B ({engine} B in the physics engine) while the blade filled and spilled");

        // The pile grew step by step to what the blade holds, and it rides in front of the blade.
        Assert.True(sizes.Count > 5, string.Join(", ", sizes));
        Assert.True(digger.counter == Digger.RoadBladeHolds, $"{string.Join(", ", sizes)} at z {loader.Transform.Position.Z:F1}; left {string.Join(" ", game.Runtime.FindObjectsOfType<BoxCollider>().Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name is "Left" or "Center" or "Right").Select(c => $"{c.SceneObject.Name}@{c.Transform.Position}"))}");
        Assert.Equal(Digger.RoadBladeHolds, digger.counter);
        // The dot product with the loader's forward direction gives how far ahead the pile lies; a
        // pile behind the loader would give a negative number.
        var pile = game.Find("Pile mesh 0").Transform.Position - loader.Transform.Position;
        Assert.InRange(Vector3.Dot(pile, loader.Transform.Forward), 3f, 8f);
        // What the full blade took more lies in mounds beside the path, not on it, and counts as spilled.
        Assert.True(digger.Berms >= 4, $"{digger.Berms} berm mounds");
        // Mounds may lie on either side, since only the size of X is checked: one at X = -3
        // passes, one at X = 1 would be on the path and fails.
        for (int i = 0; i < digger.Berms; i++)
        {
            var mound = game.Find($"Berm mound {i}");
            Assert.True(mound.ActiveSelf);
            Assert.InRange(MathF.Abs(mound.Transform.Position.X), 2f, 4.5f);
            Assert.InRange(mound.Transform.Position.Z, 118f, 165f);
        }
        Assert.True(ledger.Spilled > 1f, ledger.Line());
        // The snow has to balance. What was spilled is all in the berms, and what was dug is the
        // blade's load plus the spill: 30 dug with 20 on the blade needs 10 spilled.
        Assert.Equal(ledger.Spilled, ledger.Bermed, 0.001f);
        Assert.Equal(ledger.Dug, ledger.Blade + ledger.Spilled, 0.01f);
        // The road behind is clear where the blade passed.
        Assert.DoesNotContain(game.Runtime.FindObjectsOfType<BoxCollider>(), c => c.SceneObject.Name == "Center" && c.SceneObject.ActiveSelf && c.Transform.Position.Z < 155f);

        // The work camera frames the bucket and the pile it pushes, looking down at them.
        game.Tap("Loader button");
        game.WaitSeconds(0.5f);
        var camera = game.Find("Loader rig").GetComponentInChildren<Camera>()!;
        LoadingLevelTests.AssertInView(camera, digger.Transform.Position, "the bucket");
        LoadingLevelTests.AssertInView(camera, game.Find("Pile mesh 0").Transform.Position, "the pile");
        Assert.True(camera.Transform.Forward.Y < 0f, $"the work camera looks up ({camera.Transform.Forward})");
    }

    /// <summary>
    /// Follows the guide arrow through the route and then drives to the checkpoint, the order in
    /// which the level is won.
    /// </summary>
    [Fact]
    public void FollowingTheArrowPassesEveryWaypointAndReachesTheEnd()
    {
        var (game, route) = Play();
        var arrow = game.Find("Guide arrow");
        // At the start temp equals the number of waypoints, while currpoint ends as an index, one
        // less: with 8 waypoints they are 8 and 7.
        Assert.Equal(RoadRoute.Route.Waypoints.Length, route.temp);

        Assert.True(game.FollowGuideArrow(), $"arrow still out at waypoint {route.currpoint}");
        Assert.Equal(RoadRoute.Route.Waypoints.Length - 1, route.currpoint);
        // A collider fails only if it is both tagged as a waypoint and still active, so reaching
        // the end must have switched them all off.
        Assert.All(game.Runtime.FindObjectsOfType<BoxCollider>(), c => Assert.False(c.SceneObject.CompareTag("waypoint") && c.SceneObject.ActiveSelf));
        Assert.True(route.checkwall, "touched a wall on the way");
        // The bucket swept up the snow pieces on the road, and the pile grew past its first step.
        var digger = game.Find("Wheel Loader").GetComponentsInChildren<Digger>().Single();
        Assert.True(digger.counter >= 3.5f, $"gathered only {digger.counter}");
        Assert.True(game.IsShown("Pile mesh 5"));

        Assert.True(game.DriveToCheckpoint(within: 3f, seconds: 30f));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        Assert.False(game.IsShown("Failed panel"));
    }

    [Fact]
    public void DrivingIntoAWallBurnsTheLoaderAndFailsTheLevelThreeSecondsLater()
    {
        var (game, route) = Play();
        var loader = game.Driven!;
        // Off the road to the east, through the wall that lines it.
        game.DriveTo(new Vector3(10f, 0f, 125f), within: 1f, seconds: 20f, stopWhen: () => !route.checkwall);
        // The result of DriveTo is not used, as the drive is meant to be cut short by the wall;
        // this flag turning false is the proof of the hit.
        Assert.False(route.checkwall);
        Assert.True(game.Host.HasLogged("Hit A Wall   Wall"));
        Assert.False(loader.TakesPlayerInput);
        Assert.False(loader.EngineRunning);
        Assert.True(game.IsShown("Crash fire"));
        Assert.True(game.IsShown("Crash smoke"));
        // Only the loader burns: the parked machines keep their paint.
        Assert.Equal(route.black, route.Objs[0]!.Color);
        // The excavator has its own WayPointSystem, so its colour and its checkwall must stay
        // untouched by the loader's crash.
        var excavator = game.Runtime.FindObjectsOfType<WayPointSystem>().Single(w => w.Excavator);
        Assert.NotEqual(route.black, excavator.Objs[0]!.Color);
        Assert.True(excavator.checkwall);

        // Brackets the delay: the panel is still hidden after 2.5 seconds and must show within one
        // more.
        game.WaitSeconds(2.5f);
        Assert.False(game.IsShown("Failed panel"));
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 1f));
        Assert.Equal(LevelProgress.FailText(FailCause.HitWall), game.DialogLine("Failed panel"));
        Assert.False(game.IsShown("Success panel"));
        Assert.Equal(1, game.Settings.GetInt(SettingKeys.onfail));
    }

    [Fact]
    public void WaitingInTheTrafficLaneWrecksTheCarThatHitsAndFailsTheLevel()
    {
        var (game, route) = Play();
        // Back away from the walls' ends, then turn into the oncoming lane.
        game.BackUp(until: () => route.Transform.Position.Z < 85f, seconds: 10f);
        // Wait in the lane for the oncoming cars, holding the spot.
        var spot = new Vector3(RoadRoute.TrafficLaneX, 0f, 50f);
        Assert.True(game.WaitAt(spot, within: 1.5f, until: () => !route.checkwall, seconds: 40f), "no car ever met the loader, at " + route.Transform.Position);
        game.Release();
        // The log line names what was hit, which tells this crash from the one into a wall.
        Assert.True(game.Host.HasLogged("Hit A Wall   Car_Body"));
        // A lit fire marks a wrecked car. Exactly one may burn, and it must have stopped on its
        // path.
        var wrecked = game.Runtime.FindObjectsOfType<RotationHelper>().Where(r => r.fire!.ActiveSelf).ToArray();
        Assert.Single(wrecked);
        Assert.True(wrecked[0].GetComponent<PathFollower>()!.IsPaused);
        Assert.Equal(wrecked[0].DistroyColor, wrecked[0].CarMaterial!.Color);
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 3.5f));
        Assert.Equal(LevelProgress.FailText(FailCause.HitByCar), game.DialogLine("Failed panel"));
    }

    [Fact]
    public void TrafficKeepsToItsLaneClearOfTheRoute()
    {
        var (game, _) = Play();
        var cars = game.Runtime.FindObjectsOfType<RotationHelper>().Select(r => r.SceneObject).ToArray();
        Assert.InRange(cars.Length, 2, 3);
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var travelled = new float[cars.Length];
        for (int f = 0; f < 120; f++)
        {
            game.Host.Step();
            for (int i = 0; i < cars.Length; i++)
            {
                var now = cars[i].Transform.Position;
                // Adds up the distance of each frame, so a car that ends near where it began still
                // counts as having moved. Over 120 frames, 15 m means 0.125 m a frame on average.
                travelled[i] += Vector3.Distance(last[i], now);
                last[i] = now;
                Assert.InRange(now.X, 3f, 6f);
            }
        }
        for (int i = 0; i < cars.Length; i++)
        {
            Assert.True(travelled[i] > 15f, $"car {i} went only {travelled[i]} m");
            Assert.False(cars[i].GetComponent<PathFollower>()!.IsPaused);
        }
    }

    [Fact]
    public void TheSnowBoxRidesInTheScoopIsLetGoWhenBackingAndPickedUpAgain()
    {
        var (game, _) = Play();
        var box = game.Find("SnowBox").GetComponent<parentTrigger>()!;
        var seat = game.Find("Snow box seat").Transform;
        Assert.Equal(seat, box.Transform.Parent);

        // Forward a little: the box rides along in the scoop.
        game.DriveTo(new Vector3(0f, 0f, 106f), within: 1f, seconds: 5f);
        Assert.Equal(seat, box.Transform.Parent);
        // The flag nullparent and the box's parent change together: false with the seat as parent
        // while carried, true with no parent once let go.
        Assert.False(box.nullparent);

        // Backing lets it go where it is, on a patch of trodden snow.
        game.BackUp(until: () => box.nullparent, seconds: 5f);
        Assert.True(box.nullparent);
        Assert.Null(box.Transform.Parent);
        Assert.True(game.IsShown("Snow box patch"));
        var left = box.Transform.Position;
        game.BackUp(until: () => Vector3.Distance(game.Driven!.Transform.Position, left) > 9f, seconds: 5f);
        game.WaitSeconds(1f);
        Assert.True(Vector3.Distance(left, box.Transform.Position) < 0.01f, "the box moved after it was let go");

        // Driving back into it, the scoop picks it up.
        game.DriveTo(left, within: 0.5f, seconds: 10f, stopWhen: () => !box.nullparent);
        Assert.False(box.nullparent);
        Assert.Equal(seat, box.Transform.Parent);
        // A zero local position means the box is set exactly on the seat, not left at the offset
        // where the scoop met it.
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.False(game.IsShown("Snow box patch"));
    }
}
