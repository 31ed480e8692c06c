using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>
/// Shakes the camera when the dump bed comes down onto the frame from a real tilt; the faster it
/// lands, the harder. Easing it down slowly does not jolt.
/// </summary>
public class BedSlamShake : Script
{
    public Transform? bed;
    public CameraKick? kick;

    /// <summary>A tilt (degrees) below this is a nudge, not a raised bed.</summary>
    public float minRaise = 8f;

    /// <summary>Landing slower than this (degrees a second) is setting it down gently.</summary>
    public float minSpeed = 20f;

    /// <summary>Landing at this speed or faster gives the full shake.</summary>
    public float fullSpeed = 120f;

    public float seconds = 0.45f;

    private float _last;
    private float _peak;

    protected override void LateUpdate()
    {
        if (bed == null || Time.DeltaTime <= 0f)
        {
            return;
        }
        // Raised reads as a negative tilt about the bed's hinge.
        float tilt = MathF.Abs(Mathf.DeltaAngle(0f, bed.LocalEulerAngles.X));
        bool down = tilt < 0.5f;
        if (down && _last >= 0.5f && _peak >= minRaise)
        {
            float speed = (_last - tilt) / Time.DeltaTime;
            if (speed >= minSpeed)
            {
                kick?.Shake(seconds, Mathf.Clamp(speed / fullSpeed, 0.3f, 1f));
            }
        }
        _peak = down ? 0f : MathF.Max(_peak, tilt);
        _last = tilt;
    }
}
