/*
 * Drives the VornikAds wrapper through a headless host and checks how it passes game requests to
 * the ads service and service notifications back to the game. Launch builds the scenes, puts in a
 * FailingAdsService that records its calls, loads a scene and runs the first frame, in which the
 * wrapper initialises itself. Tests then call the wrapper or raise a notification and compare the
 * recorded calls and log lines. VornikAds keeps its live instance in a static field, so it is
 * reset before and after each test, and the runtime binding is cleared as well.
 */
using SnowClear.Game.Services;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Game.Tests.Services;

[Collection("Statics")]
public sealed class VornikAdsTests : IDisposable
{
    private const string Initialising = "VornikAds: initialising the ads service";

    private HeadlessHost _host = null!;
    /// <summary>
    /// Set by Launch alone; tests that build their own host run against the host's default
    /// HouseAdsService and must not touch this field.
    /// </summary>
    private FailingAdsService _service = null!;

    public VornikAdsTests() => VornikAds.ResetForTests();

    public void Dispose()
    {
        VornikAds.ResetForTests();
        ServiceRuntime.Bind(null);
    }

    // ---------------------------------------------------------------- start

    [Fact]
    public void First_frame_initialises_preloads_for_the_scene_and_hides_the_banner()
    {
        Launch(scene: 2);

        Assert.Equal([Initialising, "HideBanner"], Messages());
        // Placement is null for operations that carry none; the preload carries the index of the
        // loaded scene, here 2.
        Assert.Equal(
            [("Initialize", (int?)null), ("PreloadRewardedVideo", 2), ("HideBanner", null)],
            _service.Calls.Select(c => (c.Operation, c.Placement)));
        Assert.Equal(2, VornikAds._instance!.SceneIndex);
    }

    [Fact]
    public void Consent_from_the_scene_reaches_the_service()
    {
        // The consent flag is set on the component before the scene starts, so the first frame can
        // hand it over while initialising.
        _host = new HeadlessHost([Scene("Splash", wrapper: true, consent: true)]);
        _host.Load(0);
        _host.Step();

        Assert.True(((HouseAdsService)_host.Runtime.Ads).UserConsent);
    }

    // ---------------------------------------------------------------- guards

    [Fact]
    public void With_the_service_down_ShowInterstitial_logs_and_the_game_goes_on()
    {
        // Failing from before the first frame means the initialise fails too, so the wrapper is
        // used here without ever having had a working service.
        Launch(scene: 1, beforeFirstFrame: s => s.FailAll = true);
        var frames = _host.Scene.Objects.Single(o => o.Name == "Counter").GetComponent<FrameCounter>()!;
        _host.LogLines.Clear();

        VornikAds._instance!.ShowInterstitial();
        int before = frames.Count;
        _host.Step(3);

        Assert.Equal("ShowInterstitial", _host.LogLines.Lines[0].Message);
        Assert.Equal(LogLevel.Debug, _host.LogLines.Lines[0].Level);
        Assert.Equal(LogLevel.Error, _host.LogLines.Lines[1].Level);
        Assert.Contains("ShowInterstitial", _host.LogLines.Lines[1].Message);
        // Exactly two lines: the trace written before the service is called, then the single error
        // from the guard. A third would mean that the following frames retry or fail again.
        Assert.Equal(2, _host.LogLines.Lines.Count);
        Assert.Equal(before + 3, frames.Count);
    }

    [Fact]
    public void With_the_service_down_the_first_frame_logs_one_error_and_play_goes_on()
    {
        Launch(scene: 0, beforeFirstFrame: s => s.FailAll = true);
        _host.Step(5);

        Assert.Equal(Initialising, _host.LogLines.Lines[0].Message);
        Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
        // The guard skipped the preload and the banner after the failed initialise.
        Assert.Equal(["Initialize"], _service.Calls.Select(c => c.Operation));
    }

