namespace SnowClear.Game.Services.Hooks;

/// <summary>An icon advert slot; panels that cover it hide and show it through <see cref="HideIcon"/> and <see cref="ShowIcon"/>.</summary>
public class VornikIconAd : AdHook
{
    public int sceneIndex;

    public void ShowIcon() => VornikAds.Find(Runtime)?.ShowAdIcon(SceneObject);

    public void HideIcon() => VornikAds.Find(Runtime)?.HideAdIcon(SceneObject);

    protected override void OnEnable() => ShowIcon();

    protected override void OnDisable() => HideIcon();
}
