/*
 * Plays the game headlessly, through taps, keys and simulated driving, to check what a player
 * meets around a level: pausing, opening hints, adverts and the rate prompt. A test opens a
 * GameplaySession, brings it to the state it needs, then reads scene names, shown objects,
 * settings and log lines. Tests that need a finished level go through WinLevelZero, which expects
 * level 0 to be in play already; to win again, the level must first be restarted and Play pressed.
 * The game keeps static state, so it is reset after each case.
 */
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>The level flow as a player meets it: the keys, the opening hints and instructions, adverts and the rate prompt.</summary>
[Collection("Statics")]
public sealed class LevelFlowPlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so the reset also runs
    /// when an assertion has thrown.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Needs level 0 in play, past the Play button. It drives along the guide arrow, stops at the
    /// checkpoint and returns once the success panel is up; a step that runs out of time fails the
    /// calling test here.
    /// </summary>
    private static void WinLevelZero(GameplaySession game)
    {
        Assert.True(game.FollowGuideArrow(seconds: 90f));
        Assert.True(game.DriveToCheckpoint(within: 2f, seconds: 20f));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 10f));
    }

    [Fact]
    public void AfterPlayAgainAClickOnThePauseButtonPausesTheLevel()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        game.KeepAdsWrapper();
        var ads = (HouseAdsService)game.Runtime.Ads;
        WinLevelZero(game);
        Assert.True(game.CloseInterstitial());
        // Shows that a banner was up before the restart, so finding no advert over the controls
        // below means something.
        Assert.NotNull(ads.Banner);

        game.Tap("Restart");
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 3f));
        // No advert lies over the clock, the pause button or the briefing.
        var screen = game.Host.Input.ScreenSize;
        foreach (string name in new[] { "Clock", "Pause button", "Briefing" })
        {
            // The centre of the control is what gets probed: a control 40 wide at X 100 is tested
            // at X 120. AdAction.None means that a click there reaches no advert.
            var r = game.Find(name).GetComponent<UiRect>()!.GetScreenRect(screen);
            Assert.Equal(AdAction.None, ads.ActionAt(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), (int)screen.X, (int)screen.Y));
        }
        game.PressPlay();
        game.WaitSeconds(1f);

        game.TapButton("Pause button");
        Assert.True(game.IsShown("Paused panel"));
        // The panel alone would not prove a pause; a time scale of 0 shows that game time has
        // stopped too.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void AWonLevelShowsOneInterstitialAndTheMenuAfterItNone()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        game.KeepAdsWrapper();
        var ads = (HouseAdsService)game.Runtime.Ads;
        // The static flag is raised by hand before the win, so a menu without an advert is not
        // just the result of nobody having set it.
        BackToMainMenuAd.isBack = true;
        WinLevelZero(game);
        Assert.True(ads.InterstitialOpen);
        Assert.True(game.CloseInterstitial());
        game.Tap("Home");
        Assert.Equal("MainMenu", game.SceneName);
        Assert.False(ads.InterstitialOpen);
        // The log covers the whole session, so this also catches an interstitial that opened and
        // closed between the checks above.
        Assert.Equal(1, game.Host.LogLines.Lines.Count(l => l.Message == "ShowInterstitial"));
    }

    [Theory]
    [InlineData("MissionThreeSelection")]
    [InlineData("MissionFourSelection")]
    public void AScreenWithNothingToPlayOpensNoInterstitial(string screenName)
    {
        var game = GameplaySession.Launch();
        game.KeepAdsWrapper();
        var ads = (HouseAdsService)game.Runtime.Ads;
        game.Host.Load(screenName);
        game.Host.Step(3);
        Assert.Equal(screenName, game.SceneName);
        Assert.False(ads.InterstitialOpen);
        // The banner shows that adverts are working on this screen, so the missing interstitial is
        // not down to a silent advert service.
        Assert.NotNull(ads.Banner);
    }

    [Theory]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Escape)]
    public void TheKeyPausesAndResumesALevelInPlayButNotBehindPlay(KeyCode key)
    {
        // OpenLevel, unlike PlayLevel, leaves the Play button waiting, which is the state where
        // the key must do nothing.
        var game = GameplaySession.OpenLevel(0);
        game.Host.TapKey(key);
        Assert.False(game.IsShown("Paused panel"));
        Assert.True(game.IsShown("Play button"));

        game.PressPlay();
        game.WaitSeconds(0.5f);
        game.Host.TapKey(key);
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // The same key a second time must undo both halves of the pause: the panel goes and the
        // time scale returns from 0 to 1.
        game.Host.TapKey(key);
        Assert.False(game.IsShown("Paused panel"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(game.IsShown("Pause button"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(8, false)]
    public void ALevelOpensWithTheHintOfTheModeItStartsIn(int level, bool working)
    {
        var game = GameplaySession.PlayLevel(level, open: 10);
        Assert.Equal(working, game.IsShown("Work hint"));
        Assert.Equal(!working, game.IsShown("Touch hint"));
        // The loading levels keep their instructions a tap away.
        Assert.Equal(working, game.IsShown("Instructions button"));
        // The hint goes by itself.
        game.WaitSeconds(6.5f);
        // Either hint may have been up, depending on the level, so both must be gone: one still
        // showing makes the condition true and fails the test.
        Assert.False(game.IsShown("Work hint") || game.IsShown("Touch hint"));
    }

    [Fact]
    public void AWinnerIsOfferedTheRatePromptAndNeverAgainAfterRating()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        int prompts = 0;
        for (int win = 1; win <= 6; win++)
        {
            WinLevelZero(game);
            if (game.IsShown("Rate prompt"))
            {
                prompts++;
                // Pins the prompt to the third win. Together with the count of one after the loop,
                // this means wins 1, 2, 4, 5 and 6 brought none.
                Assert.Equal(3, win);
                game.TapButton("Rate");
                Assert.False(game.IsShown("Rate prompt"));
                Assert.Equal(1, game.Settings.GetInt(SettingKeys.Rated));
            }
            // Puts the level back in play, as the next WinLevelZero requires.
            game.Tap("Restart");
            game.PressPlay();
        }
        // The checks inside the loop run only if a prompt appears, so this is what fails when it
        // never does.
        Assert.Equal(1, prompts);
        Assert.True(game.Host.HasLogged("rateShow"));
    }

    [Fact]
    public void APostponedRatePromptComesBackOnceAndThenRestsWithRateSeen()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        // Collecting the win numbers lets one comparison check both when the prompt came and that
        // it stayed away afterwards.
        var shownAt = new List<int>();
        for (int win = 1; win <= 6; win++)
        {
            WinLevelZero(game);
            if (game.IsShown("Rate prompt"))
            {
                shownAt.Add(win);
                game.TapButton("Later");
            }
            game.Tap("Restart");
            game.PressPlay();
        }
        // Third win, then again at once (the count stands while the prompt takes an advert's place);
        // postponed twice, it is not offered again.
        Assert.Equal([3, 4], shownAt);
        // Two postponements leave RateSeen at 2 while Rated stays 0, so here the prompt stops
        // without the player having rated.
        Assert.Equal(2, game.Settings.GetInt(SettingKeys.RateSeen));
        Assert.Equal(0, game.Settings.GetInt(SettingKeys.Rated));
    }
}
