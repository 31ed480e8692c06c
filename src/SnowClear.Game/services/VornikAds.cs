/*
 * Funnels the game's advert and store-page calls through the Service property, which also keeps
 * the notification subscription on the service the runtime currently has. Awake claims _instance
 * or marks the copy as a duplicate, and Start then reads the scene index and initialises the
 * service. Most operations refresh SceneIndex, write a log line and call the service inside a try
 * block that ends in Failed. Notifications come back through OnNotified, where a completed
 * rewarded video makes the reward wheel's buttons usable again. Hooks reach the wrapper through
 * Find; Instance makes a similar search but stores what it finds.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Game.Services;

/// <summary>
/// The one live wrapper around the ads service: turns the game's advert and store-link requests
/// into service calls tagged with the active scene's build index. Every service call but the
/// rewarded-video check is guarded: a failure is logged as an error and the game goes on.
/// Whether its object outlives scene loads is scene data; a copy that a later scene brings while
/// one is live destroys itself.
/// </summary>
public class VornikAds : Script
{
    /// <summary>
    /// May still point at a destroyed wrapper, since OnDestroy does not clear it, so test it with
    /// Live before use.
    /// </summary>
    public static VornikAds? _instance;

    /// <summary>
    /// Reaches the service only when initializeAds runs. After changing it on a started wrapper,
    /// call initializeAds again, as SplashScreen.Begin does when the stored answer differs.
    /// </summary>
    public bool userConsent;
    /// <summary>
    /// The build index read by the last TagRequest. It does not follow scene loads by itself, so an
    /// operation that sends it refreshes it first.
    /// </summary>
    public int SceneIndex;

    /// <summary>
    /// The service that OnNotified is subscribed to, or null. The Service getter leaves the old one
    /// before joining the new, so one notification is not handled twice.
    /// </summary>
    private IAdsService? _listening;
    /// <summary>
    /// Set only by Instance after a failed search. When it is set, the wrapper counts as live, uses
    /// this runtime and subscribes to no notifications.
    /// </summary>
    private GameRuntime? _bareRuntime;
    /// <summary>
    /// Set in Awake and not cleared again. It keeps a copy out of the searches and away from
    /// notifications while its destruction is pending.
    /// </summary>
    private bool _duplicate;

    public VornikAds()
    {
        SceneIndex = 0;
    }

    public static VornikAds? Instance
    {
        get
        {
            if (Live(_instance))
            {
                return _instance;
            }
            // The bound runtime wins, then the one the stale wrapper belonged to. This stands
            // outside the try, so with neither the exception reaches the caller.
            var runtime = ServiceRuntime.Current ?? RuntimeOf(_instance)
                ?? throw new InvalidOperationException("VornikAds.Instance has no runtime to search: call ServiceRuntime.Bind(runtime) first.");
            try
            {
                // With no wrapper in the scenes this stores null, and the next read searches again
                // because null is not live.
                _instance = runtime.FindObjectsOfType<VornikAds>().FirstOrDefault(v => !v._duplicate);
            }
            catch (Exception e)
            {
                runtime.Log.Error("VornikAds: could not find the ads wrapper: " + e.Message);
                // Later reads return this stand-alone wrapper without searching again, until a
                // real wrapper's Awake replaces it. Nothing here initialises the service for it.
                _instance = new VornikAds { _bareRuntime = runtime };
            }
            return _instance;
        }
    }

    /// <summary>Whether a wrapper is live; a destroyed one is still referenced by <see cref="_instance"/> but is not.</summary>
    public static bool HasLiveInstance => Live(_instance);

    /// <summary>
    /// The live wrapper, or the first one <paramref name="runtime"/> holds; null when there is none.
    /// Never throws: the advert hooks skip their call without one.
    /// </summary>
    public static VornikAds? Find(GameRuntime runtime)
    {
        if (Live(_instance))
        {
            return _instance;
        }
        // The result is not stored, unlike in Instance. After ResetForTests, for example, a
        // wrapper still in the scene is found here on each call while _instance stays null.
        return runtime.FindObjectsOfType<VornikAds>().FirstOrDefault(v => !v._duplicate);
    }

    /// <summary>Forgets the live wrapper. Tests only: the game keeps it for the whole run.</summary>
    public static void ResetForTests() => _instance = null;

    // A bare wrapper (made when the search failed) sits on no object but still reaches the runtime.
    private GameRuntime Rt => _bareRuntime ?? Runtime;

    private IAdsService Service
    {
        get
        {
            var service = Rt.Ads;
            // If the host swaps service A for B, the next read drops OnNotified from A and adds it
            // to B; the read after that sees the same reference and changes nothing. A swap is
            // noticed only on such a read, so whatever B raises earlier goes unheard.
            if (!ReferenceEquals(service, _listening) && !_duplicate && _bareRuntime == null)
            {
                // The host may swap services; notifications follow the one we call.
                if (_listening != null)
                {
                    _listening.Notified -= OnNotified;
                }
                _listening = service;
                service.Notified += OnNotified;
            }
            return service;
        }
    }

    /// <summary>
    /// A stand-alone wrapper passes without a look at IsDestroyed, because it belongs to no scene
    /// object that could be destroyed.
    /// </summary>
    private static bool Live(VornikAds? v) => v != null && (v._bareRuntime != null || !v.IsDestroyed);

    /// <summary>
    /// A wrapper without a scene object gives null here instead of throwing, which lets Instance
    /// raise its own, clearer error.
    /// </summary>
    private static GameRuntime? RuntimeOf(VornikAds? v) => v == null ? null : v._bareRuntime ?? v.SceneObject?.Scene.Runtime;

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        // The second test lets a real wrapper replace a stand-alone one, which Live alone would
        // protect. If Instance found this wrapper before its Awake, neither branch runs and the
        // subscription comes with its first service call.
        if (!Live(_instance) || _instance!._bareRuntime != null)
        {
            _instance = this;
            // Read only for the getter's side effect: it subscribes now, so notifications raised
            // before Start are heard.
            _ = Service;
        }
        else if (_instance != this)
        {
            // Destroy waits for the frame's end; until then this copy must not start.
            _duplicate = true;
            // A started copy would initialise the service a second time and take down the banner
            // on screen.
            Enabled = false;
            // Destroys the whole scene object, so other scripts placed on it go too.
            Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        Rt.Log.Diagnostics.Info("VornikAds: initialising the ads service");
        // Must come before initializeAds, which preloads with SceneIndex and does not refresh it.
        TagRequest();
        initializeAds();
    }

    protected override void OnDestroy()
    {
        // The service can outlive this wrapper and would go on calling it if the handler stayed. A
        // duplicate has nothing to remove, as it did not subscribe.
        if (_listening != null)
        {
            _listening.Notified -= OnNotified;
            _listening = null;
        }
    }

    // ---------------------------------------------------------------- operations

    public void initializeAds()
    {
        try
        {
            // If this throws, the preload and the banner hide are skipped. HideBanner catches its
            // own failures, so those are logged under its name.
            Service.Initialize(userConsent);
            Service.PreloadRewardedVideo(SceneIndex);
            HideBanner();
        }
        catch (Exception e)
        {
            Failed(nameof(initializeAds), e);
        }
    }

    /// <summary>
    /// Returns nothing: it refreshes SceneIndex, which the caller then reads.
    /// </summary>
    public void GetSceneIndex() => TagRequest();

    public void HideBanner()
    {
        try
        {
            Rt.Log.Diagnostics.Info("HideBanner");
            Service.HideBanner();
        }
        catch (Exception e)
        {
            Failed(nameof(HideBanner), e);
        }
    }

    public void ShowSmartBanner()
    {
        try
        {
            TagRequest();
            // Clears the earlier banner first, for example the big one a dialog leaves behind when
            // AdHook.Uncover calls this.
            Service.HideBanner();
            Rt.Log.Diagnostics.Info("ShowSmartBanner");
            Service.ShowBanner(SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowSmartBanner), e);
        }
    }

    public void ShowBigBannerTopLeft()
    {
        try
        {
            Service.HideBanner();
            Rt.Log.Diagnostics.Info("ShowBigBannerTopLeft");
            // A fixed 1, not a scene index, so no TagRequest is needed. The values run opposite to
            // BannerPostion, where TopLeft is 0 and TopRight is 1, so the enum cannot be cast and
            // passed here; AdHook.BigBanner picks the method instead.
            Service.ShowBanner(1);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowBigBannerTopLeft), e);
        }
    }

    public void ShowBigBannerTopRight()
    {
        try
        {
            Service.HideBanner();
            Rt.Log.Diagnostics.Info("ShowBigBannerTopRight");
            Service.ShowBanner(0);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowBigBannerTopRight), e);
        }
    }

    /// <summary>
    /// Sets no limit on how often it is asked. PanelAds and BackToMainMenuAd hold back through
    /// PanelAds.levelAdvertShown.
    /// </summary>
    public void ShowInterstitial()
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("ShowInterstitial");
            Service.ShowInterstitial(SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowInterstitial), e);
        }
    }

    public void ShowNativeAd(SceneObject? panel)
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("ShowNativeAd");
            Service.ShowNativeAd(panel, SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowNativeAd), e);
        }
    }

    public void HideNativeAd()
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("HideNativeAd");
            // Carries no panel, only the index of the scene active now, which may differ from the
            // one sent when the advert was shown.
            Service.HideNativeAd(SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(HideNativeAd), e);
        }
    }

    public void ShowAdIcon(SceneObject? icon)
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("ShowAdIcon");
            Service.ShowAdIcon(icon, SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowAdIcon), e);
        }
    }

    public void HideAdIcon(SceneObject? icon)
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("HideAdIcon");
            Service.HideAdIcon(icon, SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(HideAdIcon), e);
        }
    }

    /// <summary>For the given index; the field is left as it is.</summary>
    public void MoreAppsShowAdIcon(SceneObject? icon, int SceneIndex)
    {
        // The parameter hides the field of the same name, so the service gets the caller's index
        // and a TagRequest here would not change it.
        try
        {
            Rt.Log.Diagnostics.Info("MoreAppsShowAdIcon");
            Service.ShowAdIcon(icon, SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(MoreAppsShowAdIcon), e);
        }
    }

    /// <summary>
    /// MoreAppsAdIcon passes the same index on enabling and disabling, so show and hide match even
    /// if the active scene has changed between them.
    /// </summary>
    public void MoreAppsHideAdIcon(SceneObject? icon, int SceneIndex)
    {
        try
        {
            Rt.Log.Diagnostics.Info("MoreAppsHideAdIcon");
            Service.HideAdIcon(icon, SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(MoreAppsHideAdIcon), e);
        }
    }

    public void ShowRewardedVideo()
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("ShowRewardedVideo");
            Service.ShowRewardedVideo(SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(ShowRewardedVideo), e);
        }
    }

    /// <summary>
    /// Only asks for a preload, as initializeAds does, but for the scene active now.
    /// </summary>
    public void LoadRewardedVideo()
    {
        try
        {
            TagRequest();
            Rt.Log.Diagnostics.Info("ShowRewardedVideo");
            Service.PreloadRewardedVideo(SceneIndex);
        }
        catch (Exception e)
        {
            Failed(nameof(LoadRewardedVideo), e);
        }
    }

    /// <summary>Unguarded: the caller hears of a failure.</summary>
    public bool IsRewardedVideoAvailable()
    {
        TagRequest();
        Rt.Log.Diagnostics.Info("IsRewardedVideoAvailable");
        return Service.IsRewardedVideoAvailable(SceneIndex);
    }

    public void RateUs()
    {
        try
        {
            string page = Service.GetGameStorePage();
            Rt.UrlOpener.Open(page);
            // Written after the page is opened, so it appears only when both steps succeeded.
            // MoreApps logs before its steps, so its line marks the request alone.
            Rt.Log.Diagnostics.Info("RateUs");
        }
        catch (Exception e)
        {
            Failed(nameof(RateUs), e);
        }
    }

    public void MoreApps()
    {
        try
        {
            Rt.Log.Diagnostics.Info("MoreApps");
            Rt.UrlOpener.Open(Service.GetMoreGamesPage());
        }
        catch (Exception e)
        {
            Failed(nameof(MoreApps), e);
        }
    }

    // ---------------------------------------------------------------- notifications

    private void OnNotified(AdsNotification notification)
    {
        // A value without a case is ignored. RewardedVideoCompleted calls two handlers: the first
        // only logs, the second gives the buttons back.
        switch (notification)
        {
            case AdsNotification.Initialized: onAdsInitialized(); break;
            case AdsNotification.RewardedVideoCompleted:
                onRewardedVideoCompleted();
                onRewardedVideoAdCompleted();
                break;
            case AdsNotification.InterstitialShown: onInterstitialAdShown(); break;
            case AdsNotification.InterstitialClicked: onInterstitialAdClicked(); break;
            case AdsNotification.VideoShown: onVideoAdShown(); break;
            case AdsNotification.VideoClicked: onVideoAdClicked(); break;
            case AdsNotification.RewardedVideoShown: onRewardedVideoAdShown(); break;
            case AdsNotification.RewardedVideoClicked: onRewardedVideoAdClicked(); break;
            case AdsNotification.PopupShown: onPopupAdShown(); break;
            case AdsNotification.NativeAdLoaded: onNativeAdLoaded(); break;
            case AdsNotification.NativeAdFailedToLoad: onNativeAdFailedToLoad(); break;
        }
    }

    public void onRewardedVideoCompleted() => Rt.Log.Diagnostics.Info("onRewardedVideoCompleted");

    /// <summary>
    /// Leaves only a log line; no field records that the service is ready.
    /// </summary>
    public void onAdsInitialized() => Rt.Log.Diagnostics.Info("onAdsInitialized");

    public void onInterstitialAdShown() => Rt.Log.Diagnostics.Info("Native Callabcks onInterstitialAdShown");

    public void onInterstitialAdClicked() => Rt.Log.Diagnostics.Info("Native Callabcks onInterstitialAdClicked");

    public void onVideoAdShown() => Rt.Log.Diagnostics.Info("Native Callabcks onVideoAdShown");

    public void onVideoAdClicked() => Rt.Log.Diagnostics.Info("Native Callabcks onVideoAdClicked");

    public void onRewardedVideoAdShown() => Rt.Log.Diagnostics.Info("Native Callabcks onRewardedVideoAdShown");

    public void onRewardedVideoAdClicked() => Rt.Log.Diagnostics.Info("Native Callabcks onRewardedVideoAdClicked");

    public void onPopupAdShown() => Rt.Log.Diagnostics.Info("Native Callabcks onPopupAdShown");

    public void onNativeAdLoaded() => Rt.Log.Diagnostics.Info("Native Callabcks onNativeAdLoaded");

    public void onNativeAdFailedToLoad() => Rt.Log.Diagnostics.Info("Native Callabcks onNativeAdFailedToLoad");

    /// <summary>The reward is earned: the reward wheel's buttons that wait for a video come back.</summary>
    public void onRewardedVideoAdCompleted()
    {
        var log = Rt.Log;
        log.Info("Native Callabcks onRewardedVideoAdCompleted");
        // The two screens are looked up independently, so either may be missing and both are
        // served if both are present.
        var exchange = Rt.FindObjectOfType<ExchangeCoinsScreen>();
        if (exchange != null)
        {
            // The button may be unset on the screen. The log line below tells that the screen was
            // found, not that a button changed.
            if (exchange.ExchnageCoinsButton != null)
            {
                exchange.ExchnageCoinsButton.interactable = true;
            }
            log.Info("Native Callabcks onRewardedVideoAdCompleted ExchnageCoinsButton Active");
        }
        var freeTurn = Rt.FindObjectOfType<FreeTurnScreen>();
        if (freeTurn != null)
        {
            if (freeTurn.FreeTurnButton != null)
            {
                freeTurn.FreeTurnButton.interactable = true;
            }
            log.Info("Native Callabcks onRewardedVideoAdCompleted FreeTurnButton Active");
        }
    }

    // ---------------------------------------------------------------- helpers

    private void TagRequest() => SceneIndex = Rt.Scenes.ActiveSceneIndex;

    /// <summary>
    /// Names the operation and the exception type as well as the message, for example
    /// "VornikAds.RateUs failed: InvalidOperationException: ...", since callers get no other sign
    /// of the failure.
    /// </summary>
    private void Failed(string operation, Exception e) => Rt.Log.Diagnostics.Error($"VornikAds.{operation} failed: {e.GetType().Name}: {e.Message}");
}
