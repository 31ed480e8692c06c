using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>Shakes the camera when the dump bed drops back onto the frame from a tilt, harder from higher up.</summary>
public class BedSlamShake : Script
{
    public Transform? bed;
    public CameraKick? kick;

    /// <summary>A drop from less than this (degrees) is a gentle lowering, not a slam.</summary>
    public float minDrop = 8f;
    public float seconds = 0.45f;

    private float _last;

    protected override void LateUpdate()
    {
        if (bed == null)
        {
            return;
        }
        // Raised reads as a negative tilt about the bed's hinge.
        float tilt = Mathf.DeltaAngle(0f, bed.LocalEulerAngles.X);
        if (MathF.Abs(tilt) < 0.5f && MathF.Abs(_last) >= minDrop)
        {
            kick?.Shake(seconds, Mathf.Clamp(MathF.Abs(_last) / 45f, 0.3f, 1f));
        }
        _last = tilt;
    }
}
