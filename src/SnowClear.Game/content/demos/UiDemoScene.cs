/*
 * Builds one canvas with a centred panel of sample controls, then gives those that react to a
 * DemoPanel script. Its Start registers the listeners, and from then on a click or a slider move
 * rewrites a label. OnGUI draws separately from the canvas, through the immediate GUI. The badge
 * texture is painted in code once and shared by both ways of drawing.
 */
using System.Globalization;
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Demos;

/// <summary>A showcase of the UI toolkit: a panel with a heading, a button, a slider, a progress bar and a GUI read-out.</summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        var root = canvas.SceneObject;

        var panel = UiBuilder.Panel(root, "Panel", Centre, Vector2.Zero, new Vector2(620f, 470f)).SceneObject;
        UiBuilder.Panel(panel, "Header", Top, Vector2.Zero, new Vector2(620f, 92f), new Color(0.16f, 0.45f, 0.78f, 0.95f), 10f);
        var heading = UiBuilder.Label(panel, "Heading", "<size=40>Snow Clear</size>  <color=#CFE8FF>winter shift</color>", Top, new Vector2(0f, -10f), new Vector2(580f, 72f), 22);
        heading.Bold = true;
        heading.ShadowColor = new Color(0f, 0f, 0f, 0.6f);

        var badge = UiBuilder.Rect(panel, "Badge", new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(56f, 56f));
        var badgeTexture = Snowball(64);
        badge.SceneObject.AddComponent(new Image { Texture = badgeTexture });

        var status = UiBuilder.Label(panel, "Status", "Roads waiting: 3", Top, new Vector2(0f, -112f), new Vector2(560f, 40f), 26, TextAnchor.MiddleLeft);
        var start = UiBuilder.Button(panel, "Start", "Start shift", Top, new Vector2(-140f, -170f), new Vector2(260f, 64f), fontSize: 26);
        var locked = UiBuilder.Button(panel, "Locked", "Night shift", Top, new Vector2(140f, -170f), new Vector2(260f, 64f), fontSize: 26);
        locked.Interactable = false;

        var bladeLabel = UiBuilder.Label(panel, "Blade", "Blade angle: 0°", Top, new Vector2(0f, -250f), new Vector2(560f, 36f), 22, TextAnchor.MiddleLeft);
        // The slider starts at 0 and the label above is written as 0° to match, because the
        // listener rewrites it only when the value changes.
        var slider = UiBuilder.Slider(panel, "Blade Slider", Top, new Vector2(0f, -292f), new Vector2(560f, 36f), 0f, 45f, 0f, wholeNumbers: true);

        UiBuilder.Label(panel, "Fuel Label", "Fuel", Top, new Vector2(0f, -342f), new Vector2(560f, 30f), 20, TextAnchor.MiddleLeft,
            new Color(0.8f, 0.88f, 1f));
        var fuel = UiBuilder.ProgressBar(panel, "Fuel", Top, new Vector2(0f, -376f), new Vector2(560f, 22f));
        fuel.FillAmount = 0.65f;

        UiBuilder.Label(panel, "Hint", "Drag the slider, press Start shift.", Top, new Vector2(0f, -420f), new Vector2(560f, 30f), 18,
            TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));

        // The references are set before the script is added, so they are in place when Start runs.
        // The fuel bar and the locked button are not passed, as nothing changes them later.
        var demo = new DemoPanel { Badge = badgeTexture, Status = status, StartButton = start, BladeLabel = bladeLabel, Slider = slider };
        panel.AddComponent(demo);
    }

    /// <summary>A shaded snowball, lit from the top left; row 0 is the bottom, so a wrong flip shows at once.</summary>
    private static Texture2D Snowball(int size)
    {
        var texture = new Texture2D(size, size, "snowball");
        // One pixel short of half the size, 31 for 64, which leaves a clear margin so the soft
        // edge is not cut off at the border.
        float r = (size * 0.5f) - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Adding 0.5 samples the pixel's centre, and dividing by r makes 1 the ball's
                // edge. With size 64, x = 0 gives -31.5 / 31, just outside it.
                float dx = (x + 0.5f - (size * 0.5f)) / r;
                float dy = (y + 0.5f - (size * 0.5f)) / r;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Brightness rises towards the left and the top: dx = -0.5, dy = 0.8 gives about
                // 0.95, and the opposite point about 0.15.
                float light = Mathf.Clamp01(0.55f + (0.45f * ((-dx * 0.5f) + (dy * 0.8f))));
                // (1 - d) * r is the depth inside the edge in pixels, so alpha climbs from 0 to 1
                // over the outermost pixel and smooths the outline.
                float alpha = Mathf.Clamp01((1f - d) * r);
                var c = Color.Lerp(new Color(0.55f, 0.68f, 0.86f), Color.White, light).WithAlpha(alpha);
                texture.SetPixel(x, y, c.ToColor32());
            }
        }
        // Called once after both loops, when every pixel has been set.
        texture.Apply();
        return texture;
    }

    /// <summary>Wires the demo controls and draws a read-out in the GUI pass.</summary>
    private sealed class DemoPanel : Script
    {
        private readonly GuiStyle _readout = new() { FontSize = 18, TextColor = new Color(1f, 1f, 1f, 0.9f), Background = new Color(0f, 0f, 0f, 0.45f), Padding = 6f, CornerRadius = 4f };
        private int _shifts;

        public Texture2D? Badge { get; set; }
        public Text? Status { get; set; }
        public Button? StartButton { get; set; }
        public Text? BladeLabel { get; set; }
        public Slider? Slider { get; set; }

        protected override void Start()
        {
            // A missing button or slider only means no listener is added. The labels are checked
            // inside the listeners, so they are looked up at each event.
            StartButton?.OnClick.AddListener(() =>
            {
                // Counted before the text is made, so the first click reads "Shift 1".
                _shifts++;
                if (Status != null)
                {
                    Status.Content = $"Shift {_shifts} started: <color=#8CF59A>plough out</color>";
                }
            });
            Slider?.OnValueChanged.AddListener(v =>
            {
                if (BladeLabel != null)
                {
                    BladeLabel.Content = "Blade angle: " + v.ToString("0", CultureInfo.InvariantCulture) + "°";
                }
            });
        }

        protected override void OnGUI()
        {
            Gui.Label(new Rect(12f, 12f, 260f, 32f), $"GUI pass · frame {Time.FrameCount}", _readout);
            // 52 is the 40 width plus a 12 margin. The screen size is read on each pass, so the
            // badge stays by the right edge when the width changes: at 1280 it spans 1228 to 1268.
            Gui.DrawTexture(new Rect(Gui.ScreenSize.X - 52f, 12f, 40f, 40f), Badge);
        }
    }
}
