namespace SnowClear.Platform.Runtime.Services;

/// <summary>What the ads service tells the game, as it happens.</summary>
public enum AdsNotification
{
    Initialized,
    RewardedVideoCompleted,
    InterstitialShown,
    InterstitialClicked,
    VideoShown,
    VideoClicked,
    RewardedVideoShown,
    RewardedVideoClicked,
    PopupShown,
    NativeAdLoaded,
    NativeAdFailedToLoad,
}

/// <summary>
/// The ads mediation service as the game's wrapper sees it. A placement is an integer the caller
/// chooses (the wrapper uses scene build indices; banners also take 0 and 1 for the big top-right
/// and top-left slots).
/// </summary>
public interface IAdsService
{
    event Action<AdsNotification>? Notified;

    void Initialize(bool userConsent);

    void PreloadRewardedVideo(int placement);

    void ShowBanner(int placement);

    void HideBanner();

    void ShowInterstitial(int placement);

    /// <summary>Fills <paramref name="panel"/> with a native advert.</summary>
    void ShowNativeAd(SceneObject? panel, int placement);

    void HideNativeAd(int placement);

    /// <summary>Puts an icon advert on <paramref name="icon"/>.</summary>
    void ShowAdIcon(SceneObject? icon, int placement);

    void HideAdIcon(SceneObject? icon, int placement);

    void ShowRewardedVideo(int placement);

    bool IsRewardedVideoAvailable(int placement);

    /// <summary>The store page of this game (where players rate it).</summary>
    string GetGameStorePage();

    /// <summary>The store page listing the maker's other games.</summary>
    string GetMoreGamesPage();

    /// <summary>
    /// Pixels across the top of a window of that size that the service's banner takes: the UI
    /// lays out in the rest, so nothing of the game sits under the banner.
    /// </summary>
    float ReservedTop(float width, float height) => 0f;
}

/// <summary>No adverts at all: what a runtime has until its host installs a service.</summary>
public sealed class NullAdsService : IAdsService
{
    public static readonly NullAdsService Instance = new();

    public event Action<AdsNotification>? Notified
    {
        add { }
        remove { }
    }

    public void Initialize(bool userConsent)
    {
    }

    public void PreloadRewardedVideo(int placement)
    {
    }

    public void ShowBanner(int placement)
    {
    }

    public void HideBanner()
    {
    }

    public void ShowInterstitial(int placement)
    {
    }

    public void ShowNativeAd(SceneObject? panel, int placement)
    {
    }

    public void HideNativeAd(int placement)
    {
    }

    public void ShowAdIcon(SceneObject? icon, int placement)
    {
    }

    public void HideAdIcon(SceneObject? icon, int placement)
    {
    }

    public void ShowRewardedVideo(int placement)
    {
    }

    public bool IsRewardedVideoAvailable(int placement) => false;

    public string GetGameStorePage() => "";

    public string GetMoreGamesPage() => "";
}
