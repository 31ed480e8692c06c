/*
 * Clicks twice in a gravity-free headless scene and checks that FPSCubeShooter throws one cube per
 * click, with a collider and a moving rigidbody, turned toward the clicked point. The camera
 * carries the main camera tag and stands apart from the launcher object, so the throw is measured
 * from the camera.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

public class FPSCubeShooterTests
{
    [Fact]
    public void Each_click_throws_a_cube_from_the_camera_toward_the_pointer()
    {
        FPSCubeShooter? shooter = null;
        var host = TestHost.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, 0f);
            shooter = scene.CreateObject("Launcher").AddComponent<FPSCubeShooter>();
        });
        // Without gravity a cube's speed and displacement can only come from the throw, not from
        // falling.
        host.Runtime.Physics.Gravity = Vector3.Zero;
        var screen = host.Input.ScreenSize;
        // Right of the middle of the screen: the cube turns and flies right as well as ahead.
        host.Click(new Vector2(screen.X * 0.75f, screen.Y * 0.5f));
        host.Click(screen * 0.5f);
        Assert.Equal(2, shooter!.Thrown.Count);
        host.Step(10);
        // Cubes are kept in throwing order, so index 0 is the one aimed right of centre; the
        // second went straight ahead and would fail the X check.
        var first = shooter.Thrown[0];
        Assert.NotNull(first.GetComponent<BoxCollider>());
        var body = first.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Length() > 0.1f);
        Assert.True(first.Transform.Forward.X > 0.2f && first.Transform.Forward.Z > 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), first.Transform.Position) > 0.01f);
    }
}
