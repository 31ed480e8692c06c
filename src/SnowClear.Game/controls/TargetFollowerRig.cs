using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

public enum FollowUpdateMode
{
    /// <summary>Follow in every physics step.</summary>
    FixedUpdate,

    /// <summary>Follow after every frame's updates.</summary>
    LateUpdate,

    /// <summary>Follow only when the owner calls <see cref="TargetFollowerRig.ManualUpdate"/>.</summary>
    ManualUpdate,
}

/// <summary>
/// Base of the free-look rigs: a node that follows a target, with a pivot (the camera's parent)
/// that tilts under it.
/// </summary>
public abstract class TargetFollowerRig : Script
{
    public Transform? m_Target;
    public bool m_AutoTargetPlayer = true;
    public FollowUpdateMode m_UpdateType = FollowUpdateMode.FixedUpdate;
    public float m_MoveSpeed = 1f;

    protected Transform? m_Pivot;

    public Transform? Target => m_Target;

    protected override void Awake()
    {
        // The pivot is the parent of the first camera on the rig.
        var cam = GetComponentInChildren<Camera>(includeInactive: true);
        m_Pivot = cam?.Transform.Parent;
    }

    protected override void Start()
    {
        FindTargetIfMissing();
    }

    // A rig switched on stands at its machine at once: gliding over from where it was last (the
    // machine's start, a site away) would show open sky while it travels.
    protected override void OnEnable()
    {
        if (m_Target != null && m_MoveSpeed > 0f)
        {
            Transform.Position = m_Target.Position;
        }
    }

    protected override void FixedUpdate()
    {
        if (m_UpdateType == FollowUpdateMode.FixedUpdate)
        {
            FindTargetIfMissing();
            FollowTarget(Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (m_UpdateType == FollowUpdateMode.LateUpdate)
        {
            FindTargetIfMissing();
            FollowTarget(Time.DeltaTime);
        }
    }

    public void ManualUpdate()
    {
        if (m_UpdateType == FollowUpdateMode.ManualUpdate)
        {
            FindTargetIfMissing();
            FollowTarget(Time.DeltaTime);
        }
    }

    public void SetTarget(Transform? target) => m_Target = target;

    /// <summary>Moves the rig node toward the target's position.</summary>
    public virtual void FollowTarget(float deltaTime)
    {
        if (m_Target == null)
        {
            return;
        }
        Transform.Position = Vector3.Lerp(Transform.Position, m_Target.Position, Mathf.Clamp01(m_MoveSpeed * deltaTime));
    }

    private void FindTargetIfMissing()
    {
        if (m_AutoTargetPlayer && !m_Target.IsAlive())
        {
            m_Target = FindWithTag("Player")?.Transform;
        }
    }

    /// <summary>
    /// Reports a condition's start and end through a flag: the flag changes only in the frame the
    /// condition starts or stops holding, and only while the arm allows it.
    /// </summary>
    protected static void Latch(bool condition, ref bool arm, ref bool flag)
    {
        if (condition && arm)
        {
            flag = true;
            arm = false;
        }
        else if (!condition && !arm)
        {
            flag = false;
            arm = true;
        }
    }

    protected void ApplyPose(Quaternion pivotTarget, Quaternion nodeTarget, float smoothing)
    {
        if (smoothing > 0f)
        {
            float t = smoothing * Time.DeltaTime;
            if (m_Pivot != null)
            {
                m_Pivot.LocalRotation = Rotations.Slerp(m_Pivot.LocalRotation, pivotTarget, t);
            }
            Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, nodeTarget, t);
        }
        else
        {
            if (m_Pivot != null)
            {
                m_Pivot.LocalRotation = pivotTarget;
            }
            Transform.LocalRotation = nodeTarget;
        }
    }
}
