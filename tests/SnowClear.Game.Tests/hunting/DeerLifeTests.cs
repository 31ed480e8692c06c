using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class DeerLifeTests
{
    /// <summary>Left alone for two minutes, the herd wanders from spot to spot, keeps together and keeps its feet on the snow.</summary>
    [Fact]
    public void AnUndisturbedHerdWalksBetweenGrazingSpotsOnTheGroundAndKeepsTogether()
    {
        var f = HerdFixture.Build();
        // The hunter waits far off, out of sight and hearing.
        f.Hunter.Player.Transform.Position = f.Forest.OnGround(new Vector2(120f, -130f));
        // A deer that looked up at him where he stood at first grazes again within three seconds.
        f.Host.RunSeconds(4f);
        var herd = f.Herd.Herd;
        var start = herd.Select(d => d.Transform.Position).ToArray();
        var terrain = f.Forest.Terrain;
        var walked = new bool[herd.Count];
        var clips = new HashSet<string>();
        Run(f, 120f, () =>
        {
            var centre = Vector3.Zero;
            foreach (var deer in herd)
            {
                centre += deer.Transform.Position / herd.Count;
            }
            for (int i = 0; i < herd.Count; i++)
            {
                var p = herd[i].Transform.Position;
                Assert.True(MathF.Abs(p.Y - terrain.SampleHeight(p)) < 0.05f, $"deer {i} off the ground at {p}");
                Assert.True(Vector3.Distance(p with { Y = 0f }, centre with { Y = 0f }) < 25f, $"deer {i} strayed from the herd to {p}");
                var brain = herd[i].GetComponent<AnimalBrain>()!;
                Assert.True(brain.Current == AnimalBrain.Mood.Calm, $"deer {i} {brain.Current} at {p}, hunter {f.Hunter.Player.Transform.Position}, focus {brain.Focus}");
                clips.Add(brain.Clip ?? "");
                walked[i] |= Vector3.Distance(p with { Y = 0f }, start[i] with { Y = 0f }) > 3f;
            }
        });
        Assert.True(walked.Count(w => w) * 2 > herd.Count, $"only {walked.Count(w => w)} of {herd.Count} moved more than 3 m");
        Assert.Contains("Walk", clips);
        Assert.Contains("Graze", clips);
    }

    /// <summary>One deer sees the hunter walking in the open; the others, which see and hear nothing, bolt with it the same way.</summary>
    [Fact]
    public void AHerdFleesTogetherWhenOneOfThemSeesTheHunter()
    {
        var f = HerdFixture.Build();
        var herd = f.Herd.Herd;
        var brains = herd.Select(d => d.GetComponent<AnimalBrain>()!).ToArray();
        for (int i = 1; i < brains.Length; i++)
        {
            brains[i].SightRange = 0f;
            brains[i].HearingRadius = 0f;
        }
        var watcher = herd[0].Transform;
        var hunter = f.Hunter.Player.Transform;
        // 35 m in front of the watcher, on the open slope the hunter starts on, walking toward it.
        Vector3 ahead = Toward(watcher, hunter.Position);
        hunter.Position = f.Forest.OnGround(new Vector2(watcher.Position.X + (ahead.X * 35f), watcher.Position.Z + (ahead.Z * 35f)));
        var before = herd.Select(d => d.Transform.Position).ToArray();
        Run(f, 0.5f, () => hunter.Position -= ahead * (1.3f * f.Host.FrameDelta));
        Assert.Equal(AnimalBrain.Mood.Flee, brains[0].Current);
        Assert.All(brains, b => Assert.Equal(AnimalBrain.Mood.Flee, b.Current));

        f.Host.RunSeconds(5f);
        var moves = herd.Select((d, i) => (d.Transform.Position - before[i]) with { Y = 0f }).ToArray();
        var mean = Vector3.Normalize(moves.Aggregate(Vector3.Zero, (a, m) => a + Vector3.Normalize(m)));
        for (int i = 0; i < moves.Length; i++)
        {
            Assert.True(moves[i].Length() > 15f, $"deer {i} ran only {moves[i].Length():0.0} m");
            Assert.True(Vector3.Dot(Vector3.Normalize(moves[i]), mean) > 0.7f, $"deer {i} ran its own way: {moves[i]} against {mean}");
            Assert.True(Vector3.Distance(herd[i].Transform.Position, hunter.Position) > Vector3.Distance(before[i], hunter.Position) + 10f, $"deer {i} did not get away");
        }
    }

    /// <summary>Something half-seen makes a deer look up for one to three seconds, toward it, and then graze on.</summary>
    [Fact]
    public void AHunterHalfSeenMakesADeerAlertForAFewSecondsLookingAtHim()
    {
        var f = HerdFixture.Build();
        var herd = f.Herd.Herd;
        var watcher = herd[0];
        var brain = watcher.GetComponent<AnimalBrain>()!;
        foreach (var other in herd.Skip(1))
        {
            other.GetComponent<AnimalBrain>()!.SightRange = 0f;
        }
        brain.RoamRadius = 0f;
        // He is put in place, not walked there: whatever his speed, he counts as standing still.
        brain.StillSpeed = float.MaxValue;
        var hunter = f.Hunter.Player.Transform;
        Vector3 ahead = Toward(watcher.Transform, hunter.Position);
        // Standing still beyond what a deer sees clearly of a still hunter, inside what it half-sees.
        float range = brain.SightRange * brain.LightFactor * brain.StillFactor;
        hunter.Position = f.Forest.OnGround(new Vector2(watcher.Transform.Position.X + (ahead.X * range * 1.2f), watcher.Transform.Position.Z + (ahead.Z * range * 1.2f)));
        Assert.True(f.Host.RunUntil(() => brain.Current == AnimalBrain.Mood.Alert, 60), $"{brain.Current} sight {brain.CurrentSightRange} at {Vector3.Distance(hunter.Position, watcher.Transform.Position)}, clip {brain.Clip}");
        Assert.Equal("Alert", brain.Clip);
        Assert.True(Vector3.Distance(brain.Focus, hunter.Position) < 0.5f);
        // Out of its sight again: it grazes on within three seconds, without running.
        hunter.Position += ahead * 150f;
        f.Host.RunSeconds(3.2f);
        Assert.Equal(AnimalBrain.Mood.Calm, brain.Current);
    }

    /// <summary>Turns <paramref name="deer"/> to face <paramref name="point"/> (where the hunter stands in sight of the herd) and gives that way on the ground.</summary>
    private static Vector3 Toward(Transform deer, Vector3 point)
    {
        Vector3 ahead = Vector3.Normalize((point - deer.Position) with { Y = 0f });
        deer.Rotation = Rotations.Euler(0f, MathF.Atan2(ahead.X, ahead.Z) * Mathf.Rad2Deg, 0f);
        return ahead;
    }

    /// <summary>Frame by frame, with <paramref name="each"/> after every frame.</summary>
    private static void Run(HerdFixture f, float seconds, Action each)
    {
        int frames = (int)MathF.Ceiling(seconds / f.Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            each();
        }
    }
}
