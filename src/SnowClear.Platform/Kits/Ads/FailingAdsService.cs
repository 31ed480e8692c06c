/*
 * Stands in for an ads service so that callers can be exercised when adverts break. The service
 * methods all funnel into one private method, which logs the call and then throws if that
 * operation is set to fail. Queries return their preset answer only after passing that step.
 * Failures are chosen by name or all at once, and stay in force until StopFailing.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Ads;

/// <summary>The failure a <see cref="FailingAdsService"/> throws.</summary>
public sealed class AdsUnavailableException(string operation)
    : Exception($"ads service unavailable ({operation})")
{
    public string Operation { get; } = operation;
}

/// <summary>One call that reached a <see cref="FailingAdsService"/>, in order; <c>Failed</c> if it threw.</summary>
public readonly record struct AdsCall(string Operation, int? Placement, SceneObject? Target, bool Failed);

/// <summary>
/// A test double: records every call and throws <see cref="AdsUnavailableException"/> from the
/// operations told to fail (by name, as in <c>nameof(IAdsService.ShowInterstitial)</c>) or from all.
/// Notifications are raised by hand with <see cref="Raise"/>.
/// </summary>
public sealed class FailingAdsService : IAdsService
{
    /// <summary>
    /// Compared by exact case, so a name must match the nameof text that the methods pass to Call.
    /// </summary>
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly List<AdsCall> _calls = [];

    public event Action<AdsNotification>? Notified;

    public bool FailAll { get; set; }

    /// <summary>The answer of <see cref="IsRewardedVideoAvailable"/> when it does not fail.</summary>
    public bool RewardedVideoReady { get; set; }

    public string GameStorePage { get; set; } = "https://example.com/store/game";
    public string MoreGamesPage { get; set; } = "https://example.com/store/maker";

    /// <summary>
    /// A live view of the list, not a snapshot: it grows with later calls, and StopFailing does not
    /// empty it.
    /// </summary>
    public IReadOnlyList<AdsCall> Calls => _calls;

    /// <summary>
    /// The name is not checked: one that matches no operation makes nothing fail. Adding the same
    /// name twice has no further effect.
    /// </summary>
    public void FailOn(string operation) => _failing.Add(operation);

    public void StopFailing()
    {
        FailAll = false;
        _failing.Clear();
    }

    /// <summary>
    /// Handlers run inside this call, unlike HouseAdsService, which queues notifications until its
    /// next Tick. Nothing is added to Calls.
    /// </summary>
    public void Raise(AdsNotification notification) => Notified?.Invoke(notification);

    public void Initialize(bool userConsent) => Call(nameof(Initialize), null, null);
    public void PreloadRewardedVideo(int placement) => Call(nameof(PreloadRewardedVideo), placement, null);
    public void ShowBanner(int placement) => Call(nameof(ShowBanner), placement, null);
    public void HideBanner() => Call(nameof(HideBanner), null, null);
    public void ShowInterstitial(int placement) => Call(nameof(ShowInterstitial), placement, null);
    public void ShowNativeAd(SceneObject? panel, int placement) => Call(nameof(ShowNativeAd), placement, panel);
    public void HideNativeAd(int placement) => Call(nameof(HideNativeAd), placement, null);
    public void ShowAdIcon(SceneObject? icon, int placement) => Call(nameof(ShowAdIcon), placement, icon);
    public void HideAdIcon(SceneObject? icon, int placement) => Call(nameof(HideAdIcon), placement, icon);
    public void ShowRewardedVideo(int placement) => Call(nameof(ShowRewardedVideo), placement, null);

    public bool IsRewardedVideoAvailable(int placement)
    {
        // Must come before the return: when the operation is set to fail, the exception leaves
        // here and no answer is given.
        Call(nameof(IsRewardedVideoAvailable), placement, null);
        return RewardedVideoReady;
    }

    public string GetGameStorePage()
    {
        Call(nameof(GetGameStorePage), null, null);
        return GameStorePage;
    }

    public string GetMoreGamesPage()
    {
        Call(nameof(GetMoreGamesPage), null, null);
        return MoreGamesPage;
    }

    private void Call(string operation, int? placement, SceneObject? target)
    {
        bool fail = FailAll || _failing.Contains(operation);
        // Recorded before the throw, so a failed call is in the list too, with Failed set to true.
        _calls.Add(new AdsCall(operation, placement, target, fail));
        if (fail)
        {
            throw new AdsUnavailableException(operation);
        }
    }
}
