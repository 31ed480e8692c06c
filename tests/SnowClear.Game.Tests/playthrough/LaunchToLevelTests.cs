using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public sealed class LaunchToLevelTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void AFreshInstallIsClickedFromLaunchToTheFirstWinAndBackToTheNextCard()
    {
        // The window's frame rate, so the written-down clicks replay there frame for frame.
        var game = GameplaySession.Launch(frameDelta: 1f / 60f);
        game.Recording = [];
        var ads = (HouseAdsService)game.Runtime.Ads;
        game.Mark("consent card");

        // Consent, then the splash with its banner, then the menu.
        Assert.True(game.IsShown("Consent card"));
        game.Tap("Yes");
        game.Mark("splash");
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Mark("main menu");
        Assert.False(ads.InterstitialOpen);
        game.WaitSeconds(1f);

        game.Tap("Play");
        Assert.Equal("ModeSelection", game.SceneName);
        game.Mark("mode selection");
        game.WaitSeconds(1f);
        game.Tap("Missions");
        game.Tap("Clear day");
        game.Tap("Snow clearing");
        Assert.Equal("MissionOneSelection", game.SceneName);
        Assert.True(game.IsShown("Card 1"));
        game.Mark("level selection");
        game.WaitSeconds(1f);

        game.Tap("Card 1");
        game.Mark("loading");
        Assert.Equal(LevelCatalog.RoadLevel, GlobalScripts.CurrLevelIndex);
        Assert.True(game.IsShown("Percent"));
        Assert.True(game.WaitFor(() => game.SceneName == "GamePlay", 12f));
        game.Mark("level 8 starts");
        game.Host.Step();
        Assert.Equal("SpaceScene1", game.Runtime.FindObjectsOfType<SkyEnvironmentSwitcher>().Single().Current?.Name);

        // The road job: start, follow the arrow, stop at the checkpoint.
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 3f));
        game.Tap("Play button");
        Assert.True(game.WaitFor(() => game.IsShown("Guide arrow"), 3f));
        game.Mark("driving");
        Assert.True(game.FollowGuideArrow());
        Assert.True(game.DriveToCheckpoint(within: 3f, seconds: 30f));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        game.Mark("success dialog");
        Assert.Equal(2, game.Settings.GetInt(SettingKeys.Tank1));
        Assert.True(ads.InterstitialOpen);
        Assert.True(game.CloseInterstitial());
        game.Mark("success dialog, advert closed");
        game.WaitSeconds(1f);

        // Play again: the banner the dialog showed goes with it, and II pauses the level.
        game.Tap("Restart");
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 3f));
        game.Mark("level 8 again");
        Assert.Null(ads.Banner);
        game.Tap("Play button");
        game.WaitSeconds(1f);
        game.Tap("Pause button");
        Assert.True(game.IsShown("Paused panel"));
        game.Mark("paused after play again");
        game.WaitSeconds(1f);

        var home = game.Runtime.FindObjectsOfType<Platform.Runtime.UI.Button>().Single(b => b.SceneObject.Name == "Home" && b.IsActiveAndEnabled);
        Assert.Equal("Paused panel", home.SceneObject.Transform.Parent!.SceneObject.Name);
        // Home in the middle of a run asks first.
        game.Tap("Home");
        Assert.Equal("GamePlay", game.SceneName);
        game.Mark("asked before leaving the level");
        game.WaitSeconds(1f);
        game.Confirm();
        Assert.Equal("MainMenu", game.SceneName);
        // Back on the menu: the replayed level showed no interstitial, so the menu shows one.
        Assert.True(ads.InterstitialOpen);
        Assert.True(game.CloseInterstitial());
        Assert.Equal(2, game.Host.LogLines.Lines.Count(l => l.Message == "ShowInterstitial"));
        game.Mark("main menu again");
        game.WaitSeconds(1f);

        game.Tap("Play");
        game.Tap("Missions");
        game.Tap("Snow clearing");
        game.Host.Step();
        // After a win the cards open at the newest open one; the won card shows its stars.
        Assert.True(game.IsShown("Card 2"));
        var first = game.Runtime.FindObjectOfType<CardProgress>()!.cards[0];
        Assert.Equal("\u2713 Done", first.Done.Content);
        Assert.Equal(LevelProgress.StarText(LevelProgress.StarsOf(game.Settings, 8)), first.Stars.Content);
        Assert.NotEqual(0, LevelProgress.StarsOf(game.Settings, 8));
        game.Mark("the next card, open");
        game.WaitSeconds(1f);
        var next = game.Find("Card 2");
        Assert.True(next.GetComponent<Platform.Runtime.UI.Button>()!.Interactable);
        Assert.False(next.Transform.GetChild(0).SceneObject.ActiveSelf);
        game.Tap("Right");
        Assert.False(game.Find("Card 3").GetComponent<Platform.Runtime.UI.Button>()!.Interactable);

        // The second card starts level 0.
        game.Tap("Left");
        game.Tap("Card 2");
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.True(game.WaitFor(() => game.SceneName == "GamePlay", 12f));
        game.Mark("level 0 starts");
        game.WaitSeconds(2f);
        // The three plays (the win, Play again, the start of level 0) replay the same in a process of their own.
        Replays.CheckInAnotherProcess(game, "launch-to-first-win");
        Assert.Equal(["won", "quit", "quit"], game.Replays.Select(r => r.Get("result")));

        // SNOWCLEAR_RECORD_TO=docs/scripts/launch-to-first-win.txt writes the walk down for the window.
        if (Environment.GetEnvironmentVariable("SNOWCLEAR_RECORD_TO") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, ["# From launch to the first win and back to the next card, recorded from the headless walk.", .. game.Recording]);
        }
    }
}
