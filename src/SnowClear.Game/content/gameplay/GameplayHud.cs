/*
 * Builds the gameplay interface on two canvases, one for the HUD of a running level and one for
 * the fade, the Play button and the dialogs. Build lays everything out once and returns an
 * instance holding the pieces other code must reach; it passes no click actions, so buttons are
 * found in Buttons by key and bound afterwards. Dialog makes the hidden cards, TightHint gives
 * both hints their narrow layout, and DriveHint words the key hint from the settings. Showing,
 * hiding and rewording is done through the returned instance, as HuntingSet does.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>The gameplay scene's screens: the HUD of a level and the dialogs around it.</summary>
public sealed class GameplayHud
{
    /// <summary>
    /// Anchors as fractions of the parent, with x running right and y running up. Offsets from Top
    /// are therefore negative to move into the screen, and offsets from Bottom positive.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    private static readonly Color Green = new(0.2f, 0.62f, 0.3f);
    private static readonly Color Orange = new(0.9f, 0.5f, 0.12f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);

    // The failure card is taller than the others by the time-up banner's slot, above the middle.
    private const float FailedCardHeight = 380f;

    // The success card holds the time, the stars, the par and the snow moved above its buttons.
    private const float SuccessCardHeight = 360f;
    /// <summary>
    /// Measured from the middle, which is also the middle of the failure card. The banner is 42
    /// high, so it covers 31 to 73. On the 380 card the line ends at 190 - 76 - 30 = 84 and the
    /// Restart button starts at 20, so the banner fits between them; on a 300 card the line would
    /// end at 44, behind the banner.
    /// </summary>
    private static readonly Vector2 TimeUpSlot = new(0f, 52f);

    /// <summary>
    /// The HUD canvas itself. Switching it off hides the clock, briefing, hints, mode buttons and
    /// time-up banner together, but leaves the dialogs, which hang from another canvas.
    /// </summary>
    public required SceneObject Hud { get; init; }
    public required Text Clock { get; init; }
    /// <summary>
    /// The label inside the banner. The object that starts inactive is its parent, so showing the
    /// message means setting this text and activating the parent.
    /// </summary>
    public required Text TimeUp { get; init; }
    public required Text Briefing { get; init; }
    public required Text Counter { get; init; }
    public required SceneObject TouchHint { get; init; }
    public required SceneObject WorkHint { get; init; }
    public required SceneObject PauseButton { get; init; }
    /// <summary>
    /// The four mode buttons share one parent, and HuntingSet hides them all by switching off the
    /// parent of this one. Moving this button elsewhere would break that.
    /// </summary>
    public required SceneObject DriveButton { get; init; }
    public required SceneObject ExcavatorButton { get; init; }
    public required SceneObject TruckButton { get; init; }
    public required SceneObject LoaderButton { get; init; }
    /// <summary>
    /// Its parent is the dialogs canvas, and HuntingSet reaches that canvas through this button to
    /// add its own panels.
    /// </summary>
    public required SceneObject PlayButton { get; init; }
    /// <summary>
    /// The four panels are the shades Dialog returns, not the cards inside them, so activating one
    /// shows the shade and the card together.
    /// </summary>
    public required SceneObject PausedPanel { get; init; }
    public required SceneObject SuccessPanel { get; init; }
    public required SceneObject FailedPanel { get; init; }
    public required SceneObject RatePanel { get; init; }
    public required SceneObject ContinueButton { get; init; }
    public required Image Fade { get; init; }

    /// <summary>Buttons to bind once the scripts exist, by what they do.</summary>
    public required Dictionary<string, Button> Buttons { get; init; }

    public static GameplayHud Build(Scene scene)
    {
        // The keys are a contract with the code that binds the actions. Restart and Home appear in
        // several dialogs, so their keys carry the dialog's name. Entries are set through the
        // indexer, so a repeated key would silently replace the earlier button.
        var buttons = new Dictionary<string, Button>();
        var hudCanvas = UiBuilder.Canvas(scene, "HUD");
        var hud = hudCanvas.SceneObject;
        UiScaleSetting.On(hud);

        var clockPanel = UiBuilder.Panel(hud, "Clock panel", Top, new Vector2(0f, -14f), new Vector2(170f, 56f));
        var clock = UiBuilder.Label(clockPanel.SceneObject, "Clock", "00:00", Centre, Vector2.Zero, new Vector2(160f, 50f), 34, TextAnchor.MiddleCenter);
        clock.Bold = true;
        // On a tight canvas the top is one row: the minimap, the briefing, the clock and the pause button.
        UiScaleSetting.Tight(clockPanel, TopRight, new Vector2(-158f, -12f), new Vector2(170f, 56f));

        // Under the minimap in the top left corner, clear of the clock and the speed on the narrowest window.
        var brief = UiBuilder.Panel(hud, "Briefing panel", TopLeft, new Vector2(16f, -228f), new Vector2(306f, 124f));
        // The text has the 84 units from 8 to 92 below the panel's top; the goal row starts at 94,
        // so a longer briefing has no room to grow.
        var briefing = UiBuilder.Label(brief.SceneObject, "Briefing", "", TopLeft, new Vector2(12f, -8f), new Vector2(284f, 84f), 17);
        // The counter starts at 78, only 66 units right of this label's left edge, so a
        // translation of the goal word has to stay short.
        UiBuilder.Label(brief.SceneObject, "Goal label", Words.Get("hud.goal"), TopLeft, new Vector2(12f, -94f), new Vector2(80f, 28f), 18, TextAnchor.MiddleLeft, new Color(0.75f, 0.82f, 0.95f));
        var counter = UiBuilder.Label(brief.SceneObject, "Counter", "0 / 0", TopLeft, new Vector2(78f, -94f), new Vector2(200f, 28f), 20, TextAnchor.MiddleLeft);
        counter.Bold = true;
        // The panel narrows from 306 to 270, so the labels inside need tight sizes too: the
        // briefing's usual 284, starting at 12, would end at 296, outside the panel. The goal
        // label ends at 92 and fits either way.
        UiScaleSetting.Tight(brief, TopLeft, new Vector2(170f, -12f), new Vector2(270f, 124f));
        UiScaleSetting.Tight(briefing, TopLeft, new Vector2(12f, -8f), new Vector2(248f, 84f));
        UiScaleSetting.Tight(counter, TopLeft, new Vector2(78f, -94f), new Vector2(180f, 28f));

        var pause = UiBuilder.Button(hud, "Pause button", "II", TopRight, new Vector2(-16f, -14f), new Vector2(64f, 56f), fontSize: 26, color: Grey);
        buttons["pause"] = pause;

        var modes = UiBuilder.Rect(hud, "Mode buttons", Bottom, new Vector2(0f, 16f), new Vector2(760f, 60f)).SceneObject;
        // All four buttons stand on the same spot, so they cover each other unless just one is
        // active. Build leaves that choice to its caller.
        var drive = UiBuilder.Button(modes, "Drive button", Words.Get("hud.drive"), Centre, Vector2.Zero, new Vector2(240f, 56f), fontSize: 22, color: Green);
        var dig = UiBuilder.Button(modes, "Excavator button", Words.Get("hud.work_excavator"), Centre, Vector2.Zero, new Vector2(240f, 56f), fontSize: 22, color: Orange);
        var bed = UiBuilder.Button(modes, "Truck button", Words.Get("hud.tip_bed"), Centre, Vector2.Zero, new Vector2(240f, 56f), fontSize: 22, color: Orange);
        var loader = UiBuilder.Button(modes, "Loader button", Words.Get("hud.work_loader"), Centre, Vector2.Zero, new Vector2(240f, 56f), fontSize: 22, color: Orange);
        buttons["drive"] = drive;
        buttons["excavator"] = dig;
        buttons["truck"] = bed;
        buttons["loader"] = loader;
        // Tight, the buttons stand between the working sticks, above their key lines.
        UiScaleSetting.Tight(modes.GetComponent<UiRect>()!, Bottom, new Vector2(0f, 72f), new Vector2(210f, 60f));
        // The row is only 210 wide when tight; buttons left at 240 would stick out 15 on each
        // side.
        foreach (var b in new[] { drive, dig, bed, loader })
        {
            UiScaleSetting.Tight(b, Centre, Vector2.Zero, new Vector2(210f, 56f));
        }

        // Above the middle: the Play button sits below it, the sticks and the wheel fill the bottom corners.
        var hint = UiBuilder.Panel(hud, "Touch hint", Centre, new Vector2(0f, 150f), new Vector2(460f, 76f), new Color(0f, 0f, 0f, 0.55f)).SceneObject;
        // The key wording is the label's starting text, with key names read from the settings at
        // this moment; DeviceHint receives the pad and touch wordings beside it.
        var hintText = UiBuilder.Label(hint, "Hint", DriveHint(scene.Runtime.Settings), Centre, Vector2.Zero, new Vector2(444f, 72f), 17, TextAnchor.MiddleCenter);
        DeviceHint.On(hintText, PadWords.DrivingStart(scene.Runtime.Settings), Words.Get("hud.drive_hint.touch"));
        TightHint(hint, hintText);

        // A level that starts at the sticks opens with this one instead of the driving hint.
        var workHint = UiBuilder.Panel(hud, "Work hint", Centre, new Vector2(0f, 150f), new Vector2(460f, 76f), new Color(0f, 0f, 0f, 0.55f)).SceneObject;
        var workText = UiBuilder.Label(workHint, "Hint", Words.Get("hud.work_hint.keys"), Centre, Vector2.Zero, new Vector2(444f, 72f), 17, TextAnchor.MiddleCenter);
        DeviceHint.On(workText, Words.Get("hud.work_hint.pad"), Words.Get("hud.work_hint.touch"));
        TightHint(workHint, workText);
        // It occupies the same place as the driving hint, so only one of the two can be readable
        // at a time. The driving hint is the one left active.
        workHint.SetActive(false);

        // Where the failure card that follows keeps a slot for it between its line and its buttons.
        var timeUpBanner = UiBuilder.Panel(hud, "Time up banner", Centre, TimeUpSlot, new Vector2(420f, 42f), new Color(0.7f, 0.12f, 0.1f, 0.9f)).SceneObject;
        var timeUp = UiBuilder.Label(timeUpBanner, "Time up", "", Centre, Vector2.Zero, new Vector2(410f, 40f), 26, TextAnchor.MiddleCenter);
        timeUp.Bold = true;
        timeUpBanner.SetActive(false);

        // A separate canvas lets a dialog stay up while the HUD object is switched off.
        var dialogs = UiBuilder.Canvas(scene, "Dialogs", sortOrder: 10).SceneObject;
        var fadeRect = UiBuilder.Rect(dialogs, "Fade", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        // Starts fully transparent and does not take raycasts, so the full-screen image cannot
        // swallow clicks meant for the buttons. Since its object is also inactive, a fade has to
        // activate it as well as raise the alpha.
        var fade = fadeRect.SceneObject.AddComponent(new Image { Color = new Color(0.92f, 0.95f, 1f, 0f), RaycastTarget = false }) as Image ?? throw new InvalidOperationException();
        fadeRect.SceneObject.SetActive(false);

        var play = UiBuilder.Button(dialogs, "Play button", Words.Get("hud.play"), Centre, new Vector2(0f, -40f), new Vector2(280f, 96f), fontSize: 44, color: Green);
        play.SceneObject.SetActive(false);
        buttons["play"] = play;

        var paused = Dialog(dialogs, "Paused panel", Words.Get("hud.paused"), Words.Get("hud.paused_line"), height: 370f);
        // The buttons are children of the shade, yet line up with the card because both are
        // centred. On the 370 card the line ends 79 above the middle and this button's top is at
        // 60.
        buttons["resume"] = UiBuilder.Button(paused, "Resume", Words.Get("hud.resume"), Centre, new Vector2(0f, 30f), new Vector2(300f, 60f), fontSize: 26, color: Green);
        buttons["pause restart"] = UiBuilder.Button(paused, "Restart", Words.Get("hud.restart"), Centre, new Vector2(-146f, -50f), new Vector2(136f, 52f), fontSize: 22, color: Grey);
        buttons["pause home"] = UiBuilder.Button(paused, "Home", Words.Get("hud.home"), Centre, new Vector2(0f, -50f), new Vector2(136f, 52f), fontSize: 22, color: Grey);
        buttons["pause settings"] = UiBuilder.Button(paused, "Settings", Words.Get("hud.settings"), Centre, new Vector2(146f, -50f), new Vector2(136f, 52f), fontSize: 22, color: Grey);
        buttons["pause quit"] = UiBuilder.Button(paused, "Quit", Words.Get("hud.quit"), Centre, new Vector2(0f, -125f), new Vector2(300f, 48f), fontSize: 20, color: Red);
        // Help and Photo sit at 143, in the title's row near the card's sides, so a long title
        // would run under them.
        buttons["pause help"] = UiBuilder.Button(paused, "Help", "?", Centre, new Vector2(180f, 143f), new Vector2(50f, 50f), fontSize: 28, color: Grey);
        buttons["pause photo"] = UiBuilder.Button(paused, "Photo", Words.Get("hud.photo"), Centre, new Vector2(-168f, 143f), new Vector2(82f, 50f), fontSize: 20, color: Grey);

        // Taller than the others: the stars, the par and the snow moved go under its line, clear of Next.
        var success = Dialog(dialogs, "Success panel", Words.Get("hud.success"), Words.Get("hud.success_line"), SuccessCardHeight);
        // The line ends at 180 - 106 = 74 above the middle and this button starts at -20, which
        // leaves 94 units for the results. Moving the button up eats into that space.
        var next = UiBuilder.Button(success, "Next", Words.Get("hud.next"), Centre, new Vector2(0f, -50f), new Vector2(300f, 60f), fontSize: 26, color: Green);
        buttons["next"] = next;
        // Attached to the shade, the object that is switched on and off with the dialog.
        success.AddComponent(new PanelAds { BigBannerPostion = BannerPostion.TopLeft });
        buttons["success restart"] = UiBuilder.Button(success, "Restart", Words.Get("hud.play_again"), Centre, new Vector2(-80f, -124f), new Vector2(150f, 52f), fontSize: 22, color: Grey);
        buttons["success home"] = UiBuilder.Button(success, "Home", Words.Get("hud.home"), Centre, new Vector2(80f, -124f), new Vector2(150f, 52f), fontSize: 22, color: Grey);

        var failed = Dialog(dialogs, "Failed panel", Words.Get("hud.failed"), Words.Get("hud.failed_line"), FailedCardHeight);
        buttons["failed restart"] = UiBuilder.Button(failed, "Restart", Words.Get("hud.try_again"), Centre, new Vector2(0f, -10f), new Vector2(300f, 60f), fontSize: 26, color: Green);
        buttons["failed home"] = UiBuilder.Button(failed, "Home", Words.Get("hud.home"), Centre, new Vector2(0f, -84f), new Vector2(150f, 52f), fontSize: 22, color: Grey);
        failed.AddComponent(new PanelAds { BigBannerPostion = BannerPostion.TopLeft });

        // Uses the default 300 height: the line ends 44 above the middle, and the first button's
        // top is at 20.
        var rate = Dialog(dialogs, "Rate prompt", Words.Get("hud.rate_title"), Words.Get("hud.rate_line"));
        buttons["rate"] = UiBuilder.Button(rate, "Rate", Words.Get("hud.rate"), Centre, new Vector2(0f, -10f), new Vector2(300f, 60f), fontSize: 26, color: Green);
        buttons["later"] = UiBuilder.Button(rate, "Later", Words.Get("hud.later"), Centre, new Vector2(0f, -84f), new Vector2(150f, 52f), fontSize: 22, color: Grey);

        // The members are required, so a newly added one that is not set here stops compilation
        // instead of turning up null in play.
        return new GameplayHud
        {
            Hud = hud,
            Clock = clock,
            TimeUp = timeUp,
            Briefing = briefing,
            Counter = counter,
            TouchHint = hint,
            WorkHint = workHint,
            PauseButton = pause.SceneObject,
            DriveButton = drive.SceneObject,
            ExcavatorButton = dig.SceneObject,
            TruckButton = bed.SceneObject,
            LoaderButton = loader.SceneObject,
            PlayButton = play.SceneObject,
            PausedPanel = paused,
            SuccessPanel = success,
            FailedPanel = failed,
            RatePanel = rate,
            ContinueButton = next.SceneObject,
            Fade = fade,
            Buttons = buttons,
        };
    }

    /// <summary>The first words of a level, naming the keys as the player bound them.</summary>
    public static string DriveHint(SettingsStore s)
    {
        string Key(string id) => ControlBindings.KeyName(ControlBindings.KeyOf(s, ControlMode.Driving, id));
        // The argument order is what the placeholders in the text count on: forward, left, back,
        // right, brake. With the usual letter keys the first four read W, A, S, D.
        return Words.Format("hud.drive_hint.keys", Key("Forward"), Key("Left"), Key("Back"), Key("Right"), Key("Brake"));
    }

    /// <summary>Tight, a hint goes under the top row in a narrow column, between the working sticks.</summary>
    private static void TightHint(SceneObject panel, Text text)
    {
        // The tight briefing panel ends 12 + 124 = 136 below the top, so a hint starting at 140
        // just clears it. A taller briefing panel needs this offset moved too.
        UiScaleSetting.Tight(panel, Top, new Vector2(0f, -140f), new Vector2(232f, 150f));
        UiScaleSetting.Tight(text, Centre, Vector2.Zero, new Vector2(224f, 146f));
    }

    /// <summary>A centred card with a title and a line of text, hidden until the flow shows it.</summary>
    private static SceneObject Dialog(SceneObject canvas, string name, string title, string line, float height = 300f)
    {
        var shade = UiBuilder.ModalPanel(canvas, name);
        // HuntingSet finds the text by the path "Card/Line" and does nothing if it is absent, so
        // renaming either object would leave the default line showing without any error.
        var card = UiBuilder.Panel(shade, "Card", Centre, Vector2.Zero, new Vector2(460f, height), UiBuilder.CardColor).SceneObject;
        var heading = UiBuilder.Label(card, "Title", title, Top, new Vector2(0f, -18f), new Vector2(420f, 56f), 36, TextAnchor.MiddleCenter);
        heading.Bold = true;
        UiBuilder.Label(card, "Line", line, Top, new Vector2(0f, -76f), new Vector2(420f, 30f), 18, TextAnchor.MiddleCenter, new Color(0.78f, 0.84f, 0.95f));
        shade.SetActive(false);
        // Callers get the shade, already inactive, and add their buttons to it. Anything anchored
        // to an edge would follow the shade's edge, not the card's, so they anchor to the centre.
        return shade;
    }
}
