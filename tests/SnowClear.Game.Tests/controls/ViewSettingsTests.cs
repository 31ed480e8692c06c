using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Controls;

/// <summary>The field of view, HUD scale and colour-blind settings, as a level takes them up.</summary>
[Collection("Statics")]
public class ViewSettingsTests
{
    /// <summary>
    /// The hunter's view is the setting, the scope and binoculars narrow from it, and a change made
    /// while scoped waits for the scope to come down.
    /// </summary>
    [Fact]
    public void TheHuntersViewFollowsTheSettingAndTheScopeNarrowsFromIt()
    {
        var game = GameplaySession.PlayLevel(10);
        var eye = game.Hunter.Eye!.SceneObject.GetComponent<Camera>()!;
        Assert.Equal(PlayerSettings.HunterFieldOfView.Default, eye.FieldOfView, 3);
        Assert.True(game.WaitFor(() => game.Rifle.Ready && game.Rifle.Loaded, 3f));

        PlayerSettings.HunterFieldOfView.Write(game.Settings, 90f);
        game.Host.Step(2);
        Assert.Equal(90f, eye.FieldOfView, 3);

        game.ToggleScope();
        Assert.True(game.Rifle.Zoomed);
        float scoped = eye.FieldOfView;
        Assert.InRange(scoped, 1f, 80f);
        PlayerSettings.HunterFieldOfView.Write(game.Settings, 75f);
        game.Host.Step(2);
        Assert.Equal(scoped, eye.FieldOfView, 3);
        game.ToggleScope();
        Assert.False(game.Rifle.Zoomed);
        Assert.Equal(75f, eye.FieldOfView, 3);

        var binoculars = game.Hunter.SceneObject.GetComponent<Binoculars>()!;
        game.ToggleBinoculars();
        Assert.True(binoculars.Up);
        Assert.InRange(eye.FieldOfView, 1f, 75f / 5f);
        game.ToggleBinoculars();
        Assert.Equal(75f, eye.FieldOfView, 3);
    }

    /// <summary>The driving camera takes its setting up at once; a bad stored value drives with the default.</summary>
    [Fact]
    public void TheChaseCameraFollowsItsSetting()
    {
        var settings = new SettingsStore();
        settings.SetFloat(PlayerSettings.ChaseFieldOfView.Key, 400f);
        var game = GameplaySession.Start(2, settings);
        game.Host.Step(2);
        var chase = game.Find("Vehicle camera").GetComponent<Camera>()!;
        Assert.Equal(PlayerSettings.ChaseFieldOfView.Default, chase.FieldOfView, 3);
        PlayerSettings.ChaseFieldOfView.Write(game.Settings, 80f);
        game.Host.Step(2);
        Assert.Equal(80f, chase.FieldOfView, 3);
    }

    /// <summary>Each colour-blind mode paints the guide arrow and the focus frame in its own colours, none of them the usual green.</summary>
    [Fact]
    public void TheColourBlindModesRepaintTheGuideArrowAtOnce()
    {
        var game = GameplaySession.PlayLevel(0);
        Assert.True(game.WaitFor(() => game.GuideArrow != null, 5f));
        var paint = game.GuideArrow!.GetComponentInChildren<MeshRenderer>()!.SharedMaterials[0]!;
        var seen = new HashSet<Color>();
        for (int mode = 0; mode < MarkerPalette.Modes; mode++)
        {
            PlayerSettings.ColourBlindMode.Write(game.Settings, mode);
            game.Host.Step(2);
            Assert.Equal(MarkerPalette.For(mode, MarkerKind.GuideArrow), paint.Color);
            Assert.True(seen.Add(paint.Color));
        }
        // Not the usual red-against-green: in the red-green modes the arrow carries blue, not green.
        foreach (int mode in new[] { 1, 2 })
        {
            var c = MarkerPalette.For(mode, MarkerKind.GuideArrow);
            Assert.True(c.B > c.G && c.B > c.R, $"mode {mode}");
            var bar = MarkerPalette.For(mode, MarkerKind.HealthBar);
            Assert.True(bar.R > 0.9f && bar.G > 0.6f, $"mode {mode}: the bar reads yellow or orange");
        }
    }

