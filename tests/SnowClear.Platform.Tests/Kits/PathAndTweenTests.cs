/*
 * Checks the path follower and the tween kit by running them in a headless host for a number of
 * seconds and reading the resulting transforms. Follower tests share the Loop helper, which lays
 * waypoints under a path object and sets a car going at 10 units per second. Tween tests move one
 * box through option hashes, including malformed ones whose complaints are read from the host's
 * error log.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class PathAndTweenTests
{
    private static (HeadlessHost Host, PathFollower Car) Loop(params Vector3[] nodes)
    {
        PathFollower? f = null;
        var host = TestHost.With(scene =>
        {
            var path = scene.CreateObject("Path");
            for (int i = 0; i < nodes.Length; i++)
            {
                // Nodes become children of the path in array order, and that order is the route
                // the car drives.
                scene.CreateObject($"waypoint {i}", path).Transform.Position = nodes[i];
            }
            f = new PathFollower { Path = path.Transform, Speed = 10f };
            scene.CreateObject("Car").AddComponent(f);
        });
        return (host, f!);
    }

    [Fact]
    public void AFollowerLapsItsLoopFacingWhereItGoes()
    {
        var (host, car) = Loop(new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 0), new Vector3(0, 0, 0));
        host.RunSeconds(1f);
        // One second at speed 10 is about 10 units toward the first node at z = 20; 8 leaves some
        // slack.
        Assert.True(car.Transform.Position.Z > 8f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.9f);
        // One lap is 80 units at 10 per second.
        host.RunSeconds(7f);
        Assert.Equal(0, car.CurrentIndex);
        host.RunSeconds(2f);
        Assert.True(car.CurrentIndex >= 1);
    }

    [Fact]
    public void PauseHoldsResumeGoesOnAndStopIsFinal()
    {
        // The first node is 100 units away, so the seconds driven here stay on one straight and z
        // can be compared directly.
        var (host, car) = Loop(new Vector3(0, 0, 100), new Vector3(0, 0, 0));
        host.RunSeconds(1f);
        car.Pause();
        var held = car.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(held, car.Transform.Position);
        car.Resume();
        host.RunSeconds(1f);
        Assert.True(car.Transform.Position.Z > held.Z + 5f);
        car.Stop();
        // Resume after Stop must do nothing, unlike Resume after Pause.
        car.Resume();
        held = car.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(held, car.Transform.Position);
    }

    [Fact]
    public void EntryThirtyOfTheEaseListIsElasticEaseOut()
    {
        // The number matters because tweens may name their ease by it, as the move test does with
        // "easeType", 30. Reordering the enum would change those moves.
        Assert.Equal(EaseType.EaseOutElastic, (EaseType)30);
        Assert.Equal(0f, Easing.Apply(EaseType.EaseOutElastic, 0f));
        Assert.Equal(1f, Easing.Apply(EaseType.EaseOutElastic, 1f));
        // Passing 1 after a tenth of the time is the overshoot that marks an elastic ease out; the
        // end points alone would fit any ease.
        Assert.True(Easing.Apply(EaseType.EaseOutElastic, 0.1f) > 1f);
        foreach (var e in Enum.GetValues<EaseType>())
        {
            Assert.Equal(1f, Easing.Apply(e, 1f), 3);
            Assert.Equal(0f, Easing.Apply(e, 0f), 3);
        }
    }

    [Fact]
    public void AMoveTakesOnlyTheAxesItNamesAndBadValuesAreLoggedNotThrown()
    {
        SceneObject? box = null;
        var host = TestHost.With(scene => box = scene.CreateObject("Box"));
        box!.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
        TweenKit.MoveTo(box, TweenKit.Hash("x", 0f, "time", 0.5f, "islocal", true, "easeType", 30));
        host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(0f, 6f, 7f), box.Transform.LocalPosition);

        // With "high" rejected no usable axis is left, so the box must stay where the first move
        // put it.
        TweenKit.MoveTo(box, TweenKit.Hash("y", "high", "time", -3, "easeType", 999, "islocal", "yes"));
        host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(0f, 6f, 7f), box.Transform.LocalPosition);
        // "y", the ease and "islocal"; a negative time is only clamped.
        Assert.Equal(3, host.Errors().Count());

        // A new move replaces the running one.
        TweenKit.MoveTo(box, TweenKit.Hash("z", 100f, "time", 10f));
        TweenKit.MoveTo(box, TweenKit.Hash("z", -1f, "time", 0.2f));
        host.RunSeconds(0.5f);
        Assert.Equal(-1f, box.Transform.LocalPosition.Z, 3);
        // A finished or replaced tween takes its component off the object, so repeated moves do
        // not pile up.
        Assert.Empty(box.GetComponents<Tween>());
    }
}
