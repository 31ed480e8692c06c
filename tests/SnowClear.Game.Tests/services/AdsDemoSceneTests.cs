/*
 * Plays the ads demo scene on a headless host and checks the order of what appears: the banner
 * first, then the interstitial within 120 further frames, with the banner still in place behind
 * it.
 */
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Services;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Tests.Services;

[Collection("Statics")]
public sealed class AdsDemoSceneTests : IDisposable
{
    public AdsDemoSceneTests() => VornikAds.ResetForTests();

    public void Dispose() => VornikAds.ResetForTests();

    [Fact]
    public void The_demo_shows_the_banner_then_the_interstitial_card()
    {
        // The demo sits at index 1 behind an empty scene, which is why Load(1) starts it.
        var host = new HeadlessHost([new SceneDefinition("Before", _ => { }), AdsDemoScene.Definition]);
        host.Load(1);
        var ads = (HouseAdsService)host.Runtime.Ads;

        host.Step(2);
        Assert.Equal(BannerSlot.TopLeft, ads.Banner);
        Assert.False(ads.InterstitialOpen);

        Assert.True(host.RunUntil(() => ads.InterstitialOpen, maxFrames: 120));
        Assert.True(host.LogLines.Contains("Native Callabcks onInterstitialAdShown"));
        Assert.Equal(BannerSlot.TopLeft, ads.Banner);
    }
}
