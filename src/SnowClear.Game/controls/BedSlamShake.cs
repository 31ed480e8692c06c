using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// Shakes the camera when the dump bed comes down onto the frame from a real tilt: it was moving
/// down fast and stops near the bottom. The faster it lands, the harder; easing it down does not jolt.
/// </summary>
public class BedSlamShake : Script
{
    public Transform? bed;
    public CameraKick? kick;

    /// <summary>A tilt (degrees) below this is a nudge, not a raised bed.</summary>
    public float minRaise = 8f;

    /// <summary>Stopping within this many degrees of level counts as on the frame (the truck itself may lean a little).</summary>
    public float restTilt = 3f;

    /// <summary>Landing slower than this (degrees a second) is setting it down gently.</summary>
    public float minSpeed = 20f;

    /// <summary>Landing at this speed or faster gives the full shake.</summary>
    public float fullSpeed = 120f;

    public float seconds = 0.45f;

    private bool _seen;
    private float _last;
    private float _falling;
    private float _peak;

    protected override void LateUpdate()
    {
        if (bed == null || Time.DeltaTime <= 0f)
        {
            return;
        }
        // The bed tilts about its hinge, its x axis; it rests near 0.
        float tilt = MathF.Abs(Mathf.DeltaAngle(0f, bed.LocalEulerAngles.X));
        if (!_seen)
        {
            (_seen, _last) = (true, tilt);
        }
        bool stopped = MathF.Abs(tilt - _last) < 0.05f;
        if (stopped && tilt < restTilt)
        {
            if (_peak >= minRaise && _falling >= minSpeed)
            {
                kick?.Shake(seconds, Mathf.Clamp(_falling / fullSpeed, 0.3f, 1f));
            }
            _peak = 0f;
        }
        else
        {
            _peak = MathF.Max(_peak, tilt);
        }
        _falling = (_last - tilt) / Time.DeltaTime;
        _last = tilt;
    }
}
