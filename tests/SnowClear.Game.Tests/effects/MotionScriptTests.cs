/*
 * Runs small motion scripts for a set number of frames on a headless host and checks where their
 * objects end up. One hosts a single script on a bare object; tests that need wheels, waypoints or
 * several cameras build their own scene. At One's default frame length, sixty steps are one
 * second, so the step count decides what a per-second or per-frame script should reach. Some tests
 * set TimeScale to 0 to see whether a script holds or keeps moving in a paused game.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Effects;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Effects;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which matters here because
/// rotationScript.tyresCheck is static.
/// </summary>
[Collection("Statics")]
public class MotionScriptTests
{
    /// <summary>
    /// The scene callback assigns obj, so it is set by the time the host is returned. The frame
    /// length is set before the caller takes its first step.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Obj) One(Component script, float frameDelta = 1f / 60f)
    {
        SceneObject? obj = null;
        var host = TestHost.With(scene =>
        {
            obj = scene.CreateObject("Prop");
            obj.AddComponent(script);
        });
        host.FrameDelta = frameDelta;
        return (host, obj!);
    }

    [Fact]
    public void ObjectRotaionTurnsThirtyDegreesMoreEachFrame()
    {
        var (host, obj) = One(new ObjectRotaion());
        host.Step(4);
        // 0 + 30 + 60 + 90.
        Assert.Equal(180f, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 60)]
    public void RotationScriptTurnsPerFrameSoFasterFramesSpinFaster(float frameDelta, int frames)
    {
        // Cleared first, so finding it true at the end shows that the script set it during this
        // run.
        rotationScript.tyresCheck = false;
        var (host, obj) = One(new rotationScript { speed = 2 }, frameDelta);
        host.Step(frames);
        // One second either way: the angle is frames × 2 degrees, wrapped.
        Assert.Equal(frames * 2f, Rotations.Angle(Quaternion.Identity, obj.Transform.LocalRotation), 1);
        Assert.True(rotationScript.tyresCheck);
    }

    [Fact]
    public void MovementIgnoresItsSceneDataAndDriftsThreeUnitsASecond()
    {
        // If this vector were used, x and z would drift unequally and y not at all; the expected
        // result is 3 units along each local axis.
        var (host, obj) = One(new Movement { nMovement = new Vector3(100f, 0f, -5f) });
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Step(60);
        // Along its own axes: local z is world +x once turned 90 degrees.
        Assert.True(Vector3.Distance(new Vector3(3f, 3f, -3f), obj.Transform.Position) < 0.2f, obj.Transform.Position.ToString());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TrafficCarTyresTurnOnlyWithExactlyFour(int tyres, bool turns)
    {
        SceneObject[] wheels = [];
        var helper = new RotationHelper();
        var host = TestHost.With(scene =>
        {
            var car = scene.CreateObject("Car");
            // ToArray creates the tyres at once and only once; a lazy query would create new ones
            // each time it was enumerated.
            wheels = Enumerable.Range(0, tyres).Select(i => scene.CreateObject($"Tyre {i}", car)).ToArray();
            helper.tire = wheels;
            car.AddComponent(helper);
        });
        host.Step(60);
        // The left side is true only when all wheels have passed 5 degrees about local X.
        Assert.Equal(turns, wheels.All(w => w.Transform.LocalEulerAngles.X > 5f));
    }

    [Fact]
    public void ACrashStopsTheCarSetsItOnFireAndWrecksTheSharedColourWhichTheNextPlayUndoes()
    {
        // Starts blue, so seeing red later shows that the helper overwrote whatever colour the
        // shared material held.
        var paint = new Material("Car paint", Color.Blue);
        var other = new MeshRenderer { SharedMaterial = paint };
        RotationHelper? helper = null;
        PathFollower? follower = null;
        SceneObject? fire = null;
        var host = TestHost.With(scene =>
        {
            var a = scene.CreateObject("Waypoint A");
            var b = scene.CreateObject("Waypoint B");
            b.Transform.Position = new Vector3(0f, 0f, 100f);
            var car = scene.CreateObject("Car");
            follower = car.AddComponent<PathFollower>();
            follower.Waypoints = [a.Transform, b.Transform];
            fire = scene.CreateObject("Fire", car);
            // The helper is not handed the follower; the two only share the car object.
            helper = new RotationHelper { fire = fire, CarMaterial = paint, CarColor = Color.Red, DistroyColor = Color.Black };
            car.AddComponent(helper);
            scene.CreateObject("Other car").AddComponent(other);
        });
        host.Step(30);
        Assert.False(fire!.ActiveSelf);
        Assert.Equal(Color.Red, other.SharedMaterial!.Color);
        // The position just before the crash. Comparing it exactly after thirty more frames shows
        // that the car does not coast.
        var moving = follower!.Transform.Position;
        Assert.True(moving.Z > 0f);

        helper!.Oncollid();
        host.Step(30);
        Assert.Equal(moving, follower.Transform.Position);
        Assert.True(fire.ActiveSelf);
        Assert.Equal(Color.Black, other.SharedMaterial.Color);
    }

    [Fact]
    public void ARePanelSlidesInFromNinetyWithASpringyOvershoot()
    {
        var (host, panel) = One(new Tweening());
        host.Step(60);
        Assert.Equal(0f, panel.Transform.LocalPosition.X);
        // Hiding puts the panel back at 90 at once, without a step, so the next showing starts
        // from there.
        panel.SetActive(false);
        Assert.Equal(new Vector3(90f, 0f, 0f), panel.Transform.LocalPosition);

        panel.SetActive(true);
        var xs = new List<float>();
        // Forty frames are two thirds of a second. The slide must be over by then, since the last
        // sample has to be exactly 0.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            xs.Add(panel.Transform.LocalPosition.X);
        }
        Assert.True(xs.Min() < -1f, "elastic ease-out overshoots past 0");
        Assert.Equal(0f, xs[^1]);
        // The slide keeps going behind a paused game.
        panel.SetActive(false);
        host.Runtime.Time.TimeScale = 0f;
        panel.SetActive(true);
        host.Step(40);
        Assert.Equal(0f, panel.Transform.LocalPosition.X);
    }

    [Fact]
    public void CameraShakeStaysNearItsStartHoldsWhenPausedAndTwoShakesDiffer()
    {
        CameraShake? a = null, b = null, still = null;
        var host = TestHost.With(scene =>
        {
            a = scene.CreateObject("A").AddComponent<CameraShake>();
            b = scene.CreateObject("B").AddComponent<CameraShake>();
            // With both radii at zero the script must leave its object exactly where it was
            // placed. The start is away from the origin, so a script that moved it to zero would
            // be caught.
            still = new CameraShake { bigRadius = 0f, smallRadius = 0f };
            var s = scene.CreateObject("Still");
            s.Transform.Position = new Vector3(1f, 2f, 3f);
            s.AddComponent(still);
        });
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            var off = a!.Transform.Position - a.initPos;
            // The offset is measured from the position the script recorded, and depth must not
            // change at all.
            Assert.True(MathF.Abs(off.X) <= 3.6f && MathF.Abs(off.Y) <= 3.6f && off.Z == 0f);
            Assert.Equal(new Vector3(1f, 2f, 3f), still!.Transform.Position);
        }
        Assert.NotEqual(a!.Transform.Position, b!.Transform.Position);

        host.Runtime.Time.TimeScale = 0f;
        var held = a.Transform.Position;
        host.Step(30);
        Assert.Equal(held, a.Transform.Position);
    }
}
