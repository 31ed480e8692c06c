namespace SnowClear.Game.Services.Hooks;

/// <summary>A panel that a native advert fills while it is enabled.</summary>
public class VornikNativeAd : AdHook
{
    public int sceneIndex;

    protected override void OnEnable() => VornikAds.Find(Runtime)?.ShowNativeAd(SceneObject);

    protected override void OnDisable() => VornikAds.Find(Runtime)?.HideNativeAd();
}
