using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>
/// Follows a vehicle from behind with damping. The player may drag the view around it (orbit x and
/// y); a few seconds later it swings back behind. Mode 2 is a close view fixed beside the machine.
/// </summary>
public class ChaseCamera : Script
{
    public const int ChaseMode = 0;
    public const int WheelMode = 2;

    public SceneObject? Target;
    public int Mode = ChaseMode;
    public float Distance = 10f;
    public float Height = 3.5f;

    /// <summary>Degrees the view looks down on the target.</summary>
    public float ThirdPersonPitch = 12f;

    public float Damping = 4f;
    public float OrbitReturnDelay = 3f;
    public float OrbitDragSpeed = 0.3f;

    /// <summary>Extra yaw and pitch of the view around the target, degrees.</summary>
    public float OrbitX;
    public float OrbitY;

    private float _orbitIdle;
    private bool _hasPose;
    private Vector3 _lookAt;
    private bool _leftDrag;
    private int _orbitFinger = -1;

    public float OrbitReturnTimer => _orbitIdle;

    public void SetTarget(SceneObject? target)
    {
        Target = target;
        _hasPose = false;
        if (target?.GetComponent<VehicleController>() is { } v)
        {
            Distance = v.ChaseCameraDistance;
            Height = v.ChaseCameraHeight;
        }
    }

    public void RemoveTarget() => Target = null;

    public void ChangeMode(int mode) => Mode = mode;

    /// <summary>Turns the view around the target; it stays until the return timer runs out.</summary>
    public void SetOrbit(float x, float y)
    {
        OrbitX = x;
        OrbitY = y;
        _orbitIdle = 0f;
    }

    protected internal override void LateUpdate()
    {
        if (!Target.IsAlive())
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (Target!.GetComponent<VehicleController>() is { } v)
        {
            Distance = v.ChaseCameraDistance;
            Height = v.ChaseCameraHeight;
        }

        // Dragging with the right mouse button, or a left drag or a finger that began off the HUD, swings the view.
        // The player's look setting: how far a drag swings the view, and whether up tips it down.
        Vector2 drag = OrbitDrag() * Input.LookSensitivity;
        if (Input.InvertLookY)
        {
            drag.Y = -drag.Y;
        }
        if (drag != Vector2.Zero || Input.GetMouseButton(1) || _orbitFinger >= 0)
        {
            OrbitX += drag.X * OrbitDragSpeed;
            OrbitY = Mathf.Clamp(OrbitY - (drag.Y * OrbitDragSpeed), -20f, 60f);
            _orbitIdle = 0f;
        }
        else
        {
            _orbitIdle += dt;
            if (_orbitIdle > OrbitReturnDelay)
            {
                float k = Mathf.Clamp01(2f * dt);
                OrbitX = Mathf.LerpAngle(OrbitX, 0f, k);
                OrbitY = Mathf.Lerp(OrbitY, 0f, k);
            }
        }

        Transform t = Target.Transform;
        Vector3 wanted;
        Vector3 lookAt;
        if (Mode == WheelMode)
        {
            var (eye, aim) = WheelView(Target.GetComponent<VehicleController>());
            wanted = t.TransformPoint(eye);
            lookAt = t.TransformPoint(aim);
        }
        else
        {
            float yaw = t.EulerAngles.Y + OrbitX;
            float pitch = ThirdPersonPitch + OrbitY;
            Quaternion q = Rotations.Euler(pitch, yaw, 0f);
            lookAt = t.Position + new Vector3(0f, Height * 0.4f, 0f);
            wanted = lookAt - (Vector3.Transform(Rotations.Forward, q) * Distance) + new Vector3(0f, Height * 0.6f, 0f);
        }
        // Position and aim both follow with damping, so the body's small bounces on its springs do not shake the view.
        Transform.Position = _hasPose ? Vector3.Lerp(Transform.Position, wanted, Mathf.Clamp01(Damping * dt)) : wanted;
        _lookAt = _hasPose ? Vector3.Lerp(_lookAt, lookAt, Mathf.Clamp01(3f * Damping * dt)) : lookAt;
        _hasPose = true;
        Transform.LookAt(_lookAt);
    }

    /// <summary>
    /// The close view fixed to the machine: low and out to the right of its front wheel, looking
    /// back along its flank to the rear (a truck's bed, a loader's frame), in the machine's space.
    /// </summary>
    public static (Vector3 Eye, Vector3 LookAt) WheelView(VehicleController? vehicle)
    {
        float right = 1.2f, front = 1.5f, rear = -3f, radius = 0.5f;
        if (vehicle != null && vehicle.Wheels.Count > 0)
        {
            front = float.MinValue;
            rear = float.MaxValue;
            foreach (var w in vehicle.Wheels)
            {
                var p = w.RestLocal;
                right = MathF.Max(right, p.X);
                if (p.Z > front)
                {
                    front = p.Z;
                    radius = w.Radius;
                }
                rear = MathF.Min(rear, p.Z);
            }
        }
        var eye = new Vector3(right + 2.6f, (radius * 2f) + 0.9f, front + 2.2f);
        var lookAt = new Vector3(0f, (radius * 2f) + 0.2f, rear - 0.5f);
        return (eye, lookAt);
    }

    /// <summary>This frame's orbit drag in pixels (y up): right mouse anywhere, left mouse or one finger pressed off the HUD.</summary>
    private Vector2 OrbitDrag()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0))
        {
            _leftDrag = Runtime.Ui.RaycastAt(input.MousePosition) == null;
        }
        if (!input.GetMouseButton(0))
        {
            _leftDrag = false;
        }
        Vector2 drag = input.GetMouseButton(1) || _leftDrag ? input.MouseDelta : Vector2.Zero;
        bool fingerSeen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && _orbitFinger < 0 && Runtime.Ui.RaycastAt(touch.Position) == null)
            {
                _orbitFinger = touch.FingerId;
            }
            if (touch.FingerId != _orbitFinger)
            {
                continue;
            }
            fingerSeen = true;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _orbitFinger = -1;
            }
            else
            {
                drag += touch.DeltaPosition;
            }
        }
        if (!fingerSeen)
        {
            _orbitFinger = -1;
        }
        return drag;
    }
}
