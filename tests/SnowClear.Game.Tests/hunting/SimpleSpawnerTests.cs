/*
 * Checks three spawners by letting a headless scene run and counting the tagged cones in it: one
 * that drops on a timer, one that drops by frames, and one that wakes near the player but creates
 * nothing. Scene builds the world, with or without terrain, lets the test add its spawner, and
 * then gives the two dropping kinds the cone template. Tests find the results through the cone's
 * tag, so the template must carry it.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// Scene resets the shared GameStatics, and xUnit runs the classes of one collection one after
/// another, so another class in "Statics" cannot disturb them midway.
/// </summary>
[Collection("Statics")]
public class SimpleSpawnerTests
{
    private const string ConeTag = "Cone";

    [Fact]
    public void TheTimedDropPutsEachConeOneUnitAboveTheGroundUntilItsLimit()
    {
        var (host, _, ground) = Scene(terrain: true, s => s.AddComponent(new Spawner1 { timeSpawn = 3f, enemyCount = 2, radiun = 10 }));
        // At 2.9 s the 3 s timer is still short, and at 3.2 s it has gone off once. The 12 s that
        // follow would leave time for five drops in all, so a count of 2 shows that enemyCount
        // holds.
        host.RunSeconds(2.9f);
        Assert.Empty(Cones(host));
        host.RunSeconds(0.3f);
        var first = Assert.Single(Cones(host));
        Vector3 p = first.Transform.Position;
        // The spawner stands at X 0, so this is the cone's own offset, from -radiun up to radiun -
        // 1.
        Assert.InRange(p.X, -10f, 9f);
        Assert.Equal(ground!.SampleHeight(p) + 1f, p.Y, 0.01f);
        host.RunSeconds(12f);
        Assert.Equal(2, Cones(host).Count);
    }

    [Fact]
    public void WithoutATerrainTheDropSaysSoAndHangsTheConeOneHundredAndOneUnitsUp()
    {
        var (host, spawner, _) = Scene(terrain: false, s => s.AddComponent(new Spawner1 { timeSpawn = 0.5f, enemyCount = 1, radiun = 10 }));
        host.RunSeconds(0.6f);
        Assert.True(host.HasLogged("No Terrain"));
        var cone = Assert.Single(Cones(host));
        // Own height 5, so the point lies at 10 and the cone at 10 + 101.
        Assert.Equal(2f * spawner.Transform.Position.Y + 101f, cone.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void TheFrameSpawnerDropsFromTwentyUpEveryTenFramesStretchedAlongX()
    {
        var (host, spawner, _) = Scene(terrain: true, s => s.AddComponent(new Spawner { timeSpawnMax = 0, enemyCount = 3, radiun = 10 }));
        var counts = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            counts.Add(Cones(host).Count);
        }
        // counts[i] is read after i + 1 steps, so counts[7] is the total after 8 frames and
        // counts[10] after 11.
        Assert.Equal(0, counts[7]);
        Assert.Equal(1, counts[10]);
        Assert.Equal(2, counts[20]);
        Assert.Equal(3, counts[39]);
        foreach (var cone in Cones(host))
        {
            Assert.InRange(cone.Transform.LocalScale.X, 5f, 19f);
            Assert.Equal(1f, cone.Transform.LocalScale.Y);
        }
        // One cone is enough: with the spawner at Y 5, it has to be found above Y 15.
        Assert.Contains(Cones(host), c => c.Transform.Position.Y > spawner.Transform.Position.Y + 10f);
    }

    [Fact]
    public void TheWatchSpawnerWakesOnlyNearThePlayerAndNeverMakesAnything()
    {
        SceneObject? player = null;
        var (host, spawner, _) = Scene(terrain: true, s =>
        {
            // The X scale bounds the picks: half of 8 is 4, and the last check expects LastPick.X
            // from -4 to 3.
            s.Transform.LocalScale = new Vector3(8f, 1f, 8f);
            s.AddComponent(new EnemySpawner1 { TimeSpawn = 0.5f });
            player = s.Scene.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(30f, 0f, 0f);
        });
        var watch = spawner.GetComponent<EnemySpawner1>()!;
        // The spawner gets a template to use, so the unchanged object count further down is not
        // for want of one.
        watch.Objectman = [host.Scene.Templates.Objects[0]];
        int before = host.Scene.Objects.Count;
        host.RunSeconds(2f);
        Assert.False(watch.OnActive);
        player!.Transform.Position = spawner.Transform.Position + new Vector3(3f, 0f, 0f);
        host.RunSeconds(2f);
        Assert.True(watch.OnActive);
        Assert.Empty(watch.spawnList);
        Assert.Equal(before, host.Scene.Objects.Count);
        Assert.InRange(watch.LastPick.X, -4f, 3f);
    }

    /// <summary>
    /// The template has the same tag, and the timed test expects an empty list before the first
    /// drop, so this relies on FindAllWithTag leaving templates out.
    /// </summary>
    private static List<SceneObject> Cones(HeadlessHost host) => host.Runtime.FindAllWithTag(ConeTag);

    private static (HeadlessHost Host, SceneObject Spawner, Terrain? Ground) Scene(bool terrain, Action<SceneObject> add)
    {
        GameStatics.Reset();
        SceneObject? spawner = null;
        Terrain? ground = null;
        var host = TestHost.With(scene =>
        {
            if (terrain)
            {
                ground = FlatWorld.Ground(scene, 100f, samples: 17, heights: new float[,] { { 0.3f } });
            }
            var cone = scene.CreateTemplate("Cone");
            cone.Tag = ConeTag;
            spawner = scene.CreateObject("Drop");
            spawner.Transform.Position = new Vector3(0f, 5f, 0f);
            add(spawner);
            // Done after add, when it is known which spawner was attached. The watch spawner
            // matches neither case, and its test fills Objectman itself.
            if (spawner.GetComponent<Spawner1>() is { } timed)
            {
                timed.Objectman = cone;
            }
            if (spawner.GetComponent<Spawner>() is { } framed)
            {
                framed.Objectman = cone;
            }
        });
        return (host, spawner!, ground);
    }
}
