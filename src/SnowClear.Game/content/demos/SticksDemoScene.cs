/*
 * Builds a small snowy yard with an excavator, the working-mode sticks and a panel that shows
 * input axes live. Build creates it all in one pass and ends by attaching two scripts, which then
 * run by themselves each frame. StickDrivenExcavator turns the joints in Update and Readout
 * redraws the panel in LateUpdate. The two never call each other: both poll the same named input
 * axes.
 */
using System.Globalization;
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// The working-mode sticks over a yard with an excavator they work, and a live read-out of the
/// five axes they drive, for trying the sticks and their keys.
/// </summary>
public static class SticksDemoScene
{
    public const string Name = "SticksDemo";

    /// <summary>
    /// The order here is the row order of the panel, and Readout pairs its texts and bars with
    /// these names by index. StickDrivenExcavator reads four of them; JoystickMoveX appears in the
    /// read-out only.
    /// </summary>
    public static readonly string[] Axes = [InputNames.MouseX, InputNames.JoystickMoveX, InputNames.MouseY, InputNames.JoystickMoveY, InputNames.Horizontal];

    private static readonly Color BarBack = new(0.02f, 0.03f, 0.06f, 0.7f);
    private static readonly Color BarFill = new(0.45f, 0.8f, 1f, 0.95f);

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var p = new Palette();
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.Snowfall = true;
        env.SnowStrength = 0.3f;

        ModelKit.Sun(scene, 40f, -30f, 0.9f);
        ModelKit.Part(scene, "Ground", null, MeshBuilder.Plane(120f, 120f, 1, 1), p.Snow, Vector3.Zero);
        var props = scene.CreateObject("Props");
        for (int i = 0; i < 7; i++)
        {
            // Trees stand 6 apart from x = -18 to 18. Depth repeats every three and the last
            // argument every four, so no two of the seven share both: i = 4 gives x = 6, z = 19
            // and 6.
            Props.Pine(scene, p, props, new Vector3(-18f + (i * 6f), 0f, 16f + ((i % 3) * 3f)), 6f + (i % 4));
        }
        Props.SnowHeap(scene, p, props, new Vector3(4f, 0f, 5f), 2.5f, 1.4f);
        var excavator = MachineModels.Excavator(scene, p);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(-9f, 6f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 2f));
        cam.AddComponent<Camera>().FieldOfView = 55f;

        // A showroom of the sticks: they stay on screen for the mouse too.
        OnScreenControls.ShowAlways(WorkingModeHud.Build(scene).Visibility);

        var canvas = UiBuilder.Canvas(scene, "Readout Canvas", 5);
        // The height is 34 for the heading plus 30 per axis, 184 for five, so the panel grows with
        // Axes.
        var panel = UiBuilder.Panel(canvas.SceneObject, "Readout", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(460f, 34f + (Axes.Length * 30f)));
        UiBuilder.Label(panel.SceneObject, "Heading", "Working mode axes", new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(440f, 28f), 19).Bold = true;
        var values = new Text[Axes.Length];
        var fills = new Image[Axes.Length];
        for (int i = 0; i < Axes.Length; i++)
        {
            float y = -34f - (i * 30f);
            var topLeft = new Vector2(0f, 1f);
            UiBuilder.Label(panel.SceneObject, Axes[i], Axes[i], topLeft, new Vector2(16f, y), new Vector2(170f, 26f), 17, TextAnchor.MiddleLeft);
            values[i] = UiBuilder.Label(panel.SceneObject, Axes[i] + " Value", "0.00", topLeft, new Vector2(186f, y), new Vector2(64f, 26f), 17, TextAnchor.MiddleRight);
            // The extra 7 is (26 - 12) / 2, which centres the 12-high bar on its 26-high row of
            // text.
            var track = UiBuilder.Panel(panel.SceneObject, Axes[i] + " Bar", topLeft, new Vector2(262f, y - 7f), new Vector2(180f, 12f), BarBack, 6f);
            UiBuilder.Panel(track.SceneObject, "Mid", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 12f), new Color(1f, 1f, 1f, 0.5f), 0f);
            var fill = UiBuilder.Panel(track.SceneObject, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 12f), BarFill, 3f);
            fills[i] = fill;
        }
        panel.SceneObject.AddComponent(new Readout { Values = values, Fills = fills });
        excavator.Root.AddComponent(new StickDrivenExcavator { Cab = excavator.Cab.Transform, Boom = excavator.Boom.Transform, Arm = excavator.Arm.Transform, Bucket = excavator.Bucket.Transform });
    }

    /// <summary>Shows each axis as a number and a bar growing from the middle.</summary>
    private sealed class Readout : Script
    {
        public Text[] Values { get; set; } = [];
        public Image[] Fills { get; set; } = [];

        protected override void LateUpdate()
        {
            for (int i = 0; i < Axes.Length && i < Values.Length && i < Fills.Length; i++)
            {
                float v = Input.GetAxis(Axes[i]);
                // The three sections are for positive, negative and zero: 0.5 shows as +0.50, and
                // 0.001 rounds to a plain 0.00 without a sign.
                Values[i].Content = v.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
                var rect = Fills[i].GetComponent<UiRect>()!;
                // 90 is half the 180-wide track. Only the bar is clamped; the number beside it
                // shows the raw axis value.
                float w = MathF.Abs(Mathf.Clamp(v, -1f, 1f)) * 90f;
                rect.SizeDelta = new Vector2(w, 12f);
                // Shifting by half the width keeps one end of the bar on the middle mark: v = -0.5
                // gives w = 45 and x = -22.5, so it spans -45 to 0.
                rect.AnchoredPosition = new Vector2(v < 0f ? -w * 0.5f : w * 0.5f, 0f);
            }
        }
    }

    /// <summary>Turns the demo machine's joints straight from the axes, so the sticks show what they do.</summary>
    private sealed class StickDrivenExcavator : Script
    {
        private float _cab;
        /// <summary>
        /// Joint angles in degrees are kept in fields, not read back from the transforms, so the
        /// limits work on a continuous number. The first Update poses the boom from this -10.
        /// </summary>
        private float _boom = -10f;
        private float _arm;
        private float _bucket;

        public Transform? Cab { get; set; }
        public Transform? Boom { get; set; }
        public Transform? Arm { get; set; }
        public Transform? Bucket { get; set; }

        protected override void Update()
        {
            // Full deflection turns a joint 60 degrees a second at any frame rate, such as 1.2
            // degrees in a 0.02 s frame.
            float rate = 60f * Time.DeltaTime;
            _cab += Input.GetAxis(InputNames.MouseX) * rate;
            // The axis is subtracted, so a positive input lowers the angle. The boom, arm and
            // bucket stop at their limits, while the cab above turns without end.
            _boom = Mathf.Clamp(_boom - (Input.GetAxis(InputNames.MouseY) * rate), -45f, 20f);
            _arm = Mathf.Clamp(_arm - (Input.GetAxis(InputNames.JoystickMoveY) * rate), -40f, 60f);
            _bucket = Mathf.Clamp(_bucket - (Input.GetAxis(InputNames.Horizontal) * rate), -60f, 60f);
            // A joint left null is skipped. Each assignment replaces the whole local rotation, so
            // the other two angles are held at zero.
            Cab?.LocalEulerAngles = new Vector3(0f, _cab, 0f);
            Boom?.LocalEulerAngles = new Vector3(_boom, 0f, 0f);
            Arm?.LocalEulerAngles = new Vector3(_arm, 0f, 0f);
            Bucket?.LocalEulerAngles = new Vector3(_bucket, 0f, 0f);
        }
    }
}
