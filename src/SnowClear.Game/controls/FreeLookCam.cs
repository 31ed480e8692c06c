/*
 * Turns the raw mouse axes into two running angles, yaw in m_LookAngle and tilt in m_TiltAngle,
 * and poses the cab and boom from them. Unless time is stopped, Update moves the angles, rotates
 * m_Target and Target2, sets shared sound flags in GlobalScripts when a stick leaves or regains
 * zero, and ends in ApplyPose. SetRotation overwrites the yaw, so that the next Update starts from
 * a heading chosen elsewhere.
 */
using SnowClear.Platform.Runtime;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Controls;

/// <summary>The excavator's cab-and-boom rig: one stick yaws the cab, the other tilts the boom.</summary>
public class FreeLookCam : FreeLookRig
{
    public bool Onetimecheckx = true;
    public bool Onetimechecky = true;
    public Transform? Target2;
    public bool BoomMaxAngle;

    protected override void Update()
    {
        if (Time.TimeScale < float.Epsilon)
        {
            return;
        }
        float x = Input.GetAxisRaw(InputNames.MouseX);
        float y = Input.GetAxisRaw(InputNames.MouseY);

        m_LookAngle += x * m_TurnSpeed;
        m_TransformTargetRot = Rotations.Euler(0f, m_LookAngle, 0f);
        if (m_Target != null)
        {
            m_Target.Rotation = Rotations.Euler(0f, m_LookAngle, 0f);
        }

        if (m_VerticalAutoReturn)
        {
            // Tilt follows the stick directly and is level at 0: with the default limits, y = 0.5
            // gives -22.5 and y = -0.5 gives 37.5.
            m_TiltAngle = y > 0f ? Mathf.Lerp(0f, -m_TiltMin, y) : Mathf.Lerp(0f, m_TiltMax, -y);
        }
        else
        {
            m_TiltAngle -= y * m_TurnSpeed;
            m_TiltAngle = Mathf.Clamp(m_TiltAngle, -m_TiltMin, m_TiltMax);
        }

        if (x != 0f && Onetimecheckx)
        {
            G.CabAudioMoving = true;
            Onetimecheckx = false;
        }
        else if (x == 0f && !Onetimecheckx)
        {
            G.CabAudioMoving = false;
            Onetimecheckx = true;
        }

        // The direction is taken on the first nonzero frame and kept until y is exactly 0, which
        // clears both flags.
        if (y != 0f && Onetimechecky)
        {
            Log.Info(AxisReading.Text(y));
            if (y > 0f)
            {
                G.BoomAudioGoingUp = true;
            }
            else
            {
                G.BoomAudioGoingDown = true;
            }
            Onetimechecky = false;
        }
        else if (y == 0f && !Onetimechecky)
        {
            G.BoomAudioGoingUp = G.BoomAudioGoingDown = false;
            Onetimechecky = true;
        }

        Latch(m_TiltAngle >= 20f || m_TiltAngle <= -25f, ref BoomMaxAngle, ref G.BoomAudiofullAngle);

        m_PivotTargetRot = Rotations.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);
        if (m_Target != null && Target2 != null)
        {
            Target2.Rotation = Rotations.Euler(m_TiltAngle, m_LookAngle, m_PivotEulers.Z);
        }
        ApplyPose(m_PivotTargetRot, m_TransformTargetRot, m_TurnSmoothing);
    }

    /// <summary>Takes over the heading of <paramref name="obj"/> (or of the cab) when control passes to the excavator.</summary>
    public void SetRotation(SceneObject? obj, float yvalue, bool check)
    {
        // Update rebuilds the cab's rotation from m_LookAngle, so a stale angle would snap it
        // round. With check set and no obj, the old angle stays.
        if (check)
        {
            if (obj != null)
            {
                m_LookAngle = obj.Transform.EulerAngles.Y;
            }
        }
        else if (m_Target != null)
        {
            m_LookAngle = m_Target.EulerAngles.Y;
        }
    }
}
