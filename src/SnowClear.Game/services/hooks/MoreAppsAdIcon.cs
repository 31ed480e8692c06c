namespace SnowClear.Game.Services.Hooks;

/// <summary>An icon slot that shows the maker's other games while it is enabled.</summary>
public class MoreAppsAdIcon : AdHook
{
    public int sceneIndex;

    protected override void OnEnable() => VornikAds.Find(Runtime)?.MoreAppsShowAdIcon(SceneObject, sceneIndex);

    protected override void OnDisable() => VornikAds.Find(Runtime)?.MoreAppsHideAdIcon(SceneObject, sceneIndex);
}
