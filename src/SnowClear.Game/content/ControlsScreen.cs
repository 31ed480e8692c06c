/*
 * Builds the card that lists each mode's keys and hands its changeable parts to a KeyRebinding
 * script, which the caller gets back. One set of rows, enough for the longest list, serves all the
 * modes, so row texts start empty and are the script's to fill. Buttons only call the script:
 * ShowMode steps through the lists, Choose names a row and a slot, and ResetList and Close do the
 * rest. The title, headings and fixed button texts are looked up once, during Build.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The key lists behind the settings screen's Controls button: a tab per mode, a row per action.</summary>
public static class ControlsScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color LabelInk = new(0.85f, 0.9f, 0.98f);
    private static readonly Color Dim = new(0.65f, 0.72f, 0.84f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);

    /// <summary>The longest list decides how many rows there are.</summary>
    public static int RowCount => Enum.GetValues<ControlMode>().Max(m => ControlBindings.Of(m).Count());

    // The rows share the card between the headings (172 down) and the message line (540 down).
    private static float RowStep => MathF.Min(37f, MathF.Floor(368f / RowCount));

    /// <summary>
    /// Relies on the button's text being its first child. The "!" checks nothing, so if that child
    /// had no Text, a null would go into the row unnoticed.
    /// </summary>
    private static Text TextOf(Button button) => button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;

    public static KeyRebinding Build(Scene scene)
    {
        // One above the settings screen, so the card covers the screen it is opened from. It has
        // to stay below ConfirmDialog.SortOrder, 40, because a confirmation may be asked over this
        // card.
        var canvas = UiBuilder.Canvas(scene, "Controls", SettingsScreen.SortOrder + 1).SceneObject;
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        // Created before the widgets because their click handlers capture it; its fields are
        // filled in as the parts are made.
        var script = new KeyRebinding { buttonSound = AudioSynth.UiClick("click") };

        var panel = UiBuilder.ModalPanel(canvas, "Controls screen");
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(940f, 680f), UiBuilder.CardColor, 18f).SceneObject;
        UiBuilder.Label(card, "Title", "<b>" + Words.Get("controls.title") + "</b>", Top, new Vector2(0f, -28f), new Vector2(600f, 50f), 36);
        UiBuilder.Button(card, "Previous list", "<", Top, new Vector2(-250f, -84f), new Vector2(50f, 44f), () => script.ShowMode(-1), fontSize: 24, color: Grey);
        script.modeLabel = UiBuilder.Label(card, "List", "", Top, new Vector2(0f, -84f), new Vector2(420f, 44f), 26);
        script.modeLabel.Bold = true;
        UiBuilder.Button(card, "Next list", ">", Top, new Vector2(250f, -84f), new Vector2(50f, 44f), () => script.ShowMode(1), fontSize: 24, color: Grey);

        // The four headings use the same left edges and widths as the cells of each row (40, 340,
        // 500 and 670), so a column is moved or resized in both places.
        UiBuilder.Label(card, "Action heading", Words.Get("controls.action"), TopLeft, new Vector2(40f, -140f), new Vector2(290f, 30f), 18, TextAnchor.MiddleLeft, Dim);
        UiBuilder.Label(card, "Key heading", Words.Get("controls.key"), TopLeft, new Vector2(340f, -140f), new Vector2(150f, 30f), 18, TextAnchor.MiddleCenter, Dim);
        UiBuilder.Label(card, "Second heading", Words.Get("controls.second"), TopLeft, new Vector2(500f, -140f), new Vector2(150f, 30f), 18, TextAnchor.MiddleCenter, Dim);
        UiBuilder.Label(card, "Pad heading", Words.Get("controls.pad"), TopLeft, new Vector2(670f, -140f), new Vector2(240f, 30f), 18, TextAnchor.MiddleLeft, Dim);
        var rows = new KeyRebinding.Row[RowCount];
        for (int i = 0; i < rows.Length; i++)
        {
            // A copy for each pass: the handlers below run long after the loop, and capturing i
            // itself would give them all its final value, one past the last row.
            int index = i;
            // However long the longest list, its rows end clear of the message line under them.
            float y = -172f - (i * RowStep);
            // With 12 rows, for example, RowStep is floor(368 / 12) = 30, so the last row starts
            // 172 + 330 = 502 down and, 29 high, ends at 531, short of the 540 limit. With nine
            // rows or fewer the step stays at 37.
            var root = UiBuilder.Rect(card, $"Row {i + 1}", TopLeft, new Vector2(0f, y), new Vector2(940f, RowStep - 1f)).SceneObject;
            var label = UiBuilder.Label(root, "Action", "", TopLeft, new Vector2(40f, 0f), new Vector2(290f, RowStep - 3f), 20, TextAnchor.MiddleLeft, LabelInk);
            var key = UiBuilder.Button(root, "Key", "", TopLeft, new Vector2(340f, 0f), new Vector2(150f, RowStep - 3f), () => script.Choose(index), fontSize: 19, color: KeyRebinding.KeyColor);
            var second = UiBuilder.Button(root, "Second", "", TopLeft, new Vector2(500f, 0f), new Vector2(150f, RowStep - 3f), () => script.Choose(index, 1), fontSize: 17, color: KeyRebinding.KeyColor);
            var pad = UiBuilder.Button(root, "Pad", "", TopLeft, new Vector2(670f, 0f), new Vector2(240f, RowStep - 3f), () => script.Choose(index, KeyRebinding.PadSlot), fontSize: 17, color: KeyRebinding.KeyColor);
            // The argument order is not the column order: the pad's text comes before the second
            // key's, while its image comes last. Swapping two of the same type would still compile
            // and show a binding in the wrong column.
            rows[i] = new KeyRebinding.Row(root, label, TextOf(key), key.SceneObject.GetComponent<Image>()!, TextOf(pad), TextOf(second), second.SceneObject.GetComponent<Image>()!, pad.SceneObject.GetComponent<Image>()!);
        }
        script.message = UiBuilder.Label(card, "Message", "", Bottom, new Vector2(0f, 96f), new Vector2(860f, 34f), 20, TextAnchor.MiddleCenter, new Color(1f, 0.86f, 0.5f));
        UiBuilder.Button(card, "Reset list", Words.Get("controls.reset"), Bottom, new Vector2(-150f, 28f), new Vector2(260f, 56f), script.ResetList, fontSize: 22, color: Red);
        UiBuilder.Button(card, "Back", Words.Get("controls.back"), Bottom, new Vector2(150f, 28f), new Vector2(240f, 56f), script.Close, fontSize: 24, color: Green);

        // While a row waits for its key, a click anywhere on the card is the binding, not a press of what lies under it.
        var shield = UiBuilder.Panel(card, "Binding shield", Centre, Vector2.Zero, new Vector2(940f, 680f), Color.Clear, 0f);
        // Being the card's last child puts it over the rows and buttons. It starts off, since
        // while active it would take the clicks meant for them.
        shield.SceneObject.SetActive(false);
        script.shield = shield.SceneObject;

        panel.SetActive(false);
        script.panel = panel;
        script.rows = rows;
        // Attached to the canvas, which stays active while the panel is hidden, and only once
        // panel, rows and shield are set.
        canvas.AddComponent(script);
        return script;
    }
}
