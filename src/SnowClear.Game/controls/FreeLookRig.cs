using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// What both free-look rigs keep: turn and tilt speeds and limits, the current yaw and tilt, and
/// the pivot's and node's rotations captured at creation that the rigs aim at.
/// </summary>
public abstract class FreeLookRig : TargetFollowerRig
{
    public float m_TurnSpeed = 1.5f;
    public float m_TurnSmoothing;
    public float m_TiltMax = 75f;
    public float m_TiltMin = 45f;
    public bool m_VerticalAutoReturn;
    public float m_LookAngle;
    public float m_TiltAngle;
    public Vector3 m_PivotEulers;
    public Quaternion m_PivotTargetRot = Quaternion.Identity;
    public Quaternion m_TransformTargetRot = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        if (m_Pivot != null)
        {
            m_PivotEulers = m_Pivot.EulerAngles;
            m_PivotTargetRot = m_Pivot.LocalRotation;
        }
        m_TransformTargetRot = Transform.LocalRotation;
    }
}
