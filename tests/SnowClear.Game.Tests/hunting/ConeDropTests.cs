using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// The pine cones of the forest's test range drop from copies made with the level: each drop
/// wakes one of them where it falls, with the physics engine's body and shape made for it at
/// load, allocating nothing, and the cone falls onto the snow as a new one did.
/// </summary>
[Collection("Statics")]
public class ConeDropTests
{
    [Fact]
    public void EachDropWakesACopyMadeAtLoadWithoutAllocatingAndItLandsOnTheSnow()
    {
        var game = GameplaySession.PlayLevel(9);
        var runtime = game.Runtime;
        var spawner = runtime.FindObjectsOfType<Spawner1>().Single(s => s.Objectman?.Tag == HuntingHerd.ConeTag);
        // Asleep outside the scene: not among its objects until dropped.
        var asleep = runtime.ActiveScene.Templates.Objects.Where(o => o.Tag == HuntingHerd.ConeTag && o.Transform.Parent?.SceneObject.Name == "Asleep").ToList();
        Assert.Equal(spawner.enemyCount, asleep.Count + runtime.CountWithTag(HuntingHerd.ConeTag));
        Assert.Equal(spawner.ReadyCount, asleep.Count);
        Assert.All(asleep, c => Assert.False(c.ActiveInHierarchy));
        Assert.DoesNotContain(runtime.ActiveScene.Objects, o => asleep.Contains(o));

        for (int drop = 0; drop < 2; drop++)
        {
            int before = runtime.CountWithTag(HuntingHerd.ConeTag);
            int ready = spawner.ReadyCount;
            long bytes = 0;
            long engine = 0;
            Assert.True(game.Host.RunUntil(() =>
            {
                if (runtime.CountWithTag(HuntingHerd.ConeTag) > before)
                {
                    return true;
                }
                bytes = game.Host.FrameBytes;
                engine = runtime.Physics.EngineBytes;
                return false;
            }, 300), $"drop {drop}: no cone within 10 s");
            bytes = game.Host.FrameBytes - bytes;
            engine = runtime.Physics.EngineBytes - engine;
            Assert.Equal(ready - 1, spawner.ReadyCount);
            Assert.Equal(drop + 1, asleep.Count(c => c.ActiveInHierarchy && c.Scene == runtime.ActiveScene));
            // Its body and shape were made with the level: the frame makes nothing, in the physics engine or out of it.
            Assert.True(bytes == 0, $"drop {drop}: {bytes} B ({engine} B in the physics engine) in the frame of the drop");
        }

        // Dropped from one unit above the ground, the cones come to rest on it, near the spawner.
        game.Host.RunSeconds(3f);
        var terrain = runtime.ActiveTerrain!;
        foreach (var cone in asleep.Where(c => c.ActiveInHierarchy))
        {
            var at = cone.Transform.Position;
            float ground = terrain.SampleHeight(at);
            Assert.InRange(at.Y - ground, -0.1f, 0.3f);
            Assert.True(Vector2Distance(at, spawner.Transform.Position) <= spawner.radiun * 1.5f + 1f, $"a cone at {at}, away from the drop at {spawner.Transform.Position}");
            Assert.Null(cone.Transform.Parent);
        }
    }

    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
        => new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
