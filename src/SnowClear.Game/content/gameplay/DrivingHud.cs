using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// What the driving HUD builder made: the canvas object with the controls, the selector and the
/// minimap, and what shows the touch controls or the key hint in their place.
/// </summary>
public sealed record DrivingHudParts(SceneObject Canvas, DrivingControls Controls, SteeringModeSelector Selector, MinimapController Minimap, SceneObject Pedals, SceneObject[] ModeGroups,
    TouchControlsVisibility Visibility, SceneObject TouchControls, SceneObject KeyHint);

/// <summary>
/// The driving HUD: pedals, the four steering-control sets (arrow buttons, tilt, wheel, stick),
/// the column of steering-mode buttons and a handbrake, all for fingers; in their place for the
/// keyboard and the pad a line of the driving keys; the speed and the corner minimap.
/// </summary>
public static class DrivingHud
{
    /// <summary>
    /// The position in this array is the mode number passed to SelectMode, and Build fills the
    /// groups in the same order. A change of order here must be made there too, or a button will
    /// carry the wrong name.
    /// </summary>
    public static readonly string[] ModeNames = ["Buttons", "Tilt", "Wheel", "Stick"];

    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Pad = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Color Gas = new(0.2f, 0.62f, 0.3f, 0.85f);
    private static readonly Color Brake = new(0.78f, 0.22f, 0.18f, 0.85f);
    private static readonly Color Control = new(0.9f, 0.93f, 1f, 0.9f);
    private static readonly Color HintBack = new(0.02f, 0.04f, 0.08f, 0.62f);
    private const float ModeStep = 50f;

