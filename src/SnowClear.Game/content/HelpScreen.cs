/*
 * Builds the how-to-play dialog as a hidden UI tree and wires it to a HowToPlay component. Build
 * walks Pages once and gives each entry a page object with a drawn keyboard, a drawn pad and, on
 * both, one legend line per job. DrawKeyboard and DrawPad paint their shapes in the neutral colour
 * and register them on the component under their page index. That index ties the code together:
 * the page constants, the text keys and the arrays handed to the component all rely on the order
 * of Pages.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using Group = SnowClear.Game.Flow.HowToPlay.Group;

namespace SnowClear.Game.Content;

/// <summary>The how-to-play screen: a page per machine and one for hunting, each with a drawn keyboard and pad.</summary>
public static class HelpScreen
{
    /// <summary>
    /// These numbers are positions in Pages, so moving or inserting a page there means changing
    /// them too.
    /// </summary>
    public const int ExcavatorPage = 0;
    public const int TruckPage = 1;
    public const int LoaderPage = 2;
    public const int HuntingPage = 3;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Ink = new(0.1f, 0.16f, 0.26f);
    private static readonly Color PadBody = new(0.2f, 0.23f, 0.3f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);

    /// <summary>
    /// The job colours must stay above Pages: static initializers run in the order they are
    /// written, and the one for Pages reads these fields, so below it they would still hold their
    /// default value.
    /// </summary>
    private static readonly Color Drive = new(0.35f, 0.7f, 1f);
    private static readonly Color Brake = new(0.95f, 0.45f, 0.4f);
    private static readonly Color Cab = new(1f, 0.75f, 0.25f);
    private static readonly Color Boom = new(0.55f, 0.85f, 0.4f);
    private static readonly Color Arm = new(0.85f, 0.5f, 0.95f);
    private static readonly Color Bucket = new(1f, 0.55f, 0.2f);

    /// <summary>
    /// Read through Driving while Pages is initialized, so it also has to be declared before Pages,
    /// or the groups would be given null.
    /// </summary>
    private static readonly string[] DriveKeys = ["Forward", "Left", "Back", "Right"];

    /// <summary>
    /// Makes a new Group on each read, so the three machine pages hold an instance each. The pad
    /// parts go by the names that DrawPad registers.
    /// </summary>
    private static Group Driving => new("drive", Drive, ControlMode.Driving, DriveKeys, ["LS", "RT", "LT"], "Left stick + RT / LT");

    private static Group HandBrake => new("hand brake", Brake, ControlMode.Driving, ["Brake"], ["A"], "A");

    /// <summary>Title, goal and the jobs of each page.</summary>
    public static IReadOnlyList<(string Title, string Goal, Group[] Groups)> Pages { get; } =
    [
        ("The excavator",
            "Drive to the snow heap, then switch to work mode. Lower the boom, curl the bucket through the snow, lift it over the truck and tip it: three loads fill the truck.",
            [Driving, HandBrake,
             new("turn the cab", Cab, ControlMode.Excavator, ["CabLeft", "CabRight"], ["LS"], "Left stick \u2190\u2192"),
             new("boom up / down", Boom, ControlMode.Excavator, ["BoomUp", "BoomDown"], ["LS"], "Left stick \u2191\u2193"),
             new("arm up / down", Arm, ControlMode.Excavator, ["ArmUp", "ArmDown"], ["RS"], "Right stick \u2191\u2193"),
             new("curl the bucket", Bucket, ControlMode.Excavator, ["BucketIn", "BucketOut"], ["RS"], "Right stick \u2190\u2192")]),
        ("The dump truck",
            "Drive the full truck to the dump site without tipping over. Park inside the marker, switch to work mode and raise the bed until the snow slides out.",
            [Driving, HandBrake,
             new("raise / lower the bed", Arm, ControlMode.TruckBed, ["BedUp", "BedDown"], ["RS"], "Right stick \u2191\u2193")]),
        ("The wheel loader",
            "Clear the snow off the road: push it along with the bucket down. Keep off the walls and out of the cars' way, or the level is lost.",
            [Driving, HandBrake,
             new("arm up / down", Arm, ControlMode.Loader, ["ArmUp", "ArmDown"], ["RS"], "Right stick \u2191\u2193"),
             new("curl the bucket", Bucket, ControlMode.Loader, ["BucketIn", "BucketOut"], ["RS"], "Right stick \u2190\u2192")]),
        ("Hunting on foot",
            "Walk the snowy woods and bring down as many deer as the level asks. A deer beyond the rifle's range is out of reach: get closer, scope in and fire.",
            [new("walk", Drive, ControlMode.OnFoot, ["Forward", "Left", "Back", "Right"], ["LS"], "Left stick"),
             new("run", Boom, ControlMode.OnFoot, ["Run"], [], "Left stick press"),
             new("jump", Cab, ControlMode.OnFoot, ["Jump"], ["A"], "A"),
             new("fire", Brake, ControlMode.OnFoot, ["Fire"], ["RT"], "RT", "left mouse"),
             new("scope", Arm, ControlMode.OnFoot, ["Scope"], ["LT"], "LT", "right mouse"),
             new("zoom", Bucket, ControlMode.OnFoot, ["ZoomIn", "ZoomOut"], ["LB", "RB"], "LB / RB", "mouse wheel"),
             new("look", Unused(), ControlMode.OnFoot, [], ["RS"], "Right stick", "move the mouse")]),
    ];

    /// <summary>
    /// Each character has to name a KeyCode member, because DrawKeyboard parses it; a digit would
    /// be taken as the enum's numeric value instead.
    /// </summary>
    private static readonly string[] KeyRows = ["QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM"];

    /// <summary>
    /// Returns the component with its panel still inactive; callers show it through Open, giving
    /// the page to start on. Each call builds a whole new set of objects in the scene.
    /// </summary>
    public static HowToPlay Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "How to play", SettingsScreen.SortOrder).SceneObject;
        // IgnorePause lets clicks be heard while the game is paused, since this screen can be
        // opened from the pause panel.
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var help = new HowToPlay { buttonSound = AudioSynth.UiClick("click") };

        var panel = UiBuilder.Rect(canvas, "How to play screen", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        panel.AddComponent<Modal>();
        var card = UiBuilder.Panel(panel, "Card", Centre, Vector2.Zero, new Vector2(1100f, 660f), new Color(0.93f, 0.95f, 0.98f), 18f).SceneObject;

        var pages = new List<SceneObject>();
        var keyboards = new List<SceneObject>();
        var pads = new List<SceneObject>();
        var groups = new List<Group[]>();
        for (int i = 0; i < Pages.Count; i++)
        {
            // The title from Pages only names the object and the goal is dropped here; the visible
            // text comes from Words under a key made from the index, such as help.page.2.title for
            // the loader. Reordering Pages means renumbering those entries.
            var (title, _, jobs) = Pages[i];
            var page = UiBuilder.Rect(card, title, Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
            UiBuilder.Label(page, "Title", "<b>" + Words.Format("help.title", Words.Get($"help.page.{i}.title")) + "</b>", Top, new Vector2(0f, -24f), new Vector2(900f, 50f), 34, color: Ink);
            UiBuilder.Label(page, "Goal", Words.Get($"help.page.{i}.goal"), Top, new Vector2(0f, -80f), new Vector2(1000f, 60f), 20, color: Ink);
            // Both layers stretch over the whole page, so they share one coordinate frame and lie
            // on top of each other; as separate objects they can be switched one by one.
            var keyboard = UiBuilder.Rect(page, "Keyboard", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
            var pad = UiBuilder.Rect(page, "Pad", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
            DrawKeyboard(keyboard, i, help);
            DrawPad(pad, i, help);
            for (int g = 0; g < jobs.Length; g++)
            {
                // Rows step down 42 units in a column right of the drawings: Return, the rightmost
                // key, ends at x = 600. Hunting has the most jobs, seven, and its last row is at
                // -170 - 6 * 42 = -422.
                var at = new Vector2(640f, -170f - (g * 42f));
                var keysLine = LegendLine(keyboard, jobs[g], at);
                var padLine = LegendLine(pad, jobs[g], at);
                help.legends.Add(new HowToPlay.Legend(i, jobs[g], keysLine, padLine));
            }
            pages.Add(page);
            keyboards.Add(keyboard);
            pads.Add(pad);
            groups.Add(jobs);
            page.SetActive(false);
        }

        // The lambda captures help, whose arrays are filled in further down; that is in time, as
        // Step runs only on a click.
        UiBuilder.Button(card, "Previous", "<", Bottom, new Vector2(-160f, 30f), new Vector2(70f, 56f), () => help.Step(-1), fontSize: 30, color: Grey);
        help.pageLabel = UiBuilder.Label(card, "Page", "1 / 4", Bottom, new Vector2(0f, 36f), new Vector2(200f, 44f), 24, color: Ink);
        UiBuilder.Button(card, "Next", ">", Bottom, new Vector2(160f, 30f), new Vector2(70f, 56f), () => help.Step(1), fontSize: 30, color: Grey);
        UiBuilder.Button(card, "Close", Words.Get("help.close"), Bottom, new Vector2(420f, 30f), new Vector2(180f, 56f), help.Close, fontSize: 24, color: Green);

        panel.SetActive(false);
        help.panel = panel;
        // These arrays run parallel: index i is the same page in each, and the same number is
        // stored in every Legend, KeyCap and PadPart.
        help.pages = [.. pages];
        help.keyboards = [.. keyboards];
        help.pads = [.. pads];
        help.groups = [.. groups];
        // Goes on the canvas, which stays active, and not on the panel just switched off. Adding
        // it last means its references are set before it joins the scene.
        canvas.AddComponent(help);
        return help;
    }

    /// <summary>
    /// Gives the "look" row, which has no keys, the neutral colour in which caps and pad parts are
    /// first drawn.
    /// </summary>
    private static Color Unused() => HowToPlay.Unused;

    private static Text LegendLine(SceneObject parent, Group group, Vector2 at)
    {
        // The swatch is 26 high and the text row 38, so lowering it by (38 - 26) / 2 = 6 centres
        // it on the line.
        UiBuilder.Panel(parent, "Swatch", TopLeft, at + new Vector2(0f, -6f), new Vector2(26f, 26f), group.Color, 6f);
        return UiBuilder.Label(parent, group.Text, "", TopLeft, at + new Vector2(38f, 0f), new Vector2(420f, 38f), 20, TextAnchor.MiddleLeft, Ink);
    }

    /// <summary>Three rows of letters and a row with Shift, Ctrl, Space and the arrows; bound keys are coloured on refresh.</summary>
    private static void DrawKeyboard(SceneObject parent, int page, HowToPlay help)
    {
        const float cap = 44f, gap = 6f;
        var origin = new Vector2(50f, -180f);
        for (int r = 0; r < KeyRows.Length; r++)
        {
            for (int c = 0; c < KeyRows[r].Length; c++)
            {
                var key = Enum.Parse<KeyCode>(KeyRows[r][c].ToString());
                // Keys are 44 + 6 = 50 units apart and each lower row shifts 20 to the right. S (r
                // = 1, c = 1) lands at x = 50 + 50 + 20 = 120, y = -180 - 50 = -230.
                var pos = origin + new Vector2((c * (cap + gap)) + (r * 20f), -r * (cap + gap));
                help.keyCaps.Add(new HowToPlay.KeyCap(page, key, Cap(parent, ControlBindings.KeyName(key), pos, new Vector2(cap, cap))));
            }
        }
        // One step below the letters, at -180 - 150 = -330; the 3 is the number of KeyRows and has
        // to follow it.
        float y = origin.Y - (3 * (cap + gap));
        (KeyCode Key, float X, float Width)[] bottom =
        [
            (KeyCode.LeftShift, 0f, 80f), (KeyCode.LeftControl, 86f, 70f), (KeyCode.Space, 162f, 220f),
            (KeyCode.LeftArrow, 400f, cap), (KeyCode.DownArrow, 450f, cap), (KeyCode.RightArrow, 500f, cap),
        ];
        foreach (var (key, x, width) in bottom)
        {
            help.keyCaps.Add(new HowToPlay.KeyCap(page, key, Cap(parent, ControlBindings.KeyName(key), new Vector2(origin.X + x, y), new Vector2(width, cap))));
        }
        // Lifted one step above the bottom row, so it sits right over Down Arrow, which has the
        // same x offset.
        help.keyCaps.Add(new HowToPlay.KeyCap(page, KeyCode.UpArrow, Cap(parent, ControlBindings.KeyName(KeyCode.UpArrow), new Vector2(origin.X + 450f, y + cap + gap), new Vector2(cap, cap))));
        // Closes the second row: L ends at 70 + 8 * 50 + 44 = 514 and Return begins at 50 + 470 =
        // 520, keeping the gap of 6.
        help.keyCaps.Add(new HowToPlay.KeyCap(page, KeyCode.Return, Cap(parent, ControlBindings.KeyName(KeyCode.Return), new Vector2(origin.X + 470f, origin.Y - (cap + gap)), new Vector2(80f, cap))));
    }

    private static Image Cap(SceneObject parent, string label, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.Panel(parent, "Key " + label, TopLeft, position, size, HowToPlay.Unused, 7f);
        UiBuilder.Label(image.SceneObject, "Label", label, Centre, Vector2.Zero, size, 20, color: Ink).Bold = true;
        return image;
    }

    /// <summary>A pad seen from above: shoulders and triggers, two sticks, a d-pad and four face buttons.</summary>
    private static void DrawPad(SceneObject parent, int page, HowToPlay help)
    {
        // Part offsets run from this point to a shape's top-left corner, y upward, so LT at (-200,
        // 170) ends up at (120, -190) on the page.
        var centre = new Vector2(320f, -360f);
        UiBuilder.Panel(parent, "Body", TopLeft, centre + new Vector2(-230f, 110f), new Vector2(460f, 230f), PadBody, 90f);
        (string Part, Vector2 At, Vector2 Size, float Radius, string Label)[] parts =
        [
            ("LT", new(-200f, 170f), new(90f, 30f), 10f, "LT"), ("LB", new(-200f, 136f), new(90f, 28f), 10f, "LB"),
            ("RT", new(110f, 170f), new(90f, 30f), 10f, "RT"), ("RB", new(110f, 136f), new(90f, 28f), 10f, "RB"),
            ("LS", new(-160f, 70f), new(76f, 76f), 38f, "L"), ("RS", new(50f, 10f), new(76f, 76f), 38f, "R"),
            ("DPad", new(-100f, 10f), new(64f, 64f), 8f, "+"),
            ("Y", new(130f, 90f), new(34f, 34f), 17f, "Y"), ("X", new(96f, 56f), new(34f, 34f), 17f, "X"),
            ("B", new(164f, 56f), new(34f, 34f), 17f, "B"), ("A", new(130f, 22f), new(34f, 34f), 17f, "A"),
        ];
        // The part name is what the groups in Pages refer to, so a rename belongs in both places,
        // while the label is just the drawn text. A radius of half the size, 38 for 76, makes a
        // circle.
        foreach (var (part, at, size, radius, label) in parts)
        {
            var image = UiBuilder.Panel(parent, part, TopLeft, centre + at, size, HowToPlay.Unused, radius);
            UiBuilder.Label(image.SceneObject, "Label", label, Centre, Vector2.Zero, size, 18, color: Ink).Bold = true;
            help.padParts.Add(new HowToPlay.PadPart(page, part, image));
        }
    }
}