    [Fact]
    public void IsRewardedVideoAvailable_lets_the_failure_through()
    {
        Launch(scene: 0);
        _service.FailOn(nameof(IAdsService.IsRewardedVideoAvailable));
        _host.LogLines.Clear();

        // This query is the one wrapper call tested here that does not swallow the failure, so its
        // caller has to be ready for the exception. The trace line is still written first.
        Assert.Throws<AdsUnavailableException>(() => VornikAds._instance!.IsRewardedVideoAvailable());
        Assert.Equal(["IsRewardedVideoAvailable"], Messages());
    }

    [Fact]
    public void IsRewardedVideoAvailable_answers_for_the_active_scene()
    {
        Launch(scene: 3);
        _service.RewardedVideoReady = true;

        Assert.True(VornikAds._instance!.IsRewardedVideoAvailable());
        // The scene index goes along as the placement: scene 3 asks about placement 3.
        Assert.Equal(3, _service.Calls[^1].Placement);
    }

    /// <summary>
    /// Pairs each wrapper method with the line it logs before the service fails. An empty string
    /// means nothing is logged by then, as with ShowSmartBanner, whose line comes only after
    /// success. LoadRewardedVideo traces itself as "ShowRewardedVideo". A new row also needs a case
    /// in Run.
    /// </summary>
    public static TheoryData<string, string> GuardedOperations => new()
    {
        { "initializeAds", "" },
        { "HideBanner", "HideBanner" },
        { "ShowSmartBanner", "" },
        { "ShowBigBannerTopLeft", "" },
        { "ShowBigBannerTopRight", "" },
        { "ShowInterstitial", "ShowInterstitial" },
        { "ShowNativeAd", "ShowNativeAd" },
        { "HideNativeAd", "HideNativeAd" },
        { "ShowAdIcon", "ShowAdIcon" },
        { "HideAdIcon", "HideAdIcon" },
        { "MoreAppsShowAdIcon", "MoreAppsShowAdIcon" },
        { "MoreAppsHideAdIcon", "MoreAppsHideAdIcon" },
        { "ShowRewardedVideo", "ShowRewardedVideo" },
        { "LoadRewardedVideo", "ShowRewardedVideo" },
        { "RateUs", "" },
        { "MoreApps", "MoreApps" },
    };

