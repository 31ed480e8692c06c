/*
 * Checks which advert calls the scene components make, and in what order, when a panel is shown,
 * hidden or destroyed. Open builds a one-scene host around the hook under test and lets it start;
 * CallsWhile then runs an action and returns just the calls made during it. The calls come from
 * the list kept by the FailingAdsService that stands in as the runtime's ads, and they are
 * compared as pairs of operation and placement. Statics are reset before and after each test.
 */
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Services;

/// <summary>A wrapper, a dialog panel with its hook, and on request an icon slot and a native slot.</summary>
[Collection("Statics")]
public sealed class AdHookTests : IDisposable
{
    private readonly FailingAdsService _ads = new();
    private HeadlessHost _host = null!;
    private SceneObject _panel = null!;
    /// <summary>
    /// Stays null unless Open is asked for an icon.
    /// </summary>
    private SceneObject? _icon;

    public AdHookTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private void Open(Func<SceneObject, Component> hook, bool icon = false, bool native = false)
    {
        _host = new HeadlessHost([new SceneDefinition("Menu", scene =>
        {
            scene.CreateObject("VornikAds").AddComponent<VornikAds>();
            if (icon)
            {
                _icon = scene.CreateObject("Icon");
                _icon.AddComponent<VornikIconAd>();
            }
            if (native)
            {
                scene.CreateObject("Native").AddComponent<VornikNativeAd>();
            }
            _panel = scene.CreateObject("Panel");
            // Switched off before the hook is added, so the hook first becomes active when a test
            // shows the panel.
            _panel.SetActive(false);
            _panel.AddComponent(hook(_panel));
        })]);
        // Set before the scene loads, because the icon slot already asks for its advert while the
        // scene starts.
        _host.Runtime.Ads = _ads;
        _host.Load(0);
        // Lets the components' first calls happen now, so that they do not turn up in a later
        // CallsWhile.
        _host.Step();
    }

    private List<(string, int?)> CallsWhile(Action act)
    {
        // The list only grows, so the calls of the action are those past the count taken before
        // it.
        int from = _ads.Calls.Count;
        act();
        return [.. _ads.Calls.Skip(from).Select(c => (c.Operation, c.Placement))];
    }

    private const string Show = nameof(IAdsService.ShowBanner);
    private const string Hide = nameof(IAdsService.HideBanner);
    private const string Interstitial = nameof(IAdsService.ShowInterstitial);
    private const string HideIcon = nameof(IAdsService.HideAdIcon);
    private const string ShowIcon = nameof(IAdsService.ShowAdIcon);

    [Theory]
    [InlineData(BannerPostion.TopLeft, 1)]
    [InlineData(BannerPostion.TopRight, 0)]
    public void ADialogPanelShowsTheBigBannerInItsCornerThenAnInterstitial(BannerPostion corner, int placement)
    {
        Open(_ => new PanelAds { BigBannerPostion = corner });
        // The old banner is hidden before the new one appears, and the interstitial comes last. On
        // closing, the banner goes back to placement 0, whichever corner the dialog used.
        Assert.Equal([(Hide, null), (Show, placement), (Interstitial, 0)], CallsWhile(() => _panel.SetActive(true)));
        Assert.Equal([(Hide, null), (Show, 0)], CallsWhile(() => _panel.SetActive(false)));
    }

    [Fact]
    public void WithANativeAdvertInTheSceneADialogShowsNoBigBannerButStillAnInterstitial()
    {
        Open(_ => new PanelAds(), native: true);
        // The native slot leaves out both banner calls, the hide as well as the show.
        Assert.Equal([(Interstitial, 0)], CallsWhile(() => _panel.SetActive(true)));
    }

    [Fact]
    public void ADialogMovesTheIconAdvertAsideWhileUpAndForGoodWhenDestroyed()
    {
        Open(_ => new PanelAds(), icon: true);
        Assert.Contains(_ads.Calls, c => c.Operation == ShowIcon && c.Target == _icon);
        // No corner is set on this hook, and its banner goes to placement 1, the one TopLeft gives
        // above.
        Assert.Equal([(HideIcon, 0), (Hide, null), (Show, 1), (Interstitial, 0)], CallsWhile(() => _panel.SetActive(true)));
        Assert.Equal([(Hide, null), (Show, 0), (ShowIcon, 0)], CallsWhile(() => _panel.SetActive(false)));

        _panel.SetActive(true);
        // The step belongs inside the measured action, so that calls made only once the frame runs
        // are counted with the destroy.
        var destroyed = CallsWhile(() =>
        {
            _host.Runtime.Destroy(_panel);
            _host.Step();
        });
        // Going away it first closes as a dialog does, then takes the icon down again.
        Assert.Equal([(Hide, null), (Show, 0), (ShowIcon, 0), (HideIcon, 0)], destroyed);
    }

    [Fact]
    public void ALoadingPanelShowsTheBigBannerAndTakesEveryBannerDownWithIt()
    {
        Open(_ => new LoadingAd { BigBannerPostion = BannerPostion.TopRight }, icon: true);
        Assert.Equal([(Hide, null), (Show, 0), (HideIcon, 0)], CallsWhile(() => _panel.SetActive(true)));
        // Unlike a dialog, a loading panel restores nothing when hidden; the banner is hidden only
        // when the panel is destroyed, though it is already inactive then.
        Assert.Empty(CallsWhile(() => _panel.SetActive(false)));
        Assert.Equal([(Hide, null)], CallsWhile(() =>
        {
            _host.Runtime.Destroy(_panel);
            _host.Step();
        }));
    }

    [Fact]
    public void IconAndNativeSlotsCallNothingWithoutAWrapper()
    {
        _host = new HeadlessHost([new SceneDefinition("Menu", scene =>
        {
            scene.CreateObject("Icon").AddComponent<VornikIconAd>();
            scene.CreateObject("More").AddComponent(new MoreAppsAdIcon { sceneIndex = 4 });
            scene.CreateObject("Native").AddComponent<VornikNativeAd>();
        })]);
        _host.Runtime.Ads = _ads;
        _host.Load(0);
        _host.Step();
        // Walks a copy of the list, so switching objects off cannot disturb the loop. Both
        // starting and being switched off must pass without a call.
        foreach (var o in _host.Scene.Objects.ToList())
        {
            o.SetActive(false);
        }
        Assert.Empty(_ads.Calls);
    }
}
