/*
 * Tests the on-screen buttons and the key pairs that feed named buttons and axes, both built on
 * the two-stick rig. Rig adds two buttons sharing one name, and WithKeys adds key bindings to the
 * same canvas. Input is fed a frame at a time and checked twice: directly from the input state,
 * and through the rig's reader script, which counts presses and releases as a game script would
 * see them.
 */
using System.Numerics;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Kits;

public class TouchInputButtonTests
{
    /// <summary>The stick rig plus two round "Fire1" buttons 100 across in the top corners; the left one is a pedal on "Vertical".</summary>
    private static (StickRig Rig, VirtualButton Pedal, VirtualButton Other) Rig()
    {
        VirtualButton? pedal = null;
        VirtualButton? other = null;
        var rig = new StickRig(extra: (_, canvas) =>
        {
            // The extra callback runs while the scene is being built, so the locals are filled by
            // the time the rig's constructor returns.
            pedal = TouchControlsBuilder.Button(canvas.SceneObject, "Pedal", "GO", new Vector2(0f, 1f), new Vector2(50f, -50f), 100f, InputNames.Fire1);
            pedal.AxisName = InputNames.Vertical;
            pedal.AxisValue = 0.8f;
            other = TouchControlsBuilder.Button(canvas.SceneObject, "Fire", "FIRE", new Vector2(1f, 1f), new Vector2(-50f, -50f), 100f, InputNames.Fire1);
        });
        return (rig, pedal!, other!);
    }