    [Theory]
    [MemberData(nameof(GuardedOperations))]
    public void Every_other_operation_turns_a_failure_into_one_error_line(string operation, string lineBeforeFailure)
    {
        Launch(scene: 1);
        _service.FailAll = true;
        _host.LogLines.Clear();

        Run(VornikAds._instance!, operation, _host.Scene.Objects[0]);

        var infos = _host.LogLines.Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Message).ToList();
        Assert.Equal(lineBeforeFailure == "" ? [] : [lineBeforeFailure], infos);
        var error = Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
        // The error carries the name of the method called, so LoadRewardedVideo can be told apart
        // here even though its trace line says "ShowRewardedVideo".
        Assert.Contains(operation, error.Message);
        // The first three calls belong to the first frame: Initialize, PreloadRewardedVideo and
        // HideBanner. After them exactly one failed call is allowed, since the guard gives up at
        // the first failure.
        Assert.Single(_service.Calls.Skip(3), c => c.Failed);
    }

    [Fact]
    public void A_failure_skips_the_rest_of_the_operation()
    {
        Launch(scene: 4);
        // ShowSmartBanner hides the old banner before showing the new one, so a failing hide stops
        // it halfway.
        _service.FailOn(nameof(IAdsService.HideBanner));
        _host.LogLines.Clear();

        VornikAds._instance!.ShowSmartBanner();

        Assert.DoesNotContain(_service.Calls, c => c.Operation == nameof(IAdsService.ShowBanner));
        // The trace line stands at the end of the operation, so its absence shows that the rest
        // was skipped.
        Assert.DoesNotContain("ShowSmartBanner", Messages());
        Assert.Equal(LogLevel.Error, Assert.Single(_host.LogLines.Lines).Level);
    }

    // ---------------------------------------------------------------- placements

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Big_banners_ignore_the_scene_and_the_smart_banner_follows_it(int scene)
    {
        Launch(scene);
        var ads = VornikAds._instance!;

        // The placement is fixed at 1 for top left and 0 for top right, while the smart banner
        // uses the scene index. In scene 5 the three answers are 1, 0 and 5.
        Assert.Equal(1, BannerShownBy(ads.ShowBigBannerTopLeft, "ShowBigBannerTopLeft"));
        Assert.Equal(0, BannerShownBy(ads.ShowBigBannerTopRight, "ShowBigBannerTopRight"));
        Assert.Equal(scene, BannerShownBy(ads.ShowSmartBanner, "ShowSmartBanner"));
    }

    [Fact]
    public void Requests_are_tagged_with_the_scene_active_at_the_time()
    {
        // The wrapper is made persistent so that the same object makes requests in scene 0 and
        // later in scene 3.
        Launch(scene: 0, persistent: true);
        var ads = VornikAds._instance!;
        var icon = ads.SceneObject;
        _host.Runtime.Scenes.LoadScene(3);
        _host.Step();

        ads.ShowAdIcon(icon);
        Assert.Equal((nameof(IAdsService.ShowAdIcon), (int?)3, icon), (_service.Calls[^1].Operation, _service.Calls[^1].Placement, _service.Calls[^1].Target));
        Assert.Equal(3, ads.SceneIndex);

        // An explicit placement wins over the scene: 9 is sent although scene 3 is active, and
        // SceneIndex stays at 3 afterwards.
        ads.MoreAppsShowAdIcon(icon, 9);
        Assert.Equal(9, _service.Calls[^1].Placement);
        ads.MoreAppsHideAdIcon(icon, 7);
        Assert.Equal((nameof(IAdsService.HideAdIcon), (int?)7), (_service.Calls[^1].Operation, _service.Calls[^1].Placement));
        Assert.Equal(3, ads.SceneIndex);

        _host.LogLines.Clear();
        ads.LoadRewardedVideo();
        Assert.Equal(["ShowRewardedVideo"], Messages());
        // Despite the traced name, the service is asked to preload a video and not to show one.
        Assert.Equal((nameof(IAdsService.PreloadRewardedVideo), (int?)3), (_service.Calls[^1].Operation, _service.Calls[^1].Placement));
    }

    // ---------------------------------------------------------------- one live wrapper

    [Fact]
    public void A_later_scene_copy_destroys_itself_while_the_first_wrapper_lives_on()
    {
        Launch(scene: 0, persistent: true);
        var first = VornikAds._instance!;

        _host.Runtime.Scenes.LoadScene(1);
        _host.Step(3);

        Assert.Same(first, VornikAds._instance);
        Assert.True(first.IsAlive());
        // Inactive objects are searched as well, so a copy that was merely switched off would be
        // found and fail the test.
        Assert.Same(first, Assert.Single(_host.Runtime.FindObjectsOfType<VornikAds>(includeInactive: true)));
        // The persistent wrapper's object no longer belongs to the loaded scene, so an "Ads"
        // object in this list could only be the copy from scene 1.
        Assert.DoesNotContain(_host.Scene.Objects, o => o.Name == "Ads");
        Assert.Equal(1, _host.LogLines.Count(Initialising));
        Assert.Single(_service.Calls, c => c.Operation == nameof(IAdsService.Initialize));

        first.ShowSmartBanner();
        // The surviving wrapper came from scene 0 but tags its requests with the scene now loaded,
        // index 1.
        Assert.Equal(1, _service.Calls[^1].Placement);
    }

    [Fact]
    public void A_wrapper_destroyed_with_its_scene_hands_over_to_the_next_scenes_copy()
    {
        // Without persistence the wrapper goes down with scene 0, and scene 1's copy must take
        // over instead of destroying itself.
        Launch(scene: 0);
        var first = VornikAds._instance!;

        _host.Runtime.Scenes.LoadScene(1);
        _host.Step(2);

        Assert.False(first.IsAlive());
        Assert.NotSame(first, VornikAds._instance);
        Assert.True(VornikAds._instance.IsAlive());
        // One initialise for each wrapper that became live: the first in scene 0, the second in
        // scene 1.
        Assert.Equal(2, _host.LogLines.Count(Initialising));
        Assert.Equal(1, VornikAds._instance!.SceneIndex);
    }

    [Fact]
    public void Instance_finds_the_wrapper_of_the_loaded_scenes_or_none()
    {
        Launch(scene: 1);
        var live = VornikAds._instance;
        ServiceRuntime.Bind(_host.Runtime);

        // With the static field cleared, Instance has to search the bound runtime, which is why
        // the runtime is bound first.
        VornikAds.ResetForTests();
        Assert.Same(live, VornikAds.Instance);

        // "Bare" has no wrapper, and the one found before is destroyed with its scene, so Instance
        // must answer null and not the dead object.
        _host.Runtime.Scenes.LoadScene(_host.Runtime.Scenes.IndexOf("Bare"));
        _host.Step();
        Assert.Null(VornikAds.Instance);
    }

    // ---------------------------------------------------------------- store links

    [Fact]
    public void Store_links_open_the_service_addresses_in_the_browser()
    {
        var browser = LaunchWithHouseAds();

        VornikAds._instance!.RateUs();
        VornikAds._instance.MoreApps();

        Assert.Equal([HouseAdsService.DefaultGameStorePage, HouseAdsService.DefaultMoreGamesPage], browser.Launched.Select(u => u.AbsoluteUri));
        Assert.Equal(["RateUs", "MoreApps"], Messages().Where(m => m is "RateUs" or "MoreApps"));
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_page_is_refused()
    {
        var browser = LaunchWithHouseAds();
        // The address is changed after the first frame, so this also shows that the service reads
        // the setting when the page is opened.
        _host.Runtime.Settings.SetString(HouseAdsService.GameStorePageKey, "javascript:alert(1)");

        VornikAds._instance!.RateUs();

        Assert.Empty(browser.Launched);
        Assert.Contains(Messages(), m => m.StartsWith("Refused to open 'javascript:alert(1)'", StringComparison.Ordinal));
        // A refused address is not a failure to the wrapper: no exception reaches the guard, and
        // the trace line still follows as the last message.
        Assert.Equal("RateUs", Messages()[^1]);
    }

    // ---------------------------------------------------------------- notifications

    [Theory]
    [InlineData(AdsNotification.InterstitialShown, "Native Callabcks onInterstitialAdShown")]
    [InlineData(AdsNotification.InterstitialClicked, "Native Callabcks onInterstitialAdClicked")]
    [InlineData(AdsNotification.VideoShown, "Native Callabcks onVideoAdShown")]
    [InlineData(AdsNotification.VideoClicked, "Native Callabcks onVideoAdClicked")]
    [InlineData(AdsNotification.RewardedVideoShown, "Native Callabcks onRewardedVideoAdShown")]
    [InlineData(AdsNotification.RewardedVideoClicked, "Native Callabcks onRewardedVideoAdClicked")]
    [InlineData(AdsNotification.PopupShown, "Native Callabcks onPopupAdShown")]
    [InlineData(AdsNotification.NativeAdLoaded, "Native Callabcks onNativeAdLoaded")]
    [InlineData(AdsNotification.NativeAdFailedToLoad, "Native Callabcks onNativeAdFailedToLoad")]
    [InlineData(AdsNotification.Initialized, "onAdsInitialized")]
    public void Each_notification_writes_its_line(AdsNotification notification, string line)
    {
        Launch(scene: 0);
        _host.LogLines.Clear();

        // Raised directly on the service, so the line can come only from the wrapper's
        // subscription made during start-up.
        _service.Raise(notification);

        Assert.Equal([line], Messages());
    }

    [Fact]
    public void A_completed_rewarded_video_makes_both_reward_buttons_usable_again()
    {
        // Both buttons start switched off, so finding them usable later proves that the completed
        // video did it.
        _host = new HeadlessHost([new SceneDefinition("Wheel", s =>
        {
            s.CreateObject("Ads").AddComponent<VornikAds>();
            var exchange = s.CreateObject("Exchange").AddComponent<ExchangeCoinsScreen>();
            exchange.ExchnageCoinsButton = s.CreateObject("ExchangeButton").AddComponent<RewardButton>();
            exchange.ExchnageCoinsButton.interactable = false;
            var freeTurn = s.CreateObject("FreeTurn").AddComponent<FreeTurnScreen>();
            freeTurn.FreeTurnButton = s.CreateObject("FreeTurnButton").AddComponent<RewardButton>();
            freeTurn.FreeTurnButton.interactable = false;
        })]);
        _host.Load(0);
        _host.Step();
        var exchange = _host.Runtime.FindObjectOfType<ExchangeCoinsScreen>()!;
        var freeTurn = _host.Runtime.FindObjectOfType<FreeTurnScreen>()!;
        Assert.True(VornikAds._instance!.IsRewardedVideoAvailable());

        // The reward wheel pauses the game while the video plays.
        _host.Runtime.Time.TimeScale = 0f;
        VornikAds._instance.ShowRewardedVideo();
        // One frame into the video the button must still be off: the reward follows completion,
        // not the start.
        _host.Step();
        Assert.False(exchange.ExchnageCoinsButton!.interactable);

        // The limit is 600 frames. Since TimeScale stays 0, the video's progress must not depend
        // on scaled game time, or the button would never come back.
        Assert.True(_host.RunUntil(() => exchange.ExchnageCoinsButton.interactable, maxFrames: 60 * 10));
        Assert.True(freeTurn.FreeTurnButton!.interactable);
        var messages = Messages();
        int at = messages.IndexOf("onRewardedVideoCompleted");
        // The order is part of the check: completion is logged first, then the exchange button,
        // then the free turn button.
        Assert.Equal(
            [
                "onRewardedVideoCompleted",
                "Native Callabcks onRewardedVideoAdCompleted",
                "Native Callabcks onRewardedVideoAdCompleted ExchnageCoinsButton Active",
                "Native Callabcks onRewardedVideoAdCompleted FreeTurnButton Active",
            ],
            messages.Skip(at).Take(4));
    }

    [Fact]
    public void Without_the_reward_screens_completion_only_writes_its_lines()
    {
        Launch(scene: 0);
        _host.LogLines.Clear();

        // Neither reward screen exists in this scene, so the wrapper has to cope with finding
        // none, and the two "Active" lines are left out.
        _service.Raise(AdsNotification.RewardedVideoCompleted);

        Assert.Equal(["onRewardedVideoCompleted", "Native Callabcks onRewardedVideoAdCompleted"], Messages());
    }

    [Fact]
    public void A_destroyed_wrapper_no_longer_hears_the_service()
    {
        Launch(scene: 0);
        _host.Runtime.Scenes.LoadScene(_host.Runtime.Scenes.IndexOf("Bare"));
        _host.Step();
        _host.LogLines.Clear();

        // The service outlives the scene and can still raise notifications. A subscription left
        // behind by the destroyed wrapper would show up as a log line.
        _service.Raise(AdsNotification.InterstitialShown);

        Assert.Empty(Messages());
        Assert.False(VornikAds.HasLiveInstance);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Six scenes with a wrapper each, plus "Bare" without; loads <paramref name="scene"/> and runs its first frame.</summary>
    private void Launch(int scene, bool persistent = false, Action<FailingAdsService>? beforeFirstFrame = null)
    {
        // Scene names match their indices, Scene0 to Scene5 at 0 to 5, so a test can compare a
        // placement directly with the scene number. "Bare" comes last, at index 6.
        var scenes = Enumerable.Range(0, 6).Select(i => Scene("Scene" + i, wrapper: true)).Append(Scene("Bare", wrapper: false));
        _host = new HeadlessHost(scenes);
        _service = new FailingAdsService();
        // The service is replaced, and set to fail where asked, before the scene loads, so that
        // the wrapper's first calls already go to it.
        _host.Runtime.Ads = _service;
        beforeFirstFrame?.Invoke(_service);
        _host.Load(scene);
        if (persistent)
        {
            // The wrapper registers itself during Load, so the instance exists here, before the
            // first frame has run.
            _host.Runtime.DontDestroyOnLoad(VornikAds._instance!.SceneObject);
        }
        _host.Step();
    }

    private RecordingUrlLauncher LaunchWithHouseAds()
    {
        _host = new HeadlessHost([Scene("Menu", wrapper: true)]);
        var browser = new RecordingUrlLauncher();
        // The recording launcher stands between the game and the real browser: opened addresses
        // are collected in a list and no window appears.
        _host.Runtime.UrlOpener = new UrlOpener(browser, _host.Runtime.Log);
        _host.Load(0);
        _host.Step();
        return browser;
    }

    private static SceneDefinition Scene(string name, bool wrapper, bool consent = false) => new(name, s =>
    {
        if (wrapper)
        {
            s.CreateObject("Ads").AddComponent(new VornikAds { userConsent = consent });
        }
        s.CreateObject("Counter").AddComponent<FrameCounter>();
    });

    /// <summary>
    /// Runs one banner method and returns the placement it passed to ShowBanner. On the way it
    /// checks that the method logs just its own line and hides the old banner before showing the
    /// new one.
    /// </summary>
    private int? BannerShownBy(Action show, string line)
    {
        // Remembers how many calls came before, so that only those made by this method are
        // compared.
        int from = _service.Calls.Count;
        _host.LogLines.Clear();
        show();
        Assert.Equal([line], Messages());
        var calls = _service.Calls.Skip(from).ToList();
        Assert.Equal([nameof(IAdsService.HideBanner), nameof(IAdsService.ShowBanner)], calls.Select(c => c.Operation));
        return calls[1].Placement;
    }

    /// <summary>
    /// Calls the wrapper method named in a GuardedOperations row. The 4 is an explicit placement
    /// that differs from the active scene 1. An unknown name throws, so a row without a case fails
    /// instead of passing untested.
    /// </summary>
    private static void Run(VornikAds ads, string operation, SceneObject target)
    {
        switch (operation)
        {
            case "initializeAds": ads.initializeAds(); break;
            case "HideBanner": ads.HideBanner(); break;
            case "ShowSmartBanner": ads.ShowSmartBanner(); break;
            case "ShowBigBannerTopLeft": ads.ShowBigBannerTopLeft(); break;
            case "ShowBigBannerTopRight": ads.ShowBigBannerTopRight(); break;
            case "ShowInterstitial": ads.ShowInterstitial(); break;
            case "ShowNativeAd": ads.ShowNativeAd(target); break;
            case "HideNativeAd": ads.HideNativeAd(); break;
            case "ShowAdIcon": ads.ShowAdIcon(target); break;
            case "HideAdIcon": ads.HideAdIcon(target); break;
            case "MoreAppsShowAdIcon": ads.MoreAppsShowAdIcon(target, 4); break;
            case "MoreAppsHideAdIcon": ads.MoreAppsHideAdIcon(target, 4); break;
            case "ShowRewardedVideo": ads.ShowRewardedVideo(); break;
            case "LoadRewardedVideo": ads.LoadRewardedVideo(); break;
            case "RateUs": ads.RateUs(); break;
            case "MoreApps": ads.MoreApps(); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    private List<string> Messages() => _host.LogLines.Lines.Select(l => l.Message).ToList();

    private sealed class FrameCounter : Script
    {
        public int Count;

        /// <summary>
        /// Counts the frames the scene really ran, which lets a test show that play went on after
        /// an ads failure.
        /// </summary>
        protected override void Update() => Count++;
    }
}
