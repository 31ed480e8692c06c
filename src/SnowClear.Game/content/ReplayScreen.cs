/*
 * Lays out the saved-replay list as a modal card and wires it to a ReplayMenu. Build makes a fixed
 * pool of ReplayLibrary.Keep rows, hidden and with blank texts, and reads no saved replay itself.
 * Row buttons pass their slot number to the menu, which receives the rows, the panel and the
 * empty-list line before it is attached. The menu is returned with its panel closed.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The replay screen over the main menu: a card with the saved replays, "No replays yet" when there are none.</summary>
public static class ReplayScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Ink = new(0.1f, 0.16f, 0.26f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);
    private static readonly Color RowColor = new(0.86f, 0.89f, 0.94f);

    // The empty list's line sits on the list's dark ground.
    private static readonly Color EmptyInk = new(0.86f, 0.91f, 0.98f);
    /// <summary>
    /// Step from one row to the next, not the height drawn: panels are 8 shorter, so 54 high with a
    /// gap of 8.
    /// </summary>
    private const float RowHeight = 62f;

    public static ReplayMenu Build(Scene scene, SceneObject returnTo, Confirmation? confirm = null)
    {
        var canvas = UiBuilder.Canvas(scene, "Replays", SettingsScreen.SortOrder).SceneObject;
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        // Created before the widgets because the button handlers below refer to it, but attached
        // only at the end, once its fields are filled.
        var menu = new ReplayMenu { buttonSound = AudioSynth.UiClick("click"), returnTo = returnTo, confirm = confirm };

        var panel = UiBuilder.ModalPanel(canvas, "Replay screen");
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(980f, 640f), new Color(0.93f, 0.95f, 0.98f), 18f).SceneObject;
        UiBuilder.Label(card, "Title", "<b>" + Words.Get("replays.title") + "</b>", Top, new Vector2(0f, -24f), new Vector2(600f, 50f), 34, color: Ink);
        UiBuilder.Label(card, "Note", Words.Format("replays.note", Words.Number(ReplayLibrary.Keep)), Top, new Vector2(0f, -70f), new Vector2(800f, 30f), 18, color: Ink);

        // The content is tall enough for the full pool. The 430-high window shows just under seven
        // rows of 62, so a longer list has to scroll.
        var scroll = UiBuilder.ScrollView(card, "Replay list", Top, new Vector2(0f, -100f), new Vector2(920f, 430f), ReplayLibrary.Keep * RowHeight);
        var content = scroll.Content!.SceneObject;
        var rows = new List<ReplayMenu.Row>();
        for (int i = 0; i < ReplayLibrary.Keep; i++)
        {
            // The loop variable is shared by the lambdas made in the loop. Without this copy, Play
            // and Delete on any row would pass Keep, one past the last slot.
            int index = i;
            var row = UiBuilder.Panel(content, $"Replay {i + 1}", Top, new Vector2(0f, -6f - (i * RowHeight)), new Vector2(896f, RowHeight - 8f), RowColor, 10f).SceneObject;
            var level = UiBuilder.Label(row, "Level", "", TopLeft, new Vector2(20f, -7f), new Vector2(330f, 40f), 22, TextAnchor.MiddleLeft, Ink);
            var details = UiBuilder.Label(row, "Details", "", TopLeft, new Vector2(360f, -7f), new Vector2(300f, 40f), 18, TextAnchor.MiddleLeft, Ink);
            var play = UiBuilder.Button(row, "Play", Words.Get("replays.play"), TopRight, new Vector2(-128f, -5f), new Vector2(110f, 44f), () => menu.Play(index), fontSize: 20, color: Green);
            var delete = UiBuilder.Button(row, "Delete", Words.Get("replays.delete"), TopRight, new Vector2(-14f, -5f), new Vector2(100f, 44f), () => menu.AskDelete(index), fontSize: 20, color: Red);
            // A row's place in this list must equal the index its buttons pass, so rows are added
            // in loop order.
            rows.Add(new ReplayMenu.Row(row, level, details, play, delete));
            row.SetActive(false);
        }
        // Placed on the card, not in the scroll content, so it stays put when the list scrolls.
        var empty = UiBuilder.Label(card, "No replays", Words.Get("replays.empty"), Centre, new Vector2(0f, 10f), new Vector2(800f, 40f), 24, color: EmptyInk).SceneObject;
        UiBuilder.Button(card, "Close", Words.Get("replays.close"), Bottom, new Vector2(0f, 36f), new Vector2(200f, 56f), menu.Close, fontSize: 24, color: Green);

        // Only the panel is hidden. The menu component goes on the canvas, so closing the panel
        // does not deactivate it.
        panel.SetActive(false);
        menu.panel = panel;
        menu.empty = empty;
        menu.rows = [.. rows];
        canvas.AddComponent(menu);
        return menu;
    }
}
