/*
 * Records plays in a headless game, sends each recording through Replays.RoundTrip in most cases,
 * plays it again and compares state hashes. A recording ends with FinishReplay; Replays.Play then
 * reports the first mismatch, if there is one, and how many hashes it checked. Both plays run in
 * this process and write the same game statics, so a value wanted from the recorded play has to be
 * read before the replay starts. One test changes the input on purpose, to show that the
 * comparison does notice a difference.
 */
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Platform.Runtime.UI;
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
        // Shows that the second bucket was emptied before the recording is closed, so its replay
        // covers whole dig-and-dump cycles.
        Assert.True(GlobalScripts.bucketEmpty);
        return game.FinishReplay();
    }

    [Fact]
    public void ASnowClearingPlayReplaysToTheSameHashesAndTheSameDugTerrain()
    {
        var recorded = DigTwoBuckets();
        Assert.Equal("2", recorded.Get("level"));
        Assert.Equal("quit", recorded.Get("result"));
        // A play with few hashes would agree too easily, so at least five are asked for.
        Assert.True(recorded.Hashes.Count >= 5, $"{recorded.Hashes.Count} hashes in {recorded.FrameCount} frames");

        var replay = Replays.Play(Replays.RoundTrip(recorded));
        Assert.Null(replay.Mismatch);
        // No mismatch would also be true of a replay that checked nothing; the equal count shows
        // that it got as far as the last recorded hash.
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
        // Taken before the replay, which counts its own bullets in the same static.
        int bullets = FPSInputControllerMobileCount();

        var replay = Replays.Play(Replays.RoundTrip(recorded));
        Assert.Null(replay.Mismatch);
        Assert.Equal(recorded.Hashes.Count, replay.Checked);
        Assert.Equal(bullets, FPSInputControllerMobileCount());
    }

    /// <summary>
    /// The start of a level carries what the menus left: here the cards' advert, still up when a
    /// click (one no window claims, as in a headless run) starts the hunt. A replay holds all of it.
    /// </summary>
    [Fact]
    public void AHuntReachedThroughTheMenusWithTheirAdvertUpReplaysToTheSameHashes()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.CloseInterstitial();
        game.Tap("Play");
        game.Tap("Missions");
        game.Tap("Hunting");
        var house = (HouseAdsService)game.Runtime.Ads;
        Assert.True(house.InterstitialOpen, "the cards opened no advert");
        // Several objects may bear this name, so the first button that is active and enabled is
        // taken.
        var card = game.Runtime.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "Level 1" && b.IsActiveAndEnabled);
        var rect = card.GetComponent<UiRect>()!.GetScreenRect(game.Host.Input.ScreenSize);
        // The click goes to the middle of the card. The rectangle and the pointer count height
        // from opposite edges, so y is turned over: on a screen 720 high, a card at y 100 with
        // height 40 has its middle at 120 and is clicked at 600.
        game.Host.Click(new Vector2(rect.X + (rect.Width / 2f), game.Host.Input.ScreenSize.Y - (rect.Y + (rect.Height / 2f))));
        Assert.True(game.WaitFor(() => game.SceneName == GameplayScene.Name, 10f));
        Assert.Equal(10, GlobalScripts.CurrLevelIndex);
        Assert.True(house.InterstitialOpen, "the advert did not come into the level");
        // Looked at past the first state hash before it is closed.
        game.WaitSeconds(3f);
        Assert.True(house.InterstitialOpen);
        Assert.True(game.CloseInterstitial());
        game.PressPlay(seconds: 6f);
        var hunt = new ScriptedHunter(game);
        // The result is not asserted: a hunt without a shot within 20 seconds is still a recording
        // to compare.
        hunt.HuntUntil(() => hunt.Shots >= 1, seconds: 20f);
        game.WaitSeconds(8f);
        var recorded = game.FinishReplay();
        Assert.Equal("10", recorded.Get("level"));
        Assert.True(recorded.Hashes.Count >= 5, $"{recorded.Hashes.Count} hashes in {recorded.FrameCount} frames");

        var replay = Replays.Play(Replays.RoundTrip(recorded), stopAtMismatch: true);
        Assert.Null(replay.Mismatch);
        Assert.Equal(recorded.Hashes.Count, replay.Checked);
        // Another process has statics of its own, so values left behind in this one cannot help
        // the replay to agree.
        Replays.CheckInAnotherProcess(game, "menus into a hunt");
    }

    [Fact]
    public void APhotoBreakIsLeftOutOfTheRecordingAndTheReplayAgreesWithoutIt()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        var host = game.Host;
        // The axis is never let go, so driving input is held during the break as well as on both
        // sides of it.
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
        // A hash taken at frame 200 itself already counts, hence the >=. With hashes at 180 and
        // 240, for instance, the mismatch must be reported at 240. First throws if the recording
        // ends before such a hash.
        int firstCheckAfter = recorded.Hashes.First(h => h.Frame >= changed).Frame;
        Assert.Equal(firstCheckAfter, replay.Mismatch!.Frame);
        Assert.NotEmpty(replay.Mismatch.Parts);
    }
}
