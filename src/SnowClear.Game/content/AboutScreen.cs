/*
 * Builds the hidden About card as scene objects and wires it to an AboutPanel, which the caller
 * gets back. Build lays out the card and fills its long label from Credits, which turns the
 * Libraries table into lines in the current language by way of the Uses map. Words are looked up
 * once, during Build, and nothing here rewrites a built card when the language changes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The About card: the game's version, and what it is made with under which licence.</summary>
public static class AboutScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Soft = new(0.78f, 0.84f, 0.95f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);

    /// <summary>The libraries the game ships with, their versions and licences.</summary>
    public static readonly (string Name, string Version, string Use, string Licence)[] Libraries =
    [
        ("Raylib-cs", "7.0.2", "C# bindings to raylib", "zlib licence"),
        ("raylib", "5.5", "window, drawing, sound and input", "zlib licence"),
        ("Jitter2", "2.13.0", "physics", "MIT licence"),
        (".NET", "10", "runtime and libraries", "MIT licence"),
    ];

    /// <summary>
    /// Keyed by the exact Use text of a Libraries row. A row added or reworded there needs the same
    /// key here, or the lookup in Credits throws KeyNotFoundException and Build fails with it.
    /// </summary>
    private static readonly Dictionary<string, string> Uses = new()
    {
        ["C# bindings to raylib"] = "about.use.bindings",
        ["window, drawing, sound and input"] = "about.use.window",
        ["physics"] = "about.use.physics",
        ["runtime and libraries"] = "about.use.runtime",
    };

    public const string FontLine = "DejaVu Sans, the font: Bitstream Vera licence; the DejaVu changes are in the public domain";

    /// <summary>Every line the card shows under its title.</summary>
    public static string Credits()
    {
        var lines = new List<string> { Words.Get("about.made_with") };
        foreach (var (name, version, use, licence) in Libraries)
        {
            // The pattern about.licence gets the bare licence name, so " licence" is cut off
            // first: the raylib row becomes "raylib 5.5, ", the words of about.use.window, then
            // about.licence filled with "zlib".
            lines.Add($"{name} {version}, {Words.Get(Uses[use])}: {Words.Format("about.licence", licence.Replace(" licence", "", StringComparison.Ordinal))}");
        }
        lines.Add(Words.Get("about.font"));
        lines.Add("");
        lines.Add(Words.Get("about.own_code"));
        lines.Add(Words.Format("about.running_on", RuntimeInformation.FrameworkDescription));
        return string.Join('\n', lines);
    }

    public static AboutPanel Build(SceneObject screen)
    {
        var script = new AboutPanel();
        var panel = UiBuilder.ModalPanel(screen, "About panel");
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(820f, 460f), UiBuilder.CardColor, 18f).SceneObject;
        UiBuilder.Label(card, "Title", "<b>" + Words.Get("about.title") + "</b>", Top, new Vector2(0f, -20f), new Vector2(600f, 50f), 34);
        UiBuilder.Label(card, "Version", Words.Format("about.version", AboutPanel.Version), Top, new Vector2(0f, -72f), new Vector2(600f, 30f), 20, TextAnchor.MiddleCenter, Soft);
        // Nine lines before any wrapping, the blank one included, share 240 units of height, about
        // 26 each, so each library added tightens the fit.
        UiBuilder.Label(card, "Credits", Credits(), Top, new Vector2(0f, -118f), new Vector2(740f, 240f), 18, TextAnchor.UpperLeft);
        UiBuilder.Button(card, "Close about", Words.Get("about.close"), Bottom, new Vector2(0f, 28f), new Vector2(220f, 56f), script.Close, fontSize: 24, color: Green);
        panel.SetActive(false);
        script.panel = panel;
        // Sits on the screen rather than the panel, so hiding the panel leaves the script's own
        // object active.
        screen.AddComponent(script);
        return script;
    }
}
