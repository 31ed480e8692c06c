using SnowClear.Game.Services;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A bare scene that shows the house adverts: the smart banner at once, the interstitial card
/// after a second. For looking at the adverts in the window, not part of the game's build list.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        scene.CreateObject("VornikAds").AddComponent(new VornikAds { userConsent = true });
        scene.CreateObject("Demo").AddComponent<ShowAdverts>();
    }

    private sealed class ShowAdverts : Script
    {
        protected override void Start()
        {
            VornikAds._instance?.ShowSmartBanner();
            Invoke(nameof(Interstitial), 1f);
        }

        private void Interstitial() => VornikAds._instance?.ShowInterstitial();
    }
}
