/*
 * Shows the rifle panel over the menu backdrop, with a strip at the bottom that reports the
 * choice. Build makes the strip's label first, because the callback handed to the panel captures
 * it and rewrites its text.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Demos;

/// <summary>The rifle choice panel on its own over the snowy yard, saying which rifle was selected.</summary>
public static class RiflePanelDemo
{
    public const string Name = "RiflePanelDemo";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        MenuScenes.Backdrop(scene);
        var canvas = UiBuilder.Canvas(scene, "Screen").SceneObject;
        var strip = UiBuilder.Panel(canvas, "Chosen strip", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 56f), new Color(0.07f, 0.1f, 0.16f, 0.9f), 12f).SceneObject;
        var said = UiBuilder.Label(strip, "Chosen", "Pick a rifle and press Select.", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 44f), 24);
        // The callback indexes the same RifleChoice.All list that the panel was given, so the two
        // must stay one list in one order. The range is rounded to whole metres.
        RiflePanel.Build(canvas, RifleChoice.All, i => said.Content = $"Selected: {RifleChoice.All[i].Name}, range {RifleChoice.All[i].GunRange:0} m.");
    }
}
