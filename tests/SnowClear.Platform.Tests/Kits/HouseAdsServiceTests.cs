/*
 * Checks the house ads service: banners, interstitial cards, rewarded videos, native ads and
 * icons, run in a headless host with two scenes. xUnit builds a new instance of the class for each
 * test case, so host, service and heard notifications start fresh. Layout is read by asking the
 * service to describe its shapes for a window size, and clicks go through ActionAt and Press as
 * window positions and actions. Notifications are queued until a frame runs, so tests step the
 * host before they read what was heard.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Services;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Tests.Kits;

public class HouseAdsServiceTests
{
    /// <summary>
    /// The same size must go to Describe and ActionAt, or the middle of a described button would
    /// not be where the hit test looks for it.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    private readonly HeadlessHost _host;
    private readonly HouseAdsService _ads;
    /// <summary>
    /// Filled in order of arrival, so comparing the whole list checks order and duplicates as well
    /// as presence.
    /// </summary>
    private readonly List<AdsNotification> _heard = [];
    private readonly RecordingUrlLauncher _browser = new();

    public HouseAdsServiceTests()
    {
        // Scene "One" owns the panel that native ads and icons attach to; "Two" is empty and is
        // there to be loaded over it.
        _host = new HeadlessHost([new SceneDefinition("One", s => s.CreateObject("Panel")), new SceneDefinition("Two", _ => { })]);
        // Page launches end up in the recorder, so a click in a test opens no real browser and its
        // address can be read back.
        _host.Runtime.UrlOpener = new UrlOpener(_browser, _host.Runtime.Log);
        _host.Load(0);
        _ads = (HouseAdsService)_host.Runtime.Ads;
        _ads.Notified += _heard.Add;
    }

    /// <summary>
    /// Placements 0 and 1 choose a corner; 2, the large 8 and the negative -1 all end in the
    /// full-width banner, so an unknown number still shows one.
    /// </summary>
    [Theory]
    [InlineData(0, BannerSlot.TopRight)]
    [InlineData(1, BannerSlot.TopLeft)]
    [InlineData(2, BannerSlot.AcrossTop)]
    [InlineData(8, BannerSlot.AcrossTop)]
    [InlineData(-1, BannerSlot.AcrossTop)]
    public void Banners_sit_at_the_top_where_their_placement_says(int placement, BannerSlot slot)
    {
        _ads.ShowBanner(placement);

        Assert.Equal(slot, _ads.Banner);
        var banner = Shapes().First(s => s.Action == AdAction.ClickBanner);
        Assert.Equal(0f, banner.Y);
        // A fifth of the 720 pixel window is 144, the upper limit for the height of a banner.
        Assert.True(banner.H < Height / 5f);
        switch (slot)
        {
            case BannerSlot.TopRight:
                Assert.Equal(Width, banner.X + banner.W, 0.01f);
                Assert.True(banner.X > Width / 2f);
                break;
            case BannerSlot.TopLeft:
                Assert.Equal(0f, banner.X);
                Assert.True(banner.W < Width / 2f);
                break;
            default:
                Assert.Equal((0f, (float)Width), (banner.X, banner.W));
                break;
        }

        _ads.HideBanner();
        Assert.Null(_ads.Banner);
        Assert.Empty(Shapes());
    }

    [Fact]
    public void Interstitial_close_button_comes_after_the_delay_even_when_the_game_is_paused()
    {
        // With the time scale at zero, scaled time stands still, so a close button that still
        // appears must be counting real frame time.
        _host.Runtime.Time.TimeScale = 0f;
        _ads.ShowInterstitial(3);

        Assert.True(_ads.InterstitialOpen);
        Assert.False(_ads.InterstitialCloseVisible);
        Assert.DoesNotContain(Shapes(), s => s.Action == AdAction.CloseInterstitial);
        // Closing is refused, not postponed, while the button is hidden: the card is still open
        // when the wait below begins.
        Assert.False(_ads.CloseInterstitial());

        // The limit of 300 frames makes the test fail rather than loop when the button does not
        // come.
        Assert.True(_host.RunUntil(() => _ads.InterstitialCloseVisible, maxFrames: 60 * 5));
        var close = Shapes().Last(s => s.Action == AdAction.CloseInterstitial);
        // The press is found by position at the button's centre, so a shape covering it with
        // another action would make this fail.
        var action = _ads.ActionAt(close.X + (close.W / 2f), close.Y + (close.H / 2f), Width, Height);
        Assert.Equal(AdAction.CloseInterstitial, action);
        _ads.Press(action);

        Assert.False(_ads.InterstitialOpen);
        Assert.Equal([AdsNotification.InterstitialShown], _heard);
    }

    [Fact]
    public void Notifications_arrive_on_the_next_gui_pass_not_inside_the_call()
    {
        _ads.Initialize(userConsent: true);
        _ads.ShowInterstitial(0);
        // Both calls have returned and nothing has been heard; handlers therefore do not run
        // inside the call that caused them.
        Assert.Empty(_heard);

        _host.Step();

        Assert.Equal([AdsNotification.Initialized, AdsNotification.InterstitialShown], _heard);
    }

    [Fact]
    public void Clicking_the_card_opens_the_makers_page_from_the_settings()
    {
        // The page is read from this settings key; without a value the service uses its default,
        // as the store page test shows.
        _host.Runtime.Settings.SetString(HouseAdsService.MoreGamesPageKey, "https://example.org/maker");
        _ads.ShowInterstitial(0);

        // The middle of the window lies on the card, away from its close button.
        _ads.Press(_ads.ActionAt(Width / 2f, Height / 2f, Width, Height));
        _host.Step();

        Assert.Equal("https://example.org/maker", Assert.Single(_browser.Launched).AbsoluteUri);
        Assert.Contains(AdsNotification.InterstitialClicked, _heard);
        Assert.True(_ads.InterstitialOpen);
    }

    [Fact]
    public void Store_pages_fall_back_to_defaults()
    {
        Assert.Equal(HouseAdsService.DefaultGameStorePage, _ads.GetGameStorePage());
        Assert.Equal(HouseAdsService.DefaultMoreGamesPage, _ads.GetMoreGamesPage());
        // The defaults must also pass the opener's own check, or a click on an ad with no page
        // configured would lead nowhere.
        Assert.True(UrlOpener.TryCheck(_ads.GetGameStorePage(), out _, out _));
        Assert.True(UrlOpener.TryCheck(_ads.GetMoreGamesPage(), out _, out _));
    }

    [Fact]
    public void A_rewarded_video_needs_a_preload_and_completes_once_after_its_time()
    {
        // Showing before any preload does nothing: no video opens, and the final list of
        // notifications has no trace of this call.
        _ads.ShowRewardedVideo(4);
        Assert.False(_ads.RewardedOpen);

        _ads.PreloadRewardedVideo(4);
        // Availability belongs to one placement: loading 4 leaves 5 unavailable.
        Assert.False(_ads.IsRewardedVideoAvailable(5));
        Assert.True(_ads.IsRewardedVideoAvailable(4));
        _ads.ShowRewardedVideo(4);
        Assert.True(_ads.RewardedOpen);
        // The loaded video is used up by showing it. It is available again at the end without a
        // second preload call here.
        Assert.False(_ads.IsRewardedVideoAvailable(4));

        _host.Runtime.Time.TimeScale = 0f;
        Assert.True(_host.RunUntil(() => _heard.Contains(AdsNotification.RewardedVideoCompleted), maxFrames: 60 * 8));
        // Sixty further frames give a second completion the chance to appear; the exact list below
        // would then fail.
        _host.Step(60);

        Assert.Equal([AdsNotification.RewardedVideoShown, AdsNotification.RewardedVideoCompleted], _heard);
        Assert.False(_ads.RewardedOpen);
        Assert.True(_ads.IsRewardedVideoAvailable(4));
    }

    [Fact]
    public void A_skipped_rewarded_video_gives_no_reward()
    {
        _ads.PreloadRewardedVideo(0);
        _ads.ShowRewardedVideo(0);
        _host.Step();
        _ads.Press(AdAction.SkipRewarded);

        // Runs one second past the full length, so a timer left going after the skip would have
        // delivered its reward by now.
        _host.RunSeconds(_ads.RewardedDuration + 1f);

        Assert.DoesNotContain(AdsNotification.RewardedVideoCompleted, _heard);
    }

    [Fact]
    public void Native_ads_need_a_live_panel_and_leave_with_their_scene()
    {
        var panel = _host.Runtime.FindObject("Panel");
        _ads.ShowNativeAd(panel, 0);
        // A missing panel is answered with a failure notification rather than an exception. The
        // icon shown next raises no notification, hence two entries in the list.
        _ads.ShowNativeAd(null, 1);
        _ads.ShowAdIcon(panel, 0);
        _host.Step();

        Assert.Equal([AdsNotification.NativeAdLoaded, AdsNotification.NativeAdFailedToLoad], _heard);
        Assert.Same(panel, _ads.NativeAds[0]);
        Assert.Single(_ads.AdIcons);

        _host.Runtime.Scenes.LoadScene(1);
        // The frame after the load lets the scene change take effect; the ads then go without any
        // Hide call from the test.
        _host.Step();

        Assert.Empty(_ads.NativeAds);
        Assert.Empty(_ads.AdIcons);
    }

    [Fact]
    public void Icons_are_removed_per_object_and_placement()
    {
        var panel = _host.Runtime.FindObject("Panel");
        _ads.ShowAdIcon(panel, 0);
        // The repeat is deliberate: one hide must clear object and placement 0 completely, leaving
        // just the entry for placement 2.
        _ads.ShowAdIcon(panel, 0);
        _ads.ShowAdIcon(panel, 2);

        _ads.HideAdIcon(panel, 0);

        Assert.Equal((panel!, 2), Assert.Single(_ads.AdIcons));
    }

    private List<AdShape> Shapes()
    {
        var list = new List<AdShape>();
        _ads.Describe(Width, Height, list);
        return list;
    }

    /// <summary>
    /// The strip is a twelfth of the window height: 720 / 12 = 60, 1080 / 12 = 90 and 1440 / 12 =
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(720, 60f)]
    [InlineData(1080, 90f)]
    [InlineData(1440, 120f)]
    public void A_shown_banner_keeps_a_strip_across_the_top_that_the_canvases_lay_out_below(int height, float strip)
    {
        var scene = _host.Scene;
        var canvas = UiBuilder.Canvas(scene, "HUD").SceneObject;
        var clock = UiBuilder.Rect(canvas, "Clock", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(200f, 60f));
        // Integer arithmetic from left to right keeps the widths exact, such as 720 * 16 / 9 =
        // 1280. The canvas takes its size from the input's screen size, so this must precede the
        // step.
        _host.Input.ScreenSize = new Vector2(height * 16 / 9, height);
        _host.Step();
        // The clock's place without a banner, kept to show that it moves down and later returns to
        // the same spot.
        float free = clock.ScreenRect.Y;

        _ads.ShowBanner(1);
        _host.Step();

        Assert.Equal(strip, _ads.ReservedTop(height * 16 / 9, height), 3);
        // The tallest filled shape equals the reserved height, so what is drawn and what the
        // canvases avoid cannot drift apart.
        Assert.Equal(strip, Shapes(height * 16 / 9, height).Where(s => s.Kind == AdShapeKind.Fill).Max(s => s.H), 3);
        // The clock at the top of its canvas now starts below the strip, not under the banner.
        Assert.True(clock.ScreenRect.Y >= strip && clock.ScreenRect.Y > free, $"clock at {clock.ScreenRect.Y}, strip {strip}");
        Assert.Equal(clock.ScreenRect, clock.GetScreenRect(_host.Input.ScreenSize));

        _ads.HideBanner();
        _host.Step();
        Assert.Equal(0f, _ads.ReservedTop(height * 16 / 9, height));
        Assert.Equal(free, clock.ScreenRect.Y, 3);
    }

    [Fact]
    public void With_the_pictures_off_nothing_is_drawn_or_reserved_and_no_card_opens()
    {
        _host.Runtime.Settings.SetInt(HouseAdsService.PicturesKey, 0);
        _ads.ShowBanner(1);
        _ads.ShowInterstitial(3);
        _host.Step();

        // The banner request is remembered although nothing is drawn. That is why turning the
        // pictures on below brings back the 60 pixel strip without another ShowBanner.
        Assert.Equal(BannerSlot.TopLeft, _ads.Banner);
        Assert.Empty(Shapes());
        Assert.Equal(0f, _ads.ReservedTop(Width, Height));
        Assert.False(_ads.InterstitialOpen);
        Assert.False(_ads.CoversWindow);
        Assert.DoesNotContain(AdsNotification.InterstitialShown, _heard);

        _host.Runtime.Settings.SetInt(HouseAdsService.PicturesKey, 1);
        Assert.Equal(60f, _ads.ReservedTop(Width, Height));
        Assert.NotEmpty(Shapes());
    }

    [Fact]
    public void The_interstitial_is_a_card_with_a_picture_a_title_and_a_close_button_that_counts_down()
    {
        // One triangle is enough for a picture; the 2 is its width divided by its height, which
        // FitInto has to keep.
        _ads.Picture = new AdPicture([new AdTriangle(Vector2.Zero, new Vector2(0f, 1f), Vector2.One, Color.White)], 2f);
        _ads.ShowInterstitial(3);

        var waiting = Shapes();
        var picture = Assert.Single(waiting, s => s.Kind == AdShapeKind.Picture);
        var card = waiting.First(s => s.Action == AdAction.ClickInterstitial);
        Assert.True(picture.X >= card.X && picture.Y >= card.Y && picture.X + picture.W <= card.X + card.W && picture.Y + picture.H <= card.Y + card.H);
        Assert.Contains(waiting, s => s.Text == "More snow machines");
        // The countdown starts as the text "3" and gives way to an "X" that can be pressed.
        Assert.Contains(waiting, s => s.Text == "3");
        Assert.DoesNotContain(waiting, s => s.Action == AdAction.CloseInterstitial);
        // Every text sits inside the card.
        Assert.All(waiting.Where(s => s.Kind == AdShapeKind.Text), t => Assert.True(t.X >= card.X && t.X + t.W <= card.X + card.W, t.Text));

        // At sixty frames a second 190 frames are about 3.17 s, just past a countdown of three.
        _host.Step(190);
        var closable = Shapes();
        Assert.Contains(closable, s => s.Action == AdAction.CloseInterstitial && s.Text == "X");
        var fit = _ads.Picture.FitInto(picture.X, picture.Y, picture.W, picture.H);
        // The fitted picture keeps its 2 to 1 shape whatever the proportions of the area it is
        // given.
        Assert.Equal(2f, fit.W / fit.H, 3);
    }

    /// <summary>
    /// The last value is the width the words take up when drawn, which depends on the font.
    /// Changing it must not move their middle.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 120f)]
    [InlineData(1024, 768, 240f)]
    [InlineData(2560, 1440, 300f)]
    public void The_store_buttons_words_stand_in_its_middle_however_wide_they_are(int width, int height, float inkWidth)
    {
        _ads.ShowInterstitial(3);
        var shapes = Shapes(width, height);
        var words = Assert.Single(shapes, s => s.Text == "See them in the store");
        // The button: the smallest panel that takes the card's click and holds the words.
        var button = shapes.Where(s => s.Kind == AdShapeKind.Fill && s.Action == AdAction.ClickInterstitial
                && s.X <= words.X && s.X + s.W >= words.X + words.W && s.Y <= words.Y && s.Y + s.H >= words.Y + words.H)
            .MinBy(s => s.W * s.H);
        float left = words.TextLeft(inkWidth);
        // TextLeft returns where the ink starts, so adding half its width gives the middle of the
        // words, which must match the middle of the button.
        Assert.Equal(button.X + (button.W / 2f), left + (inkWidth / 2f), 0.01f);
    }

    private List<AdShape> Shapes(int width, int height)
    {
        var list = new List<AdShape>();
        _ads.Describe(width, height, list);
        return list;
    }
}
