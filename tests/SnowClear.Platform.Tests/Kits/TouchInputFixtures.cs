using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

/// <summary>
/// Two sticks in the bottom corners of a canvas laid out at 1280 x 720 (so one canvas unit is
/// <see cref="Scale"/> pixels): 200 across with an 80 knob, 60 units of travel, no dead zone.
/// The left one drives "LX"/"LY", the right one "RX"/"RY".
/// </summary>
internal sealed class StickRig
{
    public const string Lx = "LX";
    public const string Ly = "LY";
    public const string Rx = "RX";
    public const string Ry = "RY";

    public StickRig(float scale = 1f, Action<Scene, Canvas>? extra = null)
    {
        Scale = scale;
        VirtualJoystick? left = null;
        VirtualJoystick? right = null;
        Host = TestHost.With(scene =>
        {
            // Something that reads input before the HUD exists, as the game's rigs do.
            Reader = scene.CreateObject("Reader").AddComponent<InputReader>();
            var canvas = UiBuilder.Canvas(scene, "HUD");
            Canvas = canvas;
            left = TouchControlsBuilder.Joystick(canvas.SceneObject, "Left", Vector2.Zero, new Vector2(100f, 100f), 200f, 80f, [Lx], [Ly]);
            right = TouchControlsBuilder.Joystick(canvas.SceneObject, "Right", new Vector2(1f, 0f), new Vector2(-100f, 100f), 200f, 80f, [Rx], [Ry]);
            left.DeadZone = 0f;
            right.DeadZone = 0f;
            extra?.Invoke(scene, canvas);
        });
        Host.Input.ScreenSize = new Vector2(1280f, 720f) * scale;
        Host.Step();
        Left = left!;
        Right = right!;
    }

    public HeadlessHost Host { get; }
    public float Scale { get; }
    public VirtualJoystick Left { get; }
    public VirtualJoystick Right { get; }
    public Canvas Canvas { get; private set; } = null!;
    public InputReader Reader { get; private set; } = null!;
    public InputState Input => Host.Input;

    /// <summary>Stick centres as input positions (origin bottom left, y up).</summary>
    public Vector2 LeftCentre => new Vector2(200f, 200f) * Scale;
    public Vector2 RightCentre => new(Host.Input.ScreenSize.X - (200f * Scale), 200f * Scale);

    public float Axis(string name) => Host.Input.GetAxis(name);

    /// <summary>Where the knob is drawn, as an offset from the stick's centre in input pixels (y up).</summary>
    public Vector2 KnobOffset(VirtualJoystick stick)
    {
        var screen = Host.Input.ScreenSize;
        var knob = stick.Knob!.GetScreenRect(screen).Center;
        var centre = stick.ScreenArea.Center;
        return new Vector2(knob.X - centre.X, centre.Y - knob.Y);
    }

    public void Fingers(params Touch[] touches)
    {
        Host.SetTouches(touches);
        Host.Step();
    }

    public void Finger(int id, Vector2 position, TouchPhase phase) => Fingers(new Touch(id, position, Vector2.Zero, phase));

    public void Mouse(Vector2 position, bool held)
    {
        Host.SetPointer(position);
        Host.SetMouseButton(0, held);
        Host.Step();
    }

    /// <summary>Puts a finger (or the mouse) down at <paramref name="from"/>, then drags it to <paramref name="to"/>.</summary>
    public void Drag(bool mouse, Vector2 from, Vector2 to, int finger = 1)
    {
        if (mouse)
        {
            Mouse(from, true);
            Mouse(to, true);
        }
        else
        {
            Finger(finger, from, TouchPhase.Began);
            Finger(finger, to, TouchPhase.Moved);
        }
    }
}

/// <summary>Records, in its every-frame call, what a game script would read.</summary>
internal sealed class InputReader : Script
{
    public string Button { get; set; } = InputNames.Fire1;
    public int Downs { get; private set; }
    public int Ups { get; private set; }
    public bool Held { get; private set; }
    public string Axis { get; set; } = InputNames.MouseX;
    public float LastAxis { get; private set; }

    protected internal override void Update()
    {
        LastAxis = Input.GetAxis(Axis);
        Downs += Input.GetButtonDown(Button) ? 1 : 0;
        Ups += Input.GetButtonUp(Button) ? 1 : 0;
        Held = Input.GetButton(Button);
    }
}
