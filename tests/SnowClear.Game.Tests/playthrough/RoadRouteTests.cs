using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.playthrough;

[Collection("Statics")]
public class RoadRouteTests
{
    private static (GameplaySession Game, WayPointSystem Route) Play()
    {
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 1);
        var game = GameplaySession.Start(RoadRoute.RoadLevel, settings);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        var route = game.Find("Wheel Loader").GetComponent<WayPointSystem>()!;
        Assert.True(game.WaitFor(() => route.Looknow, 3f), "the route never started");
        return (game, route);
    }

    [Fact]
    public void FollowingTheArrowPassesEveryWaypointAndReachesTheEnd()
    {
        var (game, route) = Play();
        var arrow = game.Find("Guide arrow");
        Assert.Equal(RoadRoute.WaypointZ.Length, route.temp);

        // Steer where the arrow points, a few metres ahead of the machine, until it goes out.
        int frames = 0;
        while (arrow.ActiveSelf && frames++ < 60 * 30)
        {
            game.SteerToward(arrow.Transform.Position + (arrow.Transform.Forward * 10f), within: 1f);
            game.Host.Step();
        }
        game.Release();
        Assert.False(arrow.ActiveSelf, $"arrow still out at waypoint {route.currpoint}");
        Assert.Equal(RoadRoute.WaypointZ.Length - 1, route.currpoint);
        Assert.All(game.Runtime.FindObjectsOfType<BoxCollider>(), c => Assert.False(c.SceneObject.CompareTag("waypoint") && c.SceneObject.ActiveSelf));
        Assert.True(route.checkwall, "touched a wall on the way");

        Assert.True(game.DriveTo(LevelTable.CheckpointOf(8)!.Value, within: 3f, seconds: 30f, stopWhen: () => game.Host.HasLogged("chlo2")));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        Assert.False(game.IsShown("Failed panel"));
    }

    [Fact]
    public void DrivingIntoAWallBurnsTheLoaderAndFailsTheLevelThreeSecondsLater()
    {
        var (game, route) = Play();
        var loader = VehicleSceneManager.For(game.Runtime).ActiveVehicle!;
        // Off the road to the east, through the wall that lines it.
        game.DriveTo(new Vector3(10f, 0f, 125f), within: 1f, seconds: 20f, stopWhen: () => !route.checkwall);
        Assert.False(route.checkwall);
        Assert.True(game.Host.HasLogged("Hit A Wall   Wall"));
        Assert.False(loader.TakesPlayerInput);
        Assert.False(loader.EngineRunning);
        Assert.True(game.IsShown("Crash fire"));
        Assert.True(game.IsShown("Crash smoke"));
        // Only the loader burns: the parked machines keep their paint.
        Assert.Equal(route.black, route.Objs[0]!.Color);
        var excavator = game.Runtime.FindObjectsOfType<WayPointSystem>().Single(w => w.Excavator);
        Assert.NotEqual(route.black, excavator.Objs[0]!.Color);
        Assert.True(excavator.checkwall);

        game.WaitSeconds(2.5f);
        Assert.False(game.IsShown("Failed panel"));
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 1f));
        Assert.False(game.IsShown("Success panel"));
        Assert.Equal(1, game.Settings.GetInt("onfail"));
    }

    [Fact]
    public void TrafficKeepsToItsLaneClearOfTheRoute()
    {
        var (game, _) = Play();
        var cars = game.Runtime.FindObjectsOfType<RotationHelper>().Select(r => r.SceneObject).ToArray();
        Assert.InRange(cars.Length, 2, 3);
        var start = cars.Select(c => c.Transform.Position).ToArray();
        game.WaitSeconds(4f);
        for (int i = 0; i < cars.Length; i++)
        {
            var at = cars[i].Transform.Position;
            Assert.True(Vector3.Distance(start[i], at) > 10f, $"car {i} did not move");
            Assert.InRange(at.X, 3f, 6f);
            Assert.False(cars[i].GetComponent<PathFollower>()!.IsPaused);
        }
    }
}
