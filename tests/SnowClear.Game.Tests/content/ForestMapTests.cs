/*
 * Checks the built forest by casting rays and overlap spheres into its physics world and by
 * comparing its tiles with the props they draw. ForestFixture builds the map and steps it once;
 * ForestMapTests shares that one forest between its tests and only reads it. ForestDemoSceneTests
 * loads the demo scene in a host of its own, because it has to choose the weather first and let
 * time pass.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

/// <summary>The forest built once, stepped once so every collider is in the physics world.</summary>
public sealed class ForestFixture
{
    public ForestFixture()
    {
        // Map is assigned inside the build callback, which has run by the time With returns, so
        // the tests never see it null.
        Host = TestHost.With(scene => Map = ForestMap.Build(scene, new Palette()));
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ForestMap Map { get; private set; } = null!;
    public PhysicsWorld Physics => Host.Runtime.Physics;
}

/// <summary>
/// xUnit makes a new instance of this class for each test but passes the same fixture to all of
/// them. A test that moved or removed something would change the result of those run after it.
/// </summary>
public class ForestMapTests(ForestFixture forest) : IClassFixture<ForestFixture>
{
    private const float Eye = 1.7f;

    [Fact]
    public void EveryPropStandsInThePhysicsWorldWhereItIsDrawn()
    {
        var props = forest.Map.Scenery;
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(props.Count > 500, $"only {props.Count} props");
        foreach (var prop in props)
        {
            var collider = prop.GetComponent<Collider>();
            Assert.True(collider != null, $"{prop.Name} at {prop.Transform.Position} has no collider");
            Assert.Null(collider.AttachedRigidbody);
            // A prop either has a renderer of its own or has been merged into a tile's mesh, in
            // which case the tile must cover its spot.
            Assert.True(prop.GetComponent<MeshRenderer>() != null || IsDrawnByATile(prop), $"{prop.Name} at {prop.Transform.Position} is not drawn");
            // Straight down onto the prop's own spot: its collider is the first thing there.
            var top = prop.Transform.Position + new Vector3(0f, 40f, 0f);
            // The ray starts 40 m above the prop and is 60 m long, so it reaches 20 m below its
            // foot. Hitting another collider first means something overhangs or overlaps the prop.
            Assert.True(forest.Physics.Raycast(top, -Vector3.UnitY, out var hit, 60f), $"nothing under {prop.Name}");
            Assert.True(hit.Collider == collider, $"a ray onto {prop.Name} at {prop.Transform.Position} hit {hit.Collider.SceneObject.Name}");
        }
    }

    /// <summary>
    /// Compares with the bounds of the tile's mesh, not its triangles, so it shows that a tile
    /// covers the spot and not that the prop's own shape is in it. The point is lifted by 0.1 m to
    /// keep it off the lower face of the bounds.
    /// </summary>
    private bool IsDrawnByATile(SceneObject prop)
    {
        var at = prop.Transform.Position + new Vector3(0f, 0.1f, 0f);
        return forest.Map.Tiles.Any(t => t.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Contains(at));
    }

    [Fact]
    public void EachTileSplitsIntoItsPinesAndTheRestWithNothingLostOrCountedTwice()
    {
        var pines = forest.Map.Scenery.Where(p => p.Name is "Pine" or "Spruce" or "Young pine").Select(p => p.Transform.Position).ToList();
        int placed = 0;
        foreach (var tile in forest.Map.Tiles)
        {
            var mesh = tile.GetComponent<MeshFilter>()!.SharedMesh!;
            // A tile without impostors has no pines split off, so there is nothing to add up.
            if (tile.GetComponent<Impostors>() is not { } impostors)
            {
                continue;
            }
            // Counts triangles, three indices each. A tile made of pines alone may have no rest
            // mesh, which counts as zero.
            int triangles = impostors.Rest?.Triangles.Length / 3 ?? 0;
            foreach (var p in impostors.Placements)
            {
                var model = impostors.Models[p.Model];
                triangles += model.Triangles.Length / 3;
                Assert.True(p.Scale > 1f, $"a pine of {p.Scale} m in {tile.Name}");
                // Its picture stands where its trunk does, inside the tile.
                Assert.Contains(pines, at => Vector3.Distance(at, p.Foot) < 0.01f);
                // Despite its name this point is halfway up the scaled pine, so a tree whose tip
                // just leaves the bounds does not fail.
                var top = p.Foot + new Vector3(0f, model.Bounds.Max.Y * p.Scale * 0.5f, 0f);
                Assert.True(mesh.Bounds.Contains(top), $"a pine of {tile.Name} stands outside it");
            }
            // The rest plus one full model for each placement must equal the tile's own mesh.
            // Fewer would mean lost geometry, more would mean a pine that is also still in the
            // rest.
            Assert.Equal(mesh.Triangles.Length / 3, triangles);
            placed += impostors.Placements.Length;
        }
        // Each placement matched some pine above; equal totals also rule out a pine that no tile
        // took.
        Assert.Equal(pines.Count, placed);
    }

    public static TheoryData<string> Points => ["start", "spawn 0", "spawn 1", "spawn 2", "spawn 3", "board 0", "board 1", "board 2", "firing point"];

    [Theory]
    [MemberData(nameof(Points))]
    public void PlacesForPeopleAndAnimalsAreOnOpenGroundInsideTheArea(string name)
    {
        var map = forest.Map;
        // The last character is the index: for "spawn 2", '2' - '0' gives 2. This works for single
        // digits only, so an index of 10 or more needs another way to read the name.
        var p = name switch
        {
            "start" => map.PlayerStart,
            "firing point" => map.TestRange.FiringPoint,
            _ when name.StartsWith("spawn", StringComparison.Ordinal) => map.SpawnPoints[name[^1] - '0'],
            _ => map.TestRange.BoardSlots[name[^1] - '0'],
        };
        Assert.True(map.Area.Contains(p), $"{name} {p} is outside the hunting area");
        Assert.Equal(map.GroundHeight(p.X, p.Z), p.Y, 0.01f);
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(map.Lake.X, map.Lake.Z)) > ForestMap.LakeRadius + 5f, $"{name} is on the ice");

        // Straight down from head height: the terrain, right under the point.
        Assert.True(forest.Physics.Raycast(p + new Vector3(0f, Eye, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(map.Terrain.SceneObject, hit.Collider.SceneObject);
        Assert.Equal(p.Y, hit.Point.Y, 0.1f);

        // Room for a standing body: nothing but the ground within a metre of its middle.
        var around = forest.Physics.OverlapSphere(p + new Vector3(0f, 1.1f, 0f), 1f).Where(c => c is not TerrainCollider).ToArray();
        // The sphere of radius 1 sits 1.1 m up, so it starts 0.1 m above flat ground. Terrain is
        // left out because a slope may still reach into it.
        Assert.True(around.Length == 0, $"{name} is crowded by {string.Join(", ", around.Select(c => c.SceneObject.Name))}");
    }

    [Fact]
    public void FromTheFiringPointEveryBoardSlotIsInPlainSightAtItsDistance()
    {
        var range = forest.Map.TestRange;
        var eye = range.FiringPoint + new Vector3(0f, Eye, 0f);
        Assert.Equal(ForestMap.BoardDistances.Length, range.BoardSlots.Count);
        for (int i = 0; i < range.BoardSlots.Count; i++)
        {
            var board = range.BoardSlots[i] + new Vector3(0f, 1f, 0f);
            var flat = new Vector2(board.X - eye.X, board.Z - eye.Z);
            Assert.Equal(ForestMap.BoardDistances[i], flat.Length(), 0.01f);
            var to = board - eye;
            // The ray ends at the board's middle, so anything standing behind the slot does not
            // count as blocking.
            bool blocked = forest.Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length());
            Assert.False(blocked, blocked ? $"the way to the {ForestMap.BoardDistances[i]} m board is blocked by {hit.Collider.SceneObject.Name} at {hit.Distance:0.0} m" : "");
        }
    }

    [Fact]
    public void TheStepLogLiesOnTheWayFromTheStartToTheBenchAndCanBeJumpedOnto()
    {
        var map = forest.Map;
        var log = map.StepLog.Transform.Position;
        Assert.True(forest.Physics.Raycast(log + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(map.StepLog, hit.Collider.SceneObject);
        float height = hit.Point.Y - map.GroundHeight(log.X, log.Z);
        Assert.InRange(height, 0.3f, 0.7f);
        float start = Vector3.Distance(map.PlayerStart, log), firing = Vector3.Distance(map.TestRange.FiringPoint, log);
        // The two legs add up to the direct distance only if the log lies on the straight line
        // between the ends. Being at most 1 m longer keeps it close to that line, and also between
        // the two points.
        Assert.InRange(start + firing, 0f, Vector3.Distance(map.PlayerStart, map.TestRange.FiringPoint) + 1f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void TheFenceStopsAWalkerAtEachEdgeOfTheArea(float dx, float dz)
    {
        var map = forest.Map;
        // Starts 5 m inside the edge at the middle of one side, so a fence that stands on the edge
        // is hit at 5 m, as the last check expects.
        float inside = ForestMap.AreaHalf - 5f;
        var from = new Vector3(dx * inside, 0f, dz * inside);
        var outward = new Vector3(dx, 0f, dz);
        // Level, a little above the highest ground between here and the edge (the hills rise there).
        from.Y = Enumerable.Range(0, 7).Max(i => map.GroundHeight(from.X + (dx * i), from.Z + (dz * i))) + 1f;
        Assert.True(forest.Physics.Raycast(from, outward, out var hit, 20f));
        Assert.True(hit.Collider.SceneObject.Name == "Fence", $"hit {hit.Collider.SceneObject.Name} at {hit.Distance:0.0} m");
        Assert.Equal(5f, hit.Distance, 0.2f);
    }
}

public class ForestDemoSceneTests
{
    [Fact]
    public void TheDemoWalksTheTrailAtEyeHeightUnderTheChosenWeather()
    {
        var host = new HeadlessHost([ForestDemoScene.Definition]);
        // Stored before Load, so the choice is already there when the scene is built. The key has
        // to keep this spelling to match the one that is read.
        host.Runtime.Settings.SetInt("Enviroment", 1);
        host.Load(0);
        var camera = Camera.FindMain(host.Runtime)!;
        var terrain = host.Runtime.FindObjectOfType<Terrain>()!;
        host.Step();
        var first = camera.Transform.Position;
        host.RunSeconds(20f);
        var now = camera.Transform.Position;

        Assert.Empty(host.Errors());
        // Straight-line distance after 20 seconds, so it asks for 1 to 2 m/s on average; bends in
        // the trail make it shorter than the path walked.
        Assert.InRange(Vector3.Distance(first, now), 20f, 40f);
        Assert.Equal(terrain.SampleHeight(now) + 1.7f, now.Y, 0.01f);
        // The snowfall look, with the forest's fog rather than the open country's.
        Assert.True(host.Runtime.Rendering.Snowfall);
        Assert.InRange(host.Runtime.Rendering.FogDensity, 0.01f, 0.016f);
    }
}
