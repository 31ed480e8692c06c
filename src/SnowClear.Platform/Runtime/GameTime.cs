namespace SnowClear.Platform.Runtime;

/// <summary>The runtime's clock. Scaled time drives play; unscaled time keeps running through pauses.</summary>
public sealed class GameTime
{
    private double _time;
    private double _unscaledTime;
    private double _fixedAccumulator;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled frame delta; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)_time;
    public double TimeExact => _time;
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeExact => _unscaledTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        // A zero or absurdly small step would hang the loop; the step cap also guards it.
        set => _fixedDeltaTime = float.IsFinite(value) ? MathF.Max(value, 0.0001f) : 0.02f;
    }

    /// <summary>Longest real frame the simulation honours; a longer stall is played as this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _time += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps this frame owes; surplus past the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (_fixedAccumulator >= _fixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= _fixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator >= _fixedDeltaTime)
        {
            _fixedAccumulator = 0;
        }
        return steps;
    }

    internal void EndFrame() => FrameCount++;

    /// <summary>The clock as it stands, for a replay to start from.</summary>
    public ClockState Capture() => new(_time, _unscaledTime, _fixedAccumulator, _timeScale, _fixedDeltaTime, MaximumDeltaTime,
        MaxFixedStepsPerFrame, FrameCount, FrameDeltaTime, UnscaledDeltaTime);

    public void Restore(in ClockState s)
    {
        _time = s.Time;
        _unscaledTime = s.UnscaledTime;
        _fixedAccumulator = s.FixedAccumulator;
        _timeScale = s.TimeScale;
        _fixedDeltaTime = s.FixedDeltaTime;
        MaximumDeltaTime = s.MaximumDeltaTime;
        MaxFixedStepsPerFrame = s.MaxFixedStepsPerFrame;
        FrameCount = s.FrameCount;
        FrameDeltaTime = s.FrameDeltaTime;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
    }
}

/// <summary>Everything <see cref="GameTime"/> carries from one frame to the next.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, double FixedAccumulator, float TimeScale, float FixedDeltaTime,
    float MaximumDeltaTime, int MaxFixedStepsPerFrame, int FrameCount, float FrameDeltaTime, float UnscaledDeltaTime);
