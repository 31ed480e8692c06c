using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>A hunter on the rifle range, played only through the input axes and buttons.</summary>
[Collection("Statics")]
public class HunterWalkTests
{
    [Fact]
    public void Walks_to_the_marker_turns_jumps_onto_the_log_scopes_and_hits_the_board_at_100()
    {
        var r = new RangeFixture();
        var host = r.Host;

        // Forward to the marker.
        host.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => r.Position.Z >= RifleRangeScene.MarkerPosition.Z - 0.4f, 240));
        host.SetAxis("Vertical", 0f);
        host.Step(20);
        Assert.InRange(Vector3.Distance(r.Position, RifleRangeScene.MarkerPosition), 0f, 0.8f);
        Assert.True(r.Hunter.Motor.Grounded);

        // A quarter turn to the right, toward the log.
        host.SetAxis("Mouse X", 1.5f);
        Assert.True(host.RunUntil(() => r.Controller.Yaw is >= 88f and < 180f, 60));
        host.SetAxis("Mouse X", 0f);
        host.Step();
        Assert.InRange(r.Controller.Yaw, 88f, 93f);

        // Run up and jump onto it; let go of the stick once above its top.
        float top = RifleRangeScene.LogHeight;
        host.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => r.Position.X >= RifleRangeScene.LogPosition.X - 1.7f, 120));
        Assert.Equal(0f, r.Position.Y, 1);
        host.SetButton("Jump", true);
        Assert.True(host.RunUntil(() => r.Position.Y > top + 0.05f && r.Position.X > RifleRangeScene.LogPosition.X - 0.4f, 60));
        host.SetAxis("Vertical", 0f);
        host.SetButton("Jump", false);
        Assert.True(host.RunUntil(() => r.Hunter.Motor.Grounded, 60));
        host.Step(20);
        Assert.Equal(top, r.Position.Y, 1);
        Assert.InRange(r.Position.X, RifleRangeScene.LogPosition.X - 0.5f, RifleRangeScene.LogPosition.X + 0.5f);

        // Back round toward the range, then raise the scope.
        host.SetAxis("Mouse X", -1.5f);
        Assert.True(host.RunUntil(() => r.Controller.Yaw is < 5f or > 355f, 60));
        host.SetAxis("Mouse X", 0f);
        Press(r, "Fire2");
        Assert.True(r.Rifle.Zoomed);

        // Lay the crosshair on the board's centre with the look axes: one frame of exactly the
        // turn it needs, as a steady hand on the mouse would give.
        var board = r.Find("Target 100/Board");
        var to = board.Position - r.Camera.Transform.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Mathf.Rad2Deg;
        float perUnit = r.Controller.LookSensitivity * r.Controller.LookScale;
        host.SetAxis("Mouse X", Mathf.DeltaAngle(r.Controller.Yaw, yaw) / perUnit);
        host.SetAxis("Mouse Y", -(pitch - r.Controller.Pitch) / perUnit);
        host.Step();
        host.SetAxis("Mouse X", 0f);
        host.SetAxis("Mouse Y", 0f);
        host.Step(5);

        int before = FPSInputControllerMobile.bulletCount;
        Press(r, "Fire1");
        // The bullet is up for about a tenth of a second before it reaches the board.
        r.Host.RunUntil(() => r.Rifle.ShotsLanded == 1, 30);
        var shot = r.Rifle.LastShot;
        Assert.True(shot.HasHit);
        Assert.Same(board.SceneObject.GetComponent<Collider>(), shot.Hit.Collider);
        Assert.InRange(shot.Hit.Distance, 90f, 100f);
        Assert.Equal(before - 1, FPSInputControllerMobile.bulletCount);
        Assert.Equal((before - 1).ToString(), r.Hunter.Hud.BulletCount.Content);
        Assert.Equal(1, r.Hunter.Impacts.Count);
        Assert.True(Vector3.Distance(board.Position, shot.Hit.Point) < 0.3f);
    }

    private static void Press(RangeFixture r, string button)
    {
        r.Host.SetButton(button, true);
        r.Host.Step();
        r.Host.SetButton(button, false);
        r.Host.Step();
    }
}

