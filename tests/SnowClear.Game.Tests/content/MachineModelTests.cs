/*
 * Builds the machine models in a headless scene and turns their pivots to prove that the parts are
 * parented in the right order. Each test notes a part's world position at rest, sets a local
 * rotation on a pivot above it, and reads the world position again. No frames need to be stepped
 * between the two readings, because a child's position follows its parents' rotations directly.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

public class MachineModelTests
{
    [Fact]
    public void TheExcavatorsPartsHangFromOneAnotherSoEachPivotCarriesTheRest()
    {
        ExcavatorModel? m = null;
        TestHost.With(scene => m = MachineModels.Excavator(scene, new Palette()));
        var e = m!;
        Vector3 bucketAtRest = e.Bucket.Transform.Position;
        Assert.True(bucketAtRest.Z > 4f, "the bucket reaches out in front");

        // Raising the boom (a negative tilt) lifts the bucket; turning the cab swings it round.
        e.Boom.Transform.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
        Assert.True(e.Bucket.Transform.Position.Y > bucketAtRest.Y + 1f);
        // The boom goes back to rest before the cab turns, so the height check below sees the
        // cab's turn alone.
        e.Boom.Transform.LocalEulerAngles = Vector3.Zero;
        e.Cab.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // A quarter turn about the upright axis carries the bucket's reach from +z to +x, while
        // its height stays the same to three decimals.
        Assert.True(e.Bucket.Transform.Position.X > 4f);
        Assert.Equal(bucketAtRest.Y, e.Bucket.Transform.Position.Y, 3);
        Assert.Equal("Bucket", e.BucketSensor.Tag);
        Assert.True(e.BucketSensor.Transform.IsChildOf(e.Bucket.Transform));
    }

    [Fact]
    public void TippingTheTruckBedLiftsItsFrontAndTheLoaderArmCarriesItsBucket()
    {
        TruckModel? t = null;
        LoaderModel? l = null;
        TestHost.With(scene =>
        {
            t = MachineModels.Truck(scene, new Palette());
            l = MachineModels.Loader(scene, new Palette());
        });
        // The bed's front is a child of the bed, so its world height shows whether the bed's pivot
        // lies behind it.
        var front = t!.Bed.Transform.Find("Bed front")!;
        float restY = front.Position.Y;
        t.Bed.Transform.LocalEulerAngles = new Vector3(-40f, 0f, 0f);
        Assert.True(front.Position.Y > restY + 2.5f);
        Assert.Equal("Truck", t.Root.Tag);
        Assert.Equal("rode", t.Ram.Name);

        float bucketY = l!.Bucket.Transform.Position.Y;
        l.Arm.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        Assert.True(l.Bucket.Transform.Position.Y > bucketY + 2f);
        Assert.Equal("Wheel Loader", l.Root.Name);
    }
}
