namespace SnowClear.Game.Services.Hooks;

/// <summary>On the privacy text: no adverts over it while it is read.</summary>
public class PrivacyPolicyAd : AdHook
{
    protected override void OnEnable()
    {
        var ads = Ads();
        if (ads == null)
        {
            return;
        }
        ads.HideBanner();
        HideIconAd();
    }

    protected override void OnDisable() => Uncover();
}
