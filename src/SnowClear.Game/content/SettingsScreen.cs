using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The settings screen, laid over a scene on its own canvas above the dialogs; hidden until opened.</summary>
public static class SettingsScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Color LabelInk = new(0.8f, 0.86f, 0.96f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);

    private const float RowHeight = 42f;
    private const float FirstRow = -96f;

    public const int SortOrder = 20;

    /// <summary>
    /// Builds the screen; the returned script opens it. Its Controls button opens <paramref name="controls"/>,
    /// the key lists; its Reset button asks <paramref name="confirm"/> first.
    /// </summary>
    public static SettingsMenu Build(Scene scene, KeyRebinding? controls = null, Confirmation? confirm = null)
    {
        var canvas = UiBuilder.Canvas(scene, "Settings", SortOrder).SceneObject;
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var menu = new SettingsMenu { buttonSound = AudioSynth.UiClick("click"), confirm = confirm };

        var panel = UiBuilder.ModalPanel(canvas, "Settings screen");
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(1000f, 680f), UiBuilder.CardColor, 18f).SceneObject;
        UiBuilder.Label(card, "Title", "<b>Settings</b>", Top, new Vector2(0f, -40f), new Vector2(600f, 56f), 40);

        int row = 0;
        menu.master = SliderRow(card, "Master volume", row++, out menu.masterValue);
        menu.music = SliderRow(card, "Music volume", row++, out menu.musicValue);
        menu.effects = SliderRow(card, "Effects volume", row++, out menu.effectsValue);
        menu.fullscreenLabel = ButtonRow(card, "Window", row, 0, menu.ToggleFullscreen);
        menu.sizeLabel = Chooser(card, "Size", row++, 1, menu.NextSize);
        menu.vsyncLabel = ButtonRow(card, "Vertical sync", row, 0, menu.ToggleVSync);
        menu.frameTimeLabel = ButtonRow(card, "Show frame time", row++, 1, menu.ToggleFrameTime);
        menu.look = SliderRow(card, "Look sensitivity", row, out menu.lookValue, half: true);
        menu.invertLookLabel = ButtonRow(card, "Invert look", row++, 1, menu.ToggleInvertLook);
        menu.aim = SliderRow(card, "Aim sensitivity (on foot)", row, out menu.aimValue, half: true);
        menu.invertAimLabel = ButtonRow(card, "Invert aim", row++, 1, menu.ToggleInvertAim);
        menu.scoped = SliderRow(card, "Scoped sensitivity", row, out menu.scopedValue, half: true);
        menu.scopeModeLabel = ButtonRow(card, "Scope mode", row++, 1, menu.ToggleScopeMode);
        menu.healthBarsLabel = ButtonRow(card, "Health bars", row, 0, menu.ToggleHealthBars);
        menu.houseAdvertsLabel = ButtonRow(card, "House adverts", row++, 1, menu.ToggleHouseAdverts);
        menu.steeringLabel = Chooser(card, "Default steering", row, 0, menu.NextSteering);
        // Right of the steering chooser, which reaches further across than a button row.
        menu.onScreenControlsLabel = ButtonRow(card, "On-screen controls", row++, 1, menu.NextOnScreenControls, x: 636f, labelWidth: 184f, buttonWidth: 140f);
        menu.antialiasingLabel = Chooser(card, "Anti-aliasing", row, 0, menu.NextAntialiasing);
        menu.antialiasingNote = UiBuilder.Label(card, "Anti-aliasing note", "", TopLeft, new Vector2(620f, RowY(row++)), new Vector2(360f, 40f), 18, TextAnchor.MiddleLeft, LabelInk);
        menu.bulletCameraLabel = Chooser(card, "Bullet camera", row++, 0, menu.NextBulletCamera, valueWidth: 320f);

        // Below the last row, inside the card even with ten rows.
        float y = FirstRow - (row * RowHeight) - 22f;
        if (controls != null)
        {
            UiBuilder.Button(card, "Controls", "Controls...", Top, new Vector2(-290f, y), new Vector2(240f, 58f), () => controls.Open(menu.panel), fontSize: 22);
        }
        UiBuilder.Button(card, "Reset", "Reset to defaults", Top, new Vector2(0f, y), new Vector2(260f, 58f), menu.AskReset, fontSize: 22, color: Red);
        UiBuilder.Button(card, "Back", "Back", Top, new Vector2(290f, y), new Vector2(240f, 58f), menu.Close, fontSize: 24, color: Green);

        panel.SetActive(false);
        menu.panel = panel;
        canvas.AddComponent(menu);
        return menu;
    }

    private static float RowY(int row) => FirstRow - (row * RowHeight);

    private static Slider SliderRow(SceneObject card, string label, int row, out Text value, bool half = false)
    {
        float y = RowY(row);
        float width = half ? 130f : 500f;
        UiBuilder.Label(card, label, label, TopLeft, new Vector2(40f, y), new Vector2(300f, 40f), 22, TextAnchor.MiddleLeft, LabelInk);
        var slider = UiBuilder.Slider(card, label + " slider", TopLeft, new Vector2(340f, y - 5f), new Vector2(width, 30f));
        // Clear of the knob, which stands half its width past the track at 100%.
        value = UiBuilder.Label(card, label + " value", "", TopLeft, new Vector2(340f + width + 36f, y), new Vector2(70f, 40f), 22, TextAnchor.MiddleLeft);
        return slider;
    }

    /// <summary>A label and a button showing the current choice; column 1 is the right half of the card.</summary>
    private static Text ButtonRow(SceneObject card, string label, int row, int column, Action onClick, float? x = null, float labelWidth = 220f, float buttonWidth = 170f)
    {
        float left = x ?? (column == 0 ? 40f : 560f);
        float y = RowY(row);
        UiBuilder.Label(card, label, label, TopLeft, new Vector2(left, y), new Vector2(labelWidth, 40f), 22, TextAnchor.MiddleLeft, LabelInk);
        float at = x != null ? left + labelWidth + 6f : left + (column == 0 ? 300f : 230f);
        var button = UiBuilder.Button(card, label + " button", "", TopLeft, new Vector2(at, y), new Vector2(buttonWidth, 40f), onClick, fontSize: 20, color: Grey);
        return button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
    }

    /// <summary>A label, &lt; and &gt; buttons and the choice between them.</summary>
    private static Text Chooser(SceneObject card, string label, int row, int column, Action<int> step, float valueWidth = 170f)
    {
        float x = column == 0 ? 40f : 560f;
        float y = RowY(row);
        float at = x + (column == 0 ? 300f : 110f);
        UiBuilder.Label(card, label, label, TopLeft, new Vector2(x, y), new Vector2(220f, 40f), 22, TextAnchor.MiddleLeft, LabelInk);
        UiBuilder.Button(card, label + " <", "<", TopLeft, new Vector2(at, y), new Vector2(44f, 42f), () => step(-1), fontSize: 22, color: Grey);
        var value = UiBuilder.Label(card, label + " value", "", TopLeft, new Vector2(at + 50f, y), new Vector2(valueWidth, 40f), 22, TextAnchor.MiddleCenter);
        UiBuilder.Button(card, label + " >", ">", TopLeft, new Vector2(at + valueWidth + 56f, y), new Vector2(44f, 42f), () => step(1), fontSize: 22, color: Grey);
        return value;
    }
}
