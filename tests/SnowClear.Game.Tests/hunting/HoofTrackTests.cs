using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class HoofTrackTests
{
    /// <summary>A deer walked along the trail leaves prints on the snow behind it, in its hoofs' places, and they fade away with time.</summary>
    [Fact]
    public void AWalkingDeerLeavesPrintsBehindItThatFadeAway()
    {
        var f = HerdFixture.Build();
        var tracks = f.Herd.Tracks;
        tracks.Lifetime = 30f;
        // Only the deer it walks moves: grazing herd mates would tread the same snow.
        foreach (var d in f.Herd.Herd)
        {
            d.GetComponent<Platform.Kits.AnimalAiKit.AnimalBrain>()!.RoamRadius = 0f;
        }
        var deer = f.Herd.Herd[0];
        var npc = deer.GetComponent<NpcController>()!;
        Vector3 start = deer.Transform.Position;
        Vector3 goal = start + (Vector3.Normalize(f.Forest.Trail[2] - start) * 12f);
        goal.Y = f.Forest.GroundHeight(goal.X, goal.Z);
        int before = tracks.Made;
        npc.GoToPosition(goal, run: false);
        f.Host.RunSeconds(8f);
        Vector3 now = deer.Transform.Position;
        float walked = Vector3.Distance(Flat(start), Flat(now));
        Assert.True(walked > 4f, $"the deer walked {walked:0.0} m");

        int made = tracks.Made - before;
        Assert.True(made >= (int)(walked / 1.2f), $"{made} prints over {walked:0.0} m");
        // Behind it on its way, not ahead: fresh where it stepped a few metres back, nothing past where it stands.
        Vector3 behind = Vector3.Lerp(start, now, 0.5f);
        Assert.Equal(1f, tracks.StrengthNear(behind, 0.8f));
        Assert.Equal(0f, tracks.StrengthNear(now + (Vector3.Normalize(goal - start) * 6f), 0.8f));
        Assert.All(Vertices(tracks, behind, 0.8f), v => Assert.InRange(v.Y - f.Forest.GroundHeight(v.X, v.Z), 0f, 0.06f));

        // Half a life later a print still shows at full strength, then fades and is gone.
        f.Host.RunSeconds(tracks.Lifetime * 0.75f);
        float fading = tracks.StrengthNear(behind, 0.8f);
        Assert.InRange(fading, 0.01f, 0.99f);
        Assert.InRange(tracks.Mesh!.Colors.Max(c => c.A), 1, tracks.Ink.A - 1);
        f.Host.RunSeconds(tracks.Lifetime * 0.5f);
        Assert.Equal(0f, tracks.StrengthNear(behind, 0.8f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static IEnumerable<Vector3> Vertices(HoofTracks tracks, Vector3 near, float within)
        => tracks.Mesh!.Vertices.Where(v => Vector3.Distance(Flat(v), Flat(near)) <= within && v != Vector3.Zero);
}
