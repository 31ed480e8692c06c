using System.Collections;

namespace SnowClear.Platform.Runtime;

/// <summary>What a routine may yield to wait: seconds, real seconds, a condition, a scene load.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this; returns the test for resuming.</summary>
    internal abstract Func<GameRuntime, bool> Begin(GameRuntime runtime);
}

/// <summary>Waits this many scaled seconds (a time scale of 0 holds it).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override Func<GameRuntime, bool> Begin(GameRuntime runtime)
    {
        double until = runtime.Time.TimeExact + Seconds;
        return rt => rt.Time.TimeExact >= until;
    }
}

/// <summary>Waits real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override Func<GameRuntime, bool> Begin(GameRuntime runtime)
    {
        double until = runtime.Time.UnscaledTimeExact + Seconds;
        return rt => rt.Time.UnscaledTimeExact >= until;
    }
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override Func<GameRuntime, bool> Begin(GameRuntime runtime) => _ => condition();
}

/// <summary>A routine in flight; yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Func<GameRuntime, bool>? ResumeWhen;
    internal int YieldFrame = -1;
    // A wait for seconds as a time to wake at, so waiting builds no closure.
    internal double WakeAt = double.NaN;
    internal bool WakeUnscaled;

    internal Routine(Script owner) => Owner = owner;

    public Script Owner { get; }
    public bool IsDone { get; internal set; }

    internal override Func<GameRuntime, bool> Begin(GameRuntime runtime) => _ => IsDone;
}

/// <summary>Runs routines once per frame after the every-frame calls.</summary>
public sealed class Routines
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _active = [];
    private readonly List<Routine> _pass = [];

    internal Routines(GameRuntime runtime) => _runtime = runtime;

    public int ActiveCount => _active.Count;

    internal Routine Start(Script owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _runtime.Log.Error($"Routine not started: {owner} is inactive.");
            r.IsDone = true;
            return r;
        }
        _active.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r != null)
        {
            r.IsDone = true;
            _active.Remove(r);
        }
    }

    internal void StopAll(Script owner)
        => _active.RemoveWhere(owner, static (r, o) =>
        {
            if (r.Owner != o)
            {
                return false;
            }
            r.IsDone = true;
            return true;
        });

    /// <summary>Routines end when their object goes inactive or is destroyed.</summary>
    internal void StopOn(SceneObject obj)
    {
        // Backwards by index: every deactivation comes through here, and a closure would be garbage each time.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Owner.SceneObject == obj)
            {
                _active[i].IsDone = true;
                _active.RemoveAt(i);
            }
        }
    }

    // What the last step of a routine answered; a field, so stepping one builds no closure.
    private bool _moved;

    internal void RunPass()
    {
        if (_active.Count == 0)
        {
            return;
        }
        _pass.Clear();
        _pass.AddRange(_active);
        foreach (var r in _pass)
        {
            // A wait begun this frame is looked at from the next frame on.
            if (r.IsDone || r.YieldFrame == _runtime.Time.FrameCount)
            {
                continue;
            }
            if (r.ResumeWhen != null && !r.ResumeWhen(_runtime))
            {
                continue;
            }
            if (!double.IsNaN(r.WakeAt) && (r.WakeUnscaled ? _runtime.Time.UnscaledTimeExact : _runtime.Time.TimeExact) < r.WakeAt)
            {
                continue;
            }
            Advance(r);
        }
        _active.RemoveAll(r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        r.ResumeWhen = null;
        r.WakeAt = double.NaN;
        r.YieldFrame = _runtime.Time.FrameCount;
        while (r.Stack.Count > 0 && !r.IsDone)
        {
            IEnumerator top = r.Stack.Peek();
            _moved = false;
            _runtime.RunGuarded(r.Owner, "routine", (this, top), static s => s.Item1._moved = s.top.MoveNext());
            bool more = _moved;
            if (r.IsDone)
            {
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // One frame.
                    r.ResumeWhen = static _ => true;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds seconds:
                    r.WakeAt = _runtime.Time.TimeExact + seconds.Seconds;
                    r.WakeUnscaled = false;
                    return;
                case WaitForSecondsRealtime seconds:
                    r.WakeAt = _runtime.Time.UnscaledTimeExact + seconds.Seconds;
                    r.WakeUnscaled = true;
                    return;
                case YieldInstruction wait:
                    r.ResumeWhen = wait.Begin(_runtime);
                    return;
                default:
                    r.ResumeWhen = static _ => true;
                    return;
            }
        }
        r.IsDone = true;
    }
}
