using System.Numerics;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class VehicleKitTests
{
    private static (HeadlessHost Host, VehicleController Truck) Drive(Action<VehicleController>? setup = null)
    {
        VehicleController? v = null;
        var host = TestHost.With(scene =>
        {
            v = new VehicleController { MaxSpeed = 30f };
            setup?.Invoke(v);
            scene.CreateObject("Truck").AddComponent(v);
        });
        return (host, v!);
    }

    [Fact]
    public void AVehicleAcceleratesToItsTopSpeedAndNoFurther()
    {
        var (host, truck) = Drive();
        host.SetAxis("Vertical", 1f);
        host.RunSeconds(1f);
        float early = truck.Speed;
        Assert.True(early > 1f);
        host.RunSeconds(30f);
        Assert.InRange(truck.Speed, 25f, 30.01f);
        Assert.Equal(1, truck.Direction);
        Assert.True(truck.Transform.Position.Z > 50f);
        Assert.Same(truck, VehicleSceneManager.For(host.Runtime).ActiveVehicle);
    }

    [Fact]
    public void ReversingGivesDirectionMinusOne()
    {
        var (host, truck) = Drive();
        host.SetAxis("Vertical", -1f);
        host.RunSeconds(2f);
        Assert.Equal(-1, truck.Direction);
        Assert.True(truck.Transform.Position.Z < 0f);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(2000f)]
    [InlineData(20000f)]
    public void AHugeBrakeInputHoldsTheMachineDeadStillAgainstFullThrottle(float brake)
    {
        var (host, truck) = Drive(v => v.BrakeInput = brake);
        host.SetAxis("Vertical", 1f);
        host.RunSeconds(3f);
        Assert.Equal(0f, truck.Speed);
        Assert.Equal(Vector3.Zero, truck.Transform.Position);
    }

    [Fact]
    public void AVehicleThatTakesNoInputIgnoresTheControlsAndIsNotTheActiveOne()
    {
        var (host, truck) = Drive(v => v.TakesPlayerInput = false);
        host.SetAxis("Vertical", 1f);
        host.SetAxis("Horizontal", 1f);
        host.RunSeconds(2f);
        Assert.Equal(0f, truck.Speed);
        Assert.Null(VehicleSceneManager.For(host.Runtime).ActiveVehicle);
    }

    [Fact]
    public void ToggleStopsARunningEngineAndStartsAStoppedOne()
    {
        var (host, truck) = Drive();
        truck.ToggleEngine();
        Assert.False(truck.EngineRunning);
        host.SetAxis("Vertical", 1f);
        host.RunSeconds(1f);
        Assert.Equal(0f, truck.Speed);
        truck.ToggleEngine();
        host.RunSeconds(1f);
        Assert.True(truck.EngineRunning && truck.Speed > 0f);
    }

    [Fact]
    public void TracksTurnOnTheSpotWheelsDoNot()
    {
        var (host, tracked) = Drive(v => v.Tracked = true);
        host.SetAxis("Horizontal", 1f);
        host.RunSeconds(1f);
        Assert.True(tracked.Transform.EulerAngles.Y > 10f);

        var (host2, wheeled) = Drive();
        host2.SetAxis("Horizontal", 1f);
        host2.RunSeconds(1f);
        Assert.Equal(0f, wheeled.Transform.EulerAngles.Y);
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
        chase.SetOrbit(100f, 20f);
        host.RunSeconds(2.5f);
        Assert.Equal(100f, chase.OrbitX);
        host.RunSeconds(6f);
        Assert.InRange(chase.OrbitX, -1f, 1f);
        Assert.InRange(chase.OrbitY, -1f, 1f);
    }
}
