/*
 * Keeps two tilts and one heading from the sticks and poses a two-part tool with them: m_TiltAngle
 * drives Target2, TiltAngle1 drives m_Target, and both share m_LookAngle. Update moves and clamps
 * the angles, lets the chosen machine's method (LoaderWindows, TruckBed or ExcavatorWindows) test
 * them, then handles the sound edges and writes the rotations. The results reach other scripts as
 * flags in GlobalScripts, while the bools here remember what has already been reported.
 * SetTruckRotation replaces the heading between updates.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Controls;

/// <summary>
/// Arm-and-bucket rig: the sticks turn the rig, tilt the arm (or the truck's dump bed) and curl the
/// bucket, and raise the angle and sound flags the digging and sound scripts read. One class serves
/// the excavator, the dump truck and the wheel loader through three mode switches.
/// </summary>
public class FreeLookCam1 : FreeLookRig
{

    public Transform? Target2;
    public float TiltAngle1;
    public float TurnSpeed1 = 1.5f;
    public float TiltMax1 = 75f;
    /// <summary>
    /// Lower limits are stored as positive sizes and negated in the clamp, so 45 allows down to
    /// -45. A machine that must reach the -80 test in LoaderWindows needs at least 80 here.
    /// </summary>
    public float TiltMin1 = 45f;

    public bool checkfortruckonly;

    /// <summary>How much of the tool's tilt the camera's pivot takes: 1 rides with it, less keeps the view steadier.</summary>
    public float PivotTiltShare = 1f;
    public bool checkforExcavatoronly;
    public bool checkforWheelLoaderonly;
    public SceneObject? rode;

    public bool checkempty;
    public bool checkfill = true;
    public bool Loadercheckempty;
    public bool Loadercheckfill = true;
    public bool checkemptytruck;
    public bool checkfilltruck = true;
    /// <summary>
    /// True while the stick rests, meaning the next push may raise a sound flag; Onetimechecky1
    /// does the same for the bucket axis.
    /// </summary>
    public bool Onetimechecky = true;
    public bool Onetimechecky1 = true;
    public bool OnetimecheckTruckMaxAngle;
    public bool OnetimecheckArmMaxAngle;
    public bool OnetimecheckArmMinAngle;
    public bool OnetimecheckBucketMaxAngle;
    public bool OnetimecheckBucketMinAngle;
    /// <summary>
    /// Each of these three is true while its ram step may still be applied; applying one step
    /// disarms it and arms the other two.
    /// </summary>
    public bool onetimecheckforrode = true;
    public bool onetimecheckforrode1 = true;
    public bool onetimecheckforrode2 = true;
    public bool OnetimecheckLoaderBucketMaxAngle;
    public bool OnetimecheckLoaderBucketMinAngle;
    public bool OnetimecheckLoaderArmMaxAngle;
    public bool OnetimecheckLoaderArmMinAngle;

    protected override void Awake()
    {
        base.Awake();
        onetimecheckforrode = onetimecheckforrode1 = onetimecheckforrode2 = true;
    }

    protected override void Update()
    {
        // Stopping before the input is read keeps angles and flags as they were during a pause.
        if (Time.TimeScale < float.Epsilon)
        {
            return;
        }
        float x = Input.GetAxisRaw(InputNames.JoystickMoveX);
        float y = Input.GetAxisRaw(InputNames.JoystickMoveY);
        float h = Input.GetAxisRaw(InputNames.Horizontal);

        m_LookAngle += x * m_TurnSpeed;
        m_TransformTargetRot = Rotations.Euler(0f, m_LookAngle, 0f);

        if (m_VerticalAutoReturn)
        {
            // In this mode a negative y gives level, and the horizontal axis leaves TiltAngle1 and
            // G.bucketMoved untouched.
            m_TiltAngle = y > 0f ? Mathf.Lerp(0f, -m_TiltMin, y) : 0f;
        }
        else
        {
            m_TiltAngle += y * m_TurnSpeed;
            // The signs differ: a positive y raises m_TiltAngle, a positive h lowers TiltAngle1.
            // The direction tests in the sound methods rely on this.
            TiltAngle1 -= h * TurnSpeed1;
            G.bucketMoved = h != 0f;
            m_TiltAngle = Mathf.Clamp(m_TiltAngle, -m_TiltMin, m_TiltMax);
            TiltAngle1 = Mathf.Clamp(TiltAngle1, -TiltMin1, TiltMax1);
        }

        // These checks come after the clamp, so they judge reachable angles, and before the
        // rotations are written, because the loader and truck methods may still lower TiltAngle1.
        if (checkforWheelLoaderonly)
        {
            LoaderWindows();
        }
        if (checkfortruckonly)
        {
            TruckBed();
        }
        if (checkforExcavatoronly)
        {
            ExcavatorWindows();
        }
        ArmSoundEdge(y);
        BucketSoundEdge(h);

        // Only the pivot is scaled: at a tilt of -40 and a share of 0.25 it aims at -10, while
        // Target2 still takes the full -40.
        m_PivotTargetRot = Rotations.Euler(m_TiltAngle * PivotTiltShare, m_PivotEulers.Y, m_PivotEulers.Z);
        if (m_Target != null)
        {
            if (Target2 != null)
            {
                Target2.Rotation = Rotations.Euler(m_TiltAngle, m_LookAngle, m_PivotEulers.Z);
            }
            m_Target.Rotation = Rotations.Euler(TiltAngle1, m_LookAngle, m_PivotEulers.Z);
        }
        ApplyPose(m_PivotTargetRot, m_TransformTargetRot, m_TurnSmoothing);
    }

    /// <summary>Takes over the heading of <paramref name="obj"/> (or of the arm) so a switch into the machine does not swing it.</summary>
    public void SetTruckRotation(SceneObject? obj, float yvalue, bool check)
    {
        // Only the heading is taken over; both tilts stay. With check set and no obj, the heading
        // stays too.
        if (check)
        {
            if (obj != null)
            {
                m_LookAngle = obj.Transform.EulerAngles.Y;
            }
        }
        else if (Target2 != null)
        {
            m_LookAngle = Target2.EulerAngles.Y;
        }
    }

    private void LoaderWindows()
    {
        // The bucket may not tilt above the arm: arm 3 and bucket 20 give bucket 3. The fill
        // window below, above 0 and under 52, therefore also needs the arm above 0.
        TiltAngle1 = MathF.Min(TiltAngle1, m_TiltAngle);
        Latch(TiltAngle1 > -72f && TiltAngle1 < -50f, ref Loadercheckempty, ref G.LoaderRequiredAngleEmpty);
        Latch(TiltAngle1 > 0f && TiltAngle1 < 52f, ref Loadercheckfill, ref G.LoaderRequiredAngleFill);
        Latch(TiltAngle1 <= -80f, ref OnetimecheckLoaderBucketMinAngle, ref G.LoaderBucketAudiofullAngle);
        Latch(TiltAngle1 >= 5f, ref OnetimecheckLoaderBucketMaxAngle, ref G.LoaderBucketAudiofullAngle);
        Latch(m_TiltAngle <= -70f, ref OnetimecheckLoaderArmMinAngle, ref G.LoaderArmAudiofullAngle);
        Latch(m_TiltAngle >= 5f, ref OnetimecheckLoaderArmMaxAngle, ref G.LoaderArmAudiofullAngle);
    }

    private void TruckBed()
    {
        // The bed rises towards negative angles, and TiltAngle1 is held at or below it.
        TiltAngle1 = MathF.Min(TiltAngle1, m_TiltAngle);

        // The hydraulic ram grows in three steps as the bed rises.
        if (m_TiltAngle > -35f && m_TiltAngle < -25f && onetimecheckforrode)
        {
            SetRam(11.5f, -26.5f);
            (onetimecheckforrode, onetimecheckforrode1, onetimecheckforrode2) = (false, true, true);
        }
        // The bounds are strict, so at exactly -35 no step matches and the ram keeps its last
        // shape; beyond -45 it likewise keeps whatever it had.
        if (m_TiltAngle > -45f && m_TiltAngle < -35f && onetimecheckforrode1)
        {
            SetRam(14.7f, -28.3f);
            (onetimecheckforrode, onetimecheckforrode1, onetimecheckforrode2) = (true, false, true);
        }
        if (m_TiltAngle > -25f && m_TiltAngle < -1f && onetimecheckforrode2)
        {
            SetRam(8.5f, -25f);
            (onetimecheckforrode, onetimecheckforrode1, onetimecheckforrode2) = (true, true, false);
        }

        bool inEmptyWindow = m_TiltAngle > -47f && m_TiltAngle < -35f;
        // checkemptytruck starts false, so a first frame outside the window clears the shared flag
        // and arms this test. After that, reaching -40 raises the flag once, and passing -47 or
        // -35 clears it.
        if (inEmptyWindow && checkemptytruck)
        {
            G.TruckEmptyAngle = true;
            checkemptytruck = false;
        }
        else if (!inEmptyWindow && !checkemptytruck)
        {
            G.TruckEmptyAngle = false;
            checkemptytruck = true;
            onetimecheckforrode = true;
            onetimecheckforrode1 = true;
        }

        // Equality works when the clamp stops the bed at an m_TiltMax of 0; a bed at -0.1 is not
        // yet down. Arrival silences both movement flags once, even with the stick still held.
        if (m_TiltAngle == 0f && checkfilltruck)
        {
            G.TruckfullAngle = true;
            G.TruckAudioBackisGoingUp = false;
            G.TruckAudioBackisGoingDown = false;
            G.TruckAudiofullAngle = true;
            onetimecheckforrode = onetimecheckforrode1 = onetimecheckforrode2 = true;
            checkfilltruck = false;
        }
        else if (m_TiltAngle != 0f && !checkfilltruck)
        {
            G.TruckfullAngle = false;
            G.TruckAudiofullAngle = false;
            checkfilltruck = true;
        }

        Latch(m_TiltAngle <= -45f, ref OnetimecheckTruckMaxAngle, ref G.TruckAudiofullAngle);
    }

    private void SetRam(float length, float angle)
    {
        // Without a ram object nothing is drawn differently, yet the caller still marks the step
        // as applied.
        if (rode == null)
        {
            return;
        }
        var s = rode.Transform.LocalScale;
        rode.Transform.LocalScale = new Vector3(s.X, length, s.Z);
        rode.Transform.LocalEulerAngles = new Vector3(angle, 0f, 0f);
    }

    private void ExcavatorWindows()
    {
        Latch(TiltAngle1 > -72f && TiltAngle1 < -50f, ref checkempty, ref G.RequiredAngleEmpty);

        // The fill flag is only ever raised here; the digging side clears it.
        bool inFill = TiltAngle1 > 0f && TiltAngle1 < 52f;
        // One entry raises the flag once. If it is cleared while the bucket stays at 30, it is not
        // raised again until the bucket leaves the window and returns.
        if (inFill && checkfill)
        {
            G.RequiredAngleFill = true;
            checkfill = false;
        }
        else if (!inFill && !checkfill)
        {
            checkfill = true;
        }

        // Both ends of the bucket's travel report through one shared flag, each with its own bool;
        // the arm's two ends do the same.
        Latch(TiltAngle1 <= -70f, ref OnetimecheckBucketMinAngle, ref G.BucketAudiofullAngle);
        Latch(TiltAngle1 >= 50f, ref OnetimecheckBucketMaxAngle, ref G.BucketAudiofullAngle);
        Latch(m_TiltAngle <= -70f, ref OnetimecheckArmMinAngle, ref G.ArmAudiofullAngle);
        Latch(m_TiltAngle >= 10f, ref OnetimecheckArmMaxAngle, ref G.ArmAudiofullAngle);
    }

    private void ArmSoundEdge(float y)
    {
        if (y != 0f && Onetimechecky)
        {
            Log.Info(AxisReading.Text(y));
            if (checkforExcavatoronly)
            {
                // A positive y moves the arm towards m_TiltMax, which counts as going down.
                Raise(y > 0f, ref G.ArmAudioGoingDown, ref G.ArmAudioGoingUp);
            }
            if (checkfortruckonly)
            {
                Raise(y > 0f, ref G.TruckAudioBackisGoingDown, ref G.TruckAudioBackisGoingUp);
            }
            if (checkforWheelLoaderonly)
            {
                Raise(y > 0f, ref G.LoaderArmAudioGoingDown, ref G.LoaderArmAudioGoingUp);
            }
            Onetimechecky = false;
        }
        else if (y == 0f && !Onetimechecky)
        {
            if (checkforExcavatoronly)
            {
                G.ArmAudioGoingUp = G.ArmAudioGoingDown = false;
            }
            if (checkforWheelLoaderonly)
            {
                G.LoaderArmAudioGoingUp = G.LoaderArmAudioGoingDown = false;
            }
            if (checkfortruckonly)
            {
                G.TruckAudioBackisGoingUp = G.TruckAudioBackisGoingDown = false;
            }
            Onetimechecky = true;
        }
    }

    /// <summary>
    /// Sets one flag and leaves the other alone; clearing both is left to the release branches of
    /// the callers.
    /// </summary>
    private static void Raise(bool positive, ref bool whenPositive, ref bool whenNegative)
    {
        if (positive)
        {
            whenPositive = true;
        }
        else
        {
            whenNegative = true;
        }
    }

    private void BucketSoundEdge(float h)
    {
        if (h != 0f && Onetimechecky1)
        {
            Log.Info(AxisReading.Text(h));
            if (checkforExcavatoronly)
            {
                Raise(h > 0f, ref G.BucketAudioRotatingDown, ref G.BucketAudioRotatingUp);
            }
            if (checkforWheelLoaderonly)
            {
                Raise(h > 0f, ref G.LoaderBucketAudioRotatingDown, ref G.LoaderBucketAudioRotatingUp);
            }
            if (checkfortruckonly)
            {
                // The order is reversed from the arm's call because a positive h lowers the angle,
                // and lower means a raised bed. Both axes share these two flags.
                Raise(h > 0f, ref G.TruckAudioBackisGoingUp, ref G.TruckAudioBackisGoingDown);
            }
            Onetimechecky1 = false;
        }
        else if (h == 0f && !Onetimechecky1)
        {
            if (checkforExcavatoronly)
            {
                G.BucketAudioRotatingUp = G.BucketAudioRotatingDown = false;
            }
            if (checkforWheelLoaderonly)
            {
                G.LoaderBucketAudioRotatingUp = G.LoaderBucketAudioRotatingDown = false;
            }
            if (checkfortruckonly)
            {
                G.TruckAudioBackisGoingUp = G.TruckAudioBackisGoingDown = false;
            }
            Onetimechecky1 = true;
        }
    }
}
