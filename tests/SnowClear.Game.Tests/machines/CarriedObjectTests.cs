/*
 * Checks two effects of a moving machine: track stripes that scroll with driving, and a snow box
 * that rides in a loader's bucket until the loader backs up. Build sets up a yard with an
 * excavator and a wheel loader; the driving tests feed it the vertical axis and read the track's
 * texture offset or the box's parent. Pickup builds a smaller scene without vehicle controllers,
 * where a sensor is teleported onto a named block to see whether Digger takes the box back. The
 * box's nullparent flag records that it has been let go, and the backmesh object is shown along
 * with it.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Machines;

public class CarriedObjectTests
{
    private sealed class Yard
    {
        public required HeadlessHost Host;
        public required VehicleController Excavator;
        public required VehicleController Other;
        public required ExcavatorChainRotation Track;
        public required MeshRenderer TrackRenderer;
        public required parentTrigger Box;
        public required SceneObject Back;
        public required Transform Bucket;

        /// <summary>
        /// Scrolling shows in the Y part of the main texture's offset, which is 0 until the track
        /// has moved.
        /// </summary>
        public float Offset => TrackRenderer.Material.GetTextureOffset(Material.MainTextureName).Y;
    }

    /// <summary>
    /// Two machines on flat ground far apart: an excavator with a striped track, and a loader with
    /// a box in its bucket. Both scripts watch the excavator's switch, the box the loader's.
    /// </summary>
    private static Yard Build(bool excavatorDrives = true, bool loaderDrives = true)
    {
        Yard? yard = null;
        var host = TestHost.With(scene =>
        {
            scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
            var ground = scene.CreateObject("Ground");
            // The box is 1 thick and centred half a unit down, so its top lies at height 0. Its
            // width leaves room for long drives.
            ground.AddComponent(new BoxCollider { Size = new Vector3(2000f, 1f, 2000f), Center = new Vector3(0f, -0.5f, 0f) });

            var ex = scene.CreateObject("Excavator");
            // Set before the scene runs because the track script goes by whether its excavator
            // took input at start; changing it later does not have the same effect.
            var exVehicle = new VehicleController { MaxSpeed = 12f, TakesPlayerInput = excavatorDrives };
            ex.AddComponent(exVehicle);
            var track = ModelKit.Box(scene, "Track L", ex, new Material("Track") { MainTexture = TrackStripes.Texture() }, new Vector3(-1.25f, 0.45f, 0f), new Vector3(0.75f, 0.9f, 4.6f));
            var chain = new ExcavatorChainRotation { Excavator = ex };
            track.AddComponent(chain);

            var loader = scene.CreateObject("Wheel Loader");
            loader.Transform.Position = new Vector3(60f, 0f, 0f);
            var loVehicle = new VehicleController { MaxSpeed = 20f, TakesPlayerInput = loaderDrives };
            loader.AddComponent(loVehicle);
            var bucket = ModelKit.Node(scene, "Bucket", loader, new Vector3(0f, 1f, 3f));
            var back = scene.CreateObject("Snow on the ground");
            back.SetActive(false);
            var box = ModelKit.Node(scene, "SnowBox", bucket, Vector3.Zero);
            var trigger = new parentTrigger { WheelLoader = loader, backmesh = back };
            box.AddComponent(trigger);

            // The host does not exist yet while the scene is being built, so its field is filled
            // in after TestHost.With returns.
            yard = new Yard
            {
                Host = null!,
                Excavator = exVehicle,
                Other = loVehicle,
                Track = chain,
                TrackRenderer = track.GetComponent<MeshRenderer>()!,
                Box = trigger,
                Back = back,
                Bucket = bucket.Transform,
            };
        });
        yard!.Host = host;
        // Gives the machines time to settle on the ground before a test measures anything.
        host.Step(30);
        return yard;
    }

    /// <summary>
    /// Tells whether an offset is a whole number of 0.05 steps, with a small tolerance for float
    /// rounding. 0.15 gives 3 and passes; 0.17 gives 3.4 and fails.
    /// </summary>
    private static bool OnStep(float offset) => MathF.Abs((offset / 0.05f) - MathF.Round(offset / 0.05f)) < 1e-3f;

    [Fact]
    public void StandingStillLeavesTheTrackWhereItWas()
    {
        var y = Build();
        y.Host.Step(120);
        // Exact equality is intended: a standing machine must not shift the offset even slightly.
        Assert.Equal(0f, y.Offset);
        Assert.False(y.Box.nullparent);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void DrivingScrollsTheTrackInStepsAgainstTheDirectionOfTravel(float throttle, float sign)
    {
        // With the loader not taking input, the excavator is the machine that the axis drives.
        var y = Build(loaderDrives: false);
        float last = y.Offset;
        bool moved = false;
        y.Host.SetAxis(InputNames.Vertical, throttle);
        for (int i = 0; i < 240; i++)
        {
            y.Host.Step();
            float now = y.Offset;
            Assert.True(OnStep(now), $"offset {now} is not on a 0.05 step");
            if (y.Track.speed < 1)
            {
                // Creeping leaves it alone.
                Assert.Equal(last, now);
            }
            else
            {
                // Zero is let through because the speed can reach 1 before the first scroll step
                // has been made. The moved flag then makes sure that the offset did not stay at
                // zero for the whole drive.
                Assert.True(MathF.Sign(now) == sign || now == 0f, $"offset {now} at direction {y.Track.direction}");
                moved |= now != 0f;
            }
            last = now;
        }
        Assert.True(moved);
        // Direction and offset have opposite signs: driving forward gives direction 1 and a
        // negative offset.
        Assert.Equal(-(int)sign, y.Track.direction);

        // Coasting to a stop: once below 1 the stripes stay where they were left.
        y.Host.SetAxis(InputNames.Vertical, 0f);
        Assert.True(y.Host.RunUntil(() => y.Track.speed < 1, 1200));
        float left = y.Offset;
        // Needed for the last check to mean anything: with an offset of 0, stripes left in place
        // could not be told from stripes reset to their start.
        Assert.NotEqual(0f, left);
        y.Host.Step(120);
        Assert.Equal(left, y.Offset);
    }

    [Fact]
    public void TheTrackFollowsWhicheverMachineIsDrivenButOnlyIfItsOwnTookInputAtStart()
    {
        // The excavator drives at start, then hands over: the loader moves, the track still scrolls.
        var y = Build();
        y.Excavator.TakesPlayerInput = false;
        y.Host.SetAxis(InputNames.Vertical, 1f);
        y.Host.RunSeconds(3f);
        Assert.Same(y.Other, VehicleSceneManager.For(y.Host.Runtime).ActiveVehicle);
        // The excavator itself is almost still, so the scrolling must come from the loader's
        // movement.
        Assert.True(y.Excavator.Speed < 0.5f);
        Assert.NotEqual(0f, y.Offset);

        // An excavator that took no input at start never scrolls, even once it drives.
        var idle = Build(excavatorDrives: false);
        idle.Other.TakesPlayerInput = false;
        idle.Excavator.TakesPlayerInput = true;
        idle.Host.SetAxis(InputNames.Vertical, 1f);
        idle.Host.RunSeconds(3f);
        // The excavator is fast enough to scroll a track, which leaves its missing input at start
        // as the reason for the zero offset.
        Assert.True(idle.Excavator.Speed > 1f);
        Assert.Equal(0f, idle.Offset);
    }

    [Fact]
    public void DrivingForwardKeepsTheBoxAndBackingUpLeavesItWhereItIs()
    {
        // The loader alone takes input here, so the axis moves the machine that carries the box.
        var y = Build(excavatorDrives: false);
        y.Host.SetAxis(InputNames.Vertical, 1f);
        y.Host.RunSeconds(2f);
        Assert.False(y.Box.nullparent);
        Assert.Same(y.Bucket, y.Box.Transform.Parent);

        y.Host.SetAxis(InputNames.Vertical, -1f);
        Vector3 heldAt = y.Box.Transform.Position;
        // After the axis is reversed the loader first has to lose its forward speed, so the drop
        // comes some frames later. The loop waits up to 600 frames for it.
        for (int i = 0; i < 600 && !y.Box.nullparent; i++)
        {
            // Taken before each step, so when the loop ends it holds the box's position from just
            // before the release.
            heldAt = y.Box.Transform.Position;
            y.Host.Step();
            if (!y.Box.nullparent)
            {
                // Rolling back below 1 (or still going forward) is not backing up.
                Assert.False(y.Other.Direction == -1 && y.Box.speed >= 1, $"kept at speed {y.Box.speed}");
            }
        }
        Assert.True(y.Box.nullparent);
        Assert.Equal(-1, y.Box.direction);
        Assert.True(y.Box.speed >= 1);
        // No parent at all: the box now stands in the scene by itself and keeps its world
        // position.
        Assert.Null(y.Box.Transform.Parent);
        Assert.True(y.Back.ActiveSelf);

        // Left behind: the loader backs on, the box does not follow.
        Vector3 droppedAt = y.Box.Transform.Position;
        Assert.True(Vector3.Distance(droppedAt, heldAt) < 0.5f);
        y.Host.RunSeconds(2f);
        Assert.Equal(droppedAt, y.Box.Transform.Position);
        // Shows that the loader really drove on, so the box did not stay put merely because the
        // bucket had stopped.
        Assert.True(Vector3.Distance(y.Bucket.Position, droppedAt) > 1f);
    }

    /// <summary>A bucket sensor that can be moved onto a static block with the given name.</summary>
    private static (HeadlessHost Host, Digger Sensor, parentTrigger Box, SceneObject Back, Transform Parent) Pickup(string touched, bool released)
    {
        Digger? digger = null;
        parentTrigger? box = null;
        SceneObject? back = null;
        Transform? parent = null;
        var host = TestHost.With(scene =>
        {
            var loader = scene.CreateObject("Wheel Loader");
            parent = ModelKit.Node(scene, "Box seat", loader, new Vector3(0f, 1f, 0f)).Transform;
            back = scene.CreateObject("Snow on the ground");
            // A released box goes with a visible backmesh and nullparent set, the same state that
            // backing up leaves behind, so the test can start from it without driving.
            back.SetActive(released);
            var boxObject = scene.CreateObject("Carried box");
            // Carried a little off its seat, as placed by hand; a pickup would snap it to the seat.
            boxObject.Transform.Position = released ? new Vector3(20f, 0.5f, 0f) : parent.Position + new Vector3(0f, 0.4f, 0.3f);
            if (!released)
            {
                // Keeping the world pose preserves the small offset from the seat, which later
                // tells an untouched box from one that was snapped into place.
                boxObject.Transform.SetParent(parent, keepWorldPose: true);
            }
            box = new parentTrigger { WheelLoader = loader, backmesh = back, nullparent = released };
            boxObject.AddComponent(box);

            var block = scene.CreateObject(touched);
            // The block and the sensor start 80 units apart, so nothing touches until the test
            // moves the sensor.
            block.Transform.Position = new Vector3(40f, 0.5f, 0f);
            block.AddComponent(new BoxCollider { Size = Vector3.One });

            var sensor = scene.CreateObject("Bucket sensor");
            sensor.Transform.Position = new Vector3(-40f, 0.5f, 0f);
            sensor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            sensor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 0.6f, 0.7f) });
            // Digger moves the object in OBJ, not the block it touches; the block here serves by
            // its name.
            digger = new Digger { Parent = parent, OBJ = boxObject };
            sensor.AddComponent(digger);
        });
        host.Step(3);
        return (host, digger!, box!, back!, parent!);
    }

    /// <summary>
    /// A pickup needs both conditions: the touched object is named SnowBox and the carried box is
    /// loose. The other two rows each take one of them away.
    /// </summary>
    [Theory]
    [InlineData("SnowBox", true, true)]
    [InlineData("SnowBox", false, false)]
    [InlineData("Snow heap", true, false)]
    public void TheBucketPicksUpALooseBoxWhenItTouchesASnowBox(string touched, bool released, bool pickedUp)
    {
        var (host, sensor, box, back, parent) = Pickup(touched, released);
        var before = box.Transform.Position;
        var parentBefore = box.Transform.Parent;
        sensor.Transform.Position = new Vector3(40f, 0.5f, 0f);
        host.Step(3);
        if (pickedUp)
        {
            Assert.Same(parent, box.Transform.Parent);
            // The loose box lay at x = 20, so a local position of zero means it was moved onto the
            // seat and not just given a new parent.
            Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
            Assert.False(box.nullparent);
            Assert.False(back.ActiveSelf);
        }
        else
        {
            Assert.Same(parentBefore, box.Transform.Parent);
            // For the box still in place this means it keeps its 0.4 and 0.3 offset; for the loose
            // one, that it stays at x = 20.
            Assert.Equal(before, box.Transform.Position);
            Assert.Equal(released, box.nullparent);
            Assert.Equal(released, back.ActiveSelf);
        }
    }
}
