/*
 * Drives the rifle choice panel as a player would, by clicking its buttons in a headless host, and
 * checks the rifle list behind it. Show builds the panel around a settings store and a list that
 * records what Select hands over, Tap presses a button by name, and Shown reads which picture is
 * up. The store outlives the host, so calling Show again with the same store stands for the next
 * hunt. The rest checks how the three rifles rank and how ApplyTo copies one onto the kit's rifle.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

public class RiflePanelTests
{
    /// <summary>
    /// The panel's callback is chosen.Add, so the list holds the index of each rifle selected, in
    /// order. The parts are set inside the scene callback and can be read only after Load.
    /// </summary>
    private static (HeadlessHost Host, RiflePanel.Parts Panel, List<int> Chosen) Show(SettingsStore settings, IReadOnlyList<RifleChoice>? rifles = null)
    {
        var chosen = new List<int>();
        RiflePanel.Parts? parts = null;
        var host = new HeadlessHost([new SceneDefinition("Before the hunt", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Screen").SceneObject;
            parts = RiflePanel.Build(canvas, rifles ?? RifleChoice.All, chosen.Add);
        })], settings);
        host.Load(0);
        host.Step();
        return (host, parts!, chosen);
    }

    /// <summary>
    /// Needs exactly one button of that name, since Single throws on none or several. The step
    /// after the click lets the panel act on it before the test looks.
    /// </summary>
    private static void Tap(HeadlessHost host, string name)
    {
        var button = host.Runtime.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name);
        var rect = button.GetComponent<UiRect>()!.GetScreenRect(host.Input.ScreenSize);
        // Clicks the middle of the button. The rect and the click count Y from opposite edges of
        // the screen, hence the subtraction: on a screen 600 high, a button at Y 500 and 40 high
        // has its middle at 520 and is clicked at 80.
        host.Click(new Vector2(rect.X + (rect.Width / 2f), host.Input.ScreenSize.Y - (rect.Y + (rect.Height / 2f))));
        host.Step();
    }

    /// <summary>
    /// Assert.Single fails on no active picture or on two, so each call also checks that the panel
    /// shows one rifle at a time.
    /// </summary>
    private static string Shown(RiflePanel.Parts panel) => Assert.Single(panel.Pictures, p => p.ActiveSelf).Name;

    [Fact]
    public void TheArrowsWrapThroughThreeRiflesAndSelectHandsOverTheOneShownAndKeepsIt()
    {
        var settings = new SettingsStore();
        var (host, panel, chosen) = Show(settings);
        Assert.Equal(RifleChoice.All[0].Name, Shown(panel));
        // From 0, one step back wraps to 2, and two steps forward then go to 0 and 1, so Select
        // must hand over 1.
        Tap(host, "Rifle back");
        Assert.Equal(RifleChoice.All[2].Name, Shown(panel));
        Tap(host, "Rifle forward");
        Tap(host, "Rifle forward");
        Assert.Equal(RifleChoice.All[1].Name, Shown(panel));
        Tap(host, "Select");
        Assert.Equal([1], chosen);
        Assert.Equal(1, settings.GetInt(RifleSelect.ChoiceKey));

        // The next hunt opens on the rifle picked last.
        var (_, again, _) = Show(settings);
        Assert.Equal(RifleChoice.All[1].Name, Shown(again));
        Assert.Equal(1, again.Toggler.i);
    }

    /// <summary>A rifle added to the list shows, steps and is chosen like the three, its picture drawn from its look.</summary>
    [Fact]
    public void AFourthRifleOnTheListShowsOnThePanelAndIsChosenLikeTheOthers()
    {
        var fourth = new RifleChoice("Test fourth", 320f, [6f, 12f], 2.2f, new RifleLook(new Color32(70, 90, 60), 200, 150, 3, true));
        IReadOnlyList<RifleChoice> rifles = [.. RifleChoice.All, fourth];
        var settings = new SettingsStore();
        var (host, panel, chosen) = Show(settings, rifles);
        Assert.Equal(rifles.Select(r => r.Name), panel.Pictures.Select(p => p.Name));
        Tap(host, "Rifle back");
        Assert.Equal(fourth.Name, Shown(panel));
        Assert.Equal(RiflePanel.Stats(fourth), panel.Pictures[3].Transform.Find("Stats")!.SceneObject.GetComponent<Text>()!.Content);
        // Its 3D model is painted in its own wood, lit, and turns while its page is shown.
        var picture = panel.Pictures[3].Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!.Texture!;
        Assert.True(WoodPixels(picture, fourth.Look.Wood) > 200);
        // ToArray takes a copy, as a picture redrawn in place would otherwise be compared with
        // itself.
        var before = picture.Texels.ToArray();
        host.Step(30);
        Assert.False(before.AsSpan().SequenceEqual(picture.Texels));
        Tap(host, "Rifle forward");
        Assert.Equal(rifles[0].Name, Shown(panel));
        // Three steps from 0 reach 3. A panel that still wrapped after three rifles would be back
        // at 0 here.
        Tap(host, "Rifle forward");
        Tap(host, "Rifle forward");
        Tap(host, "Rifle forward");
        Assert.Equal(fourth.Name, Shown(panel));
        Tap(host, "Select");
        Assert.Equal([3], chosen);

        // The stored 3 is in range for four rifles, so no settings warning may be logged. With the
        // usual three, the same number is refused.
        var (quiet, again, _) = Show(settings, rifles);
        Assert.Equal(fourth.Name, Shown(again));
        Assert.DoesNotContain(quiet.LogLines.Lines, l => l.Message.StartsWith("Settings: RifleChoice", StringComparison.Ordinal));
    }

    /// <summary>
    /// With three rifles the valid choices are 0 to 2, so 3 is the first one past the end and -2
    /// lies below the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void AStoredChoiceOutOfRangeShowsTheFirstRifleAndSaysSo(int stored)
    {
        var settings = new SettingsStore();
        settings.SetInt(RifleSelect.ChoiceKey, stored);
        var (host, panel, _) = Show(settings);
        Assert.Equal(RifleChoice.All[0].Name, Shown(panel));
        Assert.True(host.HasLogged($"Settings: RifleChoice = {stored} is not one of the 3 rifles; the first is shown."));
    }

    /// <summary>
    /// The comparisons are strict, so two rifles with an equal range, zoom or interval fail.
    /// Sorting the zoom steps and dropping duplicates must leave them unchanged, which means they
    /// rise strictly too.
    /// </summary>
    [Fact]
    public void EachRifleReachesFurtherZoomsCloserAndFiresSlowerThanTheLast()
    {
        var r = RifleChoice.All;
        Assert.Equal(3, r.Count);
        for (int k = 1; k < r.Count; k++)
        {
            Assert.True(r[k].GunRange > r[k - 1].GunRange);
            Assert.True(r[k].MaxZoom > r[k - 1].MaxZoom);
            Assert.True(r[k].FireInterval > r[k - 1].FireInterval);
        }
        // Each zoom step magnifies more, and the kit's rifle takes them with the fire rate.
        Assert.All(r, x => Assert.Equal(x.Magnifications.Order().Distinct(), x.Magnifications));
        var rifle = new SnowClear.Platform.Kits.FpsKit.RifleController();
        r[2].ApplyTo(rifle);
        Assert.Equal(r[2].FireInterval, rifle.FireInterval);
        Assert.Equal(r[2].Magnifications, rifle.Magnifications);
        // The rifle must hold its own array, so that changing its zoom steps cannot alter the
        // shared entry in RifleChoice.All.
        Assert.NotSame(r[2].Magnifications, rifle.Magnifications);
    }

    /// <summary>Pixels that are the wood lit brighter or darker (its channels in the same proportion).</summary>
    private static int WoodPixels(Texture2D picture, Color32 wood)
    {
        int n = 0;
        foreach (var c in picture.Texels)
        {
            // Clear pixels are skipped, and so is a green of 0, which would make the scale 0 and
            // count near-black pixels as wood.
            if (c.A == 0 || c.G == 0)
            {
                continue;
            }
            // Green gives the light level, and red and blue must follow it within 3. For wood of
            // 70, 90, 60, a pixel with green 45 has k = 0.5 and counts when red is 32 to 38 and
            // blue 27 to 33.
            float k = c.G / (float)wood.G;
            if (MathF.Abs(c.R - (wood.R * k)) <= 3f && MathF.Abs(c.B - (wood.B * k)) <= 3f)
            {
                n++;
            }
        }
        return n;
    }
}
