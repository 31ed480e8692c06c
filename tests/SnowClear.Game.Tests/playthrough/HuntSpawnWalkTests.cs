using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>Deer come into play and leave it only where the hunter cannot watch it happen, wherever he goes.</summary>
[Collection("Statics")]
public class HuntSpawnWalkTests
{
    /// <summary>
    /// Level 9 walked by its keys: the hunter runs the trail round the forest and looks back at
    /// every corner. Each deer the spawner brings stands 100–185 m from him and out of his view;
    /// each the cleanup takes was at least 100 m from him, out of his view and unhurt.
    /// </summary>
    [Fact]
    public void WalkingTheForestNoDeerAppearsOrVanishesNearOrInView()
    {
        var game = GameplaySession.PlayLevel(9);
        var spawner = game.Runtime.FindObjectOfType<HuntSpawner>()!;
        var hunter = game.Hunter;
        var eye = hunter.Eye!.SceneObject.GetComponent<Camera>()!;
        var trail = s_trail;
        var problems = new List<string>();
        var spawns = new List<float>();
        var removals = new List<float>();

        spawner.Spawned += deer =>
        {
            Vector3 at = deer.Transform.Position;
            float d = Vector3.Distance(game.HunterAt, at);
            spawns.Add(d);
            if (d < HuntingHerd.SpawnNearest || d > HuntingHerd.SpawnFarthest)
            {
                problems.Add($"spawned {d:0} m from the hunter at {game.HunterAt}");
            }
            if (HunterView.Sees(eye, at + Vector3.UnitY))
            {
                problems.Add($"spawned in view, {d:0} m off");
            }
        };

        // Every deer the spawner brought that was in play the frame before, where it stood.
        var inPlay = new Dictionary<SceneObject, Vector3>();
        bool Watch()
        {
            foreach (var (deer, at) in inPlay)
            {
                var damage = deer.GetComponent<CharacterDamage>()!;
                if (deer.ActiveInHierarchy || damage.hitPoints <= 0f)
                {
                    continue;
                }
                float d = Vector3.Distance(game.HunterAt, at);
                removals.Add(d);
                if (d < HuntingHerd.SpawnNearest)
                {
                    problems.Add($"removed {d:0} m from the hunter");
                }
                if (HunterView.Sees(eye, at + Vector3.UnitY))
                {
                    problems.Add($"removed in view, {d:0} m off");
                }
                if (deer.GetComponent<WoundedDeer>()!.Wounded || damage.hitPoints < 100f)
                {
                    problems.Add($"removed wounded, {damage.hitPoints:0} hit points");
                }
            }
            inPlay.Clear();
            foreach (var npc in spawner.Npcs)
            {
                if (npc.SceneObject.ActiveInHierarchy)
                {
                    inPlay[npc.SceneObject] = npc.Transform.Position;
                }
            }
            return false;
        }

        int lap = 0;
        while (game.Runtime.Time.Time < 420f && lap < 3)
        {
            for (int i = 1; i < trail.Length; i++)
            {
                game.WalkTo(trail[i], within: 4f, seconds: 90f, run: true, stopWhen: Watch);
                // A look back the way he came, where the last deer he left may still stand.
                Vector3 back = trail[i - 1];
                game.WaitFor(() =>
                {
                    Watch();
                    game.Host.SetAxis(InputNames.MouseX, 2f);
                    return HunterView.Sees(eye, back);
                }, 3f);
                game.Host.SetAxis(InputNames.MouseX, 0f);
            }
            lap++;
        }

        Assert.True(game.Runtime.Time.Time > 240f, $"walked only {game.Runtime.Time.Time:0} s");
        Assert.Empty(problems);
        Assert.True(spawns.Count >= 4, $"{spawns.Count} spawns");
        Assert.True(removals.Count >= 3, $"{removals.Count} removals at {string.Join(", ", removals.Select(r => r.ToString("0")))} m");
        Assert.Equal(removals.Count, game.Host.LogLines.Count("dino off Forcefully"));
    }

    /// <summary>The forest's trail loop from the start clearing, near enough: round the spawn points and the lake.</summary>
    private static readonly Vector3[] s_trail =
    [
        new(-122f, 0f, -120f), new(-80f, 0f, -80f), new(-40f, 0f, 30f), new(-30f, 0f, 80f), new(0f, 0f, 110f), new(45f, 0f, 106f),
        new(98f, 0f, 64f), new(100f, 0f, 10f), new(70f, 0f, -30f), new(30f, 0f, -50f), new(-40f, 0f, -90f), new(-90f, 0f, -118f), new(-122f, 0f, -120f),
    ];
}
