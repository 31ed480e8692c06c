using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

/// <summary>
/// A short shake of whichever camera draws: a copy of <see cref="shakeTemplate"/> (an object with a
/// <see cref="CameraShake"/> tuned for a jolt) wanders about where it started, and that offset,
/// fading out, is laid over the camera after the camera scripts have placed it and taken off again
/// before they run, so a following camera never drifts. Pausing holds the shake where it is.
/// </summary>
public class CameraKick : Script
{
    public SceneObject? shakeTemplate;

    private SceneObject? _probe;
    private CameraShake? _shake;
    private float _left;
    private float _length;
    private float _strength;
    private Transform? _camera;
    private Vector3 _restLocal;
    private Vector3 _shakenLocal;

    public bool Shaking => _probe is { ActiveSelf: true };

    /// <summary>
    /// Shakes the drawing camera of the scene <paramref name="from"/> is in, if it has a kick; a
    /// rifle shot, say: <c>CameraKick.Kick(this, 0.25f, 0.6f)</c>.
    /// </summary>
    public static void Kick(Script from, float seconds, float strength = 1f)
        => from.FindObjectOfType<CameraKick>()?.Shake(seconds, strength);

    /// <summary>Starts a shake of <paramref name="seconds"/>, its size scaled by <paramref name="strength"/>; a new one replaces a running one.</summary>
    public void Shake(float seconds, float strength = 1f)
    {
        if (shakeTemplate == null || !(seconds > 0f) || !float.IsFinite(strength))
        {
            return;
        }
        // One copy for the whole level, started over for each shake: a shot costs no new object.
        if (_probe.IsAlive() && _shake.IsAlive())
        {
            _probe!.Transform.Position = Vector3.Zero;
            _probe.SetActive(true);
            // The copy made at load starts with its first showing, as a new one would.
            if (_shake!.noiseBigX != null)
            {
                _shake.Restart();
            }
        }
        else
        {
            _probe = Instantiate(shakeTemplate, Vector3.Zero, Quaternion.Identity);
            _probe.SetActive(true);
            _shake = _probe.GetComponent<CameraShake>();
        }
        (_left, _length, _strength) = (seconds, seconds, strength);
    }

    protected override void Start()
    {
        // Made with the level and put away, so the first kick in play costs no new object either.
        if (shakeTemplate != null && !_probe.IsAlive())
        {
            _probe = Instantiate(shakeTemplate, Vector3.Zero, Quaternion.Identity);
            _probe.SetActive(false);
            _shake = _probe.GetComponent<CameraShake>();
        }
    }

    protected override void Update()
    {
        // Back to where the camera scripts left it, unless one moved it since.
        if (_camera != null && _camera.LocalPosition == _shakenLocal)
        {
            _camera.LocalPosition = _restLocal;
        }
        _camera = null;
        if (!Shaking)
        {
            return;
        }
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            _probe!.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        // The shake's first frame has not run yet while initPos is unset.
        if (!Shaking || _shake == null || _shake.noiseBigX == null)
        {
            return;
        }
        var cam = Camera.FindRenderCamera(Runtime)?.Transform;
        if (cam == null)
        {
            return;
        }
        Vector3 offset = (_probe!.Transform.Position - _shake.initPos) * (_strength * (_left / _length));
        _restLocal = cam.LocalPosition;
        cam.Position += offset;
        _shakenLocal = cam.LocalPosition;
        _camera = cam;
    }
}
