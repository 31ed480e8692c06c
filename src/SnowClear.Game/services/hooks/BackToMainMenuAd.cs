namespace SnowClear.Game;

/// <summary>On the main menu: the first visit of a run shows a smart banner, every later one an interstitial first.</summary>
public class BackToMainMenuAd : AdHook
{
    /// <summary>Set by the first main-menu visit; lives for the whole run.</summary>
    public static bool isBack;

    protected override void OnEnable()
    {
        var ads = Ads();
        if (ads != null)
        {
            if (isBack)
            {
                ads.ShowInterstitial();
            }
            ads.ShowSmartBanner();
        }
        isBack = true;
    }
}
