namespace SnowClear.Game;

/// <summary>
/// On a dialog panel: while it is up the icon advert steps aside, the big banner shows (unless a
/// native advert fills the scene) and an interstitial is asked for; closing it brings the smart
/// banner and the icon back.
/// </summary>
public class PanelAds : AdHook
{
    public BannerPostion BigBannerPostion;

    protected override void OnEnable()
    {
        var ads = Ads();
        if (ads == null)
        {
            return;
        }
        HideIconAd();
        if (FindObjectOfType<VornikNativeAd>() == null)
        {
            BigBanner(ads, BigBannerPostion);
        }
        ads.ShowInterstitial();
    }

    protected override void OnDisable() => Uncover();

    protected override void OnDestroy() => HideIconAd();
}
