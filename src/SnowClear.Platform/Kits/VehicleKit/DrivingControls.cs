using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Steering modes of the on-screen driving controls.</summary>
public enum SteeringMode
{
    Buttons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>
/// The on-screen driving controls. The game's mode selector decides which steering mode they use;
/// <see cref="ApplySteering"/> switches the visible control set. Every frame the controls in use
/// write throttle, steering and handbrake into the vehicle the player drives; the keyboard and a
/// gamepad drive it too, whatever the mode (the stronger push wins).
/// </summary>
/// <remarks>
/// Tilt steering reads the device's tilt. A desktop has none, so there it is played by the Q and
/// E keys (tilting left and right, easing back when let go) or the gamepad's left stick.
/// </remarks>
public class DrivingControls : Script
{
    /// <summary>The gamepad's left stick as the input backend names it.</summary>
    public const string TiltStickAxis = InputNames.JoystickMoveX;

    public SteeringMode Steering = SteeringMode.SteeringWheel;

    /// <summary>Per mode, the control group shown while it is in use (scene data; any may be absent).</summary>
    public SceneObject?[] ModeGroups = new SceneObject?[4];

    /// <summary>Gas and brake pedals, shown in every mode but the joystick's (which does both).</summary>
    public SceneObject? Pedals;

    public HoldButton? Accelerator;
    public HoldButton? BrakePedal;
    public HoldButton? SteerLeft;
    public HoldButton? SteerRight;
    public HoldButton? Handbrake;
    public SteeringWheelControl? Wheel;
    public OnScreenJoystick? Joystick;

    /// <summary>Moved across its bar to show the (emulated) tilt (optional).</summary>
    public UiRect? TiltIndicator;
    public float TiltIndicatorRange = 150f;

    /// <summary>How fast emulated tilt leans over and back, full range per second.</summary>
    public float TiltRate = 2.5f;

    /// <summary>Arrow steering eases to full lock in this many seconds.</summary>
    public float ArrowRampSeconds = 0.25f;

    private VehicleController? _driven;
    private float _tilt;
    private float _arrows;

    /// <summary>Called whenever the steering mode changes; the game hooks its own selector rules here.</summary>
    public event Action<SteeringMode>? SteeringChanged;

    /// <summary>Device tilt, -1 (left) .. 1 (right).</summary>
    public float Tilt => _tilt;

    public float Throttle { get; private set; }
    public float Steer { get; private set; }

    public void ApplySteering(SteeringMode mode)
    {
        Steering = mode;
        for (int i = 0; i < ModeGroups.Length; i++)
        {
            ModeGroups[i]?.SetActive(i == (int)mode);
        }
        Pedals?.SetActive(mode != SteeringMode.Joystick);
        SteeringChanged?.Invoke(mode);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        Wheel?.Tick(Time.UnscaledDeltaTime);
        Joystick?.Tick();
        UpdateTilt(Time.UnscaledDeltaTime);

        float throttle = (Held(Accelerator) ? 1f : 0f) - (Held(BrakePedal) ? 1f : 0f);
        float steer = 0f;
        switch (Steering)
        {
            case SteeringMode.Buttons:
                float arrows = (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);
                _arrows = Mathf.MoveTowards(_arrows, arrows, dt / MathF.Max(ArrowRampSeconds, 0.01f));
                steer = _arrows;
                break;
            case SteeringMode.Tilt:
                steer = _tilt;
                break;
            case SteeringMode.SteeringWheel:
                steer = Wheel?.Value ?? 0f;
                break;
            case SteeringMode.Joystick:
                var stick = Joystick?.Value ?? Vector2.Zero;
                steer = stick.X;
                throttle = stick.Y;
                break;
        }
        Throttle = throttle;
        Steer = steer;

        var vehicle = VehicleSceneManager.For(Runtime).ActiveVehicle;
        if (vehicle != _driven)
        {
            Release();
            _driven = vehicle;
        }
        if (vehicle != null)
        {
            vehicle.ThrottleInput = throttle;
            vehicle.SteerInput = steer;
            vehicle.HandbrakeInput = Held(Handbrake);
        }
    }

    // Hidden controls must not leave a pedal pressed on the machine.
    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (_driven.IsAlive())
        {
            _driven!.ThrottleInput = 0f;
            _driven.SteerInput = 0f;
            _driven.HandbrakeInput = false;
        }
        _driven = null;
    }

    private void UpdateTilt(float dt)
    {
        float keys = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f);
        float stick = Input.GetAxis(TiltStickAxis);
        _tilt = MathF.Abs(stick) > MathF.Abs(keys) ? Mathf.Clamp(stick, -1f, 1f) : Mathf.MoveTowards(_tilt, keys, TiltRate * dt);
        if (TiltIndicator != null)
        {
            TiltIndicator.AnchoredPosition = new Vector2(_tilt * TiltIndicatorRange, TiltIndicator.AnchoredPosition.Y);
        }
    }

    private static bool Held(HoldButton? b) => b != null && b.IsHeld;
}