[Collection("Statics")]
public class HunterTouchTests
{
    [Fact]
    public void A_thumb_on_the_stick_walks_and_a_finger_dragging_the_look_area_turns()
    {
        var r = new RangeFixture();
        var host = r.Host;
        // This is the point (153, 145). The first finger rests 100 above it, which pushes the
        // stick forward.
        var stick = new Vector2(48f + 105f, 40f + 105f);
        Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

        host.SetTouches(Finger(1, stick + new Vector2(0f, 100f), TouchPhase.Began), Finger(2, new Vector2(900f, 300f), TouchPhase.Began));
        host.Step();
        float yaw = r.Controller.Yaw;
        host.SetTouches(Finger(1, stick + new Vector2(0f, 100f), TouchPhase.Stationary), Finger(2, new Vector2(950f, 300f), TouchPhase.Moved));
        host.Step();
        // The second finger moved from 900 to 950, so 50 units times both sensitivities. The later
        // check against yaw + 11 fixes that product at 11 degrees, or 0.22 per unit.
        Assert.Equal(yaw + (50f * r.Hunter.Hud.LookPad.Sensitivity * r.Controller.LookSensitivity), r.Controller.Yaw, 2);
        int stepping = 0;
        for (int i = 0; i < 60; i++)
        {
            host.SetTouches(Finger(1, stick + new Vector2(0f, 100f), TouchPhase.Stationary), Finger(2, new Vector2(950f, 300f), TouchPhase.Stationary));
            host.Step();
            // Counts the frames with a footstep sounding, since a look at one single frame could
            // fall between two steps.
            stepping += r.Controller.FootstepSource!.IsPlaying ? 1 : 0;
        }
        Assert.True(stepping > 0, "no footstep was heard");
        // A resting finger looks nowhere; the held stick walked along the new heading.
        Assert.Equal(yaw + 11f, r.Controller.Yaw, 2);
        var heading = Rotations.Euler(0f, r.Controller.Yaw, 0f).Rotate(Vector3.UnitZ);
        // The dot product measures only the distance along the heading, so sideways drift adds
        // nothing.
        Assert.True(Vector3.Dot(r.Position, heading) > 3f);
        host.SetTouches();
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis(InputNames.Vertical));
    }
}

[Collection("Statics")]
public class HunterCursorTests
{
    [Fact]
    public void The_mouse_is_locked_while_hunting_freed_by_pause_dialogs_and_Escape_and_taken_again_on_resume()
    {
        var r = new RangeFixture();
        // RangeFixture switches locking off, so it is switched on again here and takes effect with
        // the next step.
        r.Hunter.Desktop.LockCursor = true;
        var input = r.Host.Input;
        r.Host.Step();
        Assert.True(input.CursorLocked && !input.CursorVisible);

        // Escape works as a toggle: the first tap frees the mouse and the second takes it back.
        r.Host.TapKey(KeyCode.Escape);
        Assert.False(input.CursorLocked || !input.CursorVisible);
        r.Host.TapKey(KeyCode.Escape);
        Assert.True(input.CursorLocked);

        // Freed by Escape, then a pause: resuming takes the mouse again.
        r.Host.TapKey(KeyCode.Escape);
        r.Host.Runtime.Time.TimeScale = 0f;
        r.Host.Step();
        Assert.False(input.CursorLocked);
        r.Host.Runtime.Time.TimeScale = 1f;
        r.Host.Step();
        Assert.True(input.CursorLocked);

        // A dialog switches the rifle's HUD off.
        RifleHud.Visible = false;
        r.Host.Step();
        Assert.False(input.CursorLocked);
        RifleHud.Visible = true;
        r.Host.Step();
        Assert.True(input.CursorLocked);
    }
}
