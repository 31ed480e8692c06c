namespace SnowClear.Game.Services.Hooks;

/// <summary>On the main menu: the first visit of a run shows a smart banner, every later one an interstitial first
/// (unless the level just left showed one).</summary>
public class BackToMainMenuAd : AdHook
{
    /// <summary>Set by the first main-menu visit; lives for the whole run.</summary>
    public static bool isBack;

    protected override void OnEnable()
    {
        var ads = Ads();
        if (ads != null)
        {
            // One interstitial per level played: the dialog that ended it may have shown it.
            if (isBack && !PanelAds.levelAdvertShown)
            {
                ads.ShowInterstitial();
            }
            ads.ShowSmartBanner();
        }
        isBack = true;
    }
}
