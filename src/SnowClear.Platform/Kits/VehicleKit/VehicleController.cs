using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// A drivable machine on physics: a rigid body carried by ray-cast wheels (spring and damper
/// suspension, grip that is lower on snow), an engine with a torque curve, brakes and steering
/// that narrows with speed; with <see cref="Tracked"/> it skid-steers and turns on the spot.
/// Throttle, brake and steering come from the player while it takes input.
/// </summary>
public partial class VehicleController : Script
{
    private const float Gravity = 9.81f;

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

    /// <summary>
    /// Height of the centre of mass above the body's origin, in metres: the tyres' grip and the
    /// brakes act that far below it, so the body rolls in a turn and pitches as it brakes.
    /// </summary>
    public float CentreOfMassHeight;

    /// <summary>Brake force per wheel as a share of the load it carries, at full brake; a loaded machine brakes as hard as an empty one.</summary>
    public float BrakeLoadShare;

    /// <summary>Engine braking off the throttle, as a share of the load: a heavy machine does not coast far in gear.</summary>
    public float EngineBrake;

    /// <summary>Snow carried in the body (kg), added to <see cref="Mass"/>.</summary>
    public float Payload
    {
        get => _payload;
        set
        {
            _payload = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_body != null)
            {
                _body.Mass = Mass + _payload;
            }
        }
    }

    /// <summary>What lies on the ground under the wheels; null: bare ground everywhere.</summary>
    public ISnowCover? Snow;

    /// <summary>Resistance of loose snow to a wheel, per metre of depth, as a share of the wheel's load.</summary>
    public float SnowDrag = 0.5f;

    /// <summary>Share of a track's speed lost per metre of snow it churns through (tracks float over it).</summary>
    public float TrackSnowDrag = 0.3f;

    /// <summary>Snow deeper than this resists no more: the body rides on it.</summary>
    public float SnowDepthCap = 1.2f;

    /// <summary>Extra resistance from the work the machine's tools do (a filling bucket pushing snow), as a share of its weight.</summary>
    public float WorkDrag;

    /// <summary>How hard the machine's hydraulics work, 0..1: the engine labours (revs and roars) under the load.</summary>
    public float HydraulicLoad;

    private float _labour;

    /// <summary>Snow depth under the wheels after the last physics step, averaged over those that touch.</summary>
    public float SnowDepth { get; private set; }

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
    private float _payload;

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
            _body = new Rigidbody { Mass = Mass + _payload, Drag = 0.02f, AngularDrag = 0.6f };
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

        var m = new StepMotion
        {
            Body = rb,
            Dt = dt,
            Forward = Transform.Forward,
            Up = Transform.Up,
            Center = rb.Position,
            Lever = rb.Position + (Transform.Up * CentreOfMassHeight),
            V = rb.Velocity,
            W = rb.AngularVelocity,
            InvMass = 1f / MathF.Max(rb.Mass, 1e-3f),
        };
        m.V0 = m.V;
        m.W0 = m.W;
        _forwardSpeed = Vector3.Dot(m.V, m.Forward);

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
        foreach (var wheel in _wheels)
        {
            wheel.SteerAngle = !Tracked && wheel.Steered ? _steer * lockAngle * MathF.Sign(wheel.RestLocal.Z + 1e-3f) : 0f;
        }

        // The contacts below see this step's gravity; the world adds it itself during its step.
        if (rb.UseGravity)
        {
            m.V += Physics.Gravity * dt;
        }
        CarryOnSprings(ref m);
        int n = Tracked ? GripWithTracks(throttle, steer, brake, ratio, vmax) : GripWithTyres(ref m, throttle, brake, ratio);
        SolveFriction(ref m, n);

        Vector3 dv = m.V - m.V0;
        if (rb.UseGravity)
        {
            dv -= Physics.Gravity * dt;
        }
        rb.AddForce(dv, ForceMode.VelocityChange);
        rb.AddTorque(m.W - m.W0, ForceMode.VelocityChange);

        _forwardSpeed = Vector3.Dot(m.V, m.Forward);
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
        // The pumps draw on the same engine: it comes up to speed as they work, and settles as they rest.
        _labour = Mathf.MoveTowards(_labour, Mathf.Clamp01(HydraulicLoad), 2f * dt);
        float target = EngineRunning
            ? IdleRpm + ((MaxRpm - IdleRpm) * Mathf.Clamp01((0.75f * MathF.Abs(_forwardSpeed) / vmax) + (0.3f * MathF.Abs(_throttle)) + (0.55f * _labour)))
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
        source.Volume = Mathf.Clamp01(MaxEngineVolume) * Mathf.Clamp01(0.55f + (0.45f * MathF.Max(MathF.Abs(_throttle), _labour)));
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

    /// <summary>The body's motion through one physics step, as the wheels' impulses change it.</summary>
    private struct StepMotion
    {
        public Rigidbody Body;
        public float Dt;
        public Vector3 Forward;
        public Vector3 Up;
        public Vector3 Center;
        public Vector3 Lever;
        public float InvMass;
        public Vector3 V;
        public Vector3 W;
        public Vector3 V0;
        public Vector3 W0;

        /// <summary>An impulse at <paramref name="r"/> from the centre of mass.</summary>
        public void Push(Vector3 impulse, Vector3 r)
        {
            V += impulse * InvMass;
            W += Body.ApplyInverseInertia(Vector3.Cross(r, impulse));
        }
    }
}
