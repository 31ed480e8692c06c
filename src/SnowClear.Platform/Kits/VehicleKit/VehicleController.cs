using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// A drivable machine on physics: a rigid body carried by ray-cast wheels (spring and damper
/// suspension, grip that is lower on snow), an engine with a torque curve, brakes and steering
/// that narrows with speed; with <see cref="Tracked"/> it skid-steers and turns on the spot.
/// Throttle, brake and steering come from the player while it takes input.
/// </summary>
public class VehicleController : Script
{
    private const float Gravity = 9.81f;
    private const int SolverIterations = 8;

    /// <summary>Whether the player's controls drive this vehicle.</summary>
    public bool TakesPlayerInput = true;

    /// <summary>
    /// Whether the keys, sticks and triggers drive it too (the on-screen controls always do). A game
    /// switches this off while the same keys work the machine's tools.
    /// </summary>
    public bool ReadsDevices = true;

    public bool EngineRunning = true;

    /// <summary>Loudest the engine loop may play, 0..1.</summary>
    public float MaxEngineVolume = 1f;

    /// <summary>Top speed in km/h (reverse: <see cref="ReverseSpeedFraction"/> of it).</summary>
    public float MaxSpeed = 40f;

    public float ReverseSpeedFraction = 0.5f;

    /// <summary>Brake torque per wheel in N·m at full brake input.</summary>
    public float BrakeTorque = 3000f;

    /// <summary>Player brake, 0..1; level scripts write values far above 1 to hold the machine dead still.</summary>
    public float BrakeInput;

    /// <summary>Brake held while the vehicle takes no input, so a parked machine does not roll away.</summary>
    public float ParkingBrake = 1f;

    /// <summary>Peak drive torque at the wheels in N·m (for tracks: per side).</summary>
    public float EngineTorque = 9000f;

    public float IdleRpm = 800f;
    public float MaxRpm = 2200f;

    /// <summary>Steering lock in degrees at standstill; it narrows with speed.</summary>
    public float MaxSteerAngle = 32f;

    /// <summary>How fast the wheels turn to the asked lock, degrees per second.</summary>
    public float SteerSpeed = 90f;

    /// <summary>Skid-steer on tracks: turns on the spot.</summary>
    public bool Tracked;

    /// <summary>Turn rate of a tracked machine at full steer and standstill, degrees per second.</summary>
    public float TrackTurnRate = 35f;

    public float Mass = 12000f;

    // Layout of the wheels made when scene data gives none.
    public float WheelBase = 4f;
    public float TrackWidth = 2.4f;
    public float WheelRadius = 0.5f;

    /// <summary>Friction coefficients of the tyres along and across their rolling direction, on bare ground.</summary>
    public float LongitudinalGrip = 1f;
    public float LateralGrip = 0.9f;

    /// <summary>Grip factor per terrain splat layer: snow, dug earth, road; other colliders use <see cref="DefaultSurfaceGrip"/>.</summary>
    public float[] SurfaceGrips = [0.55f, 0.75f, 0.9f];
    public float DefaultSurfaceGrip = 0.8f;

    public float RollingResistance = 0.02f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers = LayerMask.Everything;

    public float ChaseCameraDistance = 10f;
    public float ChaseCameraHeight = 3.5f;

    /// <summary>Throttle and steering pushed by on-screen controls, -1..1; merged with the keyboard axes.</summary>
    public float ThrottleInput;
    public float SteerInput;
    public bool HandbrakeInput;

    /// <summary>The engine loop; made at start when scene data gives none.</summary>
    public AudioSource? EngineSound;

    private static readonly Lazy<AudioClip> s_motorHum = new(() => AudioSynth.MotorHum("Engine hum"));

    private readonly List<VehicleWheel> _wheels = [];
    private readonly Contact[] _contacts = new Contact[16];
    private Rigidbody? _body;
    private float _forwardSpeed; // m/s along the vehicle's forward, signed
    private float _steer;         // smoothed steering, -1..1
    private float _throttle;

    /// <summary>Speed in km/h, never negative; a machine at rest reads 0.</summary>
    public float Speed
    {
        get
        {
            float kmh = MathF.Abs(_forwardSpeed) * 3.6f;
            return kmh < 0.05f ? 0f : kmh;
        }
    }

