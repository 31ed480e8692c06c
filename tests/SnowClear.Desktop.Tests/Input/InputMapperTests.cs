using System.Numerics;
using SnowClear.Desktop.Input;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Tests.Input;

public class InputMapperTests
{
    /// <summary>
    /// A fresh trio for each test, since mapper and input both carry state from one Apply to the
    /// next. The height of 600 is what the flipped y values below are worked out from.
    /// </summary>
    private static (DeviceFrame Frame, InputState Input, InputMapper Mapper) Rig()
        => (new DeviceFrame { ScreenSize = new Vector2(800, 600) }, new InputState(), new InputMapper());

    /// <summary>
    /// What is left beyond the zone is stretched back to the full range: (0.6 - 0.2) / 0.8 = 0.5. A
    /// push of exactly 0.2 is still silent, 1.4 is capped at 1, and NaN counts as no push.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0f)]
    [InlineData(0.2f, 0.2f, 0f)]
    [InlineData(0.6f, 0.2f, 0.5f)]
    [InlineData(-0.6f, 0.2f, -0.5f)]
    [InlineData(1f, 0.2f, 1f)]
    [InlineData(1.4f, 0.2f, 1f)]
    [InlineData(float.NaN, 0.2f, 0f)]
    public void ADeadZoneSilencesSmallPushesAndRescalesTheRest(float raw, float deadZone, float expected)
        => Assert.Equal(expected, InputMapping.DeadZone(raw, deadZone), 5);

    [Fact]
    public void AStickDeadZoneWorksOnTheLengthAndKeepsTheDirection()
    {
        Assert.Equal(Vector2.Zero, InputMapping.DeadZone(new Vector2(0.19f, 0f), 0.2f));
        // Each axis alone is inside the dead zone; together they are a real diagonal push.
        var diagonal = InputMapping.DeadZone(new Vector2(0.5f, 0.5f), 0.2f);
        Assert.Equal(diagonal.X, diagonal.Y, 6);
        // The raw length is 0.7071, so the rescaled one is 0.5071 / 0.8, about 0.634.
        Assert.Equal((0.7071f - 0.2f) / 0.8f, diagonal.Length(), 3);
        // A push of length 5 is cut to length 1.
        Assert.Equal(1f, InputMapping.DeadZone(new Vector2(-3f, 4f), 0.2f).Length(), 5);
    }

