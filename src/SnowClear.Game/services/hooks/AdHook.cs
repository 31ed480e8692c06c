using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services.Hooks;

/// <summary>
/// A script that scene data puts on a panel so that showing or hiding the panel places adverts.
/// Without a live wrapper a hook skips its call with one log line rather than failing the scene.
/// </summary>
public abstract class AdHook : Script
{
    /// <summary>The wrapper, or null with a log line naming the hook that had to skip its advert.</summary>
    protected VornikAds? Ads()
    {
        var ads = VornikAds.Find(Runtime);
        if (ads == null)
        {
            Log.Info(GetType().Name + ": no ads wrapper is live, advert skipped");
        }
        return ads;
    }

    protected static void BigBanner(VornikAds ads, BannerPostion where)
    {
        if (where == BannerPostion.TopRight)
        {
            ads.ShowBigBannerTopRight();
        }
        else
        {
            ads.ShowBigBannerTopLeft();
        }
    }

    /// <summary>Takes the icon advert down while this panel covers it.</summary>
    protected void HideIconAd() => FindObjectOfType<VornikIconAd>()?.HideIcon();

    protected void ShowIconAd() => FindObjectOfType<VornikIconAd>()?.ShowIcon();

    /// <summary>A covering panel went away: the smart banner and the icon advert come back.</summary>
    protected void Uncover()
    {
        var ads = Ads();
        if (ads == null)
        {
            return;
        }
        ads.ShowSmartBanner();
        ShowIconAd();
    }
}