    /// <summary>1 while moving forward (or still), -1 while reversing.</summary>
    public int Direction => _forwardSpeed < -0.05f ? -1 : 1;

    public float EngineRpm { get; private set; }

    public Rigidbody? Body => _body;

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>How many wheels touch the ground after the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    public void ToggleEngine()
    {
        EngineRunning = !EngineRunning;
        UpdateSound();
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null)
        {
            _body = new Rigidbody { Mass = Mass, Drag = 0.02f, AngularDrag = 0.6f };
            SceneObject.AddComponent(_body);
        }
        // A copy made from a template arrives with its template's list; it gathers its own wheels.
        _wheels.Clear();
        foreach (var w in SceneObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true))
        {
            _wheels.Add(w);
            w.Visual = true;
        }
        if (_wheels.Count == 0)
        {
            AddDefaultWheels();
        }
        if (_wheels.Count > _contacts.Length)
        {
            _wheels.RemoveRange(_contacts.Length, _wheels.Count - _contacts.Length);
        }
        foreach (var w in _wheels)
        {
            w.RestNodeLocal = w.Transform.LocalPosition;
            w.RestRotation = w.Transform.LocalRotation;
            w.RestLocal = Transform.InverseTransformPoint(w.Transform.Position);
        }
        if (SceneObject.GetComponentInChildren<Collider>(includeInactive: true) == null)
        {
            AddDefaultChassis();
        }
        if (EngineSound == null)
        {
            EngineSound = new AudioSource { Clip = s_motorHum.Value, Loop = true, SpatialBlend = 0.6f, MinDistance = 6f, MaxDistance = 120f, PlayOnAwake = false };
            SceneObject.AddComponent(EngineSound);
        }
    }

    protected internal override void OnEnable()
    {
        VehicleSceneManager.For(Runtime).Register(this);
        UpdateSound();
    }

    protected internal override void OnDisable() => VehicleSceneManager.For(Runtime).Unregister(this);

    protected internal override void FixedUpdate()
    {
        var rb = _body;
        float dt = Time.DeltaTime;
        if (rb == null || rb.Body == null || rb.IsKinematic || dt <= 0f)
        {
            return;
        }
        ReadControls(out float throttle, out float steer, out float brake);

        Vector3 fwd = Transform.Forward;
        Vector3 up = Transform.Up;
        Vector3 com = rb.Position;
        Vector3 v = rb.Velocity;
        Vector3 w = rb.AngularVelocity;
        Vector3 v0 = v, w0 = w;
        float invMass = 1f / MathF.Max(rb.Mass, 1e-3f);
        _forwardSpeed = Vector3.Dot(v, fwd);

        // Pressing against the motion brakes first; once stopped the same push drives the other way.
        if (!Tracked && throttle * _forwardSpeed < 0f && MathF.Abs(_forwardSpeed) > 0.5f)
        {
            brake = MathF.Max(brake, MathF.Abs(throttle));
            throttle = 0f;
        }
        _throttle = throttle;

        float vmax = MathF.Max(MaxSpeed, 0f) / 3.6f;
        float vlimit = _forwardSpeed >= 0f ? vmax : vmax * ReverseSpeedFraction;
        float ratio = vlimit > 1e-3f ? MathF.Abs(_forwardSpeed) / vlimit : 1f;

        // Steering narrows with speed; the wheels turn toward it at a finite rate.
        float lockAngle = MaxSteerAngle / (1f + (MathF.Abs(_forwardSpeed) * 0.12f));
        _steer = Mathf.MoveTowards(_steer, steer, SteerSpeed / MathF.Max(MaxSteerAngle, 1f) * dt);

        // Suspension: spring and damper along the body's up, pushing only.
        if (rb.UseGravity)
        {
            v += Physics.Gravity * dt;
        }
        int driven = 0;
        GroundedWheels = 0;
        foreach (var wheel in _wheels)
        {
            wheel.SteerAngle = !Tracked && wheel.Steered ? _steer * lockAngle * MathF.Sign(wheel.RestLocal.Z + 1e-3f) : 0f;
            if (wheel.Driven)
            {
                driven++;
            }
            Vector3 origin = Transform.TransformPoint(wheel.RestLocal + new Vector3(0f, wheel.SuspensionLength * 0.5f, 0f));
            float reach = wheel.SuspensionLength + wheel.Radius;
            if (!Physics.RaycastPast(rb, origin, -up, out var hit, reach, GroundLayers))
            {
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                continue;
            }
            wheel.Grounded = true;
            GroundedWheels++;
            wheel.Compression = Mathf.Clamp(reach - hit.Distance, 0f, wheel.SuspensionLength);
            wheel.ContactPoint = hit.Point;
            wheel.ContactNormal = hit.Normal;
            wheel.SurfaceGrip = GripOf(hit);
            float share = rb.Mass / _wheels.Count;
            float k = wheel.Spring > 0f ? wheel.Spring : share * Gravity / MathF.Max(wheel.SuspensionLength * 0.5f, 0.01f);
            float c = wheel.Damper > 0f ? wheel.Damper : 1.4f * MathF.Sqrt(k * share);
            Vector3 r = hit.Point - com;
            float closing = Vector3.Dot(v0 + Vector3.Cross(w0, r), up);
            float force = MathF.Max(0f, (k * wheel.Compression) - (c * closing));
            wheel.Load = force;
            ApplyImpulse(rb, up * (force * dt), r, invMass, ref v, ref w);
        }

        // Contacts the tyres (or the two tracks) grip with.
        int n = 0;
        float brakeForcePerWheel = brake * BrakeTorque;
        if (Tracked)
        {
            float halfTrack = 0.5f * MathF.Max(TrackWidth, 0.5f);
            float turn = TrackTurnRate * Mathf.Deg2Rad * halfTrack * (1f - (0.5f * Mathf.Clamp01(ratio)));
            float dir = throttle >= 0f ? vmax : vmax * ReverseSpeedFraction;
            for (int side = -1; side <= 1; side += 2)
            {
                float target = EngineRunning && brake <= 0f ? Mathf.Clamp((throttle * dir) - (side * steer * turn), -vmax, vmax) : 0f;
                n = AddTrackContact(n, side, target, brakeForcePerWheel);
            }
        }
        else
        {
            float curve = TorqueCurve(ratio);
            float engineForce = throttle * EngineTorque * curve;
            foreach (var wheel in _wheels)
            {
                if (!wheel.Grounded)
                {
                    continue;
                }
                Quaternion steerRot = Rotations.AngleAxis(wheel.SteerAngle, up);
                ref var ct = ref _contacts[n++];
                ct = MakeContact(wheel.ContactPoint, wheel.ContactNormal, Vector3.Transform(fwd, steerRot), wheel.Load, wheel.SurfaceGrip);
                float brakeForce = brakeForcePerWheel / MathF.Max(wheel.Radius, 0.05f);
                if (wheel.Driven && driven > 0)
                {
                    // The brake holds the wheel against the engine before any drive reaches the ground.
                    float drive = engineForce / driven / MathF.Max(wheel.Radius, 0.05f);
                    drive = MathF.Sign(drive) * MathF.Max(0f, MathF.Abs(drive) - brakeForce);
                    drive = Mathf.Clamp(drive, -ct.LimitForward, ct.LimitForward);
                    ApplyImpulse(rb, ct.Forward * (drive * dt), ct.Point - com, invMass, ref v, ref w);
                }
                float resist = (RollingResistance * wheel.Load) + brakeForce;
                if (ratio > 1.02f)
                {
                    // Past the governor the engine holds the machine back.
                    resist += 0.3f * wheel.Load;
                }
                ct.LimitForward = MathF.Min(resist, ct.LimitForward);
            }
        }

        // Friction: a few rounds of bounded impulses so every contact ends at its target speed if grip allows.
        for (int i = 0; i < n; i++)
        {
            ref var ct = ref _contacts[i];
            Vector3 r = ct.Point - com;
            ct.MassForward = EffectiveMass(rb, r, ct.Forward, invMass);
            ct.MassSide = EffectiveMass(rb, r, ct.Side, invMass);
            ct.LimitForward *= dt;
            ct.LimitSide *= dt;
        }
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var ct = ref _contacts[i];
                Vector3 r = ct.Point - com;
                Vector3 vp = v + Vector3.Cross(w, r);
                float lambda = -(Vector3.Dot(vp, ct.Forward) - ct.TargetSpeed) * ct.MassForward;
                float old = ct.AccForward;
                ct.AccForward = Mathf.Clamp(old + lambda, -ct.LimitForward, ct.LimitForward);
                ApplyImpulse(rb, ct.Forward * (ct.AccForward - old), r, invMass, ref v, ref w);

                vp = v + Vector3.Cross(w, r);
                lambda = -Vector3.Dot(vp, ct.Side) * ct.MassSide;
                old = ct.AccSide;
                ct.AccSide = Mathf.Clamp(old + lambda, -ct.LimitSide, ct.LimitSide);
                ApplyImpulse(rb, ct.Side * (ct.AccSide - old), r, invMass, ref v, ref w);
            }
        }

        // The world adds gravity itself during its step.
        Vector3 dv = v - v0;
        if (rb.UseGravity)
        {
            dv -= Physics.Gravity * dt;
        }
        rb.AddForce(dv, ForceMode.VelocityChange);
        rb.AddTorque(w - w0, ForceMode.VelocityChange);

        _forwardSpeed = Vector3.Dot(v, fwd);
        foreach (var wheel in _wheels)
        {
            wheel.SpinDegrees = Mathf.Repeat(wheel.SpinDegrees + (_forwardSpeed / MathF.Max(wheel.Radius, 0.05f) * Mathf.Rad2Deg * dt), 360f);
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        // Engine speed follows the wheels (one long gear) and the pedal.
        float vmax = MathF.Max(MaxSpeed / 3.6f, 0.1f);
        float target = EngineRunning
            ? IdleRpm + ((MaxRpm - IdleRpm) * Mathf.Clamp01((0.75f * MathF.Abs(_forwardSpeed) / vmax) + (0.3f * MathF.Abs(_throttle))))
            : 0f;
        EngineRpm = EngineRunning && EngineRpm < IdleRpm * 0.5f ? IdleRpm : Mathf.MoveTowards(EngineRpm, target, 2500f * dt);
        UpdateSound();
        UpdateWheelNodes();
    }

    private void ReadControls(out float throttle, out float steer, out float brake)
    {
        throttle = 0f;
        steer = 0f;
        brake = MathF.Max(0f, BrakeInput);
        if (TakesPlayerInput)
        {
            throttle = ThrottleInput;
            steer = SteerInput;
            bool handbrake = HandbrakeInput;
            if (ReadsDevices)
            {
                // Keys and the left stick feed "Vertical"; a gamepad's triggers are gas and brake.
                throttle = InputNames.Strongest(InputNames.Strongest(throttle, Input.GetAxis(InputNames.Vertical)), Input.GetAxis(InputNames.RightTrigger) - Input.GetAxis(InputNames.LeftTrigger));
                steer = InputNames.Strongest(steer, Input.GetAxis(InputNames.Horizontal));
                handbrake |= Input.GetKey(KeyCode.Space) || Input.GetButton(InputNames.Jump);
            }
            if (handbrake)
            {
                brake = MathF.Max(brake, 1f);
            }
        }
        else
        {
            brake = MathF.Max(brake, ParkingBrake);
        }
        if (!EngineRunning)
        {
            throttle = 0f;
        }
        throttle = Mathf.Clamp(throttle, -1f, 1f);
        steer = Mathf.Clamp(steer, -1f, 1f);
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

    private float GripOf(in RaycastHit hit)
    {
        if (hit.Collider.GetComponent<Terrain>() is { TerrainData: { } data } && data.AlphamapLayers > 0 && SurfaceGrips.Length > 0)
        {
            float total = 0f, grip = 0f;
            for (int layer = 0; layer < data.AlphamapLayers; layer++)
            {
                float weight = data.GetAlphamapWeight(hit.TextureCoord.X, hit.TextureCoord.Y, layer);
                total += weight;
                grip += weight * SurfaceGrips[Math.Min(layer, SurfaceGrips.Length - 1)];
            }
            return total > 1e-4f ? grip / total : SurfaceGrips[0];
        }
        return DefaultSurfaceGrip;
    }

    private static float EffectiveMass(Rigidbody rb, Vector3 r, Vector3 dir, float invMass)
    {
        Vector3 rn = Vector3.Cross(r, dir);
        float k = invMass + Vector3.Dot(Vector3.Cross(rb.ApplyInverseInertia(rn), r), dir);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static void ApplyImpulse(Rigidbody rb, Vector3 impulse, Vector3 r, float invMass, ref Vector3 v, ref Vector3 w)
    {
        v += impulse * invMass;
        w += rb.ApplyInverseInertia(Vector3.Cross(r, impulse));
    }

    private void UpdateSound()
    {
        var source = EngineSound;
        if (source == null || !source.IsActiveAndEnabled)
        {
            return;
        }
        if (!EngineRunning || MaxEngineVolume <= 0f)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }
            source.Volume = 0f;
            return;
        }
        float rpm = MathF.Max(EngineRpm, IdleRpm);
        source.Pitch = 0.8f * rpm / MathF.Max(IdleRpm, 1f);
        source.Volume = Mathf.Clamp01(MaxEngineVolume) * (0.55f + (0.45f * MathF.Abs(_throttle)));
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    private void UpdateWheelNodes()
    {
        foreach (var wheel in _wheels)
        {
            if (!wheel.Visual)
            {
                continue;
            }
            // At rest the wheel sits mid travel; it rides up and down from there.
            float offset = wheel.Grounded ? wheel.Compression - (wheel.SuspensionLength * 0.5f) : -wheel.SuspensionLength * 0.5f;
            var t = wheel.Transform;
            Vector3 parentUp = t.Parent != null ? t.Parent.InverseTransformDirection(Transform.Up) : Rotations.Up;
            t.LocalPosition = wheel.RestNodeLocal + (parentUp * offset);
            Quaternion steer = Rotations.AngleAxis(wheel.SteerAngle, parentUp);
            Quaternion spin = Rotations.AngleAxis(wheel.SpinDegrees, Vector3.Transform(Rotations.Right, Quaternion.Inverse(wheel.RestRotation)));
            t.LocalRotation = steer * wheel.RestRotation * spin;
        }
    }

    private void AddDefaultWheels()
    {
        float hx = TrackWidth * 0.5f, hz = WheelBase * 0.5f;
        int perSide = Tracked ? 3 : 2;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < perSide; i++)
            {
                float z = hz - (i * (2f * hz / (perSide - 1)));
                var node = SceneObject.Scene.CreateObject(Tracked ? "Roller" : "Wheel", SceneObject);
                node.Transform.LocalPosition = new Vector3(side * hx, WheelRadius, z);
                var wheel = new VehicleWheel { Radius = WheelRadius, SuspensionLength = 0.4f, Steered = !Tracked && i == 0 };
                node.AddComponent(wheel);
                _wheels.Add(wheel);
            }
        }
    }

    private void AddDefaultChassis()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float bottom = 0f;
        foreach (var w in _wheels)
        {
            min = Vector3.Min(min, w.RestLocal - new Vector3(0.2f, 0f, w.Radius));
            max = Vector3.Max(max, w.RestLocal + new Vector3(0.2f, 0f, w.Radius));
            bottom = MathF.Max(bottom, MathF.Max(w.RestLocal.Y * 0.9f, (w.SuspensionLength * 0.5f) + 0.15f));
        }
        const float height = 1.4f;
        SceneObject.AddComponent(new BoxCollider
        {
            Size = new Vector3(max.X - min.X, height, max.Z - min.Z),
            Center = new Vector3((min.X + max.X) * 0.5f, bottom + (height * 0.5f), (min.Z + max.Z) * 0.5f),
        });
    }


    private struct Contact
    {
        public Vector3 Point;
        public Vector3 Forward;
        public Vector3 Side;
        public float TargetSpeed;
        public float LimitForward;
        public float LimitSide;
        public float MassForward;
        public float MassSide;
        public float AccForward;
        public float AccSide;
    }
}
