using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>
/// A tween that plays from its start to its end each time it is enabled (or its object shown)
/// and switches itself off when done; enabling it again re-arms it for the next showing.
/// Presentation tweens run on real time by default, so slow motion does not stretch them.
/// </summary>
public abstract class UiTweener : Script
{
    public float Duration = 0.4f;
    public float Delay;
    public EaseType Ease = EaseType.EaseOutBack;
    public bool IgnoreTimeScale = true;

    private float _elapsed;

    /// <summary>Progress of the running play, 0..1 (1 once done).</summary>
    public float Progress { get; private set; }

    protected internal override void OnEnable()
    {
        _elapsed = 0f;
        Progress = 0f;
        Apply(Easing.Apply(Ease, 0f));
    }

    protected internal override void Update()
    {
        _elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_elapsed < Delay)
        {
            return;
        }
        Progress = Duration <= 0f ? 1f : Mathf.Clamp01((_elapsed - Delay) / Duration);
        Apply(Progress >= 1f ? 1f : Easing.Apply(Ease, Progress));
        if (Progress >= 1f)
        {
            Enabled = false;
        }
    }

    /// <summary>Writes the state at eased progress <paramref name="k"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float k);
}
