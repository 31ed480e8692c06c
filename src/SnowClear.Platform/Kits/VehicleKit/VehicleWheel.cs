using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// A wheel (or a track roller) of a <see cref="VehicleController"/>: scene data says where it sits,
/// how big it is and how its suspension springs. The node's pose at start is the wheel's centre
/// at rest; the controller casts a ray down from half a suspension length above it and moves the
/// node with the suspension, the steering and the spin.
/// </summary>
public sealed class VehicleWheel : Component
{
    public float Radius = 0.5f;

    /// <summary>Full travel of the suspension in metres; at rest the wheel sits in the middle of it.</summary>
    public float SuspensionLength = 0.4f;

    /// <summary>Spring rate in N/m; 0 picks one that carries this wheel's share of the machine at mid travel.</summary>
    public float Spring;

    /// <summary>Damper rate in N·s/m; 0 picks one a little under critical damping.</summary>
    public float Damper;

    /// <summary>Turned by the steering (front wheels of a wheeled machine).</summary>
    public bool Steered;

    /// <summary>Takes the engine's torque.</summary>
    public bool Driven = true;

    // Set up by the controller.
    internal Vector3 RestLocal;          // centre at rest, in the vehicle's space
    internal Quaternion RestRotation = Quaternion.Identity; // the node's local rotation at rest
    internal Vector3 RestNodeLocal;      // the node's local position at rest
    internal bool Visual;                // a node the controller may move

    // Per step.
    internal bool Grounded;
    internal float Compression;          // 0 fully out .. SuspensionLength fully in
    internal float Load;                 // suspension force, N
    internal Vector3 ContactPoint;
    internal Vector3 ContactNormal;
    internal float SurfaceGrip = 1f;
    internal float SnowDepth;            // loose snow under the wheel, m
    internal float SteerAngle;
    internal float SpinDegrees;
}
