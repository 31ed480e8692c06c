namespace SnowClear.Game.Services.Hooks;

/// <summary>
/// On a dialog panel: while it is up the icon advert steps aside, the big banner shows (unless a
/// native advert fills the scene) and an interstitial is asked for; closing it brings the smart
/// banner and the icon back.
/// </summary>
public class PanelAds : AdHook
{
    public BannerPostion BigBannerPostion;

    /// <summary>
    /// A level's end has shown its interstitial: the menus on the way to the next level show none
    /// until a level is played again. Lives for the whole run.
    /// </summary>
    public static bool levelAdvertShown;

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
        if (!levelAdvertShown)
        {
            ads.ShowInterstitial();
            levelAdvertShown = true;
        }
    }

    protected override void OnDisable()
    {
        // Torn down with its scene (a restart, the next level) it uncovers nothing: the screen it
        // covered is gone, and a smart banner left behind would lie over the next level's clock
        // and pause button. Its own banner goes with it.
        if (SceneObject.Scene.IsUnloading)
        {
            VornikAds.Find(Runtime)?.HideBanner();
            return;
        }
        Uncover();
    }

    protected override void OnDestroy() => HideIconAd();
}
