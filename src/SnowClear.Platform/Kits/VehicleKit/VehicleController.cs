using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// A drivable machine: throttle, brake and steering from the player (when it takes input), an
/// engine that can be toggled, and the limits the level set-up writes.
/// </summary>
public class VehicleController : Script
{
    /// <summary>Whether the player's controls drive this vehicle.</summary>
    public bool TakesPlayerInput = true;

    public bool EngineRunning = true;

    /// <summary>Loudest the engine loop may play, 0..1.</summary>
    public float MaxEngineVolume = 1f;

    /// <summary>Top speed in km/h.</summary>
    public float MaxSpeed = 40f;

    /// <summary>Brake torque in N·m at full brake input.</summary>
    public float BrakeTorque = 3000f;

    /// <summary>Player brake, 0..1; level scripts write values far above 1 to hold the machine dead still.</summary>
    public float BrakeInput;

    /// <summary>Drive torque at the wheels in N·m.</summary>
    public float EngineTorque = 9000f;

    /// <summary>Steering lock in degrees at standstill; it narrows with speed.</summary>
    public float MaxSteerAngle = 32f;

    /// <summary>Skid-steer on tracks: turns on the spot.</summary>
    public bool Tracked;

    public float Mass = 12000f;
    public float WheelBase = 4f;
    public float WheelRadius = 0.5f;

    public float ChaseCameraDistance = 10f;
    public float ChaseCameraHeight = 3.5f;

    /// <summary>Throttle and steering pushed by on-screen controls, -1..1; merged with the keyboard axes.</summary>
    public float ThrottleInput;
    public float SteerInput;
    public bool HandbrakeInput;

    private float _speed; // m/s along the vehicle's forward, signed

    /// <summary>Speed in km/h, never negative.</summary>
    public float Speed => MathF.Abs(_speed) * 3.6f;

    /// <summary>1 while moving forward (or still), -1 while reversing.</summary>
    public int Direction => _speed < -0.05f ? -1 : 1;

    public float EngineRpm { get; private set; }

    public void ToggleEngine() => EngineRunning = !EngineRunning;

    protected internal override void OnEnable() => VehicleSceneManager.For(Runtime).Register(this);

    protected internal override void OnDisable() => VehicleSceneManager.For(Runtime).Unregister(this);

    protected internal override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        float throttle = 0f, steer = 0f, brake = MathF.Max(0f, BrakeInput);
        if (TakesPlayerInput)
        {
            throttle = Strongest(ThrottleInput, Input.GetAxis("Vertical"));
            steer = Strongest(SteerInput, Input.GetAxis("Horizontal"));
            if (HandbrakeInput || Input.GetKey(KeyCode.Space))
            {
                brake = MathF.Max(brake, 1f);
            }
        }
        if (!EngineRunning)
        {
            throttle = 0f;
        }

        // Longitudinal: drive force, rolling drag on snow, brakes.
        float drive = throttle * EngineTorque / (WheelRadius * Mass);
        float maxMs = MaxSpeed / 3.6f;
        if (MathF.Abs(_speed) >= maxMs && MathF.Sign(throttle) == MathF.Sign(_speed))
        {
            drive = 0f;
        }
        // Rolling resistance on snow plus air drag, then four braked wheels.
        float decel = 0.3f + (0.004f * _speed * _speed) + (brake * BrakeTorque * 4f / (WheelRadius * Mass));
        _speed += drive * dt;
        float stop = decel * dt;
        _speed = MathF.Abs(_speed) <= stop ? 0f : _speed - (MathF.Sign(_speed) * stop);
        _speed = Mathf.Clamp(_speed, -maxMs * 0.5f, maxMs);

        // Steering narrows with speed; tracks turn on the spot.
        float yawRate;
        if (Tracked)
        {
            yawRate = steer * 35f * (1f - (0.5f * Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(maxMs, 0.1f))));
        }
        else
        {
            float lockAngle = MaxSteerAngle / (1f + (MathF.Abs(_speed) * 0.08f));
            yawRate = _speed / WheelBase * MathF.Tan(steer * lockAngle * Mathf.Deg2Rad) * Mathf.Rad2Deg;
        }
        if (yawRate != 0f)
        {
            Transform.Rotate(Rotations.Up, yawRate * dt, world: true);
        }
        if (_speed != 0f)
        {
            Vector3 fwd = Transform.Forward;
            fwd = Rotations.SafeNormalize(new Vector3(fwd.X, 0f, fwd.Z));
            Transform.Position += fwd * (_speed * dt);
        }
        EngineRpm = EngineRunning ? 800f + (Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(maxMs, 0.1f)) * 1400f) + (MathF.Abs(throttle) * 300f) : 0f;
    }

    private static float Strongest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;
}
