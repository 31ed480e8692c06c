using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.Web;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// The outside services the game's wrappers reach. Defaults are harmless stand-ins (events kept
/// in memory, house adverts, a browser launcher that only records); the desktop host replaces
/// them with the real ones, and tests with doubles, before the first scene loads.
/// </summary>
public sealed partial class GameRuntime
{
    private IAnalyticsService? _analytics;
    private IAdsService? _ads;
    private IUrlOpener? _urlOpener;

    public IAnalyticsService Analytics
    {
        get => _analytics ??= new MemoryAnalyticsService();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The ads service; one that is also an <see cref="IRuntimeSystem"/> (the house ads) joins the frame.</summary>
    public IAdsService Ads
    {
        get
        {
            if (_ads == null)
            {
                Ads = new HouseAdsService(this);
            }
            return _ads!;
        }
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
        get => _urlOpener ??= new UrlOpener(new RecordingUrlLauncher(), Log);
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }
}
