using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Ads;

/// <summary>Where a banner sits: placement 0 top right, 1 top left, any other across the top.</summary>
public enum BannerSlot
{
    TopRight,
    TopLeft,
    AcrossTop,
}

/// <summary>
/// The desktop's own ads: no network, only our cards. It keeps what a renderer needs to draw —
/// the banner slot, an open interstitial card whose close button shows after
/// <see cref="InterstitialCloseDelay"/>, a rewarded card that completes after
/// <see cref="RewardedDuration"/>, the panels and icons it decorates — and raises the
/// notifications when those things happen. Cards run on unscaled time, so a paused game can
/// still close them. Notifications are delivered on the runtime's next GUI pass, never from
/// inside the call that caused them, as a mediation service's callbacks would be.
/// </summary>
public sealed partial class HouseAdsService : IAdsService, IRuntimeSystem
{
    public const string GameStorePageKey = "AdsGameStorePage";

    /// <summary>The player's "House adverts" switch: 0 (or less) draws no advert; the requests still come and go.</summary>
    public const string PicturesKey = "HouseAdverts";
    public const string MoreGamesPageKey = "AdsMoreGamesPage";

    // Placeholders until the game has store pages; the settings keys above override them.
    public const string DefaultGameStorePage = "https://example.com/snowclear";
    public const string DefaultMoreGamesPage = "https://example.com/snowclear/more-games";

    private readonly GameRuntime _runtime;
    private readonly Queue<AdsNotification> _pending = new();
    private readonly HashSet<int> _rewardedReady = [];
    private readonly Dictionary<int, SceneObject> _nativeAds = [];
    private readonly List<(SceneObject Icon, int Placement)> _icons = [];
    private double _interstitialOpenedAt;
    private double _rewardedOpenedAt;

