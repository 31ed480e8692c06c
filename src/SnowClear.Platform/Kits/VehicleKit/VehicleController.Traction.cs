using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

public partial class VehicleController
{
    /// <summary>
    /// Contacts the tyres grip with: driven wheels push with the engine's torque at once, less what
    /// the brake holds back; every contact keeps what is left of its grip for rolling resistance and
    /// brake. Returns how many contacts were made.
    /// </summary>
    private int GripWithTyres(ref StepMotion m, float throttle, float brake, float ratio)
    {
        int driven = 0;
        foreach (var wheel in _wheels)
        {
            if (wheel.Driven)
            {
                driven++;
            }
        }
        int n = 0;
        float brakeForcePerWheel = brake * BrakeTorque;
        float curve = TorqueCurve(ratio);
        float engineForce = throttle * EngineTorque * curve;
        // Loose snow holds back harder the faster a tyre ploughs into it, so a machine can creep off but not race through.
        float churn = 0.4f + (0.6f * Mathf.Clamp01(MathF.Abs(_forwardSpeed) / 8f));
        foreach (var wheel in _wheels)
        {
            if (!wheel.Grounded)
            {
                continue;
            }
            Quaternion steerRot = Rotations.AngleAxis(wheel.SteerAngle, m.Up);
            ref var ct = ref _contacts[n++];
            ct = MakeContact(wheel.ContactPoint, wheel.ContactNormal, Vector3.Transform(m.Forward, steerRot), wheel.Load, wheel.SurfaceGrip);
            float brakeForce = (brakeForcePerWheel / MathF.Max(wheel.Radius, 0.05f)) + (brake * BrakeLoadShare * wheel.Load);
            if (wheel.Driven && driven > 0)
            {
                // The brake holds the wheel against the engine before any drive reaches the ground.
                float drive = engineForce / driven / MathF.Max(wheel.Radius, 0.05f);
                drive = MathF.Sign(drive) * MathF.Max(0f, MathF.Abs(drive) - brakeForce);
                drive = Mathf.Clamp(drive, -ct.LimitForward, ct.LimitForward);
                m.Push(ct.Forward * (drive * m.Dt), ct.Point - m.Lever);
            }
            float resist = ((RollingResistance + (SnowDrag * wheel.SnowDepth * churn) + WorkDrag) * wheel.Load) + brakeForce;
            if (EngineRunning && MathF.Abs(throttle) < 0.05f)
            {
                resist += EngineBrake * wheel.Load;
            }
            if (ratio > 1.02f)
            {
                // Past the governor the engine holds the machine back.
                resist += 0.3f * wheel.Load;
            }
            ct.LimitForward = MathF.Min(resist, ct.LimitForward);
        }
        return n;
    }

    /// <summary>
    /// Contacts the two tracks grip with: each side is driven toward a track speed, the sides apart
    /// by the steer, so the machine turns on the spot. Returns how many contacts were made.
    /// </summary>
    private int GripWithTracks(float throttle, float steer, float brake, float ratio, float vmax)
    {
        int n = 0;
        float brakeForcePerWheel = brake * BrakeTorque;
        float halfTrack = 0.5f * MathF.Max(TrackWidth, 0.5f);
        float turn = TrackTurnRate * Mathf.Deg2Rad * halfTrack * (1f - (0.5f * Mathf.Clamp01(ratio)));
        float dir = throttle >= 0f ? vmax : vmax * ReverseSpeedFraction;
        // Tracks churn through loose snow slower than they run on packed ground.
        dir *= MathF.Max(0.2f, 1f - (TrackSnowDrag * SnowDepth) - WorkDrag);
        for (int side = -1; side <= 1; side += 2)
        {
            float target = EngineRunning && brake <= 0f ? Mathf.Clamp((throttle * dir) - (side * steer * turn), -vmax, vmax) : 0f;
            n = AddTrackContact(n, side, target, brakeForcePerWheel);
        }
        return n;
    }

    /// <summary>Share of peak torque at a fraction of top speed: strongest low down, governed to nothing at the top.</summary>
    private static float TorqueCurve(float speedRatio)
    {
        float x = Mathf.Clamp01(speedRatio);
        float torque = 0.85f + (0.5f * x) - (0.55f * x * x);
        float governor = Mathf.Clamp01((1f - speedRatio) / 0.08f);
        return torque * governor;
    }

    private int AddTrackContact(int n, int side, float targetSpeed, float brakeForcePerWheel)
    {
        // One grip point per track, under its middle: tracks slip sideways as a whole, so turning on the spot is free of scrub.
        Vector3 point = Vector3.Zero, normal = Vector3.Zero;
        float load = 0f, grip = 0f, brakeForce = 0f;
        foreach (var wheel in _wheels)
        {
            if (!wheel.Grounded || MathF.Sign(wheel.RestLocal.X) != side)
            {
                continue;
            }
            point += wheel.ContactPoint * wheel.Load;
            normal += wheel.ContactNormal;
            load += wheel.Load;
            grip += wheel.SurfaceGrip * wheel.Load;
            brakeForce += brakeForcePerWheel / MathF.Max(wheel.Radius, 0.05f);
        }
        if (load <= 0f)
        {
            return n;
        }
        ref var ct = ref _contacts[n];
        ct = MakeContact(point / load, Vector3.Normalize(normal), Transform.Forward, load, grip / load);
        ct.TargetSpeed = targetSpeed;
        float drive = EngineRunning ? EngineTorque / MathF.Max(WheelRadiusOfSide(side), 0.05f) : 0f;
        ct.LimitForward = MathF.Min(ct.LimitForward, drive + brakeForce + (RollingResistance * load));
        return n + 1;
    }

    private float WheelRadiusOfSide(int side)
    {
        foreach (var wheel in _wheels)
        {
            if (MathF.Sign(wheel.RestLocal.X) == side)
            {
                return wheel.Radius;
            }
        }
        return WheelRadius;
    }

    private Contact MakeContact(Vector3 point, Vector3 normal, Vector3 heading, float load, float surfaceGrip)
    {
        Vector3 f = Rotations.SafeNormalize(heading - (normal * Vector3.Dot(heading, normal)));
        if (f == Vector3.Zero)
        {
            f = Transform.Forward;
        }
        return new Contact
        {
            Point = point,
            Forward = f,
            Side = Vector3.Normalize(Vector3.Cross(normal, f)),
            LimitForward = LongitudinalGrip * surfaceGrip * load,
            LimitSide = LateralGrip * surfaceGrip * load,
        };
    }
}
