/*
 * Tests the virtual joystick from press to release: which pointer may grab it, how a drag becomes
 * axis values, and what lets it go. Each test builds a StickRig, whose helpers set touches or the
 * mouse and step one frame, then reads the axes, the held state and the knob's position. A stick
 * belongs to the pointer whose press began on it until that pointer lifts or the stick is switched
 * off. Many cases run with both finger and mouse, because both must behave alike.
 */
using System.Numerics;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Platform.Tests.Kits.StickRig;

namespace SnowClear.Platform.Tests.Kits;

public class TouchInputStickTests
{
    [Theory]
    // mouse, canvas scale, drag (canvas units, y up), expected axes
    [InlineData(false, 1f, 30f, 0f, 0.5f, 0f)]
    [InlineData(true, 1f, 30f, 0f, 0.5f, 0f)]
    [InlineData(false, 1f, 0f, -45f, 0f, -0.75f)]
    [InlineData(true, 1f, 0f, 45f, 0f, 0.75f)]
    [InlineData(false, 2f, -30f, 15f, -0.5f, 0.25f)]
    [InlineData(true, 2f, 15f, -30f, 0.25f, -0.5f)]
    public void DraggingTheKnobPublishesItsOffsetOverTheTravel(bool mouse, float scale, float dx, float dy, float x, float y)
    {
        var rig = new StickRig(scale);
        // Offsets are given in canvas units and scaled to pixels, so the expected axes do not
        // depend on the scale. At scale 2, -30 units are -60 pixels over a travel of 120, which is
        // -0.5.
        var offset = new Vector2(dx, dy) * scale;
        rig.Drag(mouse, rig.LeftCentre, rig.LeftCentre + offset);

        Assert.True(rig.Left.IsHeld);
        Assert.Equal(x, rig.Axis(Lx), 3);
        Assert.Equal(y, rig.Axis(Ly), 3);
        // The knob sits under the pointer, in pixels, and in canvas units on its rect.
        Assert.Equal(offset.X, rig.KnobOffset(rig.Left).X, 2);
        Assert.Equal(offset.Y, rig.KnobOffset(rig.Left).Y, 2);
        Assert.Equal(new Vector2(dx, dy), rig.Left.Knob!.AnchoredPosition);
        // The right stick's axis stays at rest, so the drag has not leaked across.
        Assert.Equal(0f, rig.Axis(Rx));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PastItsTravelTheKnobStopsAtTheRimAndKeepsTheDirection(bool mouse)
    {
        var rig = new StickRig();
        // The drag is about 424 pixels long against a travel of 60, so the offset is shortened
        // along its own direction.
        rig.Drag(mouse, rig.LeftCentre, rig.LeftCentre + new Vector2(300f, 300f));

        // A unit vector at 45 degrees has two equal parts of the square root of 0.5, about 0.707.
        // Clamping each axis separately would give 1 and 1.
        float d = MathF.Sqrt(0.5f);
        Assert.Equal(d, rig.Axis(Lx), 3);
        Assert.Equal(d, rig.Axis(Ly), 3);
        Assert.Equal(60f, rig.KnobOffset(rig.Left).Length(), 1);
    }

    [Theory]
    [InlineData("lifted")]
    [InlineData("cancelled")]
    [InlineData("vanished")]
    [InlineData("mouse up")]
    public void LettingGoSpringsTheKnobBackAndZeroesTheAxes(string how)
    {
        var rig = new StickRig();
        var held = rig.LeftCentre + new Vector2(40f, -20f);
        // Only the "mouse up" case drags with the mouse; the other three use finger 1.
        rig.Drag(how == "mouse up", rig.LeftCentre, held);
        // Guards against a false pass: the zeroes below mean something only if the stick was
        // driving the axis first.
        Assert.NotEqual(0f, rig.Axis(Lx));

        switch (how)
        {
            case "lifted": rig.Finger(1, held, TouchPhase.Ended); break;
            case "cancelled": rig.Finger(1, held, TouchPhase.Canceled); break;
            // An empty touch list: the finger is gone without an Ended or Canceled phase, and the
            // stick must still let go.
            case "vanished": rig.Fingers(); break;
            default: rig.Mouse(held, false); break;
        }

        Assert.False(rig.Left.IsHeld);
        Assert.Equal(0f, rig.Axis(Lx));
        Assert.Equal(0f, rig.Axis(Ly));
        Assert.Equal(Vector2.Zero, rig.Left.Knob!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, rig.KnobOffset(rig.Left));
    }

    /// <summary>
    /// Beyond the dead zone the value is (share - 0.2) / (1 - 0.2), with the sign kept: 0.6 gives
    /// 0.4 / 0.8 = 0.5. The push of exactly 0.2 still counts as inside.
    /// </summary>
    [Theory]
    // travel share pushed -> published, with a 0.2 dead zone rescaled to the live range
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    public void TheDeadZoneSwallowsSmallPushesAndTheRestStillReachesFull(float share, float expected)
    {
        var rig = new StickRig();
        // The rig sets the dead zone to 0, so this test has to bring its own.
        rig.Left.DeadZone = 0.2f;
        rig.Drag(false, rig.LeftCentre, rig.LeftCentre + new Vector2(0f, share * 60f));

        Assert.Equal(expected, rig.Axis(Ly), 3);
        Assert.Equal(0f, rig.Axis(Lx));
        // The knob still follows the finger inside the dead zone.
        Assert.Equal(share * 60f, rig.KnobOffset(rig.Left).Y, 2);
    }

    [Fact]
    public void TwoFingersWorkTwoSticksEachFollowingOnlyItsOwn()
    {
        var rig = new StickRig();
        rig.Fingers(new Touch(1, rig.LeftCentre, Vector2.Zero, TouchPhase.Began), new Touch(2, rig.RightCentre, Vector2.Zero, TouchPhase.Began));
        rig.Fingers(
            new Touch(1, rig.LeftCentre + new Vector2(30f, 0f), Vector2.Zero, TouchPhase.Moved),
            new Touch(2, rig.RightCentre + new Vector2(0f, -45f), Vector2.Zero, TouchPhase.Moved));

        // Each stick remembers the id of the finger that pressed it, and that id decides which
        // touch it follows in later frames.
        Assert.Equal((1, 2), (rig.Left.PointerId, rig.Right.PointerId));
        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.75f }, new[] { rig.Axis(Lx), rig.Axis(Ly), rig.Axis(Rx), rig.Axis(Ry) });

