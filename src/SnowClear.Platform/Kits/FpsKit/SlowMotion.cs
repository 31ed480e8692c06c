using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Slow-motion episodes and the way back to normal speed. An episode waits its delay, holds its
/// time scale for its duration (the slowest running episode wins) and then lets the time scale
/// ease back to 1; a slowdown left behind by someone else (the bullet camera's landing) eases
/// back the same way. It counts real seconds, so its own slowdown does not stretch it, and it
/// keeps its hands off the clock while the game is paused (time scale 0 set by someone else)
/// or while a bullet sequence holds the physics step below normal.
/// </summary>
public sealed class SlowMotion : Script
{
    private List<Episode> _episodes = [];
    private float _written = 1f;

    /// <summary>Seconds of real time that easing takes from a standstill to normal speed.</summary>
    public float RecoverySeconds = 0.5f;

    /// <summary>Time scale of the player's bullet time.</summary>
    public float BulletTimeScale = 0.3f;

    /// <summary>The physics step of normal play; a smaller one means a bullet sequence owns time.</summary>
    public float NormalFixedDeltaTime = 0.02f;

    /// <summary>Whether a slowdown that no episode holds eases back to 1.</summary>
    public bool EaseLeftovers = true;

    /// <summary>Whether an episode is holding the time scale now.</summary>
    public bool IsHolding { get; private set; }

    public int PendingEpisodes => _episodes.Count;

    /// <summary>The scene's controller, made on first use when the scene has none.</summary>
    public static SlowMotion For(GameRuntime runtime)
    {
        var current = runtime.Kit<Current>();
        if (!current.Controller.IsAlive() || current.Controller!.SceneObject.Scene != runtime.ActiveScene)
        {
            current.Controller = runtime.FindObjectOfType<SlowMotion>()
                ?? runtime.ActiveScene.CreateObject("Slow motion").AddComponent<SlowMotion>();
        }
        return current.Controller;
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds the game runs at <paramref name="timeScale"/> for
    /// <paramref name="freezeDuration"/> seconds, then eases back to normal speed.
    /// </summary>
    public void AddSlowMotion(float freezeDuration, float timeScale, float delay)
    {
        if (!float.IsFinite(freezeDuration) || !float.IsFinite(timeScale) || !float.IsFinite(delay) || freezeDuration <= 0f)
        {
            return;
        }
        _episodes.Add(new Episode(MathF.Max(0f, delay), freezeDuration, Math.Clamp(timeScale, 0f, 1f)));
    }

    /// <summary>The player's bullet time: slowed at once for <paramref name="duration"/> seconds.</summary>
    public void BulletTime(float duration) => AddSlowMotion(duration, BulletTimeScale, 0f);

    /// <summary>One step of <paramref name="realDelta"/> real seconds; the every-frame call makes it with the frame's real time.</summary>
    public void Step(float realDelta)
    {
        var time = Time;
        float now = time.TimeScale;
        if ((now == 0f && _written != 0f) || time.FixedDeltaTime < NormalFixedDeltaTime * 0.999f)
        {
            return;
        }
        float dt = Math.Clamp(realDelta, 0f, time.MaximumDeltaTime);
        float target = 1f;
        IsHolding = false;
        for (int i = _episodes.Count - 1; i >= 0; i--)
        {
            var e = _episodes[i];
            e.Age += dt;
            if (e.Age >= e.Delay + e.Duration)
            {
                _episodes.RemoveAt(i);
                continue;
            }
            _episodes[i] = e;
            if (e.Age >= e.Delay)
            {
                IsHolding = true;
                target = MathF.Min(target, e.Scale);
            }
        }

        float next = now;
        if (IsHolding)
        {
            next = target;
        }
        else if (now < 1f && (EaseLeftovers || now == _written))
        {
            next = RecoverySeconds > 0f ? Mathf.MoveTowards(now, 1f, dt / RecoverySeconds) : 1f;
        }
        if (next != now)
        {
            time.TimeScale = next;
        }
        _written = next;
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (SlowMotion)base.CloneForTemplate();
        copy._episodes = CopyList(_episodes);
        return copy;
    }

    protected internal override void Update() => Step(Time.UnscaledDeltaTime);

    private record struct Episode(float Delay, float Duration, float Scale)
    {
        public float Age;
    }

    private sealed class Current : IRuntimeSystem
    {
        public SlowMotion? Controller;

        // The controller of a scene that is gone would keep that whole scene alive.
        void IRuntimeSystem.SceneUnloaded(Scene scene)
        {
            if (Controller != null && (Controller.IsDestroyed || Controller.SceneObject.Scene == scene))
            {
                Controller = null;
            }
        }
    }
}
