/*
 * Runs the game headlessly and checks the way from the consent card through the splash to the main
 * menu, then the menu's buttons, panels, links and adverts. Most tests launch a GameplaySession,
 * usually with a stored consent answer, wait for the MainMenu scene, tap objects by name and read
 * back the settings, the house adverts, the analytics events or the log. The last two tests drive
 * a HeadlessHost directly, one with a tiny hand-built scene list and one opening the menu without
 * passing the splash. Game statics outlive a session, so they are reset after each test, and also
 * within a test where a run must start clean.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because statics such as
/// MainMenu.mainmenufirst and BackToMainMenuAd.isBack are shared by the whole process, and parallel
/// tests would overwrite each other's values.
/// </summary>
[Collection("Statics")]
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so this runs
    /// after each InlineData row too. It does not run between two launches inside one test.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Gives settings in which the consent question is already answered, so a launch skips the
    /// card. ConsentAd is 1 even for a refusal; only ConsentPersonalised tells yes (1) from no (0).
    /// </summary>
    private static SettingsStore Answered(bool personalised)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        settings.SetInt(SettingKeys.ConsentPersonalised, personalised ? 1 : 0);
        return settings;
    }

    /// <summary>
    /// The hard cast throws once a test has put another service in Runtime.Ads, so use this only on
    /// sessions that keep the house service.
    /// </summary>
    private static HouseAdsService House(GameplaySession game) => (HouseAdsService)game.Runtime.Ads;

    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void AFirstRunAsksForConsentOnceStoresItAndHandsItToTheAds(string answer, bool personalised)
    {
        var game = GameplaySession.Launch();
        Assert.True(game.IsShown("Consent card"));
        Assert.False(game.IsShown("splash"));
        // The card waits for the player, however long.
        game.WaitSeconds(10f);
        // Ten seconds is longer than the splash needs once the question is answered (at most 6.5
        // below), so a splash timer running behind the card would already have changed the scene.
        Assert.Equal("Splash", game.SceneName);
        Assert.False(VornikAds.HasLiveInstance);

        game.Tap(answer);
        game.Host.Step();
        Assert.Equal(1, game.Settings.GetInt(SettingKeys.ConsentAd));
        Assert.Equal(personalised ? 1 : 0, game.Settings.GetInt(SettingKeys.ConsentPersonalised));
        Assert.True(House(game).Initialized);
        Assert.Equal(personalised, House(game).UserConsent);
        Assert.Equal(BannerSlot.TopLeft, House(game).Banner);
        Assert.False(game.IsShown("Consent card"));

        // Together these two waits bound the splash: still up 5.5 seconds after the answer, and
        // gone within one more second.
        game.WaitSeconds(5.5f);
        Assert.Equal("Splash", game.SceneName);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 1f));

        // The next launch of this install goes straight to the splash with the stored answer.
        var again = GameplaySession.Launch(game.Settings);
        Assert.False(again.IsShown("Consent card"));
        // Nothing is tapped in this session, so the consent the adverts hold after one step can
        // only come from the settings passed on from the first.
        again.Host.Step();
        Assert.Equal(personalised, House(again).UserConsent);
        Assert.True(again.WaitFor(() => again.SceneName == "MainMenu", 6.2f));
        Assert.True(VornikAds.HasLiveInstance);
    }

    [Fact]
    public void AdChoicesAsksAgainAndTheLiveWrapperTakesTheNewAnswer()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("Ad choices");
        Assert.Equal("Splash", game.SceneName);
        Assert.True(game.IsShown("Consent card"));
        game.Tap("No");
        game.Host.Step();
        Assert.Equal(0, game.Settings.GetInt(SettingKeys.ConsentPersonalised));
        Assert.False(House(game).UserConsent);
        // Ad choices goes back through the Splash scene while a wrapper from the first pass is
        // already alive. The second pass must leave exactly one, and the changed consent above
        // must reach the adverts.
        Assert.Single(game.Runtime.FindObjectsOfType<VornikAds>());
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
    }

    [Fact]
    public void TheFirstMenuVisitShowsOnlyASmartBannerAndLaterVisitsAnInterstitialFirst()
    {
        var game = GameplaySession.Launch(Answered(personalised: false));
        var ads = new FailingAdsService();
        // The recording service goes in before time is advanced to the menu, so the splash's
        // banner request is captured as well as the menu's.
        game.Runtime.Ads = ads;
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        // The splash's big banner, then the menu's smart banner tagged with the menu's index; no interstitial.
        Assert.Equal(
            [(nameof(IAdsService.ShowBanner), (int?)1), (nameof(IAdsService.ShowBanner), (int?)GameBuildList.MainMenu)],
            ads.Calls.Where(c => c.Operation is nameof(IAdsService.ShowBanner) or nameof(IAdsService.ShowInterstitial)).Select(c => (c.Operation, c.Placement)));

        game.Tap("Play");
        Assert.Equal("ModeSelection", game.SceneName);
        // Remembers how many calls were made before Back, so that Skip below leaves only those the
        // return to the menu causes.
        int from = ads.Calls.Count;
        game.Tap("Back");
        Assert.Equal("MainMenu", game.SceneName);
        var later = ads.Calls.Skip(from).Select(c => c.Operation).Where(o => o is nameof(IAdsService.ShowInterstitial) or nameof(IAdsService.ShowBanner)).ToList();
        // The order is part of the check: the interstitial is requested before the banner.
        Assert.Equal([nameof(IAdsService.ShowInterstitial), nameof(IAdsService.ShowBanner)], later);
    }

    /// <summary>Menu, Play, Back, Exit and No, with the house adverts on or off: what the wrapper asked and the events sent.</summary>
    private static (List<string> Requests, List<string> Events, bool Drawn) MenuRound(bool adverts)
    {
        var settings = Answered(personalised: true);
        // Written before the launch, so the session has the switch from its first frame.
        PlayerSettings.HouseAdverts.Write(settings, adverts ? 1 : 0);
        var game = GameplaySession.Launch(settings);
        var house = House(game);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        var size = game.Host.Input.ScreenSize;
        var shapes = new List<AdShape>();
        bool drawn = false;
        void Look()
        {
            house.Describe((int)size.X, (int)size.Y, shapes);
            // Once true, the flag stays true, so a single advert seen at any of the looks marks
            // the whole round as drawn. Shapes, space reserved at the top and an open interstitial
            // each count.
            drawn |= shapes.Count > 0 || house.ReservedTop(size.X, size.Y) > 0f || house.InterstitialOpen;
        }
        Look();
        game.Tap("Play");
        Look();
        game.Tap("Back");
        Look();
        // Coming back to the menu asks for an interstitial, so it is closed before the round goes
        // on to Exit. The round with adverts off makes the same call, keeping both rounds step for
        // step alike.
        game.CloseInterstitial();
        game.Tap("Exit");
        Look();
        game.Tap("No");
        Look();
        string[] operations = ["ShowSmartBanner", "ShowBigBannerTopLeft", "ShowBigBannerTopRight", "HideBanner", "ShowInterstitial", "ShowNativeAd", "HideNativeAd", "ShowAdIcon", "HideAdIcon", "MoreAppsShowAdIcon", "MoreAppsHideAdIcon"];
        // Keeps only log lines whose whole message equals one of the names, in the order logged. A
        // message with any extra text is dropped, so a change to the wrapper's wording would empty
        // this list.
        var requests = game.Host.LogLines.Lines.Select(l => l.Message).Where(operations.Contains).ToList();
        return (requests, game.Analytics.Events.Select(e => e.Name).ToList(), drawn);
    }

    [Fact]
    public void WithTheHouseAdvertsOffNothingIsDrawnButEveryAdvertIsStillAskedForAndEveryEventSent()
    {
        var on = MenuRound(adverts: true);
        // Dispose comes only after the test, so without this the second round would start with the
        // first one's statics and the two could differ for reasons unrelated to the switch.
        GameStatics.Reset();
        var off = MenuRound(adverts: false);

        Assert.True(on.Drawn);
        Assert.False(off.Drawn);
        // These checks on the first round keep the equality below from passing on two empty lists.
        Assert.Contains("ShowInterstitial", on.Requests);
        Assert.Contains("ShowNativeAd", on.Requests);
        Assert.Equal(on.Requests, off.Requests);
        Assert.Contains("level_started_Exit_No_MainMenu", on.Events);
        Assert.Equal(on.Events, off.Events);
    }

    [Fact]
    public void ExitThenNoChangesNothingButTwoEventsAndYesQuits()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        var house = House(game);
        // Drops the events of the launch and the splash, so the list compared below can be exact.
        game.Analytics.Clear();

        game.Tap("Exit");
        Assert.True(game.IsShown("Exit dialog"));
        // The dialog's hook asks for a native advert while it is up; the house service draws none there.
        Assert.Contains(house.NativeAds.Values, p => p.Name == "Native ad");
        game.Tap("No");
        Assert.False(game.IsShown("Exit dialog"));
        Assert.Empty(house.NativeAds);
        // The space before the underscore in the first name is part of the event as sent; the
        // names are compared exactly.
        Assert.Equal(["level_started_Exit _MainMenu", "level_started_Exit_No_MainMenu"], game.Analytics.Events.Select(e => e.Name));
        Assert.Equal("MainMenu", game.SceneName);
        Assert.False(game.Runtime.QuitRequested);

        // The menu with its advert slots drawn costs nothing per frame, dialog up or not.
        Assert.Equal(0, Allocations.SteadyState(() => game.Host.Step(), callsPerWindow: 30, warmUp: 30));
        game.Tap("Exit");
        Assert.Equal(0, Allocations.SteadyState(() => game.Host.Step(), callsPerWindow: 30, warmUp: 30));
        game.Tap("No");

        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step();
        Assert.True(game.IsShown("Exit dialog"));
        game.Tap("Yes");
        Assert.True(game.Runtime.QuitRequested);
        // The list still holds the events of the earlier taps, so only the last one is read.
        Assert.Equal("level_started_Exit_Yes_MainMenu", game.Analytics.Events[^1].Name);
    }

    [Fact]
    public void TheMenusPanelHidesTheSceneBehindIt()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        // The machines and the snow turn behind the menu; its words stand on a solid card.
        Assert.Equal(1f, game.Find("Menu").GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void AboutShowsTheVersionAndEveryShippedLibraryWithItsLicenceAndEscClosesItOnly()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        // Measured while the menu is uncovered; the click further down needs the spot where Play
        // lies beneath the card.
        var play = game.Find("Play").GetComponent<UiRect>()!.GetScreenRect(game.Host.Input.ScreenSize);

        game.Tap("About");
        Assert.True(game.IsShown("About panel"));
        string version = game.Find("About panel").Transform.Find("Card")!.Find("Version")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Matches(@"^Version \d+\.\d+\.\d+", version);
        string credits = game.Find("About panel").Transform.Find("Card")!.Find("Credits")!.SceneObject.GetComponent<Text>()!.Content;
        // The versions the build pins, as the card names them.
        string packages = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Packages.props"));
        // Each pair is the name shown on the card and the package id in the props file. They are
        // equal today but looked up separately.
        foreach (var (name, pinned) in new[] { ("Raylib-cs", "Raylib-cs"), ("Jitter2", "Jitter2") })
        {
            // Captures the version next to the package id: Include="Jitter2" Version="1.2.3" would
            // require "Jitter2 1.2.3" in the credits. The two attributes must stand in this order,
            // one space apart, or the match fails.
            var pin = System.Text.RegularExpressions.Regex.Match(packages, $"Include=\"{pinned}\" Version=\"([^\"]+)\"");
            Assert.True(pin.Success, pinned);
            Assert.Contains($"{name} {pin.Groups[1].Value}", credits, StringComparison.Ordinal);
        }
        foreach (string line in new[] { "raylib 5.5", ".NET 10", "zlib licence", "MIT licence", "DejaVu Sans", "Bitstream Vera licence" })
        {
            Assert.Contains(line, credits, StringComparison.Ordinal);
        }

        // A click on Play beneath it does nothing; Esc closes the card and leaves the exit question shut.
        game.Host.Click(new System.Numerics.Vector2(play.X + (play.Width / 2f), game.Host.Input.ScreenSize.Y - (play.Y + (play.Height / 2f))));
        Assert.Equal("MainMenu", game.SceneName);
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("About panel"));
        // Esc on the bare menu opens the exit dialog, so one key press must not both close the
        // card and reach the menu.
        Assert.False(game.IsShown("Exit dialog"));
        Assert.True(game.IsShown("Play"));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding SnowClear.sln. Above the
    /// drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }

    [Fact]
    public void ThePrivacyTextHidesItsButtonAndTheAdvertsWhileItIsRead()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        var house = House(game);
        // The icon and the banner must be there first, or finding them gone while the text is open
        // would prove nothing.
        Assert.Contains(house.AdIcons, i => i.Icon.Name == "Icon ad");
        Assert.NotNull(house.Banner);

        game.Tap("Privacy policy");
        Assert.True(game.IsShown("Privacy text"));
        Assert.True(game.IsShown("Close privacy"));
        Assert.False(game.IsShown("Privacy policy"));
        Assert.Null(house.Banner);
        Assert.Empty(house.AdIcons);

        game.Tap("Close privacy");
        Assert.False(game.IsShown("Privacy text"));
        Assert.True(game.IsShown("Privacy policy"));
        // Closing the text must bring the banner back under the menu's own scene index.
        Assert.Equal(GameBuildList.MainMenu, house.BannerPlacement);
        Assert.Contains(house.AdIcons, i => i.Icon.Name == "Icon ad");
    }

    [Fact]
    public void RateAndMoreGamesOpenTheStorePagesAndLogTheirEvents()
    {
        var game = GameplaySession.Launch(Answered(personalised: true));
        var browser = new RecordingUrlLauncher();
        game.Runtime.UrlOpener = new UrlOpener(browser, game.Runtime.Log);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("Rate us");
        game.Tap("More games");
        // OriginalString compares the address as it was given, not in the form Uri normalises it
        // to.
        Assert.Equal([HouseAdsService.DefaultGameStorePage, HouseAdsService.DefaultMoreGamesPage], browser.Launched.Select(u => u.OriginalString));
        // Events from the launch are still in the list, so the filter keeps only those ending in
        // the menu's suffix.
        Assert.Equal(["level_started_Rate _MainMenu", "level_started_More _MainMenu"], game.Analytics.Events.Select(e => e.Name).Where(n => n.EndsWith("_MainMenu", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePlainMenuHidesItsButtonsBehindTheExitDialogAndContinueClearsItsFlag()
    {
        // Filled in by the scene's build callback, so menu and shown are usable only after the
        // host has loaded scene 0.
        MainMenu menu = null!;
        SceneObject[] shown = [];
        var host = new HeadlessHost([
            new SceneDefinition("Menu", scene =>
            {
                SceneObject Make(string name) => scene.CreateObject(name);
                shown = [Make("play"), Make("feedback"), Make("exit"), Make("player")];
                var dialog = Make("dialog");
                dialog.SetActive(false);
                menu = new MainMenu { dialogexit = dialog, play = shown[0], feedback = shown[1], exitbt = shown[2], playerobj1 = shown[3] };
                Make("Menu script").AddComponent(menu);
            }),
            new SceneDefinition("Next", scene => scene.CreateObject("Next")),
        ]);
        host.Load(0);
        host.Step();
        menu.Exit();
        Assert.True(menu.dialogexit!.ActiveSelf);
        Assert.All(shown, o => Assert.False(o.ActiveSelf));
        menu.ButtonNo();
        Assert.False(menu.dialogexit.ActiveSelf);
        Assert.All(shown, o => Assert.True(o.ActiveSelf));

        // Set to true first, so the check below shows that Continue cleared it and not that it was
        // false all along.
        MainMenu.mainmenufirst = true;
        menu.Continue();
        host.Step();
        Assert.False(MainMenu.mainmenufirst);
        Assert.Equal("Next", host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AMenuOpenedWithoutTheAdsWrapperSkipsItsAdvertsAndLinks()
    {
        // The case needs no live wrapper, so the statics are cleared and the menu is loaded
        // directly, without the splash.
        GameStatics.Reset();
        var host = new HeadlessHost(GameBuildList.Scenes);
        host.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        host.Load(GameBuildList.MainMenu);
        host.Step(2);
        Assert.True(host.HasLogged("BackToMainMenuAd: no ads wrapper is live, advert skipped"));
        var rate = host.Runtime.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Rate us");
        // Calls the button's handler directly, without a pointer. Single above throws if the scene
        // has no such button or more than one.
        rate.OnClick.Invoke();
        Assert.True(host.HasLogged("RateUS: no ads wrapper is live, store link skipped"));
        // The flag is set even though the advert was skipped.
        Assert.True(BackToMainMenuAd.isBack);
    }
}
