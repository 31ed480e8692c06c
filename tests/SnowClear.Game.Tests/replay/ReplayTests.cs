using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Replay;

/// <summary>Plays recorded through real input, replayed in a fresh host: the same state, hash for hash.</summary>
[Collection("Statics")]
public class ReplayTests
{
    /// <summary>Level 2 played a while: two buckets dug from the heap into the truck.</summary>
    private static ReplayFile DigTwoBuckets()
    {
        var game = GameplaySession.PlayLevel(2, open: 4);
        game.LoadOnce(1f);
        game.LoadOnce(1f);
        Assert.True(GlobalScripts.bucketEmpty);
        return game.FinishReplay();
    }

    [Fact]
    public void ASnowClearingPlayReplaysToTheSameHashesAndTheSameDugTerrain()
    {
        var recorded = DigTwoBuckets();
        Assert.Equal("2", recorded.Get("level"));
        Assert.Equal("quit", recorded.Get("result"));
        Assert.True(recorded.Hashes.Count >= 5, $"{recorded.Hashes.Count} hashes in {recorded.FrameCount} frames");

        var replay = Replays.Play(Replays.RoundTrip(recorded));
        Assert.Null(replay.Mismatch);
        Assert.Equal(recorded.Hashes.Count, replay.Checked);
        Assert.True(GlobalScripts.bucketEmpty);
    }

    [Fact]
    public void AHuntReplaysToTheSameHashes()
    {
        var game = GameplaySession.PlayLevel(10);
        var hunt = new ScriptedHunter(game);
        Assert.True(hunt.HuntUntil(() => hunt.Shots >= 1, seconds: 120f), $"no shot: kills {hunt.Kills}");
        game.WaitSeconds(3f);
        var recorded = game.FinishReplay();
        int bullets = FPSInputControllerMobileCount();

        var replay = Replays.Play(Replays.RoundTrip(recorded));
        Assert.Null(replay.Mismatch);
        Assert.Equal(recorded.Hashes.Count, replay.Checked);
        Assert.Equal(bullets, FPSInputControllerMobileCount());
    }

    [Fact]
    public void APhotoBreakIsLeftOutOfTheRecordingAndTheReplayAgreesWithoutIt()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        var host = game.Host;
        host.SetAxis(InputNames.Vertical, 1f);
        host.Step(60);
        int before = game.Recorder.Frames;
        host.TapKey(PhotoMode.ToggleKey);
        Assert.True(game.Runtime.Photo.IsActive);
        host.SetKey(KeyCode.W, true);
        host.Step(120);
        host.SetKey(KeyCode.W, false);
        host.TapKey(PhotoMode.ToggleKey);
        Assert.False(game.Runtime.Photo.IsActive);
        host.Step(90);
        var recorded = game.FinishReplay();
        // The frames of the break ran nothing, so none of them is in the replay.
        Assert.InRange(recorded.FrameCount, before + 90, before + 95);

        var replay = Replays.Play(Replays.RoundTrip(recorded));
        Assert.Null(replay.Mismatch);
        Assert.Equal(recorded.Hashes.Count, replay.Checked);
    }

    private static int FPSInputControllerMobileCount() => SnowClear.Game.Hunting.FPSInputControllerMobile.bulletCount;

    [Fact]
    public void ChangingOneFrameOfInputIsReportedAtTheFirstHashAfterIt()
    {
        var recorded = DigTwoBuckets();
        // Frame 200 of the recording pushes the boom the other way for one frame.
        int changed = 200;
        var edited = recorded.WithAxis(changed, "Mouse Y", -1f);

        var replay = Replays.Play(edited, stopAtMismatch: true);
        Assert.NotNull(replay.Mismatch);
        int firstCheckAfter = recorded.Hashes.First(h => h.Frame >= changed).Frame;
        Assert.Equal(firstCheckAfter, replay.Mismatch!.Frame);
        Assert.NotEmpty(replay.Mismatch.Parts);
    }
}
