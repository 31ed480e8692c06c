/*
 * Plays the driving demo headless by moving a pointer, pressing its button, tapping keys and
 * setting axes, then reads the inputs and motion of the active vehicle. Start resets the global
 * state, loads the scene and returns a Demo, which bundles the host with the HUD parts and turns
 * HUD elements into pointer positions. Input set on the host stays set until a test changes it, so
 * a press lasts through the following steps until Release. Input takes effect in a step, which is
 * why the helpers step the host themselves.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Content;

/// <summary>The driving demo played through its on-screen controls, as a player's fingers or mouse would.</summary>
[Collection("Statics")]
public class DrivingDemoSceneTests
{
    private sealed class Demo
    {
        public required HeadlessHost Host;
        public required DrivingControls Controls;
        public required MinimapController Minimap;

        /// <summary>
        /// Looked up anew at each use, so after a number key it gives the machine that has just
        /// taken over. Keep the result in a local to go on watching one machine.
        /// </summary>
        public VehicleController Driven => VehicleSceneManager.For(Host.Runtime).ActiveVehicle!;

        /// <summary>The middle of a HUD element, in input coordinates (origin bottom left).</summary>
        public Vector2 CentreOf(Component c)
        {
            // Screen rectangles count y from the top and the pointer counts it from the bottom, so
            // y is flipped: on a screen 720 high, a centre at y 100 becomes 620.
            var r = c.GetComponent<UiRect>()!.ScreenRect;
            return new Vector2(r.Center.X, Host.Input.ScreenSize.Y - r.Center.Y);
        }

        public void Press(Component c)
        {
            Host.SetPointer(CentreOf(c));
            Host.SetMouseButton(0, true);
            Host.Step();
        }

        public void Release()
        {
            Host.SetMouseButton(0, false);
            Host.Step();
        }

        /// <summary>
        /// Leaves the mouse button as it is, so it drags only after a press; without one it merely
        /// moves the pointer.
        /// </summary>
        public void Drag(Vector2 to)
        {
            Host.SetPointer(to);
            Host.Step();
        }

        public void TapButton(string name)
        {
            var button = Host.Runtime.FindObject(name)!.GetComponent<Button>()!;
            Host.Click(CentreOf(button));
        }
    }

    private static Demo Start()
    {
        // Must come before the host is created, or the drive setting and other globals left by an
        // earlier test would shape the loaded scene.
        G.ResetForTests();
        var host = new HeadlessHost([DrivingDemoScene.Definition]);
        host.Load(0);
        host.RunSeconds(0.5f);
        var canvas = host.Runtime.FindObject("VehicleCanvas")!;
        return new Demo
        {
            Host = host,
            Controls = canvas.GetComponent<DrivingControls>()!,
            Minimap = host.Runtime.FindObjectOfType<MinimapController>()!,
        };
    }

    [Fact]
    public void TheMachinesStandOnTheTerrainAndTheTruckIsDrivenFirst()
    {
        var d = Start();
        d.Host.RunSeconds(2f);
        Assert.Equal("Truck", d.Driven.Name);
        foreach (var v in d.Host.Runtime.FindObjectsOfType<VehicleController>())
        {
            // Speed is compared with exactly zero, so after these 2.5 seconds each machine has to
            // be fully at rest on all its wheels, not just creeping.
            Assert.Equal(v.Wheels.Count, v.GroundedWheels);
            Assert.Equal(0f, v.Speed);
        }
        Assert.Same(d.Driven.SceneObject, d.Host.Runtime.FindObjectOfType<ChaseCamera>()!.Target);
        Assert.DoesNotContain(d.Host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, "Excavator")]
    [InlineData(KeyCode.Alpha2, "Truck")]
    [InlineData(KeyCode.Alpha3, "Wheel Loader")]
    public void NumberKeysHandTheControlsToAnotherMachineAndTheCameraAndMapFollow(KeyCode key, string machine)
    {
        var d = Start();
        d.Host.TapKey(key);
        Assert.Equal(machine, d.Driven.Name);
        // Exactly one machine may listen to the player. If the old one kept its flag, both would
        // answer the same keys.
        Assert.Single(d.Host.Runtime.FindObjectsOfType<VehicleController>(), v => v.TakesPlayerInput);
        Assert.Same(d.Driven.Transform, d.Minimap.Player);
        d.Host.SetKey(KeyCode.W, true);
        d.Host.SetAxis(InputNames.Vertical, 1f);
        d.Host.RunSeconds(2f);
        Assert.True(d.Driven.Speed > 3f);
        // The machines that were not chosen must stay put while the throttle is held, which shows
        // that input reaches the active one alone.
        Assert.All(d.Host.Runtime.FindObjectsOfType<VehicleController>().Where(v => !v.TakesPlayerInput), v => Assert.Equal(0f, v.Speed));
    }

    [Fact]
    public void HoldingTheOnScreenGasPedalDrivesAndLettingGoStopsPushing()
    {
        var d = Start();
        d.Press(d.Controls.Accelerator!);
        d.Host.RunSeconds(2f);
        Assert.Equal(1f, d.Driven.ThrottleInput);
        Assert.True(d.Driven.Speed > 3f);
        d.Release();
        d.Host.Step();
        Assert.Equal(0f, d.Driven.ThrottleInput);

        // Hiding the HUD while the pedal is down (a switch to working mode) lets go of it.
        d.Press(d.Controls.Accelerator!);
        d.Host.Step();
        Assert.Equal(1f, d.Driven.ThrottleInput);
        // No step follows before the next check, so the pedal has to let go at the moment its
        // object is deactivated. A hidden HUD might get no further update, and the throttle would
        // then stay at 1.
        d.Controls.SceneObject.SetActive(false);
        Assert.Equal(0f, d.Driven.ThrottleInput);
    }

    [Fact]
    public void TheArrowButtonsSteerInButtonMode()
    {
        var d = Start();
        d.TapButton("Mode Buttons");
        Assert.Equal(SteeringMode.Buttons, d.Controls.Steering);
        // Group 0 belongs to the button mode and group 2 must be hidden, so that two sets of
        // steering controls never show together here.
        Assert.True(d.Controls.ModeGroups[0]!.ActiveSelf && !d.Controls.ModeGroups[2]!.ActiveSelf);
        d.Press(d.Controls.SteerLeft!);
        d.Host.RunSeconds(0.5f);
        Assert.Equal(-1f, d.Driven.SteerInput);
        d.Release();
        d.Host.RunSeconds(0.5f);
        Assert.Equal(0f, d.Driven.SteerInput);
    }

    [Fact]
    public void TheWheelTurnsWithADragAroundItAndSpringsBackWhenLetGo()
    {
        var d = Start();
        Assert.Equal(SteeringMode.SteeringWheel, d.Controls.Steering);
        var wheel = d.Controls.Wheel!;
        var centre = d.CentreOf(wheel);
        // Grab the top of the wheel and pull it round clockwise to its right side.
        d.Host.SetPointer(centre + new Vector2(0f, 80f));
        d.Host.SetMouseButton(0, true);
        d.Host.Step();
        for (int i = 1; i <= 9; i++)
        {
            // The angle is measured clockwise from the top, hence sine for x and cosine for y. At
            // i = 3 the pointer is at (40, 69.3) from the centre, at i = 9 at (80, 0), the right
            // side. Each ten degrees gets a frame of its own, so the wheel can follow the turn
            // instead of seeing one jump.
            float a = i * 10f * Mathf.Deg2Rad;
            d.Drag(centre + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * 80f));
        }
        d.Host.Step();
        // The hand went round by 90 degrees, and the wheel must have turned with it to within 5.
        Assert.InRange(wheel.Angle, 85f, 95f);
        Assert.True(d.Driven.SteerInput > 0.4f);
        d.Release();
        d.Host.RunSeconds(1f);
        // Exact zero after a second: the spring has to finish at the centre, since a small
        // remainder would keep the machine pulling to one side.
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, d.Driven.SteerInput);
    }

    [Fact]
    public void TheJoystickGivesThrottleAndSteeringAndHidesThePedals()
    {
        var d = Start();
        d.TapButton("Mode Stick");
        Assert.Equal((3, SteeringMode.Joystick), (G.DriveSetting, d.Controls.Steering));
        Assert.False(d.Controls.Pedals!.ActiveSelf);
        var stick = d.Controls.Joystick!;
        var centre = d.CentreOf(stick);
        d.Press(stick);
        // Input coordinates have y upwards, so this pushes the stick mostly forward and half as
        // far to the right. The thresholds below ask for strong throttle and moderate steering at
        // the same time.
        d.Drag(centre + new Vector2(50f, 100f));
        d.Host.Step();
        Assert.True(d.Driven.ThrottleInput > 0.8f && d.Driven.SteerInput > 0.3f);
        d.Release();
        d.Host.Step();
        Assert.Equal((0f, 0f), (d.Driven.ThrottleInput, d.Driven.SteerInput));
    }

    [Fact]
    public void TiltIsPlayedWithQAndEOnADesktopAndEasesBack()
    {
        var d = Start();
        d.TapButton("Mode Tilt");
        Assert.Equal(SteeringMode.Tilt, d.Controls.Steering);
        d.Host.SetKey(KeyCode.E, true);
        d.Host.RunSeconds(1f);
        Assert.Equal(1f, d.Driven.SteerInput);
        d.Host.SetKey(KeyCode.E, false);
        d.Host.RunSeconds(1f);
        Assert.Equal(0f, d.Driven.SteerInput);
        d.Host.SetKey(KeyCode.Q, true);
        // Tilt builds up over time: a full second reached 1 above, while 0.2 seconds need only
        // pass -0.2, with the sign showing that Q steers the other way from E.
        d.Host.RunSeconds(0.2f);
        Assert.True(d.Driven.SteerInput < -0.2f);
    }

    [Fact]
    public void WhileDrivingTheMachineMovesEveryFrameAndTheChaseCameraKeepsItsDistance()
    {
        var d = Start();
        var camera = d.Host.Runtime.FindObjectOfType<ChaseCamera>()!;
        d.Host.SetAxis(InputNames.Vertical, 1f);
        d.Host.RunSeconds(5f);
        var truck = d.Driven.Transform;
        // Taken after five seconds of driving, when the camera has had time to settle behind the
        // truck. This distance is the yardstick for the 5 % band in the loop.
        float distance = Vector3.Distance(camera.Transform.Position, truck.Position);
        for (int i = 0; i < 30; i++)
        {
            var before = truck.Position;
            d.Host.Step();
            // A frame without a physics step would show as a stutter.
            Assert.True(Vector3.Distance(before, truck.Position) > 0.05f);
            Assert.InRange(Vector3.Distance(camera.Transform.Position, truck.Position), distance * 0.95f, distance * 1.05f);
        }
    }

    [Fact]
    public void TheMinimapMarkerFollowsTheMachineAcrossThePaintedMap()
    {
        var d = Start();
        Assert.NotNull(d.Minimap.Map!.Texture);
        var marker = d.Minimap.Marker!.GetComponent<UiRect>()!;
        var before = marker.AnchorMin;
        d.Host.SetAxis(InputNames.Vertical, 1f);
        d.Host.RunSeconds(6f);
        // The marker has to climb by more than 0.05 while x stays within 0.02 of its start, so
        // this relies on the truck setting off straight up the map and not being steered.
        Assert.True(marker.AnchorMin.Y > before.Y + 0.05f, $"{before} -> {marker.AnchorMin}");
        Assert.InRange(marker.AnchorMin.X, before.X - 0.02f, before.X + 0.02f);
        Assert.NotNull(d.Minimap.Marker.Texture);
    }
}
