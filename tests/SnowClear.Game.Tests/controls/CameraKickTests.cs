using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Controls;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Controls;

public class CameraKickTests
{
    /// <summary>Eases its object toward a fixed point every frame, as a chase camera does from where it stands.</summary>
    private sealed class Follow : Script
    {
        public Vector3 Target;

        protected override void LateUpdate() => Transform.Position = Vector3.Lerp(Transform.Position, Target, 0.2f);
    }

    private static (HeadlessHost Host, CameraKick Kick, Transform Cam, Transform Bed) Scene()
    {
        CameraKick? kick = null;
        Transform? cam = null, bed = null;
        var host = TestHost.With(scene =>
        {
            var rig = scene.CreateObject("Rig");
            rig.Transform.Position = new Vector3(0f, 0f, 5f);
            rig.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            var c = scene.CreateObject("Camera", rig);
            c.AddComponent<Camera>();
            c.AddComponent(new Follow { Target = new Vector3(1f, 2f, 3f) });
            cam = c.Transform;
            bed = scene.CreateObject("Bed").Transform;
            kick = GameplayEffects.Kick(scene);
            kick.SceneObject.AddComponent(new BedSlamShake { bed = bed, kick = kick });
        });
        host.Step(60);
        return (host, kick!, cam!, bed!);
    }

    [Fact]
    public void AKickShakesTheDrawingCameraThenLeavesItExactlyWhereItsOwnScriptsPutIt()
    {
        var (host, kick, cam, _) = Scene();
        var rest = cam.Position;
        CameraKick.Kick(kick, 0.5f);
        var seen = new List<Vector3>();
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            seen.Add(cam.Position);
        }
        Assert.Contains(seen, p => Vector3.Distance(p, rest) > 0.01f);
        Assert.All(seen, p => Assert.True(Vector3.Distance(p, rest) < 0.6f, $"{p} strays from {rest}"));
        host.Step(10);
        Assert.False(kick.Shaking);
        // The follow script eased from the unshaken pose every frame, so nothing is left over.
        Assert.True(Vector3.Distance(rest, cam.Position) < 1e-4f, $"{cam.Position} vs {rest}");
    }

    [Fact]
    public void PausingHoldsTheShakeAndItsTimeLeft()
    {
        var (host, kick, cam, _) = Scene();
        kick.Shake(0.5f);
        host.Step(10);
        host.Runtime.Time.TimeScale = 0f;
        host.Step();
        var held = cam.Position;
        host.Step(120);
        Assert.Equal(held, cam.Position);
        Assert.True(kick.Shaking);
        host.Runtime.Time.TimeScale = 1f;
        host.Step(30);
        Assert.False(kick.Shaking);
    }

    public static TheoryData<float[], bool> Drops => new()
    {
        // Tilts of the bed frame by frame at 60 fps (raised is negative), then still, and whether the camera jolts.
        { [-40f, -40f, 0f], true },
        // A truck leaning on the ground: the bed comes to rest a little off level.
        { [-40f, -30f, -20f, -10f, -1.5f], true },
        // Let go half way up: it stops, but in the air.
        { [-40f, -30f, -20f], false },
        { [-40f, -30f, -20f, -10f, 0f], true },
        { [-12f, -11f, -10f, -9f, -8f, -7f, -6f, -5f, -4f, -3f, -2f, -1f, 0f], true },
        { [-5f, -2.5f, 0f], false },
        { [.. Enumerable.Range(0, 121).Select(k => -12f + (k * 0.1f))], false },
        { [-40f, -40f, -40f], false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void TheBedJoltsTheCameraWhenItLandsOnTheFrameFromATiltButNotWhenEasedDown(float[] tilts, bool jolts)
    {
        var (host, kick, _, bed) = Scene();
        foreach (float t in tilts.Append(tilts[^1]).Append(tilts[^1]))
        {
            bed.LocalEulerAngles = new Vector3(t, 0f, 0f);
            host.Step();
        }
        Assert.Equal(jolts, kick.Shaking);
    }
}