    /// <summary>
    /// Each button's offset runs from the screen corner to the button's near corner: 50 + 50 = 100
    /// across and 720 - 50 - 50 = 620 up. The other one mirrors it at 1280 - 100 = 1180.
    /// </summary>
    private static Vector2 PedalCentre => new(100f, 620f);
    private static Vector2 OtherCentre => new(1180f, 620f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonIsHeldWhilePressedEvenWhenTheThumbSlidesOffAndScriptsSeeOneDownAndOneUp(bool mouse)
    {
        var (rig, pedal, _) = Rig();
        // Both points are the same, so this makes two frames, a press and then a hold in place.
        // The reader must still count one down.
        rig.Drag(mouse, PedalCentre, PedalCentre);
        Assert.True(pedal.IsHeld);
        Assert.True(rig.Input.GetButton(InputNames.Fire1));
        Assert.Equal(0.8f, rig.Axis(InputNames.Vertical));
        // The reader was made before the HUD and still saw the press on its first frame.
        Assert.Equal(1, rig.Reader.Downs);

        if (mouse)
        {
            // The screen's middle is outside both buttons and both sticks. Two frames there show
            // that the hold lasts beyond the first frame off the button.
            rig.Mouse(new Vector2(640f, 360f), true);
            rig.Mouse(new Vector2(640f, 360f), true);
        }
        else
        {
            rig.Finger(1, new Vector2(640f, 360f), TouchPhase.Moved);
            rig.Finger(1, new Vector2(640f, 360f), TouchPhase.Stationary);
        }
        Assert.True(rig.Reader.Held);
        Assert.Equal(1, rig.Reader.Downs);

        if (mouse)
        {
            rig.Mouse(new Vector2(640f, 360f), false);
        }
        else
        {
            rig.Finger(1, new Vector2(640f, 360f), TouchPhase.Ended);
        }
        Assert.False(pedal.IsHeld);
        Assert.False(rig.Reader.Held);
        Assert.Equal(1, rig.Reader.Ups);
        Assert.Equal(0f, rig.Axis(InputNames.Vertical));
    }

    [Fact]
    public void TwoButtonsOnOneNameKeepItHeldUntilBothAreLetGoAndADisabledOneLetsGoAtOnce()
    {
        var (rig, pedal, other) = Rig();
        rig.Fingers(new Touch(1, PedalCentre, Vector2.Zero, TouchPhase.Began), new Touch(2, OtherCentre, Vector2.Zero, TouchPhase.Began));
        Assert.True(pedal.IsHeld && other.IsHeld);

        // The first finger lifts while the second stays. The name remains held through the other
        // button, but the pedal's axis drops to 0 because that button does not drive it.
        rig.Fingers(new Touch(1, PedalCentre, Vector2.Zero, TouchPhase.Ended), new Touch(2, OtherCentre, Vector2.Zero, TouchPhase.Stationary));
        Assert.True(rig.Input.GetButton(InputNames.Fire1));
        Assert.Equal(0f, rig.Axis(InputNames.Vertical));

        // Checked without stepping a frame: deactivating the button must release its name
        // immediately.
        other.SceneObject.SetActive(false);
        Assert.False(rig.Input.GetButton(InputNames.Fire1));
        // The finger is still down on the spot, yet a hidden button must not take it up again.
        rig.Finger(2, OtherCentre, TouchPhase.Stationary);
        Assert.False(rig.Input.GetButton(InputNames.Fire1));
        // Two buttons pressed in the same frame on one name count as a single down.
        Assert.Equal(1, rig.Reader.Downs);
    }

    [Fact]
    public void KeyPairsPushTheirAxesWhileDownAndCancelWhenBothAre()
    {
        var (rig, keys) = WithKeys();
        rig.Host.SetKey(KeyCode.L, true);
        rig.Host.Step();
        // One key drives two axes here, since both bindings use the J and L pair: L pushes to 1, J
        // to -1.
        Assert.Equal((1f, 1f), (rig.Axis(InputNames.MouseX), rig.Axis(InputNames.JoystickMoveX)));
        Assert.Equal(1f, keys.ValueOf(InputNames.MouseX));
        // The reader watches MouseX by default and was created before the bindings, so it must see
        // the value in the same frame.
        Assert.Equal(1f, rig.Reader.LastAxis);

        rig.Host.SetKey(KeyCode.J, true);
        rig.Host.Step();
        Assert.Equal(0f, rig.Axis(InputNames.MouseX));

        // J is still down, so the axis moves from the cancelled 0 to -1 instead of staying at
        // rest.
        rig.Host.SetKey(KeyCode.L, false);
        rig.Host.Step();
        Assert.Equal(-1f, rig.Axis(InputNames.JoystickMoveX));

        rig.Host.SetKey(KeyCode.J, false);
        rig.Host.Step();
        Assert.Equal((0f, 0f), (rig.Axis(InputNames.MouseX), rig.Axis(InputNames.JoystickMoveX)));
    }

    [Fact]
    public void IdleKeysLeaveAHeldStickAloneAndOnAnAxisTheyShareTheFurtherPushWins()
    {
        var (rig, _) = WithKeys();
        // Puts the left stick on the axis that J and L also drive, so the two sources compete.
        rig.Left.HorizontalAxes = [InputNames.MouseX];
        rig.Drag(false, rig.LeftCentre, rig.LeftCentre + new Vector2(30f, 0f));
        // Idle bindings that wrote 0 would wipe out the stick's 0.5 during these three frames.
        rig.Host.Step(3);
        Assert.Equal(0.5f, rig.Axis(InputNames.MouseX), 3);

        rig.Host.SetKey(KeyCode.J, true);
        rig.Host.Step();
        // The sizes are compared, not the signed values: -1 is a further push than 0.5, and the
        // two are not added.
        Assert.Equal(-1f, rig.Axis(InputNames.MouseX));

        // Let go of the key: the stick's value is back in the same frame, not a frame of 0.
        rig.Host.SetKey(KeyCode.J, false);
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Axis(InputNames.MouseX), 3);
        Assert.Equal(0.5f, rig.Reader.LastAxis, 3);

        // And a stick let go while a key is down leaves the key's value.
        rig.Host.SetKey(KeyCode.L, true);
        // The key press and the finger's lift land in the same frame, so the stick's release to 0
        // must not overwrite the key's 1.
        rig.Finger(1, rig.LeftCentre, TouchPhase.Ended);
        Assert.Equal(1f, rig.Axis(InputNames.MouseX));
    }

    private static (StickRig Rig, KeyAxisBindings Keys) WithKeys()
    {
        KeyAxisBindings? keys = null;
        var rig = new StickRig(extra: (_, canvas) =>
        {
            keys = new KeyAxisBindings
            {
                Bindings = [new(InputNames.MouseX, KeyCode.J, KeyCode.L), new(InputNames.JoystickMoveX, KeyCode.J, KeyCode.L), new(InputNames.MouseY, KeyCode.K, KeyCode.I)],
            };
            canvas.SceneObject.AddComponent(keys);
        });
        return (rig, keys!);
    }
}
