/*
 * Builds the settings card once, as a hidden panel whose controls are wired to a SettingsMenu
 * script, and returns that script so the caller can open it. Build creates the menu object first,
 * because the buttons' callbacks bind to it, then lays out a general and a display page, each from
 * two Column objects. A Column keeps a running Y that each heading, row or note reads and then
 * lowers, so the order of calls is the order on screen. The sliders and texts they return are
 * stored in the menu's fields, and the menu joins the scene only after those are set.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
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
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top, so offsets that go down the card
    /// are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Color LabelInk = new(0.8f, 0.86f, 0.96f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);

    private static readonly Color HeadingInk = new(0.55f, 0.74f, 1f);

    // The card fits the narrowest window the game supports, below the advert strip.
    private const float CardWidth = 1060f;
    /// <summary>
    /// The general page sets this height. Its right column ends at -592, so the bottom buttons
    /// start at -606 and, 52 high, end at -658. One more 40-unit row there would reach -698 and
    /// leave the card.
    /// </summary>
    private const float CardHeight = 676f;
    /// <summary>
    /// Two columns of 490 starting at 30 and 540 leave a gap of 20 between them and a margin of 30
    /// at each side of the 1060 card.
    /// </summary>
    private const float ColumnWidth = 490f;
    private const float LeftColumn = 30f;
    private const float RightColumn = 540f;
    /// <summary>
    /// The title runs from -12 to -64, so the first heading starts 8 below it.
    /// </summary>
    private const float FirstRow = -72f;

    public const int SortOrder = 20;

    /// <summary>
    /// Builds the screen; the returned script opens it. Its Controls button opens <paramref name="controls"/>,
    /// the key lists; its Reset button asks <paramref name="confirm"/> first.
    /// </summary>
    public static SettingsMenu Build(Scene scene, KeyRebinding? controls = null, Confirmation? confirm = null)
    {
        var canvas = UiBuilder.Canvas(scene, "Settings", SortOrder).SceneObject;
        // The source ignores pause, so clicks still sound while the game is paused, and adding it
        // plays nothing.
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var menu = new SettingsMenu { buttonSound = AudioSynth.UiClick("click"), confirm = confirm };

        var panel = UiBuilder.ModalPanel(canvas, "Settings screen");
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight), UiBuilder.CardColor, 18f).SceneObject;
        UiBuilder.Label(card, "Title", "<b>" + Words.Get("settings.title") + "</b>", Top, new Vector2(0f, -12f), new Vector2(600f, 52f), 36);

        // Two pages of two columns, chosen by the tabs beside the title.
        var general = UiBuilder.Rect(card, "General page", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        // Both pages stretch over the whole card, one on top of the other, so a column's offsets
        // mean the same on either. The title, tabs and bottom buttons hang on the card itself and
        // are shared by both.
        var display = UiBuilder.Rect(card, "Display page", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        menu.pages = [general, display];
        // Keep the tabs in the order of the pages, as each passes its page's index to ShowPage. At
        // 410 either side of the middle and 190 wide, they start 15 beyond the 600-wide title.
        menu.tabs =
        [
            UiBuilder.Button(card, "General tab", Words.Get("settings.tab.general"), Top, new Vector2(-410f, -18f), new Vector2(190f, 40f), () => menu.ShowPage(0), fontSize: 20, color: Grey).SceneObject.GetComponent<Image>()!,
            UiBuilder.Button(card, "Display tab", Words.Get("settings.tab.display"), Top, new Vector2(410f, -18f), new Vector2(190f, 40f), () => menu.ShowPage(1), fontSize: 20, color: Grey).SceneObject.GetComponent<Image>()!,
        ];

        // Two columns of sections, each row with room between its controls and the next.
        var left = new Column(general, LeftColumn);
        // The names given to headings and rows are also text keys: Id turns "Sound" into
        // "settings.sound" for the lookup. Renaming one here changes the key it needs as well as
        // the names of its scene objects.
        left.Heading("Sound");
        menu.master = left.Slider("Master volume", out menu.masterValue);
        menu.music = left.Slider("Music volume", out menu.musicValue);
        menu.effects = left.Slider("Effects volume", out menu.effectsValue);
        left.Heading("Screen");
        menu.fullscreenLabel = left.Toggle("Window", menu.ToggleFullscreen);
        menu.sizeLabel = left.Chooser("Size", menu.NextSize);
        menu.vsyncLabel = left.Toggle("Vertical sync", menu.ToggleVSync);
        menu.frameTimeLabel = left.Toggle("Show frame time", menu.ToggleFrameTime);
        menu.antialiasingLabel = left.Chooser("Anti-aliasing", menu.NextAntialiasing);
        // This note is handed to the menu without any words, unlike the display page's notes,
        // whose text is set here once.
        menu.antialiasingNote = left.Note("Anti-aliasing note");
        menu.languageLabel = left.Chooser("Language", menu.NextLanguage);

        var right = new Column(general, RightColumn);
        right.Heading("Look and aim");
        menu.look = right.Slider("Look sensitivity", out menu.lookValue);
        menu.invertLookLabel = right.Toggle("Invert look", menu.ToggleInvertLook);
        menu.aim = right.Slider("Aim sensitivity (on foot)", out menu.aimValue);
        menu.invertAimLabel = right.Toggle("Invert aim", menu.ToggleInvertAim);
        menu.scoped = right.Slider("Scoped sensitivity", out menu.scopedValue);
        menu.scopeModeLabel = right.Toggle("Scope mode", menu.ToggleScopeMode);
        right.Heading("Play");
        menu.steeringLabel = right.Chooser("Default steering", menu.NextSteering);
        // A single button that calls its method without a direction, so unlike a Chooser row it
        // offers no step back.
        menu.onScreenControlsLabel = right.Toggle("On-screen controls", menu.NextOnScreenControls);
        menu.healthBarsLabel = right.Toggle("Health bars", menu.ToggleHealthBars);
        menu.bulletCameraLabel = right.Chooser("Bullet camera", menu.NextBulletCamera);
        menu.houseAdvertsLabel = right.Toggle("House adverts", menu.ToggleHouseAdverts);

        var view = new Column(display, LeftColumn);
        view.Heading("Field of view");
        menu.hunterFov = view.Slider("On foot", out menu.hunterFovValue);
        menu.chaseFov = view.Slider("Driving", out menu.chaseFovValue);
        view.Heading("Picture");
        menu.brightness = view.Slider("Brightness", out menu.brightnessValue);
        menu.shadowsLabel = view.Chooser("Shadows", menu.NextShadows);
        // The display columns end at -312 and -316 and are not counted when the bottom buttons are
        // placed. If either grows past the general page's -592, include it in that minimum or its
        // rows will run under the buttons.
        var access = new Column(display, RightColumn);
        access.Heading("Sizes");
        menu.uiScale = access.Slider("HUD scale", out menu.uiScaleValue);
        access.Note("HUD scale note", indent: 0f).Content = Words.Get("settings.hud_scale_note");
        menu.textSizeLabel = access.Chooser("Text size", menu.NextTextSize);
        access.Heading("Colour");
        menu.colourBlindLabel = access.Chooser("Colour-blind mode", menu.NextColourBlindMode);
        access.Note("Colour-blind note", indent: 0f).Content = Words.Get("settings.colourblind_note");

        // Below the longer column, inside the card.
        float y = MathF.Min(left.Y, right.Y) - 14f;
        // Without key lists the button is left out, and Reset and Back keep their places.
        if (controls != null)
        {
            // The lambda reads menu.panel when clicked, not now, which is why the panel can be
            // assigned further down.
            UiBuilder.Button(card, "Controls", Words.Get("settings.controls"), Top, new Vector2(-300f, y), new Vector2(240f, 52f), () => controls.Open(menu.panel), fontSize: 22);
        }
        UiBuilder.Button(card, "Reset", Words.Get("settings.reset"), Top, new Vector2(0f, y), new Vector2(260f, 52f), menu.AskReset, fontSize: 22, color: Red);
        UiBuilder.Button(card, "Back", Words.Get("settings.back"), Top, new Vector2(300f, y), new Vector2(240f, 52f), menu.Close, fontSize: 24, color: Green);

        // Only the panel is switched off. The canvas, which carries the menu script and the audio
        // source, is left as it is.
        panel.SetActive(false);
        menu.panel = panel;
        // Added last, so whatever the script does on joining the scene finds its panel, pages,
        // sliders and labels already set.
        canvas.AddComponent(menu);
        return menu;
    }

    /// <summary>A row's text id from its object name: "Aim sensitivity (on foot)" is "settings.aim_sensitivity_on_foot".</summary>
    internal static string Id(string name) => Words.Slug("settings.", name);

    /// <summary>One column of the card: headings and rows stacked from the top down.</summary>
    private sealed class Column(SceneObject card, float x)
    {
        /// <summary>
        /// A 33-high control in a 40-high row leaves 7 clear before the next.
        /// </summary>
        private const float Row = 40f;
        private const float ControlHeight = 33f;
        private const float LabelWidth = 200f;
        // Room for the longest choice between the arrows, the > ending at the column's edge.
        private const float ChoiceWidth = 180f;

        /// <summary>The top of the next row, down from the card's top.</summary>
        public float Y { get; private set; } = FirstRow;

        public void Heading(string title)
        {
            var text = UiBuilder.Label(card, title + " heading", Words.Get(Id(title)), TopLeft, new Vector2(x, Y - 6f), new Vector2(ColumnWidth, 28f), 19, TextAnchor.MiddleLeft, HeadingInk);
            text.Bold = true;
            // The rule sits right under the 28-high title and ends 4 above the next row. It is no
            // raycast target, so it takes no pointer hits.
            UiBuilder.Panel(card, title + " rule", TopLeft, new Vector2(x, Y - 34f), new Vector2(ColumnWidth, 2f), HeadingInk.WithAlpha(0.35f), 0f).RaycastTarget = false;
            Y -= 40f;
        }

        /// <summary>
        /// Returns the slider and, through value, the text beside it for the menu to fill. The
        /// label, track and value are all placed from the same Y, so Y may drop only after the last
        /// of them.
        /// </summary>
        public Slider Slider(string label, out Text value)
        {
            Label(label, LabelWidth);
            var slider = UiBuilder.Slider(card, label + " slider", TopLeft, new Vector2(x + 210f, Y - 8f), new Vector2(190f, 24f));
            // Clear of the knob, which stands half its width past the track at 100%.
            value = UiBuilder.Label(card, label + " value", "", TopLeft, new Vector2(x + 434f, Y), new Vector2(58f, ControlHeight), 20, TextAnchor.MiddleLeft);
            Y -= Row;
            return slider;
        }

        /// <summary>A label and a button showing the current choice.</summary>
        public Text Toggle(string label, Action onClick)
        {
            Label(label, LabelWidth);
            var button = UiBuilder.Button(card, label + " button", "", TopLeft, new Vector2(x + 210f, Y), new Vector2(180f, ControlHeight), onClick, fontSize: 19, color: Grey);
            Y -= Row;
            // The caption is taken from the button's first child, so this relies on
            // UiBuilder.Button putting its text there.
            return button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        }

        /// <summary>A label, &lt; and &gt; buttons and the choice between them, lined up with the other rows' controls.</summary>
        public Text Chooser(string label, Action<int> step)
        {
            Label(label, LabelWidth);
            float at = x + 210f;
            UiBuilder.Button(card, label + " <", "<", TopLeft, new Vector2(at, Y), new Vector2(40f, ControlHeight), () => step(-1), fontSize: 20, color: Grey);
            // The choice spans x + 256 to x + 436, which leaves 6 between it and each 40-wide
            // arrow.
            var value = UiBuilder.Label(card, label + " value", "", TopLeft, new Vector2(at + 46f, Y), new Vector2(ChoiceWidth, ControlHeight), 20, TextAnchor.MiddleCenter);
            UiBuilder.Button(card, label + " >", ">", TopLeft, new Vector2(at + ChoiceWidth + 52f, Y), new Vector2(40f, ControlHeight), () => step(1), fontSize: 20, color: Grey);
            Y -= Row;
            return value;
        }

        /// <summary>A short line under the row above it, in small type.</summary>
        public Text Note(string name, float indent = 210f)
        {
            // Raised by 6 into the 7 left free under the row above, so the note reads as part of
            // that row. The width shrinks by the indent to stay in the column: 490 - 210 = 280.
            var note = UiBuilder.Label(card, name, "", TopLeft, new Vector2(x + indent, Y + 6f), new Vector2(ColumnWidth - indent, 24f), 16, TextAnchor.MiddleLeft, LabelInk);
            Y -= 22f;
            return note;
        }

        /// <summary>
        /// Leaves Y alone; the calling row lowers it once its controls are placed too.
        /// </summary>
        private void Label(string label, float width)
            => UiBuilder.Label(card, label, Words.Get(Id(label)), TopLeft, new Vector2(x, Y), new Vector2(width, ControlHeight), 20, TextAnchor.MiddleLeft, LabelInk);
    }
}
