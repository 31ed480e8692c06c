using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// The outside services the game's wrappers reach. Until a host installs real ones they do
/// nothing: no adverts, events dropped, no browser. The hosts install theirs, and tests their
/// doubles, before the first scene loads.
/// </summary>
public sealed partial class GameRuntime
{
    private IAnalyticsService _analytics = NullAnalyticsService.Instance;
    private IAdsService _ads = NullAdsService.Instance;
    private IUrlOpener _urlOpener = NullUrlOpener.Instance;

    public IAnalyticsService Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The ads service; one that is also an <see cref="IRuntimeSystem"/> (the house ads) joins the frame.</summary>
    public IAdsService Ads
    {
        get => _ads;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ads = value;
            if (value is IRuntimeSystem system && !_systems.Contains(system))
            {
                AddSystem(system);
            }
        }
    }

    public IUrlOpener UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }
}