        // The right finger slides across the left stick: the left one stays with its own finger.
        rig.Fingers(
            new Touch(1, rig.LeftCentre + new Vector2(30f, 0f), Vector2.Zero, TouchPhase.Stationary),
            new Touch(2, rig.LeftCentre + new Vector2(0f, 30f), Vector2.Zero, TouchPhase.Moved));
        Assert.Equal(0.5f, rig.Axis(Lx), 3);
        Assert.Equal(0f, rig.Axis(Ly));
        // ...while the right stick reads it far to its left.
        Assert.Equal(-1f, rig.Axis(Rx), 2);

        // Lifting one finger lets go of its stick only.
        rig.Fingers(
            new Touch(1, rig.LeftCentre + new Vector2(30f, 0f), Vector2.Zero, TouchPhase.Ended),
            new Touch(2, rig.RightCentre + new Vector2(0f, 30f), Vector2.Zero, TouchPhase.Moved));
        Assert.False(rig.Left.IsHeld);
        Assert.Equal(0f, rig.Axis(Lx));
        Assert.Equal(0.5f, rig.Axis(Ry), 3);

        // A new finger can take the free stick while the other is still held.
        rig.Fingers(
            new Touch(2, rig.RightCentre + new Vector2(0f, 30f), Vector2.Zero, TouchPhase.Stationary),
            new Touch(3, rig.LeftCentre + new Vector2(-60f, 0f), Vector2.Zero, TouchPhase.Began));
        // The stick was freed when finger 1 lifted, so it takes the new id. The press lands 60
        // pixels left of centre, the full travel, and reads -1 in its first frame.
        Assert.Equal(3, rig.Left.PointerId);
        Assert.Equal(-1f, rig.Axis(Lx), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressThatStartsOutsideNeverGrabsTheStick(bool mouse)
    {
        var rig = new StickRig();
        // Just outside the base's right edge (it spans 100..300), then dragged over the centre.
        rig.Drag(mouse, rig.LeftCentre + new Vector2(105f, 0f), rig.LeftCentre + new Vector2(10f, 0f));
        Assert.False(rig.Left.IsHeld);
        Assert.Equal(0f, rig.Axis(Lx));

        // The mouse and the touches are separate pointers: each needs its own press inside.
        rig.Finger(7, rig.LeftCentre + new Vector2(30f, 0f), TouchPhase.Began);
        Assert.Equal(7, rig.Left.PointerId);
    }

    [Fact]
    public void APressOnAControlDrawnOverTheStickIsThatControlsAlone()
    {
        int clicks = 0;
        // The extra callback runs after the rig has made its sticks, so the button is drawn above
        // the left one. It spans 180 to 240 across and 180 to 220 up.
        var rig = new StickRig(extra: (_, canvas) =>
            UiBuilder.Button(canvas.SceneObject, "Horn", "Horn", Vector2.Zero, new Vector2(180f, 180f), new Vector2(60f, 40f), () => clicks++));
        // The button's centre, 10 pixels from the stick's centre, so without the button on top the
        // stick would take this press.
        var onButton = new Vector2(210f, 200f);

        rig.Finger(1, onButton, TouchPhase.Began);
        rig.Finger(1, onButton, TouchPhase.Ended);
        rig.Mouse(onButton, true);
        rig.Mouse(onButton, false);

        Assert.False(rig.Left.IsHeld);
        Assert.Equal(0f, rig.Axis(Lx));
        // One click from the finger's tap and one from the mouse.
        Assert.Equal(2, clicks);

        // Beside the button the stick still takes the press.
        rig.Finger(2, rig.LeftCentre + new Vector2(-40f, 0f), TouchPhase.Began);
        Assert.True(rig.Left.IsHeld);
    }

    [Fact]
    public void OfTwoSticksOnOneSpotOnlyTheTopOneTakesTheFinger()
    {
        VirtualJoystick? top = null;
        // Same place and size as the left stick but created later, so it lies on top. It has its
        // own axis names to show which of the two was driven.
        var rig = new StickRig(extra: (_, canvas) =>
            top = TouchControlsBuilder.Joystick(canvas.SceneObject, "Over Left", Vector2.Zero, new Vector2(100f, 100f), 200f, 80f, ["TX"], ["TY"]));
        top!.DeadZone = 0f;
        rig.Drag(false, rig.LeftCentre, rig.LeftCentre + new Vector2(30f, 0f));

        Assert.True(top.IsHeld);
        Assert.False(rig.Left.IsHeld);
        Assert.Equal(0.5f, rig.Axis("TX"), 3);
        Assert.Equal(0f, rig.Axis(Lx));
    }

    /// <summary>
    /// The three cases switch off the component itself, its own object, or the canvas above it;
    /// letting go must not depend on which level was disabled.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("canvas")]
    public void ASwitchedOffStickLetsGoAtOnceAndIgnoresPresses(string what)
    {
        var rig = new StickRig();
        var held = rig.LeftCentre + new Vector2(30f, 30f);
        rig.Drag(false, rig.LeftCentre, held);
        Assert.NotEqual(0f, rig.Axis(Lx));

        void Switch(bool on)
        {
            switch (what)
            {
                case "component": rig.Left.Enabled = on; break;
                case "object": rig.Left.SceneObject.SetActive(on); break;
                default: rig.Canvas.SceneObject.SetActive(on); break;
            }
        }

        Switch(false);
        // Read at once, before another frame: a script after the switch sees it let go.
        Assert.Equal((0f, 0f), (rig.Axis(Lx), rig.Axis(Ly)));
        Assert.False(rig.Left.IsHeld);
        Assert.Equal(Vector2.Zero, rig.Left.Knob!.AnchoredPosition);

        // While off, the stick must ignore both the finger that held it before and a fresh press
        // inside its area.
        rig.Finger(1, held, TouchPhase.Moved);
        rig.Finger(2, rig.LeftCentre + new Vector2(-30f, 0f), TouchPhase.Began);
        Assert.Equal(0f, rig.Axis(Lx));

        // Back on, a finger already down does not take it; a new press does.
        Switch(true);
        rig.Finger(2, rig.LeftCentre + new Vector2(-30f, 0f), TouchPhase.Moved);
        Assert.Equal(0f, rig.Axis(Lx));
        rig.Finger(3, rig.LeftCentre + new Vector2(-30f, 0f), TouchPhase.Began);
        // Finger 3 takes the stick although finger 2 is absent from this frame's touches and never
        // held it: -30 / 60 = -0.5.
        Assert.Equal(-0.5f, rig.Axis(Lx), 3);
    }

    [Fact]
    public void AStickDrivesEveryAxisNamedForItAndScriptsBeforeTheHudReadItTheSameFrame()
    {
        var rig = new StickRig();
        // Replaces the list of axis names at run time, so the next press must publish to both new
        // names.
        rig.Left.HorizontalAxes = [InputNames.MouseX, InputNames.JoystickMoveX];

        // The value is measured from the stick's centre, not from where the press began, so a
        // press 45 pixels out reads 45 / 60 = 0.75 without any drag.
        rig.Finger(1, rig.LeftCentre + new Vector2(45f, 0f), TouchPhase.Began);

        Assert.Equal(0.75f, rig.Axis(InputNames.MouseX), 3);
        Assert.Equal(0.75f, rig.Axis(InputNames.JoystickMoveX), 3);
        // The reader was created before the HUD, so the stick's value must already be published
        // when scripts update in this frame.
        Assert.Equal(0.75f, rig.Reader.LastAxis, 3);
    }

    [Fact]
    public void TheMouseWorkingAStickDoesNotAlsoLookAroundOrFire()
    {
        var rig = new StickRig();
        // What the desktop mapper makes of a mouse drag with the left button down.
        rig.Host.SetAxis(InputNames.MouseX, 0.8f);
        rig.Host.SetAxis(InputNames.MouseY, -0.4f);
        rig.Host.SetButton(InputNames.Fire1, true);
        // The stick claims the mouse, so the look axes and the fire button set above must read as
        // idle while its own axis gets 30 / 60 = 0.5.
        rig.Drag(true, rig.RightCentre, rig.RightCentre + new Vector2(30f, 0f));

        Assert.Equal(0.5f, rig.Axis(Rx), 3);
        Assert.Equal((0f, 0f), (rig.Axis(InputNames.MouseX), rig.Axis(InputNames.MouseY)));
        Assert.False(rig.Input.GetButton(InputNames.Fire1));
        // The reader must not have caught a press on either frame of the drag, including the one
        // in which the stick was grabbed.
        Assert.Equal(0, rig.Reader.Downs);

        // A finger on the stick leaves the mouse alone.
        rig.Mouse(rig.RightCentre, false);
        rig.Host.SetAxis(InputNames.MouseX, 0.8f);
        rig.Finger(1, rig.RightCentre, TouchPhase.Began);
        Assert.Equal(0.8f, rig.Axis(InputNames.MouseX));
    }
}
