/*
 * Tests when the hunt spawner releases deer: one at a time, after a delay, up to an optional
 * limit, and held back between waves. SpawnFixture.Build takes a callback that configures the
 * spawner, and the tests then alternate between stepping the host and killing the deer in play. A
 * kill reopens the spawner's request, seen in its check flag, and spawnedNpcAmt counts what has
 * come so far.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class HuntSpawnerTests
{
    [Fact]
    public void TheFirstDeerComesAtOnceAndTheNextOnlyAfterItLeftPlayAndThirtySecondsPassed()
    {
        var f = SpawnFixture.Build();
        f.Host.Step(3);
        var first = Assert.Single(f.InPlay);
        var damage = first.GetComponent<CharacterDamage>()!;
        var npc = first.GetComponent<NpcController>()!;
        Assert.Equal(100f, damage.hitPoints);
        Assert.Equal(225f, damage.initialHitPoints);
        Assert.Equal(1, damage.poolID);
        Assert.False(damage.Instantiated);
        Assert.True(npc.Spawned && npc.LifeStarted && !npc.HuntPlayer);
        Assert.Same(f.Spawner, npc.Spawner);
        Assert.Contains(f.Points, p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(first.Transform.Position.X, first.Transform.Position.Z)) < 0.5f);

        // While the first is in play nothing else comes, however long it lives.
        f.Host.RunSeconds(40f);
        Assert.Equal(1, f.Spawner.spawnedNpcAmt);
        Assert.False(f.Spawner.check);

        f.Kill(first);
        Assert.True(f.Spawner.check);
        Assert.Empty(f.Spawner.Npcs);
        f.Host.Step(3);
        // The second deer comes within three frames because the delay runs from the previous
        // spawn, not from the death, and the 40 seconds above have used it up.
        Assert.Equal(2, f.Spawner.spawnedNpcAmt);
        float second = f.Spawner.spawnTime;

        // The third waits out the delay even though the second died at once.
        f.Kill(Assert.Single(f.InPlay));
        f.Host.RunSeconds(29.5f);
        Assert.Equal(2, f.Spawner.spawnedNpcAmt);
        // 29.5 seconds is just short of the delay; the spawn must then follow within 60 frames.
        Assert.True(f.Host.RunUntil(() => f.Spawner.spawnedNpcAmt == 3, 60));
        Assert.InRange(f.Spawner.spawnTime - second, 30f, 30.1f);
    }

    [Fact]
    public void AnEmptyTemplateListHoldsEveryRequestBackAndALimitedSpawnerStopsAtItsCount()
    {
        var empty = SpawnFixture.Build(s => s.NPCs = []);
        empty.Host.RunSeconds(1f);
        Assert.Equal(0, empty.Spawner.spawnedNpcAmt);
        // The request stays open rather than being dropped when there is no template to spawn
        // from.
        Assert.True(empty.Spawner.check);

        var limited = SpawnFixture.Build(s => { s.unlimitedSpawning = false; s.NpcsToSpawn = 2; s.spawnDelay = 0f; });
        // Three rounds against a limit of two: in the third nothing is in play, so the inner loop
        // has nothing to kill.
        for (int i = 0; i < 3; i++)
        {
            limited.Host.Step(3);
            // The list is copied first because killing a deer takes it out of play during the
            // loop.
            foreach (var deer in limited.InPlay.ToList())
            {
                limited.Kill(deer);
            }
        }
        limited.Host.Step(3);
        Assert.Equal(2, limited.Spawner.spawnedNpcAmt);
    }

    [Fact]
    public void AWaveManagerHoldsTheSpawnerBetweenWaves()
    {
        WaveManager? waves = null;
        var f = SpawnFixture.Build(s =>
        {
            // With no spawn delay, only the wave manager can hold the third deer back.
            s.spawnDelay = 0f;
            waves = new WaveManager { WaveSize = 2, WaveDelay = 10f };
            s.waveTracker = waves;
        });
        // The spawner's waveTracker and the component added here must be the same instance.
        f.Spawner.SceneObject.AddComponent(waves!);
        for (int kill = 0; kill < 2; kill++)
        {
            f.Host.Step(3);
            f.Kill(Assert.Single(f.InPlay));
        }
        Assert.True(f.Spawner.pauseSpawning);
        f.Host.RunSeconds(9.8f);
        Assert.Equal(2, f.Spawner.spawnedNpcAmt);
        // This brings the wait to 10.2 seconds, past the wave delay of 10, so the second wave has
        // begun, its kill count is back at 0 and its first deer is out.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(2, waves!.Wave);
        Assert.Equal(0, waves.KilledNpcs);
        Assert.Equal(3, f.Spawner.spawnedNpcAmt);
    }

    [Fact]
    public void TheDiagnosticsReportAFarDeerAndWhereItStandsWithoutMovingIt()
    {
        var f = SpawnFixture.Build(hunterAt: new Vector3(0f, 0f, -120f));
        f.Host.Step(3);
        var deer = Assert.Single(f.InPlay);
        // With its brain off the deer does not wander, so any shift in X would come from the
        // diagnostics; 0.5 is a tolerance in units.
        deer.GetComponent<Platform.Kits.AnimalAiKit.AnimalBrain>()!.Enabled = false;
        Vector3 at = deer.Transform.Position;
        f.Spawner.checkposition();
        Assert.True(f.Host.HasLogged("True"));
        Assert.Contains(f.Host.LogLines.Lines, l => l.Message.StartsWith("dino", StringComparison.Ordinal) && l.Message.Length > 4);
        f.Host.RunSeconds(0.6f);
        Assert.Contains(f.Host.LogLines.Lines, l => l.Message.StartsWith("new: (0.0, 0.0, 0.0)   SpawnerDeer  (", StringComparison.Ordinal));
        Assert.Equal(at.X, deer.Transform.Position.X, 0.5f);
    }
}