    /// <summary>
    /// Only y changes, to height minus y: 600 - 150 = 450.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 600f, 100f, 600f)]
    [InlineData(100f, 600f, 600f, 100f, 0f)]
    [InlineData(5f, 150f, 600f, 5f, 450f)]
    public void WindowPositionsFlipToABottomLeftOrigin(float x, float y, float height, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), InputMapping.ToBottomLeft(new Vector2(x, y), height));

    // One frame after another, what the player did and the device that is then in hand. A touch
    // screen also moves the pointer and holds the button under the finger: that stays touch.
    [Fact]
    public void TheDeviceInHandIsTheOneUsedLast()
    {
        var (f, input, mapper) = Rig();
        void Frame(string what)
        {
            f.Clear();
            f.Focused = true;
            f.ScreenSize = new Vector2(800, 600);
            switch (what)
            {
                case "key":
                    f.SetKey(KeyCode.W, true);
                    break;
                case "pad":
                    f.GamepadPresent = true;
                    f.LeftStick = new Vector2(0f, -1f);
                    break;
                case "finger down":
                case "finger held":
                    f.Touches[0] = new RawTouch(7, new Vector2(300f, 200f + (what == "finger held" ? 10f : 0f)));
                    f.TouchCount = 1;
                    f.MousePosition = f.Touches[0].Position;
                    f.MouseDelta = what == "finger held" ? new Vector2(0f, 10f) : Vector2.Zero;
                    f.MouseButtons[0] = true;
                    break;
                case "mouse":
                    f.MouseDelta = new Vector2(4f, 0f);
                    break;
            }
            mapper.Apply(f, input);
        }

        (string Did, InputDevice Then)[] steps =
        [
            ("nothing", InputDevice.KeyboardMouse), ("pad", InputDevice.Gamepad), ("nothing", InputDevice.Gamepad),
            ("finger down", InputDevice.Touch), ("finger held", InputDevice.Touch), ("nothing", InputDevice.Touch),
            ("key", InputDevice.KeyboardMouse), ("finger down", InputDevice.Touch), ("mouse", InputDevice.KeyboardMouse),
        ];
        foreach (var (did, then) in steps)
        {
            Frame(did);
            Assert.True(then == input.LastDevice, $"after '{did}' the device in hand is {input.LastDevice}, not {then}");
        }
    }

    // keys: held keys by name; stick: raw left stick (y down). Expected Horizontal and Vertical.
    [Theory]
    [InlineData("D", 0f, 0f, 1f, 0f)]
    [InlineData("A D", 0f, 0f, 0f, 0f)]
    [InlineData("LeftArrow UpArrow", 0f, 0f, -1f, 1f)]
    [InlineData("S", 0f, 0f, 0f, -1f)]
    [InlineData("", -0.6f, 0f, -0.5f, 0f)]
    [InlineData("", 0f, -1f, 0f, 1f)]
    [InlineData("", 0.1f, 0.1f, 0f, 0f)]
    [InlineData("D", -1f, 0f, 1f, 0f)]
    [InlineData("W", 0f, 0.6f, 0f, 1f)]
    public void KeysAndTheLeftStickDriveTheMovementAxes(string keys, float sx, float sy, float horizontal, float vertical)
    {
        // Rows with both a key and a stick show that the key wins on its axis: D with the stick
        // hard left still gives 1, and W with the stick pulled down gives 1. Opposite keys cancel
        // to 0. A stick at (0.1, 0.1) has length 0.14 and stays inside the dead zone.
        var (f, input, mapper) = Rig();
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            f.SetKey(Enum.Parse<KeyCode>(k), true);
        }
        f.GamepadPresent = true;
        // Raw stick y grows downward, so -1 here must come out as Vertical +1.
        f.LeftStick = new Vector2(sx, sy);
        input.PadLayout = GamepadLayout.OnFoot;
        mapper.Apply(f, input);
        Assert.Equal(horizontal, input.GetAxis(InputNames.Horizontal), 4);
        Assert.Equal(vertical, input.GetAxis(InputNames.Vertical), 4);
    }

    [Fact]
    public void TheJoystickMoveAxesFollowOnlyThePad()
    {
        var (f, input, mapper) = Rig();
        f.SetKey(KeyCode.D, true);
        f.SetKey(KeyCode.W, true);
        f.GamepadPresent = true;
        f.LeftStick = new Vector2(-0.6f, 0f);
        input.PadLayout = GamepadLayout.OnFoot;
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Horizontal), 4);
        // The same frame gives Horizontal 1 from D and -0.5 here from the stick. W must not leak
        // into JoystickMoveY either.
        Assert.Equal(-0.5f, input.GetAxis(InputNames.JoystickMoveX), 4);
        Assert.Equal(0f, input.GetAxis(InputNames.JoystickMoveY), 4);

        // A pad that has gone away leaves no stale stick behind.
        f.GamepadPresent = false;
        // LeftStick still holds -0.6 in the frame, so the zero can only come from the mapper
        // heeding GamepadPresent.
        mapper.Apply(f, input);
        Assert.Equal(0f, input.GetAxis(InputNames.JoystickMoveX));
    }

    [Fact]
    public void ThePointerFlipsToYUpAndItsMovementWhileLockedAndTheRightStickDriveTheLookAxes()
    {
        var (f, input, mapper) = Rig();
        f.MousePosition = new Vector2(200, 100);
        f.MouseDelta = new Vector2(10, 5);
        f.Wheel = new Vector2(0, 1);
        mapper.Apply(f, input);
        Assert.Equal(new Vector2(200, 500), input.MousePosition);
        Assert.Equal(new Vector2(10, -5), input.MouseDelta);
        Assert.Equal(new Vector2(0, 1), input.MouseScrollDelta);
        // A free pointer moving toward a button looks nowhere.
        Assert.Equal(0f, input.GetAxis(InputNames.MouseX));
        input.CursorLocked = true;
        // Locking warps the pointer: the movement of that frame and the next is not the player's.
        mapper.Apply(f, input);
        // Two calls are swallowed after the lock, and only the third lets the unchanged delta of
        // (10, 5) through.
        mapper.Apply(f, input);
        Assert.Equal(0f, input.GetAxis(InputNames.MouseX));
        mapper.Apply(f, input);
        // Locked, the pointer is the crosshair in the middle of the screen.
        Assert.Equal(new Vector2(400, 300), input.MousePosition);
        // At the default settings ten pixels make 1, and five pixels down make -0.5 because the
        // axis has y up.
        Assert.Equal(1f, input.GetAxis(InputNames.MouseX), 5);
        Assert.Equal(-0.5f, input.GetAxis(InputNames.MouseY), 5);

        // The mouse is stilled so that the look axes show the right stick alone. Raw -1 is up and
        // gives Mouse Y +1.
        f.MouseDelta = Vector2.Zero;
        f.GamepadPresent = true;
        f.RightStick = new Vector2(0f, -1f);
        mapper.Apply(f, input);
        Assert.Equal(0f, input.GetAxis(InputNames.MouseX), 5);
        Assert.Equal(1f, input.GetAxis(InputNames.MouseY), 5);
    }

    // Raw pad (left x, left y down, right x, right y down, right trigger) in a layout, and the axes it
    // pushes: Horizontal, Vertical, Mouse X, Mouse Y, Joystick Move X, Joystick Move Y.
    [Theory]
    [InlineData(GamepadLayout.Driving, 1f, 0f, 0f, 0f, 1f, new[] { 1f, 1f, 0f, 0f, 0f, 0f })]
    [InlineData(GamepadLayout.Driving, 0f, -1f, 0f, 0f, -1f, new[] { 0f, 0f, 0f, 0f, 0f, 0f })]
    [InlineData(GamepadLayout.Driving, 0f, 0f, 1f, 0f, -1f, new[] { 0f, 0f, 1f, 0f, 0f, 0f })]
    [InlineData(GamepadLayout.Working, 1f, 0f, 0f, 0f, 1f, new[] { 0f, 0f, 1f, 0f, 1f, 0f })]
    [InlineData(GamepadLayout.Working, 0f, -1f, 0f, 0f, -1f, new[] { 0f, 0f, 0f, 1f, 0f, 0f })]
    [InlineData(GamepadLayout.Working, 0f, 0f, 1f, 0f, -1f, new[] { 1f, 0f, 0f, 0f, 0f, 0f })]
    [InlineData(GamepadLayout.Working, 0f, 0f, 0f, -1f, -1f, new[] { 0f, 0f, 0f, 0f, 0f, 1f })]
    [InlineData(GamepadLayout.OnFoot, 0f, -1f, 1f, 0f, -1f, new[] { 0f, 1f, 1f, 0f, 0f, 1f })]
    [InlineData(GamepadLayout.Menus, 1f, 0f, 0f, -1f, 1f, new[] { 0f, 0f, 0f, 0f, 0f, 0f })]
    public void EachLayoutGivesEachStickOneJob(GamepadLayout layout, float lx, float ly, float rx, float ry, float rt, float[] expected)
    {
        // Working swaps the sticks: the left one looks and the right one gives Horizontal and, by
        // its y, Joystick Move Y, while the trigger gives Joystick Move X. In Driving the trigger
        // feeds Vertical and pushing the left stick up does nothing. Menus takes no axis from any
        // of them.
        var (f, input, mapper) = Rig();
        f.GamepadPresent = true;
        f.LeftStick = new Vector2(lx, ly);
        f.RightStick = new Vector2(rx, ry);
        f.RightTrigger = rt;
        input.PadLayout = layout;
        mapper.Apply(f, input);
        string[] axes = [InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY, InputNames.JoystickMoveX, InputNames.JoystickMoveY];
        Assert.Equal(expected, axes.Select(a => MathF.Round(input.GetAxis(a), 4)).ToArray());
        // Holds for the rows with all axes at 0 too: a pushed stick marks the pad as the device in
        // use even when the layout gives it no job.
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }

    // Which device input presses which named button; triggers given raw (-1 released .. 1 pressed).
    [Theory]
    [InlineData("mouse0", "Fire1")]
    [InlineData("LeftControl", "Fire1")]
    [InlineData("rt:0.5", "Fire1")]
    [InlineData("mouse1", "Fire2")]
    [InlineData("lt:1", "Fire2")]
    [InlineData("Space", "Jump")]
    [InlineData("pad:south", "Jump")]
    [InlineData("pad:lb", "Zoom Out")]
    [InlineData("pad:rb", "Zoom In")]
    [InlineData("pad:l3", "Run")]
    [InlineData("B", "Binoculars")]
    [InlineData("pad:dup", "Binoculars")]
    // The hold-breath key once it is bound (here to H).
    [InlineData("H", "Hold Breath")]
    [InlineData("rt:-1", "")]
    [InlineData("rt:0", "")]
    [InlineData("mouse2", "")]
    public void DevicesPressTheNamedButtons(string press, string button)
    {
        var (f, input, mapper) = Rig();
        mapper.HoldBreathKey = KeyCode.H;
        f.GamepadPresent = true;
        input.PadLayout = GamepadLayout.OnFoot;
        switch (press.Split(':'))
        {
            case ["mouse0"]: f.MouseButtons[0] = true; break;
            case ["mouse1"]: f.MouseButtons[1] = true; break;
            case ["mouse2"]: f.MouseButtons[2] = true; break;
            case ["rt", var v]: f.RightTrigger = float.Parse(v); break;
            case ["lt", var v]: f.LeftTrigger = float.Parse(v); break;
            case ["pad", "lb"]: f.PadLeftShoulder = true; break;
            case ["pad", "rb"]: f.PadRightShoulder = true; break;
            case ["pad", "l3"]: f.PadLeftThumb = true; break;
            case ["pad", "dup"]: f.PadButtons |= PadButtons.DpadUp; break;
            case ["pad", _]: f.PadSouth = true; break;
            case [var key]: f.SetKey(Enum.Parse<KeyCode>(key), true); break;
        }
        mapper.Apply(f, input);
        foreach (var name in new[] { InputNames.Fire1, InputNames.Fire2, InputNames.Jump, InputNames.ZoomIn, InputNames.ZoomOut, InputNames.Run, InputNames.Binoculars, InputNames.HoldBreath })
        {
            Assert.Equal(name == button, input.GetButton(name));
        }
    }

    /// <summary>A second key walks as the first does, a mouse button bound on foot presses its action, and fire and scope follow their bindings off the mouse.</summary>
    [Fact]
    public void SecondKeysAndBoundMouseButtonsPressTheirActions()
    {
        var (f, input, mapper) = Rig();
        input.PadLayout = GamepadLayout.OnFoot;
        mapper.OnFootKeys = mapper.OnFootKeys with { Forward = new BoundKeys(new InputBinding(KeyCode.W), new InputBinding(KeyCode.I)) };
        mapper.JumpKey = new BoundKeys(new InputBinding(KeyCode.Space), InputBinding.Mouse(2));
        mapper.FireKey = new BoundKeys(new InputBinding(KeyCode.LeftControl), InputBinding.None);
        f.SetKey(KeyCode.I, true);
        f.MouseButtons[2] = true;
        f.MouseButtons[0] = true;
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));
        Assert.True(input.GetButton(InputNames.Jump));
        // The left button was taken off fire on foot.
        Assert.False(input.GetButton(InputNames.Fire1));

        // Off foot the buttons are the menus' and the look's: the left one still presses fire as it always has.
        input.PadLayout = GamepadLayout.Driving;
        mapper.Apply(f, input);
        Assert.True(input.GetButton(InputNames.Fire1));
        Assert.False(input.GetButton(InputNames.Jump));
    }

    /// <summary>Rebound pad buttons press their actions, and swapped sticks and triggers trade jobs.</summary>
    [Fact]
    public void ReboundPadButtonsSticksAndTriggersDoTheirNewJobs()
    {
        var (f, input, mapper) = Rig();
        f.GamepadPresent = true;
        input.PadLayout = GamepadLayout.OnFoot;
        mapper.JumpPad = PadInput.North;
        mapper.CrouchPad = PadInput.South;
        f.PadButtons = PadButtons.South;
        mapper.Apply(f, input);
        Assert.True(input.GetButton(InputNames.Crouch));
        Assert.False(input.GetButton(InputNames.Jump));

        // Walking on the right stick, looking with the left.
        f.PadButtons = PadButtons.None;
        f.RightStick = new System.Numerics.Vector2(0f, -1f);
        mapper.OnFootSticksSwapped = true;
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical), 3);
        Assert.Equal(0f, input.GetAxis(InputNames.MouseY), 3);

        // Gas on the left trigger.
        f.RightStick = default;
        f.LeftTrigger = 1f;
        input.PadLayout = GamepadLayout.Driving;
        mapper.DrivingTriggersSwapped = true;
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical), 3);
    }

    /// <summary>On foot the keys come from the on-foot list and the aim setting scales the look; driving keeps its own.</summary>
    [Fact]
    public void OnFootTheReboundKeysWalkFireAndRunAndTheAimSettingScalesTheLook()
    {
        var (f, input, mapper) = Rig();
        // The first key given is the one that must push Vertical to 1 below.
        mapper.OnFootKeys = new WalkKeys(KeyCode.I, KeyCode.K, KeyCode.J, KeyCode.L);
        mapper.FireKey = KeyCode.F;
        mapper.RunKey = KeyCode.R;
        mapper.JumpKey = KeyCode.E;
        input.PadLayout = GamepadLayout.OnFoot;
        input.LookSensitivity = 3f;
        input.AimSensitivity = 0.5f;
        input.InvertAimY = true;
        input.CursorLocked = true;
        // Three calls use up the frames whose mouse movement is ignored after locking, so the
        // movement set below counts in full.
        mapper.Apply(f, input);
        mapper.Apply(f, input);
        mapper.Apply(f, input);
        foreach (var k in new[] { KeyCode.I, KeyCode.F, KeyCode.R, KeyCode.E })
        {
            f.SetKey(k, true);
        }
        f.MouseDelta = new Vector2(10f, 5f);
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));
        Assert.True(input.GetButton(InputNames.Fire1) && input.GetButton(InputNames.Run) && input.GetButton(InputNames.Jump));
        // Mouse y is down in window terms: 5 down, inverted, aims up; both at half speed.
        Assert.Equal(10f * mapper.MouseSensitivity * 0.5f, input.GetAxis(InputNames.MouseX), 4);
        // Positive although the mouse moved down, because InvertAimY is on. LookSensitivity 3
        // plays no part on foot.
        Assert.Equal(5f * mapper.MouseSensitivity * 0.5f, input.GetAxis(InputNames.MouseY), 4);

        // Driving, the same keys do nothing of the sort and W drives again.
        input.PadLayout = GamepadLayout.Driving;
        f.SetKey(KeyCode.W, true);
        f.SetKey(KeyCode.I, false);
        mapper.Apply(f, input);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));
        // R and E are still held from the on-foot half, so only the change of layout can release
        // these buttons.
        Assert.False(input.GetButton(InputNames.Run) || input.GetButton(InputNames.Jump));
        // The scale is now LookSensitivity 3, with the aim factor 0.5 left out.
        Assert.Equal(10f * mapper.MouseSensitivity * 3f, input.GetAxis(InputNames.MouseX), 4);
    }

    [Fact]
    public void LosingFocusReleasesEverythingOnceAndTheFirstMovementBackIsIgnored()
    {
        var (f, input, mapper) = Rig();
        f.SetKey(KeyCode.W, true);
        f.MouseButtons[0] = true;
        f.TouchCount = 1;
        f.Touches[0] = new RawTouch(7, new Vector2(50, 50));
        mapper.Apply(f, input);
        Assert.True(input.GetKey(KeyCode.W) && input.GetButton(InputNames.Fire1));
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));

        // The key, button and touch stay set in the frame, so the releases below come from the
        // loss of focus alone.
        f.Focused = false;
        mapper.Apply(f, input);
        Assert.False(input.GetKey(KeyCode.W) || input.GetMouseButton(0) || input.GetButton(InputNames.Fire1));
        Assert.Equal(0f, input.GetAxis(InputNames.Vertical));
        // The touch is reported as Canceled for exactly one frame, so the game can end a gesture,
        // and is gone on the next call.
        Assert.Equal(TouchPhase.Canceled, Assert.Single(input.Touches).Phase);
        mapper.Apply(f, input);
        Assert.Empty(input.Touches);

        f.Focused = true;
        // Drops the input held before the loss of focus. The delta is set afterwards because it is
        // the jump under test.
        f.Clear();
        f.MouseDelta = new Vector2(400, 300);
        mapper.Apply(f, input);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0f, input.GetAxis(InputNames.MouseX));
        // The same delta counts on the second call, with y flipped to -300.
        mapper.Apply(f, input);
        Assert.Equal(new Vector2(400, -300), input.MouseDelta);
    }

    [Fact]
    public void EveryGameKeyHasItsOwnRaylibKey()
    {
        // Null among the results would mean a game key without a mapping, and a smaller distinct
        // count would mean two game keys on one Raylib key. None is left out as it stands for no
        // key.
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Enter, KeyMap.ToRaylib(KeyCode.Return));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib(KeyCode.Alpha7));
    }
}
