/*
 * Drives simulated vehicles and chase cameras through a headless host and checks speed, direction,
 * braking, engine sound, steering and orbit. Drive builds the common scene, a ground slab with one
 * truck; tests that need a camera or a painted terrain build their own inside a TestHost.With
 * callback. A test sets axes or touches on the host, runs simulated time, then reads the truck or
 * camera. An axis keeps its value until it is set again, so later runs in a test carry on with
 * earlier input. Speeds are in km/h, positions in metres.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class VehicleKitTests
{
    /// <summary>A machine standing on a wide ground slab tilted by <paramref name="slope"/> degrees (uphill ahead).</summary>
    private static (HeadlessHost Host, VehicleController Truck) Drive(Action<VehicleController>? setup = null, float slope = 0f)
    {
        VehicleController? v = null;
        var host = TestHost.With(scene =>
        {
            var ground = scene.CreateObject("Ground");
            // A negative pitch raises the +Z end. The slab's top face passes through the origin
            // (centre at -0.5, height 1), so the ground stays right under the truck at any slope.
            ground.Transform.Rotation = Rotations.Euler(-slope, 0f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(1000f, 1f, 1000f), Center = new Vector3(0f, -0.5f, 0f) });
            v = new VehicleController { MaxSpeed = 30f };
            // Setup runs before AddComponent, so the component joins the scene already configured,
            // and after MaxSpeed is set, so it can override the 30.
            setup?.Invoke(v);
            var truck = scene.CreateObject("Truck");
            truck.Transform.Rotation = ground.Transform.Rotation;
            truck.AddComponent(v);
        });
        return (host, v!);
    }

    [Fact]
    public void AVehicleAcceleratesToItsTopSpeedAndNoFurther()
    {
        var (host, truck) = Drive();
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(1f);
        Assert.True(truck.Speed > 1f);
        host.RunSeconds(20f);
        // At 30 km/h, about 8.3 m/s, 21 seconds cover at most some 175 m, well inside the slab's
        // 500 m ahead.
        Assert.InRange(truck.Speed, 25f, 30.01f);
        Assert.Equal(1, truck.Direction);
        Assert.True(truck.Transform.Position.Z > 50f);
        Assert.InRange(truck.Transform.Position.X, -0.5f, 0.5f);
        Assert.Equal(truck.Wheels.Count, truck.GroundedWheels);
        Assert.Same(truck, VehicleSceneManager.For(host.Runtime).ActiveVehicle);
    }

    [Theory]
    [InlineData("Vertical", -1f, -1)]
    [InlineData("Left Trigger", 1f, -1)]
    [InlineData("Right Trigger", 1f, 1)]
    public void ReversingGivesDirectionMinusOne(string axis, float value, int direction)
    {
        var (host, truck) = Drive();
        host.SetAxis(axis, value);
        host.RunSeconds(2f);
        Assert.Equal(direction, truck.Direction);
        Assert.True(truck.Speed > 1f);
        // Multiplying by the direction folds both cases into one check: in reverse, Z = -2 gives 2
        // and passes.
        Assert.True(truck.Transform.Position.Z * direction > 0.5f);
    }

    [Fact]
    public void PullingBackWhileRollingForwardBrakesBeforeItReverses()
    {
        var (host, truck) = Drive();
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(4f);
        float z = truck.Transform.Position.Z;
        host.SetAxis(InputNames.Vertical, -1f);
        host.RunSeconds(0.5f);
        // Half a second of opposite input must still be braking, with Z growing. The 10 seconds
        // after it leave time to stop and pull away backwards.
        Assert.Equal(1, truck.Direction);
        Assert.True(truck.Transform.Position.Z > z);
        host.RunSeconds(10f);
        Assert.Equal(-1, truck.Direction);
    }

    /// <summary>
    /// The rows span a hundredfold range of brake input, on the flat and uphill, since a brake
    /// force applied in discrete steps can overshoot standstill and make the machine jitter or
    /// creep.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, false)]
    [InlineData(2000f, 0f, false)]
    [InlineData(20000f, 0f, false)]
    [InlineData(200f, 12f, false)]
    [InlineData(2000f, 12f, false)]
    [InlineData(20000f, 12f, false)]
    [InlineData(20000f, 12f, true)]
    public void AHugeBrakeInputHoldsTheMachineDeadStillAgainstFullThrottle(float brake, float slope, bool tracked)
    {
        var (host, truck) = Drive(v => (v.BrakeInput, v.Tracked) = (brake, tracked), slope);
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(0.5f);
        // Creep is measured from the settled position, so the up to 5 cm allowed for settling does
        // not count against the 2 mm limit.
        var settled = truck.Transform.Position;
        Assert.True(settled.Length() < 0.05f, $"moved to {settled} while settling");
        host.RunSeconds(3f);
        // Exact zero is required, not a small value, while the throttle is still held.
        Assert.Equal(0f, truck.Speed);
        Assert.True(Vector3.Distance(settled, truck.Transform.Position) < 0.002f, $"crept from {settled} to {truck.Transform.Position}");
    }

    [Fact]
    public void WithoutBrakesTheSameSlopeRollsItBack()
    {
        // The fixture's premise: the slope really pulls.
        var (host, truck) = Drive(v => v.BrakeTorque = 0f, slope: 12f);
        host.RunSeconds(3f);
        Assert.Equal(-1, truck.Direction);
        Assert.True(truck.Transform.Position.Z < -0.5f);
    }

    [Fact]
    public void AVehicleThatTakesNoInputIgnoresTheControlsAndIsNotTheActiveOne()
    {
        var (host, truck) = Drive(v => v.TakesPlayerInput = false);
        // Throttle is asked for both on the component and through the axes; neither path may move
        // a vehicle that takes no player input.
        truck.ThrottleInput = 1f;
        host.SetAxis(InputNames.Vertical, 1f);
        host.SetAxis(InputNames.Horizontal, 1f);
        host.RunSeconds(2f);
        Assert.Equal(0f, truck.Speed);
        Assert.Null(VehicleSceneManager.For(host.Runtime).ActiveVehicle);
    }

    [Fact]
    public void ToggleStopsARunningEngineAndStartsAStoppedOne()
    {
        var (host, truck) = Drive();
        host.RunSeconds(0.2f);
        Assert.True(truck.EngineSound!.IsPlaying);
        truck.ToggleEngine();
        // Read with no step in between, so ToggleEngine has to flip the state at once; the sound
        // gets a second to follow.
        Assert.False(truck.EngineRunning);
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(1f);
        Assert.Equal(0f, truck.Speed);
        Assert.False(truck.EngineSound.IsPlaying);
        truck.ToggleEngine();
        // The vertical axis is still held at 1, so restarting the engine is enough to set the
        // truck moving.
        host.RunSeconds(1f);
        Assert.True(truck.EngineRunning && truck.Speed > 0f);
        Assert.True(truck.EngineSound.IsPlaying);
    }

    [Fact]
    public void TheEngineHumRisesWithSpeedAndNeverPlaysAboveItsCap()
    {
        var (host, truck) = Drive(v => v.MaxEngineVolume = 0.4f);
        host.RunSeconds(0.5f);
        float idlePitch = truck.EngineSound!.Pitch;
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(6f);
        Assert.True(truck.EngineSound.Pitch > idlePitch * 1.3f);
        Assert.InRange(truck.EngineSound.Volume, 0.1f, 0.4f);
        truck.MaxEngineVolume = 0f;
        host.Step();
        Assert.False(truck.EngineSound.IsPlaying);
    }

    [Fact]
    public void TracksTurnOnTheSpotWheelsDoNot()
    {
        var (host, tracked) = Drive(v => v.Tracked = true);
        host.SetAxis(InputNames.Horizontal, 1f);
        host.RunSeconds(1f);
        // A left turn would read as a negative angle or one near 360, both outside this range, so
        // the check also fixes the side.
        Assert.InRange(tracked.Transform.EulerAngles.Y, 10f, 90f);
        Assert.True(tracked.Transform.Position.Length() < 0.2f);

        var (host2, wheeled) = Drive();
        host2.SetAxis(InputNames.Horizontal, 1f);
        host2.RunSeconds(1f);
        Assert.InRange(Mathf.DeltaAngle(0f, wheeled.Transform.EulerAngles.Y), -0.2f, 0.2f);
    }

    [Fact]
    public void SteeringRightTurnsAMovingMachineRightAndAtSpeedTheLockNarrows()
    {
        // Gets up to 90 percent of the given cap, steers right for a second with the throttle
        // still on, and divides the turn by the nominal distance of that second. That is about 2.2
        // m at 8 km/h and 8.3 m at 30 km/h, so the results compare turn per metre, not per second.
        float HeadingChange(float speedKmh)
        {
            var (host, truck) = Drive(v => v.MaxSpeed = speedKmh);
            host.SetAxis(InputNames.Vertical, 1f);
            host.RunUntil(() => truck.Speed > speedKmh * 0.9f, 3000);
            float before = truck.Transform.EulerAngles.Y;
            host.SetAxis(InputNames.Horizontal, 1f);
            host.RunSeconds(1f);
            // Degrees of heading per metre driven.
            return Mathf.DeltaAngle(before, truck.Transform.EulerAngles.Y) / (speedKmh / 3.6f);
        }
        float slow = HeadingChange(8f), fast = HeadingChange(30f);
        // Both signs are checked first, as a left turn at speed would be negative and pass the
        // ratio check below.
        Assert.True(slow > 0f && fast > 0f);
        Assert.True(fast < slow * 0.7f, $"{fast} vs {slow} degrees per metre");
    }

    [Fact]
    public void OnSnowTheSameMachineNeedsLongerToStopThanOnTheRoad()
    {
        // The start position x picks the surface. Samples lie 3.125 m apart from X = -100, so
        // column 32, where the paint changes, is at X = 0; -40 falls on the snow and 40 on the
        // road.
        float StoppingDistance(float x)
        {
            VehicleController? v = null;
            var host = TestHost.With(scene =>
            {
                var data = new TerrainData(65, 65, new Vector3(200f, 10f, 200f), 65, 65, 3);
                var heights = new float[65, 65];
                var splat = new float[65, 65, 3];
                for (int z = 0; z < 65; z++)
                {
                    for (int i = 0; i < 65; i++)
                    {
                        // Heights are fractions of the terrain's 10 m, so 0.1 puts the surface at
                        // Y = 1, the height at which the truck is placed.
                        heights[z, i] = 0.1f;
                        splat[z, i, i < 32 ? 0 : 2] = 1f; // snow to the west, road to the east
                    }
                }
                data.SetHeights(0, 0, heights);
                data.SetAlphamaps(0, 0, splat);
                var ground = scene.CreateObject("Terrain");
                ground.Transform.Position = new Vector3(-100f, 0f, -100f);
                ground.AddComponent(new Terrain { TerrainData = data });
                ground.AddComponent(new TerrainCollider());
                v = new VehicleController { MaxSpeed = 30f };
                var truck = scene.CreateObject("Truck");
                truck.Transform.Position = new Vector3(x, 1f, -80f);
                truck.AddComponent(v);
            });
            host.SetAxis(InputNames.Vertical, 1f);
            // Both surfaces must be braked on from nearly the same speed; a run that never got
            // there would stop sooner and spoil the comparison.
            Assert.True(host.RunUntil(() => v!.Speed > 28f, 2000));
            host.SetAxis(InputNames.Vertical, 0f);
            v!.BrakeInput = 5f;
            float from = v.Transform.Position.Z;
            Assert.True(host.RunUntil(() => v.Speed == 0f, 600));
            return v.Transform.Position.Z - from;
        }
        float snow = StoppingDistance(-40f), road = StoppingDistance(40f);
        Assert.InRange(road, 2f, 6f);
        Assert.True(snow > road * 1.3f, $"snow {snow} m, road {road} m");
    }

    [Fact]
    public void ModeTwoHoldsACloseViewFixedToTheMachineWhileItDrives()
    {
        ChaseCamera? chase = null;
        VehicleController? v = null;
        var host = TestHost.With(scene =>
        {
            scene.CreateObject("Ground").AddComponent(new BoxCollider { Size = new Vector3(1000f, 1f, 1000f), Center = new Vector3(0f, -0.5f, 0f) });
            var truck = scene.CreateObject("Truck");
            v = truck.AddComponent<VehicleController>();
            chase = scene.CreateObject("Camera").AddComponent<ChaseCamera>();
            chase.SetTarget(truck);
        });
        chase!.ChangeMode(ChaseCamera.WheelMode);
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(4f);
        Assert.True(v!.Speed > 5f);
        // In the machine's own space a fixed view keeps its offset however far the truck has
        // driven. The checks below place the camera ahead of it and to its right.
        var local = v.Transform.InverseTransformPoint(chase.Transform.Position);
        Assert.True(local.Length() < 8f, $"camera at {local} in the machine's space");
        Assert.True(local.X > 1f && local.Z > 0f);
        // It looks back along the machine.
        Assert.True(Vector3.Dot(chase.Transform.Forward, v.Transform.Forward) < -0.5f);
    }

    [Fact]
    public void AFingerDraggedOffTheHudSwingsTheOrbitAndItReturnsAfterLettingGo()
    {
        ChaseCamera? chase = null;
        var host = TestHost.With(scene =>
        {
            var truck = scene.CreateObject("Truck");
            truck.AddComponent<VehicleController>();
            chase = scene.CreateObject("Camera").AddComponent<ChaseCamera>();
            chase.SetTarget(truck);
        });
        var at = new Vector2(640f, 360f);
        host.SetTouches(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        // Ten moves of 10 add up to a drag of 100. The touches that begin and end it carry no
        // delta, so OrbitX must come to 100 times OrbitDragSpeed.
        for (int i = 1; i <= 10; i++)
        {
            host.SetTouches(new Touch(3, at + new Vector2(i * 10f, 0f), new Vector2(10f, 0f), TouchPhase.Moved));
            host.Step();
        }
        host.SetTouches(new Touch(3, at + new Vector2(100f, 0f), Vector2.Zero, TouchPhase.Ended));
        host.Step();
        host.SetTouches();
        Assert.Equal(100f * chase!.OrbitDragSpeed, chase.OrbitX, 3);
        host.RunSeconds(2f);
        Assert.Equal(100f * chase.OrbitDragSpeed, chase.OrbitX, 3);
        host.RunSeconds(4f);
        Assert.InRange(chase.OrbitX, -1f, 1f);
    }

    [Fact]
    public void ACopyMadeFromATemplateDrivesOnItsOwnWheels()
    {
        var (host, truck) = Drive();
        host.RunSeconds(0.2f);
        // The truck has already run, so its wheels and engine sound exist when it is cloned; the
        // copy must end up with its own, not the template's.
        var copyObject = host.Runtime.Instantiate(truck.SceneObject, new Vector3(20f, 0f, 0f), Quaternion.Identity, null);
        var copy = copyObject.GetComponent<VehicleController>()!;
        // Switched off after the copy is made, so the template stands still while the copy, which
        // still takes input, drives away.
        truck.TakesPlayerInput = false;
        host.SetAxis(InputNames.Vertical, 1f);
        host.RunSeconds(2f);
        Assert.Equal(truck.Wheels.Count, copy.Wheels.Count);
        Assert.All(copy.Wheels, w => Assert.True(w.Transform.IsChildOf(copyObject.Transform)));
        Assert.NotSame(truck.EngineSound, copy.EngineSound);
        Assert.True(copy.Speed > 3f && truck.Speed == 0f);
        Assert.Equal(copy.Wheels.Count, copy.GroundedWheels);
    }

    [Fact]
    public void TheOrbitSwingsBackBehindAFewSecondsAfterItIsSetAndSettingRestartsTheTimer()
    {
        ChaseCamera? chase = null;
        var host = TestHost.With(scene =>
        {
            var truck = scene.CreateObject("Truck");
            truck.AddComponent<VehicleController>();
            chase = scene.CreateObject("Camera").AddComponent<ChaseCamera>();
            chase.SetTarget(truck);
        });
        chase!.SetOrbit(90f, 20f);
        host.RunSeconds(2.5f);
        Assert.Equal((90f, 20f), (chase.OrbitX, chase.OrbitY));
        // Set again 2.5 seconds after the first call and checked 2.5 seconds later. If the timer
        // still counted from the first call, the swing back could have begun by then.
        chase.SetOrbit(100f, 20f);
        host.RunSeconds(2.5f);
        Assert.Equal(100f, chase.OrbitX);
        host.RunSeconds(6f);
        Assert.InRange(chase.OrbitX, -1f, 1f);
        Assert.InRange(chase.OrbitY, -1f, 1f);
    }
}
