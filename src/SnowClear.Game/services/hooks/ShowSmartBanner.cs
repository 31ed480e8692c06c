namespace SnowClear.Game.Services.Hooks;

/// <summary>Shows the smart banner while its screen opens.</summary>
public class ShowSmartBanner : AdHook
{
    protected override void OnEnable() => Ads()?.ShowSmartBanner();
}
