namespace SnowClear.Game.Services.Hooks;

/// <summary>On a selection screen: an interstitial, then the smart banner.</summary>
public class SelectionSceneAds : AdHook
{
    protected override void OnEnable()
    {
        var ads = Ads();
        if (!PanelAds.levelAdvertShown)
        {
            ads?.ShowInterstitial();
        }
        ads?.ShowSmartBanner();
    }
}
