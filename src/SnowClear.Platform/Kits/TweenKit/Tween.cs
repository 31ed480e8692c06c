/*
 * Each Update adds frame time, waits out the delay, then eases the position from where the object
 * stood to the target. After the last step it marks itself done and destroys itself. Settings are
 * read afresh each frame.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>One running move; it removes itself when done.</summary>
public sealed class Tween : Script
{
    public bool Local;
    public float Duration = 1f;
    public float Delay;
    public EaseType Ease = EaseType.Linear;
    public bool UseUnscaledTime = true;
    /// <summary>
    /// A null target keeps that axis at its starting value.
    /// </summary>
    public float? TargetX;
    public float? TargetY;
    public float? TargetZ;

    private Vector3 _from;
    private float _elapsed;
    private bool _begun;

    public bool IsDone { get; private set; }

    protected internal override void Update()
    {
        if (IsDone)
        {
            return;
        }
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _elapsed += dt;
        if (_elapsed < Delay)
        {
            return;
        }
        if (!_begun)
        {
            _begun = true;
            // Read only after the delay, so movement during the wait is kept.
            _from = Read();
        }
        // With Delay 0.5 and Duration 2, 1.5 seconds elapsed gives 0.5. Zero duration jumps to the
        // end instead of dividing by zero.
        float t = Duration <= 0f ? 1f : Mathf.Clamp01((_elapsed - Delay) / Duration);
        float k = Easing.Apply(Ease, t);
        var to = new Vector3(TargetX ?? _from.X, TargetY ?? _from.Y, TargetZ ?? _from.Z);
        Write(_from + ((to - _from) * k));
        if (t >= 1f)
        {
            Write(to);
            IsDone = true;
            Destroy(this);
        }
    }

    private Vector3 Read() => Local ? Transform.LocalPosition : Transform.Position;

    private void Write(Vector3 p)
    {
        if (Local)
        {
            Transform.LocalPosition = p;
        }
        else
        {
            Transform.Position = p;
        }
    }
}
