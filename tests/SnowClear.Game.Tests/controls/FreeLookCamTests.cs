/*
 * Drives the two free-look camera rigs frame by frame on a headless host and checks the angles
 * they reach, the machine parts they turn and the sound and work flags they raise. Most tests call
 * Build, which clears the static flags, makes a small scene and runs one frame, then hold sticks
 * or write an angle directly, step, and read the rig or the flags. Probe adds a settled start
 * outside the angle windows, so that a jump into one counts as an entry. The cab and boom test
 * makes its own scene because it uses the other rig type. Results appear only after a frame has
 * run, so inputs must come before Frames.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Controls;

/// <summary>
/// The rigs report through static flags that outlive a test, and xUnit does not run classes of one
/// collection in parallel with each other, so the shared collection keeps another member from
/// changing the flags midway.
/// </summary>
[Collection("Statics")]
public class FreeLookCamTests
{
    /// <summary>
    /// Holds what a test needs after Build: the host to step, the rig to read or set, and the parts
    /// whose transforms show the result.
    /// </summary>
    private sealed class ArmCameraRig
    {
        public required HeadlessHost Host;
        public required FreeLookCam1 Cam;
        public required Transform Pivot;
        public required Transform Arm;
        /// <summary>
        /// Also the rig's m_Target, unless Build was called with withTarget false; then the rig has
        /// no reference to it.
        /// </summary>
        public required Transform Bucket;
        public required SceneObject Ram;

        public void Frames(int n = 1) => Host.Step(n);

        /// <summary>Sticks as a player holds them; they act from the next frame on.</summary>
        public void Sticks(float x = 0f, float y = 0f, float h = 0f)
        {
            // An axis left out is set back to 0, so a call without arguments releases the sticks,
            // and each call replaces the whole earlier setting.
            Host.SetAxis(InputNames.JoystickMoveX, x);
            Host.SetAxis(InputNames.JoystickMoveY, y);
            Host.SetAxis(InputNames.Horizontal, h);
        }
    }

    /// <summary>A machine with a rig (rig node, pivot, camera), an arm, a bucket and a ram.</summary>
    private static ArmCameraRig Build(Action<FreeLookCam1> configure, bool withTarget = true)
    {
        // Must come before the rig's first frame, which can already raise flags, as the fill flag
        // does when the bucket starts at 10.
        G.ResetForTests();
        FreeLookCam1? cam = null;
        Transform? pivot = null, arm = null, bucket = null;
        SceneObject? ram = null;
        var host = TestHost.With(scene =>
        {
            var rig = scene.CreateObject("Rig");
            pivot = scene.CreateObject("Pivot", rig).Transform;
            scene.CreateObject("Camera", pivot.SceneObject).AddComponent<Camera>();
            arm = scene.CreateObject("Arm").Transform;
            bucket = scene.CreateObject("Bucket").Transform;
            ram = scene.CreateObject("rode");
            cam = new FreeLookCam1 { m_AutoTargetPlayer = false, Target2 = arm, rode = ram, m_Target = withTarget ? bucket : null };
            // Runs before the component is added, so the machine type and starting angles are in
            // place when the rig starts.
            configure(cam);
            rig.AddComponent(cam);
        });
        // Tests therefore begin after one frame with the sticks at rest, and flags or limits from
        // that frame are already visible.
        host.Step();
        return new ArmCameraRig { Host = host, Cam = cam!, Pivot = pivot!, Arm = arm!, Bucket = bucket!, Ram = ram! };
    }

    /// <summary>
    /// Full stick moves the arm 1.5 degrees a frame. A hundred more frames would reach 151.5 but
    /// stop at 75, and the way down to -45 takes 80 of the 200 frames, so both ends are held for a
    /// while.
    /// </summary>
    [Fact]
    public void ArmTiltRisesAFrameAtATimeAndStopsAtItsLimits()
    {
        var r = Build(c => c.checkforExcavatoronly = true);
        r.Sticks(y: 1f);
        r.Frames();
        Assert.Equal(1.5f, r.Cam.m_TiltAngle, 3);
        r.Frames(100);
        Assert.Equal(75f, r.Cam.m_TiltAngle);
        r.Sticks(y: -1f);
        r.Frames(200);
        Assert.Equal(-45f, r.Cam.m_TiltAngle);
        // The arm part follows the tilt; the bucket follows the bucket tilt.
        Assert.True(Rotations.Angle(Rotations.Euler(-45f, 0f, 0f), r.Arm.Rotation) < 0.1f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 0f, 0f), r.Bucket.Rotation) < 0.1f);
    }

    /// <summary>
    /// The rig has had its first frame at normal speed, so the zeros show that ten paused frames
    /// with all sticks held add nothing to the angles or the flags.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroNothingIsReadOrMoved()
    {
        var r = Build(c => c.checkforExcavatoronly = true);
        r.Host.Runtime.Time.TimeScale = 0f;
        r.Sticks(x: 1f, y: 1f, h: 1f);
        r.Frames(10);
        Assert.Equal(0f, r.Cam.m_TiltAngle);
        Assert.Equal(0f, r.Cam.m_LookAngle);
        Assert.Equal(0f, r.Cam.TiltAngle1);
        Assert.False(G.bucketMoved || G.ArmAudioGoingDown || G.BucketAudioRotatingDown);
        Assert.Equal(Quaternion.Identity, r.Cam.Transform.LocalRotation);
    }

    /// <summary>Starts the rig outside every window (arms settle), then puts the bucket at <paramref name="bucket"/>.</summary>
    private static ArmCameraRig Probe(Action<FreeLookCam1> configure, float bucket)
    {
        // TiltMin1 is set after configure, so it overrides whatever the test chose. It has to be
        // in place before the rig starts, as probed angles go down to -80.
        var r = Build(c => { configure(c); c.TiltMin1 = 90f; });
        r.Frames();
        // Writing the angle directly skips the angles in between, so the next frame judges exactly
        // this value and no window is crossed on the way.
        r.Cam.TiltAngle1 = bucket;
        r.Frames();
        return r;
    }

    /// <summary>
    /// The window runs from -72 to -50 with both ends outside: -72 and -50 leave the flag clear,
    /// while -71.9 raises it.
    /// </summary>
    [Theory]
    [InlineData(-72f, false)]
    [InlineData(-71.9f, true)]
    [InlineData(-50f, false)]
    [InlineData(-60f, true)]
    public void ExcavatorEmptyWindowIsOpen(float bucket, bool raised)
    {
        Probe(c => c.checkforExcavatoronly = true, bucket);
        Assert.Equal(raised, G.RequiredAngleEmpty);
    }

    /// <summary>
    /// The bucket starts at -60, inside the empty window, and then at 10, inside the fill window.
    /// Build clears the flags each time, so the second result owes nothing to the first rig.
    /// </summary>
    [Fact]
    public void AWindowAlreadyEnteredAtTheFirstFrameIsReportedOnlyByArmsThatStartSet()
    {
        // The empty arm starts clear, the fill arm set.
        Build(c => { c.checkforExcavatoronly = true; c.TiltAngle1 = -60f; });
        Assert.False(G.RequiredAngleEmpty);
        Build(c => { c.checkforExcavatoronly = true; c.TiltAngle1 = 10f; });
        Assert.True(G.RequiredAngleFill);
    }

    /// <summary>
    /// The fill window lies between 0 and 52, ends excluded, so a bucket resting at exactly 0 does
    /// not count as filling.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(52f, false)]
    [InlineData(0.1f, true)]
    [InlineData(51.9f, true)]
    public void ExcavatorFillWindowIsOpen(float bucket, bool raised)
    {
        Probe(c => c.checkforExcavatoronly = true, bucket);
        Assert.Equal(raised, G.RequiredAngleFill);
    }

    [Fact]
    public void TheFillFlagIsRaisedOnEachEntryAndNeverClearedByTheRig()
    {
        var r = Build(c => { c.checkforExcavatoronly = true; c.TiltAngle1 = 10f; });
        Assert.True(G.RequiredAngleFill);
        // Positive h lowers the bucket from 10 to below 0, out of the fill window, yet the flag
        // stays up.
        r.Sticks(h: 1f);
        r.Frames(20);
        Assert.True(r.Cam.TiltAngle1 < 0f);
        Assert.True(G.RequiredAngleFill);
        Assert.True(G.bucketMoved);

        G.RequiredAngleFill = false; // the fill volume reports the bucket leaving
        // Ten frames back are too few to re-enter the window, so the flag stays clear; after
        // twenty the bucket is above 0 and the new entry raises it again.
        r.Sticks(h: -1f);
        r.Frames(10);
        Assert.False(G.RequiredAngleFill);
        r.Frames(10);
        Assert.True(r.Cam.TiltAngle1 > 0f);
        Assert.True(G.RequiredAngleFill);
    }

    /// <summary>
    /// The sound flag goes up at -80 or below and at 5 or above, ends included, unlike the open
    /// empty window checked with the same angles. The arm stands at 10 because the bucket may not
    /// rise above it, which would otherwise cut the 5 short.
    /// </summary>
    [Theory]
    [InlineData(-80f, true)]
    [InlineData(-79.9f, false)]
    [InlineData(5f, true)]
    [InlineData(4.9f, false)]
    [InlineData(-72f, false)]
    [InlineData(-60f, false)]
    public void LoaderBucketLimitsIncludeTheirEnds(float bucket, bool raised)
    {
        Probe(c => { c.checkforWheelLoaderonly = true; c.m_TiltAngle = 10f; c.TiltAngle1 = -20f; }, bucket);
        Assert.Equal(raised, G.LoaderBucketAudiofullAngle);
        Assert.Equal(bucket is > -72f and < -50f, G.LoaderRequiredAngleEmpty);
    }

    /// <summary>
    /// The arm at -30 pulls a bucket set to -10 down to -30, and the frame inside Build is enough
    /// to do it.
    /// </summary>
    [Fact]
    public void LoaderBucketIsHeldNoHigherThanTheArm()
    {
        var r = Build(c => { c.checkforWheelLoaderonly = true; c.m_TiltAngle = -30f; c.TiltAngle1 = -10f; });
        Assert.Equal(-30f, r.Cam.TiltAngle1);
    }

    [Fact]
    public void TruckRamStepsRunOnceInTheirWindowsAndTheBedAtRestReArmsThem()
    {
        var r = Build(c => c.checkfortruckonly = true);
        // Raise the bed from rest to -30 with the stick.
        r.Sticks(y: -1f);
        Assert.True(r.Host.RunUntil(() => r.Cam.m_TiltAngle <= -30f, 60));
        r.Sticks();
        r.Frames();
        Assert.Equal(11.5f, r.Ram.Transform.LocalScale.Y);
        // Euler angles read back here as 0 to 360, so a tilt of -26.5 degrees shows as 333.5.
        Assert.Equal(360f - 26.5f, r.Ram.Transform.LocalEulerAngles.X, 2);

        // Inside its window the step does not run again.
        r.Ram.Transform.LocalScale = Vector3.One;
        // The scale was set to 1 as a marker: a second run of the step would write 11.5 over it.
        r.Frames(3);
        Assert.Equal(1f, r.Ram.Transform.LocalScale.Y);

        // Back to exactly 0: the bed rests full and every step is armed again.
        r.Cam.m_TiltAngle = 0f;
        r.Frames();
        Assert.True(G.TruckfullAngle && G.TruckAudiofullAngle);
        Assert.True(r.Cam.onetimecheckforrode && r.Cam.onetimecheckforrode1 && r.Cam.onetimecheckforrode2);
    }

    /// <summary>
    /// The angles -35, -25 and -1 separate the ram steps. Each belongs to neither neighbour, so the
    /// ram keeps its starting scale of 1.
    /// </summary>
    [Theory]
    [InlineData(-35f)]
    [InlineData(-25f)]
    [InlineData(-1f)]
    public void NoRamStepRunsOnAWindowEdge(float bed)
    {
        var r = Build(c => c.checkfortruckonly = true);
        r.Frames();
        r.Cam.m_TiltAngle = bed;
        r.Frames();
        Assert.Equal(1f, r.Ram.Transform.LocalScale.Y);
    }

    /// <summary>
    /// A bed at -40 is in the dump window and takes the longest ram step, 14.7. At -20 the flag
    /// drops and the ram goes to 8.5, without passing through the middle step.
    /// </summary>
    [Fact]
    public void TruckEmptyWindowRaisesAndClearsTheDumpFlag()
    {
        var r = Build(c => c.checkfortruckonly = true);
        r.Cam.m_TiltAngle = -40f;
        r.Frames();
        Assert.True(G.TruckEmptyAngle);
        Assert.Equal(14.7f, r.Ram.Transform.LocalScale.Y);
        r.Cam.m_TiltAngle = -20f;
        r.Frames();
        Assert.False(G.TruckEmptyAngle);
        Assert.Equal(8.5f, r.Ram.Transform.LocalScale.Y);
    }

    /// <summary>
    /// Positive y raises the Down flag although it increases m_TiltAngle, and negative y the Up
    /// flag. An edge is a move away from zero, so three frames at 0.5 log one line.
    /// </summary>
    [Fact]
    public void ArmSoundEdgeIsLoggedOnceAndHoldsThroughAReversal()
    {
        var r = Build(c => c.checkforExcavatoronly = true);
        r.Sticks(y: 0.5f);
        r.Frames(3);
        Assert.True(G.ArmAudioGoingDown);
        Assert.Equal(1, r.Host.LogLines.Count("0.5"));
        r.Sticks(y: -0.5f);
        r.Frames(3);
        // No pass through zero: the first flag stays, no new edge.
        Assert.True(G.ArmAudioGoingDown);
        Assert.False(G.ArmAudioGoingUp);
        r.Sticks();
        r.Frames();
        Assert.False(G.ArmAudioGoingDown || G.ArmAudioGoingUp);
        r.Sticks(y: -1f);
        r.Frames();
        Assert.True(G.ArmAudioGoingUp);
    }

    /// <summary>
    /// Target2 still points at the arm here, so the arm staying at identity shows that a missing
    /// m_Target stops that part too.
    /// </summary>
    [Fact]
    public void ARigWithoutATargetTurnsItselfButNoMachinePart()
    {
        var r = Build(c => c.checkforExcavatoronly = true, withTarget: false);
        r.Sticks(x: 1f, y: 1f, h: 1f);
        r.Frames(10);
        Assert.True(r.Cam.Transform.LocalEulerAngles.Y > 1f);
        Assert.True(r.Pivot.LocalEulerAngles.X > 1f);
        Assert.Equal(Quaternion.Identity, r.Arm.Rotation);
        Assert.Equal(Quaternion.Identity, r.Bucket.Rotation);
    }

    /// <summary>
    /// The truck's yaw of 135 reaches both the rig and the arm on the next frame, with no stick
    /// held.
    /// </summary>
    [Fact]
    public void SetTruckRotationTakesOverTheMachineHeading()
    {
        var r = Build(c => c.checkfortruckonly = true);
        var truck = r.Host.Scene.CreateObject("Truck");
        truck.Transform.EulerAngles = new Vector3(0f, 135f, 0f);
        r.Cam.SetTruckRotation(truck, 0f, check: true);
        r.Frames();
        Assert.Equal(135f, r.Cam.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(135f, r.Arm.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Ten frames at full axis give 15 degrees, again 1.5 a frame, and the cab's yaw follows
    /// m_LookAngle. The moving flags drop in the first frame after both axes return to 0.
    /// </summary>
    [Fact]
    public void CabAndBoomRigTurnsTheCabTiltsTheBoomAndRaisesItsFlags()
    {
        G.ResetForTests();
        FreeLookCam? cam = null;
        Transform? cab = null, boom = null;
        var host = TestHost.With(scene =>
        {
            var rig = scene.CreateObject("Rig");
            var pivot = scene.CreateObject("Pivot", rig);
            scene.CreateObject("Camera", pivot).AddComponent<Camera>();
            cab = scene.CreateObject("Cab").Transform;
            boom = scene.CreateObject("Boom").Transform;
            cam = new FreeLookCam { m_AutoTargetPlayer = false, m_Target = cab, Target2 = boom };
            rig.AddComponent(cam);
        });
        host.SetAxis(InputNames.MouseX, 1f);
        host.SetAxis(InputNames.MouseY, 1f);
        host.Step(10);
        Assert.True(G.CabAudioMoving && G.BoomAudioGoingUp);
        Assert.Equal(15f, cam!.m_LookAngle, 3);
        // The boom stick tilts the other way from the arm stick.
        Assert.Equal(-15f, cam.m_TiltAngle, 3);
        Assert.Equal(15f, cab!.EulerAngles.Y, 2);
        host.Step(10);
        Assert.True(G.BoomAudiofullAngle);
        host.SetAxis(InputNames.MouseX, 0f);
        host.SetAxis(InputNames.MouseY, 0f);
        host.Step();
        Assert.False(G.CabAudioMoving || G.BoomAudioGoingUp);
    }
}