    public HouseAdsService(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    public event Action<AdsNotification>? Notified;

    public float InterstitialCloseDelay { get; set; } = 3f;
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Whether adverts are drawn at all: the player's <see cref="PicturesKey"/> setting, on unless set to 0.</summary>
    public bool ShowsPictures => _runtime.Settings.GetInt(PicturesKey, 1) > 0;

    /// <summary>The machine the cards show; without one the card goes without a picture.</summary>
    public AdPicture? Picture { get; set; }

    public bool Initialized { get; private set; }
    public bool UserConsent { get; private set; }

    /// <summary>Placement of the banner on show, or null when none is shown.</summary>
    public int? BannerPlacement { get; private set; }

    public BannerSlot? Banner => BannerPlacement is int p ? SlotFor(p) : null;

    public int? InterstitialPlacement { get; private set; }
    public bool InterstitialOpen => InterstitialPlacement != null;
    public bool InterstitialCloseVisible => InterstitialOpen && Now - _interstitialOpenedAt >= InterstitialCloseDelay;

    /// <summary>Seconds until the close button shows; 0 once it does or when no card is open.</summary>
    public float InterstitialCloseIn => InterstitialOpen ? (float)Math.Max(0.0, InterstitialCloseDelay - (Now - _interstitialOpenedAt)) : 0f;

    public int? RewardedPlacement { get; private set; }
    public bool RewardedOpen => RewardedPlacement != null;

    /// <summary>Seconds of the rewarded card still to run; 0 when none is open.</summary>
    public float RewardedRemaining => RewardedOpen ? (float)Math.Max(0.0, RewardedDuration - (Now - _rewardedOpenedAt)) : 0f;

    /// <summary>Panels filled with a native advert, by placement.</summary>
    public IReadOnlyDictionary<int, SceneObject> NativeAds => _nativeAds;

    /// <summary>Objects that wear an icon advert.</summary>
    public IReadOnlyList<(SceneObject Icon, int Placement)> AdIcons => _icons;

    /// <summary>Whether a native advert fills <paramref name="panel"/>; no allocation, for per-frame checks.</summary>
    public bool HoldsNativeAd(SceneObject panel)
    {
        foreach (var shown in _nativeAds.Values)
        {
            if (shown == panel)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether <paramref name="icon"/> wears an icon advert; no allocation, for per-frame checks.</summary>
    public bool HoldsAdIcon(SceneObject icon)
    {
        foreach (var (shown, _) in _icons)
        {
            if (shown == icon)
            {
                return true;
            }
        }
        return false;
    }

    private double Now => _runtime.Time.UnscaledTimeExact;

    public static BannerSlot SlotFor(int placement) => placement switch
    {
        0 => BannerSlot.TopRight,
        1 => BannerSlot.TopLeft,
        _ => BannerSlot.AcrossTop,
    };

    // ---------------------------------------------------------------- IAdsService

    public void Initialize(bool userConsent)
    {
        // House adverts are never personalised; consent is kept so the screens can show it.
        UserConsent = userConsent;
        if (!Initialized)
        {
            Initialized = true;
            _pending.Enqueue(AdsNotification.Initialized);
        }
    }

    /// <summary>Our cards are local, so a preloaded placement stays ready, also after it was shown.</summary>
    public void PreloadRewardedVideo(int placement) => _rewardedReady.Add(placement);

    public void ShowBanner(int placement) => BannerPlacement = placement;

    public void HideBanner() => BannerPlacement = null;

    /// <summary>
    /// Opens the card unless a card is already up (one full-window advert at a time), or the
    /// player switched the pictures off: then nothing is shown, so nothing is reported shown.
    /// </summary>
    public void ShowInterstitial(int placement)
    {
        if (InterstitialOpen || RewardedOpen || !ShowsPictures)
        {
            return;
        }
        InterstitialPlacement = placement;
        _interstitialOpenedAt = Now;
        _pending.Enqueue(AdsNotification.InterstitialShown);
    }

    public void ShowNativeAd(SceneObject? panel, int placement)
    {
        if (!panel.IsAlive())
        {
            _pending.Enqueue(AdsNotification.NativeAdFailedToLoad);
            return;
        }
        _nativeAds[placement] = panel!;
        _pending.Enqueue(AdsNotification.NativeAdLoaded);
    }

    public void HideNativeAd(int placement) => _nativeAds.Remove(placement);

    public void ShowAdIcon(SceneObject? icon, int placement)
    {
        if (icon.IsAlive() && !_icons.Contains((icon!, placement)))
        {
            _icons.Add((icon!, placement));
        }
    }

    public void HideAdIcon(SceneObject? icon, int placement)
    {
        if (icon != null)
        {
            _icons.Remove((icon, placement));
        }
    }

    /// <summary>Opens the rewarded card when that placement was preloaded and no card is up.</summary>
    public void ShowRewardedVideo(int placement)
    {
        if (!IsRewardedVideoAvailable(placement))
        {
            return;
        }
        RewardedPlacement = placement;
        _rewardedOpenedAt = Now;
        _pending.Enqueue(AdsNotification.RewardedVideoShown);
    }

    public bool IsRewardedVideoAvailable(int placement) => _rewardedReady.Contains(placement) && !RewardedOpen && !InterstitialOpen;

    public string GetGameStorePage() => _runtime.Settings.GetString(GameStorePageKey, DefaultGameStorePage);

    public string GetMoreGamesPage() => _runtime.Settings.GetString(MoreGamesPageKey, DefaultMoreGamesPage);

    // ---------------------------------------------------------------- the player's answers

    /// <summary>The player pressed the close button; refused (false) while it is not shown yet.</summary>
    public bool CloseInterstitial()
    {
        if (!InterstitialCloseVisible)
        {
            return false;
        }
        InterstitialPlacement = null;
        return true;
    }

    /// <summary>The player clicked the card: the maker's games open in the browser.</summary>
    public void ClickInterstitial()
    {
        if (!InterstitialOpen)
        {
            return;
        }
        _pending.Enqueue(AdsNotification.InterstitialClicked);
        _runtime.UrlOpener.Open(GetMoreGamesPage());
    }

    public void ClickRewardedVideo()
    {
        if (!RewardedOpen)
        {
            return;
        }
        _pending.Enqueue(AdsNotification.RewardedVideoClicked);
        _runtime.UrlOpener.Open(GetMoreGamesPage());
    }

    /// <summary>The player left the rewarded card early: no reward.</summary>
    public void SkipRewardedVideo() => RewardedPlacement = null;

    public void ClickBanner()
    {
        if (BannerPlacement != null)
        {
            _runtime.UrlOpener.Open(GetMoreGamesPage());
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Finishes a rewarded card whose time is up and delivers what happened since the last pass.</summary>
    public void Tick()
    {
        if (RewardedOpen && Now - _rewardedOpenedAt >= RewardedDuration)
        {
            RewardedPlacement = null;
            _pending.Enqueue(AdsNotification.RewardedVideoCompleted);
        }
        // A handler may cause more; those wait for the next pass.
        for (int n = _pending.Count; n > 0; n--)
        {
            Notified?.Invoke(_pending.Dequeue());
        }
    }

    void IRuntimeSystem.BeforeGui() => Tick();

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        // Panels and icons of the old scene are gone; the banner and open cards stay, as a real service's would.
        foreach (int placement in _nativeAds.Where(kv => !kv.Value.IsAlive()).Select(kv => kv.Key).ToList())
        {
            _nativeAds.Remove(placement);
        }
        _icons.RemoveAll(i => !i.Icon.IsAlive());
    }
}
