using System.Diagnostics;
using System.Globalization;
using SnowClear.Desktop.Input;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop;

/// <summary>What a --bench run measured: the counted frames, and for a level how far its clock moved over them.</summary>
/// <remarks><see cref="SubmitMs"/> is the median CPU time of the renderer's mesh and terrain submission, 0 headless;
/// <see cref="Bytes"/> all that the counted frames allocated on the game's thread.</remarks>
public sealed record BenchResult(int Frames, double MedianMs, double P99Ms, double BytesPerFrame, double SubmitMs, float? ClockMoved, long Bytes);

/// <summary>
/// Which frames a --bench counts and what they cost. A scene or a menu counts from the first frame
/// after the warm-up; a level counts only once it is played (PLAY pressed, its clock running), so
/// the figures are those of play, not of the briefing behind the button.
/// </summary>
internal sealed class FrameBench
{
    /// <summary>Frames that upload meshes and settle the JIT before counting starts.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>How long a level may take to start before the bench gives up: 30 s on the fixed clock.</summary>
    public const int MaxWaitFrames = 1800;

    private readonly double[] _ms;
    private readonly double[] _submitMs;
    private readonly bool _waitsForPlay;
    private int _count;
    private int _waited;
    private int _warmUp;
    private bool _started;
    private bool _counting;
    private long _start;
    private long _allocStart = -1;
    private long _allocEnd;
    private TimeController? _clock;
    private float _lastClock = float.NaN;
    private float _clockStart;
    private float _clockEnd;

    /// <param name="waitsForPlay">True for a level: nothing counts until it is being played.</param>
    /// <param name="warmUp">Frames let pass once counting may start: a replayed script is measured from its first played frame.</param>
    public FrameBench(int frames, bool waitsForPlay, int warmUp = WarmUpFrames)
    {
        _ms = new double[frames];
        _submitMs = new double[frames];
        _waitsForPlay = waitsForPlay;
        _started = !waitsForPlay;
        _warmUp = warmUp;
    }

    /// <summary>Presses PLAY for a level benched without a script; let go once the level plays.</summary>
    public PlayPresser? Presser { get; set; }

    /// <summary>Every frame asked for has been counted.</summary>
    public bool Done => _count == _ms.Length;

    /// <summary>The level never started within <see cref="MaxWaitFrames"/>.</summary>
    public bool GaveUp => !_started && _waited >= MaxWaitFrames;

    /// <summary>The level is being played (or no level is waited for).</summary>
    public bool Started => _started;

    /// <summary>Before the frame: starts the clock when this frame counts.</summary>
    public void BeforeFrame()
    {
        _counting = _started && _warmUp <= 0 && !Done;
        if (_started && _warmUp > 0)
        {
            _warmUp--;
        }
        if (!_counting)
        {
            return;
        }
        if (_allocStart < 0)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (_clock != null)
            {
                _clockStart = _clock.timeToCompleteLevel;
            }
        }
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>After the frame (drawing, sound and window work included): stops the clock, or watches for the level's start.</summary>
    /// <param name="submitMs">CPU time of this frame's mesh and terrain submission.</param>
    public void AfterFrame(GameRuntime runtime, double submitMs = 0)
    {
        if (_counting)
        {
            _submitMs[_count] = submitMs;
            _ms[_count++] = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
            _allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (_clock != null)
            {
                _clockEnd = _clock.timeToCompleteLevel;
            }
            return;
        }
        if (_started)
        {
            return;
        }
        _waited++;
        // Started: PLAY pressed and the level's clock counting down since the last frame.
        _clock ??= runtime.FindObjectOfType<TimeController>();
        float now = _clock?.timeToCompleteLevel ?? float.NaN;
        _started = GameManager1.instance is { GamePlayed: true } && runtime.Time.TimeScale > 0f && now < _lastClock;
        _lastClock = now;
        if (_started && Presser != null)
        {
            Presser.Done = true;
        }
    }

    public BenchResult? Result()
    {
        if (_count == 0)
        {
            return null;
        }
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double median = sorted[_count / 2];
        double p99 = sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        long bytes = _allocEnd - _allocStart;
        double alloc = (double)bytes / _count;
        var submit = _submitMs.AsSpan(0, _count).ToArray();
        Array.Sort(submit);
        return new BenchResult(_count, median, p99, alloc, submit[_count / 2], _waitsForPlay ? _clockStart - _clockEnd : null, bytes);
    }

    /// <summary>One line: median, p99, bytes a frame and in all, the renderer's counts and, for a level, how far its clock moved.</summary>
    public static string Format(string mode, BenchResult r, SceneRenderer? renderer, string? msaa)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"bench {mode}: frames={r.Frames} median={r.MedianMs:F2}ms p99={r.P99Ms:F2}ms alloc/frame={r.BytesPerFrame:F0}B allocated={r.Bytes}B");
        if (renderer != null)
        {
            text += string.Create(CultureInfo.InvariantCulture,
                $" draws={renderer.DrawCalls} triangles={renderer.Triangles} terrain={renderer.TerrainTriangles} culled={renderer.Culled} particles={renderer.ParticleQuads} shadows={renderer.ShadowCasters} shadowtris={renderer.ShadowTriangles} submit={r.SubmitMs:F2}ms handoffs={renderer.HandOff.Flushes}");
        }
        if (msaa != null)
        {
            text += " msaa=" + msaa;
        }
        if (r.ClockMoved is float moved)
        {
            text += string.Create(CultureInfo.InvariantCulture, $" clock={moved:F2}s");
        }
        return text;
    }
}