    public static DrivingHudParts Build(Scene scene, SteeringMode start = SteeringMode.SteeringWheel)
    {
        var canvas = UiBuilder.Canvas(scene, "VehicleCanvas", sortOrder: 5).SceneObject;
        UiScaleSetting.On(canvas);
        var controls = new DrivingControls();
        canvas.AddComponent(controls);
        var selector = new SteeringModeSelector { controls = controls };
        canvas.AddComponent(selector);

        // Everything for fingers under one group, so the steering modes can switch their own parts
        // while the device in hand switches the lot.
        var touch = UiBuilder.Rect(canvas, "Touch controls", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var pedals = UiBuilder.Rect(touch, "Pedals", BottomRight, Vector2.Zero, new Vector2(300f, 260f)).SceneObject;
        controls.Accelerator = Hold(pedals, "Gas", Words.Get("drive.gas"), BottomRight, new Vector2(-36f, 36f), new Vector2(110f, 180f), Gas);
        controls.BrakePedal = Hold(pedals, "Brake", Words.Get("drive.brake"), BottomRight, new Vector2(-160f, 36f), new Vector2(110f, 120f), Brake);
        controls.Pedals = pedals;

        var groups = new SceneObject[4];
        var arrows = groups[0] = UiBuilder.Rect(touch, "Arrows", BottomLeft, Vector2.Zero, new Vector2(340f, 200f)).SceneObject;
        controls.SteerLeft = Hold(arrows, "Left", "<", BottomLeft, new Vector2(36f, 36f), new Vector2(130f, 130f), Pad, 64);
        controls.SteerRight = Hold(arrows, "Right", ">", BottomLeft, new Vector2(186f, 36f), new Vector2(130f, 130f), Pad, 64);

        var tilt = groups[1] = UiBuilder.Rect(touch, "Tilt", BottomLeft, Vector2.Zero, new Vector2(420f, 160f)).SceneObject;
        var bar = UiBuilder.Panel(tilt, "Tilt bar", BottomLeft, new Vector2(36f, 60f), new Vector2(340f, 18f), Pad, 9f).SceneObject;
        var knob = UiBuilder.Panel(bar, "Tilt knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f), Control, 15f);
        knob.RaycastTarget = false;
        controls.TiltIndicator = knob.GetComponent<UiRect>();
        controls.TiltIndicatorRange = 155f;
        UiBuilder.Label(tilt, "Tilt hint", Words.Get("drive.tilt_hint"),
            BottomLeft, new Vector2(36f, 92f), new Vector2(380f, 56f), 18, TextAnchor.LowerLeft, new Color(0.92f, 0.95f, 1f)).ShadowColor = new Color(0f, 0f, 0f, 0.7f);

        var wheelGroup = groups[2] = UiBuilder.Rect(touch, "Steering wheel", BottomLeft, Vector2.Zero, new Vector2(300f, 280f)).SceneObject;
        var wheelRect = UiBuilder.Rect(wheelGroup, "Wheel", BottomLeft, new Vector2(36f, 30f), new Vector2(220f, 220f));
        wheelRect.SceneObject.AddComponent(new Image { Color = new Color(0.12f, 0.13f, 0.16f, 0.8f), CornerRadius = 110f });
        UiBuilder.Panel(wheelRect.SceneObject, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Color(0.3f, 0.32f, 0.38f, 0.85f), 60f).RaycastTarget = false;
        var rim = UiBuilder.Panel(wheelRect.SceneObject, "Rim knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Color(1f, 0.62f, 0.12f), 20f);
        rim.RaycastTarget = false;
        var wheel = new SteeringWheelControl { Knob = rim.GetComponent<UiRect>() };
        wheelRect.SceneObject.AddComponent(wheel);
        controls.Wheel = wheel;

        var stickGroup = groups[3] = UiBuilder.Rect(touch, "Joystick", BottomLeft, Vector2.Zero, new Vector2(300f, 280f)).SceneObject;
        var stickRect = UiBuilder.Rect(stickGroup, "Stick base", BottomLeft, new Vector2(50f, 40f), new Vector2(200f, 200f));
        stickRect.SceneObject.AddComponent(new Image { Color = Pad, CornerRadius = 100f });
        var stickKnob = UiBuilder.Panel(stickRect.SceneObject, "Stick knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), Control, 42f);
        stickKnob.RaycastTarget = false;
        var stick = new OnScreenJoystick { Knob = stickKnob.GetComponent<UiRect>() };
        stickRect.SceneObject.AddComponent(stick);
        controls.Joystick = stick;
        controls.ModeGroups = groups;

        controls.Handbrake = Hold(touch, "Handbrake", "P", BottomRight, new Vector2(-290f, 36f), new Vector2(70f, 70f), Pad, 30);
        // Tight, over the brake pedal: the mode buttons need the bottom's middle.
        UiScaleSetting.Tight(controls.Handbrake, BottomRight, new Vector2(-180f, 166f), new Vector2(70f, 70f));

        // A column down the right edge under a pause button in the top right corner, clear of the
        // level clock in the middle of the top.
        var modes = UiBuilder.Rect(touch, "Steering modes", TopRight, new Vector2(-16f, -84f), new Vector2(110f, (4 * ModeStep) - 6f)).SceneObject;
        for (int i = 0; i < 4; i++)
        {
            int mode = i;
            var button = UiBuilder.Button(modes, $"Mode {ModeNames[i]}", Words.Get("settings.steering." + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), TopLeft, new Vector2(0f, -i * ModeStep), new Vector2(110f, ModeStep - 6f), () => selector.SelectMode(mode), 20);
            UiScaleSetting.Tight(button, TopLeft, new Vector2((i % 2) * 106f, -(i / 2) * ModeStep), new Vector2(100f, ModeStep - 6f));
        }
        // Tight, two by two under the speed, clear of the pedals below.
        UiScaleSetting.Tight(modes, TopRight, new Vector2(-16f, -140f), new Vector2(206f, (2 * ModeStep) - 6f));

        // For the keyboard and the pad, the keys in place of the controls, above the mode buttons.
        var keyHint = UiBuilder.Panel(canvas, "Driving keys", BottomLeft, new Vector2(16f, 92f), new Vector2(430f, 52f), HintBack).SceneObject;
        keyHint.GetComponent<Image>()!.RaycastTarget = false;
        var keyText = UiBuilder.Label(keyHint, "Keys", KeysHint(scene.Runtime.Settings), Vector2.Zero, Vector2.Zero, Vector2.Zero, 17, TextAnchor.MiddleCenter);
        keyText.GetComponent<UiRect>()!.Stretch(8f);
        keyText.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        DeviceHint.On(keyText, PadWords.Driving(scene.Runtime.Settings));
        UiScaleSetting.Tight(keyHint, BottomLeft, new Vector2(16f, 16f), new Vector2(298f, 84f));

        // Under a level clock at the top.
        var speed = UiBuilder.Label(canvas, "Speed", "", Top, new Vector2(0f, -78f), new Vector2(260f, 48f), 34);
        speed.Bold = true;
        speed.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        canvas.AddComponent(new Speedometer { Label = speed });
        // Tight, over the mode buttons: under the clock the snow's figures take the row.
        UiScaleSetting.Tight(speed, new Vector2(0.5f, 0f), new Vector2(0f, 136f), new Vector2(190f, 48f));

        var mapFrame = UiBuilder.Panel(canvas, "Minimap", TopLeft, new Vector2(16f, -16f), new Vector2(208f, 208f), new Color(0.05f, 0.07f, 0.1f, 0.8f), 6f);
        // Tight, the map gives the top row's room to the briefing beside it.
        UiScaleSetting.Tight(mapFrame, TopLeft, new Vector2(12f, -12f), new Vector2(150f, 150f));
        var map = UiBuilder.Panel(mapFrame.SceneObject, "Map", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.85f, 0.9f, 0.95f), 0f);
        map.GetComponent<UiRect>()!.Stretch(4f);
        map.RaycastTarget = false;
        var marker = UiBuilder.Rect(map.SceneObject, "Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var markerImage = new Image { RaycastTarget = false };
        marker.SceneObject.AddComponent(markerImage);
        var minimap = new MinimapController { Map = map, Marker = markerImage };
        mapFrame.SceneObject.AddComponent(minimap);

        controls.ApplySteering(start);
        var visibility = OnScreenControls.Follow(canvas, [touch], [keyHint]);
        return new DrivingHudParts(canvas, controls, selector, minimap, pedals, groups, visibility, touch, keyHint);
    }

    /// <summary>The driving keys as the player bound them, for the line in place of the touch controls.</summary>
    public static string KeysHint(SettingsStore s)
    {
        string Key(string id) => ControlBindings.KeyName(ControlBindings.KeyOf(s, ControlMode.Driving, id));
        return Words.Format("drive.keys", Key("Forward"), Key("Left"), Key("Back"), Key("Right"), Key("Brake"));
    }

    /// <summary>
    /// Makes a button that can be held down: the image and the HoldButton share one object, and the
    /// text lies on top as a child. The caller stores the returned component in the controls.
    /// </summary>
    private static HoldButton Hold(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize = 24)
    {
        var rect = UiBuilder.Rect(parent, name, anchor, position, size);
        // The corner radius is a fifth of the width but at most 18. The 70 wide handbrake gets 14,
        // and the 110 wide pedals would get 22 and are held to 18.
        rect.SceneObject.AddComponent(new Image { Color = color, CornerRadius = MathF.Min(18f, size.X * 0.2f) });
        var button = new HoldButton();
        rect.SceneObject.AddComponent(button);
        var text = UiBuilder.Label(rect.SceneObject, "Text", label, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize);
        text.GetComponent<UiRect>()!.Stretch();
        text.Bold = true;
        // The text covers the whole button, so it must let the pointer through to the image and
        // the HoldButton behind it.
        text.RaycastTarget = false;
        return button;
    }
}