    // The HUD scale drawn: smaller always; larger as far as the tight layout (in units at scale 1) has room:
    // all of 150 % at 16:9, about 130 % at 4:3.
    [Theory]
    [InlineData(0.8f, 1280f, 720f, 0.8f)]
    [InlineData(1f, 1280f, 720f, 1f)]
    [InlineData(1.5f, 1280f, 720f, 1.5f)]
    [InlineData(1.5f, 1108f, 831f, 1.304f)]
    [InlineData(1.5f, 1800f, 1000f, 1.5f)]
    [InlineData(1.2f, 1800f, 1000f, 1.2f)]
    [InlineData(1.5f, 0f, 0f, 1.5f)]
    public void TheHudGrowsOnlyAsFarAsItHasRoom(float chosen, float width, float height, float drawn)
        => Assert.Equal(drawn, UiScaleSetting.Effective(chosen, new Vector2(width, height)), 3);

    /// <summary>At 150 % on a 1280×720 window the HUD takes its tight places, and gives them back at 100 %.</summary>
    [Fact]
    public void ALargeHudMovesToItsTightPlacesAndBack()
    {
        var game = GameplaySession.PlayLevel(1);
        game.Host.Input.ScreenSize = new Vector2(1280f, 720f);
        var clock = game.Runtime.FindObjectsOfType<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == "Clock panel");
        var hud = game.Runtime.FindObjectsOfType<Canvas>(includeInactive: true).Single(c => c.SceneObject.Name == "HUD");
        game.Host.Step(2);
        Assert.Equal(new Vector2(0.5f, 1f), clock.AnchorMin);

        PlayerSettings.UiScale.Write(game.Settings, 1.5f);
        game.Host.Step(2);
        Assert.Equal(1.5f, hud.UserScale, 3);
        Assert.Equal(new Vector2(1f, 1f), clock.AnchorMin);
        Assert.True(hud.SceneObject.GetComponent<UiScaleSetting>()!.IsTight);

        PlayerSettings.UiScale.Write(game.Settings, 1f);
        game.Host.Step(2);
        Assert.Equal(new Vector2(0.5f, 1f), clock.AnchorMin);
        Assert.Equal(new Vector2(0f, -14f), clock.AnchoredPosition);
    }

    /// <summary>On foot the briefing has the top left corner in both layouts, and keeps it after a tight spell.</summary>
    [Fact]
    public void TheHuntersBriefingKeepsTheCornerThroughATightSpell()
    {
        var game = GameplaySession.PlayLevel(10);
        game.Host.Input.ScreenSize = new Vector2(1280f, 720f);
        var brief = game.Runtime.FindObjectsOfType<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == "Briefing panel");
        game.Host.Step(2);
        Assert.Equal(new Vector2(16f, -14f), brief.AnchoredPosition);
        PlayerSettings.UiScale.Write(game.Settings, 1.5f);
        game.Host.Step(2);
        Assert.Equal(new Vector2(12f, -12f), brief.AnchoredPosition);
        PlayerSettings.UiScale.Write(game.Settings, 1f);
        game.Host.Step(2);
        Assert.Equal(new Vector2(16f, -14f), brief.AnchoredPosition);
    }

    /// <summary>A level's HUD canvases follow the setting; the dialogs' cards keep their size.</summary>
    [Fact]
    public void TheHudCanvasesFollowTheScaleAndTheDialogsDoNot()
    {
        var game = GameplaySession.PlayLevel(0);
        PlayerSettings.UiScale.Write(game.Settings, 0.8f);
        game.Host.Step(2);
        var canvases = game.Runtime.FindObjectsOfType<Canvas>(includeInactive: true);
        Assert.Equal(0.8f, canvases.Single(c => c.SceneObject.Name == "HUD").UserScale, 3);
        Assert.Equal(0.8f, canvases.Single(c => c.SceneObject.Name == "VehicleCanvas").UserScale, 3);
        Assert.Equal(1f, canvases.Single(c => c.SceneObject.Name == "Dialogs").UserScale, 3);
    }
}
