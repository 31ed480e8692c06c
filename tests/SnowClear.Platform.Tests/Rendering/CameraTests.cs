/*
 * Checks which camera the runtime picks to draw or to serve as the main one, which layers a mask
 * lets through, and how world and screen points map to each other. Tests that look for a camera
 * build a small scene in a HeadlessHost and query it through the host's Runtime. Projection tests
 * put one camera in a scene and pass the screen size with each call, so no window is involved. The
 * mask test needs only a bare Camera.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>Cameras as (name, depth, enabled, object active); the expected drawer by name, or null.</summary>
    public static TheoryData<(string Name, float Depth, bool Enabled, bool Active)[], string?> Cases => new()
    {
        { [("a", 0f, true, true), ("b", 2f, true, true), ("c", 1f, true, true)], "b" },
        { [("a", 0f, true, true), ("b", 2f, false, true)], "a" },
        { [("a", 0f, true, true), ("b", 2f, true, false)], "a" },
        { [("a", 1f, true, true), ("b", 1f, true, true)], "a" },
        { [("a", -5f, true, true)], "a" },
        { [("a", 0f, false, true), ("b", 3f, true, false)], null },
        { [], null },
    };

    /// <summary>
    /// With equal depths of 1 the camera created first wins, so a later one must be strictly deeper
    /// to take over. A depth of -5 still draws when it is the only candidate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEnabledCameraOfHighestDepthOnAnActiveObjectDraws((string Name, float Depth, bool Enabled, bool Active)[] cameras, string? expected)
    {
        var host = new HeadlessHost();
        foreach (var (name, depth, enabled, active) in cameras)
        {
            var o = host.Scene.CreateObject(name);
            o.AddComponent(new Camera { Depth = depth, Enabled = enabled });
            o.SetActive(active);
        }

        // An empty scene, or one without a usable camera, yields null here instead of throwing,
        // which is what the null cases expect.
        Assert.Equal(expected, Camera.FindRenderCamera(host.Runtime)?.Name);
    }

    [Fact]
    public void TheMainCameraIsFoundByTagNotByDepth()
    {
        var host = new HeadlessHost();
        var high = host.Scene.CreateObject("Overlay");
        high.AddComponent(new Camera { Depth = 10f });
        // This object carries the tag and is created before "Main", so a search that ignored the
        // active state would meet it first.
        var hidden = host.Scene.CreateObject("Hidden main");
        hidden.Tag = Camera.MainCameraTag;
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var main = host.Scene.CreateObject("Main");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();

        Assert.Equal("Main", Camera.FindMain(host.Runtime)?.Name);
        // The overlay has no tag but depth 10, so the two lookups must give different answers in
        // the same scene.
        Assert.Equal("Overlay", Camera.FindRenderCamera(host.Runtime)?.Name);
    }

    [Fact]
    public void ACameraSeesOnlyTheLayersOfItsMask()
    {
        // Bits 0 and 13 are set, so layer 5 falls on a clear bit.
        var camera = new Camera { CullingMask = (1 << 0) | (1 << 13) };

        Assert.True(camera.SeesLayer(0));
        Assert.True(camera.SeesLayer(13));
        Assert.False(camera.SeesLayer(5));
        // A new camera's mask must include even the highest of 32 bits.
        Assert.True(new Camera().SeesLayer(31));
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 600f)]
    [InlineData(1200f, 50f)]
    public void AScreenRayPassesBackThroughThePixelItCameFrom(float x, float y)
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Cam");
        // An offset and a tilt make both the position and the rotation count in the round trip.
        o.Transform.Position = new Vector3(3f, 4f, -10f);
        o.Transform.LookAt(new Vector3(0f, 1f, 5f));
        var camera = o.AddComponent<Camera>();
        var screen = new Vector2(1280f, 720f);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(x, y), screen);
        // The distance of 25 is arbitrary, because points ahead along one ray share a pixel.
        var back = camera.WorldToScreenPoint(origin + (direction * 25f), screen);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void APointAheadAndRightOfTheCameraIsRightOfTheScreenCentre()
    {
        var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("Cam").AddComponent<Camera>();
        var screen = new Vector2(800f, 600f);

        // An unrotated camera looks along +Z. The centre is (400, 300), so a larger Y here means
        // screen Y grows upward.
        var p = camera.WorldToScreenPoint(new Vector3(1f, 1f, 10f), screen);

        Assert.True(p.X > 400f && p.Y > 300f && p.Z > 0f, $"{p}");
        // A negative Z is how a caller recognises a point behind the camera.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f), screen).Z < 0f);
    }
}
