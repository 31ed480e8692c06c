/*
 * Checks that switching a named sky environment carries sky, fog, snowfall and sunlight over
 * together. Scene puts a sun and a switcher on separate objects of a headless host, and the tests
 * compare the switcher's records with the renderer's settings and the light.
 */
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class SkyEnvironmentSwitcherTests
{
    private static (HeadlessHost Host, SkyEnvironmentSwitcher Switcher, Light Sun) Scene()
    {
        SkyEnvironmentSwitcher? switcher = null;
        Light? sun = null;
        var host = TestHost.With(s =>
        {
            sun = s.CreateObject("Sun").AddComponent<Light>();
            switcher = s.CreateObject("Sky").AddComponent<SkyEnvironmentSwitcher>();
        });
        return (host, switcher!, sun!);
    }

    [Fact]
    public void SwitchingByNameReplacesTheWholeLookAndAnUnknownNameChangesNothing()
    {
        var (host, switcher, sun) = Scene();
        Assert.True(switcher.Switch("SpaceScene4"));
        Assert.True(switcher.Switch("SpaceScene3"));
        // Index 2 holds SpaceScene3, so StartIndex has to follow the last successful switch. Going
        // through SpaceScene4 first keeps start-up values from satisfying the checks.
        var dusk = SkyEnvironmentSwitcher.Stock[2];
        var r = host.Runtime.Rendering;
        Assert.Equal((dusk.SkyTop, dusk.SkyHorizon, dusk.FogColor, dusk.FogDensity, dusk.Snowfall), (r.SkyTopColor, r.SkyHorizonColor, r.FogColor, r.FogDensity, r.Snowfall));
        Assert.Equal((dusk.SunColor, dusk.SunIntensity), (sun.Color, sun.Intensity));
        Assert.Equal(2, switcher.StartIndex);

        Assert.False(switcher.Switch("SpaceScene9"));
        Assert.Same(dusk, switcher.Current);
        Assert.Equal(dusk.SkyTop, r.SkyTopColor);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void AnAddedEnvironmentReplacesOneOfTheSameName()
    {
        var (host, switcher, _) = Scene();
        // The copy keeps the name SpaceScene2 and differs in its sky top, so a count of 4 means it
        // took the old entry's place.
        var white = SkyEnvironmentSwitcher.Stock[1] with { SkyTop = Color.White };
        switcher.Add(white);
        Assert.Equal(4, switcher.Environments.Count);
        Assert.True(switcher.Switch("SpaceScene2"));
        Assert.Equal(Color.White, host.Runtime.Rendering.SkyTopColor);
    }
}
