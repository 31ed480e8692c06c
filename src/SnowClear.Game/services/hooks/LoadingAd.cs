namespace SnowClear.Game.Services.Hooks;

/// <summary>On a loading panel: the big banner while it loads, gone with the scene.</summary>
public class LoadingAd : AdHook
{
    public BannerPostion BigBannerPostion;

    protected override void OnEnable()
    {
        var ads = Ads();
        if (ads == null)
        {
            return;
        }
        BigBanner(ads, BigBannerPostion);
        HideIconAd();
    }

    protected override void OnDestroy() => VornikAds.Find(Runtime)?.HideBanner();
}
