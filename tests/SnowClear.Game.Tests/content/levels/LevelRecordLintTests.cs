using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;

namespace SnowClear.Game.Tests.Content.Levels;

/// <summary>
/// A lint over the content records: every level record and every <see cref="MachineSpec"/> is
/// checked for the facts the builders and scripts rely on, so a new or changed record that would
/// break a level fails here.
/// </summary>
public class LevelRecordLintTests
{
    // Inside the town map's rails: a start or a waypoint past them could never be reached.
    private const float Reach = (GameplayMap.GroundSize * 0.5f) - MapEdges.Inset;

    // A machine parked closer than this to its site's checkpoint would count as arrived.
    private const float ClearOfCheckpoint = 10f;

    // The last waypoint stands just short of the site.
    private const float LastWaypointToSite = 12f;

    public static TheoryData<int> Levels => [.. LevelCatalog.All.Select(l => l.Index)];

    public static TheoryData<string> Machines => [.. MachineSpec.All.Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelRecordHoldsTogether(int index)
    {
        var level = LevelCatalog.All[index];
        Assert.Equal(index, level.Index);
        Assert.Same(level, LevelCatalog.Get(index));
        Assert.True(Enum.IsDefined(level.Mode));
        Assert.False(string.IsNullOrWhiteSpace(level.CardName));

        if (!level.IsBuilt)
        {
            Assert.Equal((0, 0, ""), (level.TimeLimit, level.GoalSteps, level.Briefing));
            Assert.Null(level.Machines);
            Assert.Null(level.Checkpoint);
            Assert.Null(level.Route);
            Assert.Null(level.Hunt);
            AssertNoRouteGroup(level, except: null);
            return;
        }

        Assert.True(level.TimeLimit > 0);
        Assert.True(level.GoalSteps > 0);
        Assert.False(string.IsNullOrWhiteSpace(level.Subtitle));
        Assert.False(string.IsNullOrWhiteSpace(level.Briefing));
        // The level's script shows the briefing at the level's index.
        Assert.Equal(level.Briefing, LevelManger.Briefings[index]);

        if (level.Mode == LevelMode.Hunting)
        {
            var hunt = Assert.IsType<HuntSetup>(level.Hunt);
            Assert.Equal(level.GoalSteps, hunt.KillTarget);
            Assert.True(hunt.Bullets >= hunt.KillTarget, "a round for every deer at least");
            Assert.True(hunt.GunRange > 0f);
            Assert.Null(level.Machines);
            Assert.Null(level.Checkpoint);
            Assert.Null(level.Route);
            AssertNoRouteGroup(level, except: null);
            return;
        }

        Assert.Equal(LevelMode.SnowClearing, level.Mode);
        Assert.Null(level.Hunt);
        var start = Assert.IsType<MachineStart>(level.Machines);
        Pose[] poses = start.Loader is { } loader ? [start.Excavator, start.Truck, loader] : [start.Excavator, start.Truck];
        Assert.All(poses, p => AssertOnTheMap(p.Position));

        if (level.Checkpoint is { } site)
        {
            AssertOnTheMap(site);
            Assert.All(poses, p => Assert.True(Flat(p.Position - site).Length() > ClearOfCheckpoint, $"a machine starts at {p.Position}, on the checkpoint at {site}"));
        }

        if (level.Route is not { } route)
        {
            AssertNoRouteGroup(level, except: null);
            return;
        }
        // A route leads its machine to the level's site, and the machine it names is there to drive it.
        Assert.True(Enum.IsDefined(route.Machine));
        var end = Assert.IsType<Vector3>(level.Checkpoint);
        Assert.NotEmpty(route.Waypoints);
        Assert.All(route.Waypoints, AssertOnTheMap);
        for (int i = 1; i < route.Waypoints.Length; i++)
        {
            Assert.True(Flat(route.Waypoints[i] - route.Waypoints[i - 1]).Length() > 1f, $"waypoints {i - 1} and {i} stand on one spot");
        }
        Assert.True(Flat(route.Waypoints[^1] - end).Length() < LastWaypointToSite, "the last waypoint stands just short of the site");
        if (route.Machine == RouteMachine.Loader)
        {
            Assert.NotNull(start.Loader);
        }
        // The route script finds the level's group among its machine's groups, and only there.
        int group = LevelCatalog.RouteGroup(route.Machine, index);
        Assert.InRange(group, 0, LevelCatalog.RouteLevels(route.Machine).Count - 1);
        Assert.Equal(index, LevelCatalog.RouteLevels(route.Machine)[group]);
        AssertNoRouteGroup(level, except: route.Machine);
    }

    /// <summary>The facts about the catalog as a whole: built levels first, every index a table names in range.</summary>
    [Fact]
    public void TheCatalogsTablesNameLevelsThatExist()
    {
        int built = LevelCatalog.All.Count(l => l.IsBuilt);
        Assert.All(LevelCatalog.All.Take(built), l => Assert.True(l.IsBuilt));
        Assert.Equal(built, LevelManger.Briefings.Count);
        Assert.Equal(built, LevelCatalog.TimeLimits().Length);

        Assert.Equal(LevelCatalog.GroupSize, LevelCatalog.GroupOneCards.Length);
        Assert.Equal(LevelCatalog.GroupOneCards.Length, LevelCatalog.GroupOneCards.Distinct().Count());
        Assert.All(LevelCatalog.GroupOneCards, i => Assert.InRange(i, 0, LevelCatalog.Count - 1));

        Assert.True(LevelCatalog.IsPlayable(LevelCatalog.FreeBattleLevel));
        Assert.Equal(RouteMachine.Loader, LevelCatalog.Get(LevelCatalog.RoadLevel).Route?.Machine);

        foreach (var machine in Enum.GetValues<RouteMachine>())
        {
            var levels = LevelCatalog.RouteLevels(machine);
            Assert.Equal(levels.Order(), levels);
            Assert.All(levels, i => Assert.Equal(machine, LevelCatalog.Get(i).Route?.Machine));
        }
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void EveryMachineSpecCanDrive(string name)
    {
        var spec = Assert.Single(MachineSpec.All, m => m.Name == name);
        Assert.True(spec.Mass > 0f);
        Assert.True(spec.MaxSpeed > 0f);
        Assert.True(spec.EngineTorque > 0f);
        Assert.True(spec.TrackWidth > 0f);
        Assert.True(spec.Suspension > 0f);
        Assert.True(spec.ChassisSize is { X: > 0f, Y: > 0f, Z: > 0f });
        // The chassis box sits on the wheels, clear of the ground.
        Assert.True(spec.ChassisCentre.Y - (spec.ChassisSize.Y * 0.5f) > 0f);
        Assert.True(spec.ChaseDistance > 0f && spec.ChaseHeight > 0f);
    }

    private static void AssertNoRouteGroup(LevelRecord level, RouteMachine? except)
    {
        foreach (var machine in Enum.GetValues<RouteMachine>().Where(m => m != except))
        {
            Assert.Equal(-1, LevelCatalog.RouteGroup(machine, level.Index));
        }
    }

    private static void AssertOnTheMap(Vector3 at)
        => Assert.True(MathF.Abs(at.X) < Reach && MathF.Abs(at.Z) < Reach, $"{at} lies off the town map");

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
