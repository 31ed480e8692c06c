using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Calls of a script's method by name after a delay on scaled time. They keep running while the
/// script's object is inactive and end with the script.
/// </summary>
public sealed class TimedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    // Made with the type, not on the first due call: a lambda's delegate is otherwise made the
    // first time its line runs, in the middle of play.
    private static readonly Comparison<Entry> s_byDue = static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);
    private static readonly Action<Action> s_call = static c => c();
    private static readonly Action<Entry> s_invoke = static entry => entry.Method.Invoke(entry.Script, null);

    private readonly GameRuntime _runtime;
    private readonly ConditionalWeakTable<Script, Dictionary<string, (MethodInfo Method, Action? Call)>> _calls = [];
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;

    internal TimedCalls(GameRuntime runtime) => _runtime = runtime;

    public int PendingCount => _entries.Count;

    // Calls prepared at load: the pending list keeps room for each of them at once.
    private int _prepared;

    internal void Prepare(Script script, string methodName)
    {
        if (CallOf(script, methodName) is null)
        {
            return;
        }
        _prepared++;
        _entries.EnsureCapacity(_entries.Count + _prepared);
        _due.EnsureCapacity(_entries.Capacity);
    }

    internal void Schedule(Script script, string methodName, float delay, float repeat)
    {
        if (CallOf(script, methodName) is not var (method, call))
        {
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f)
        {
            delay = 0f;
        }
        _entries.Add(new Entry(script, methodName, method, call, _runtime.Time.TimeExact + delay, float.IsFinite(repeat) ? repeat : 0f, _sequence++));
        // Room for every pending call to fall due at once, made when one is scheduled (mostly at load).
        if (_due.Capacity < _entries.Count)
        {
            _due.Capacity = _entries.Capacity;
        }
    }

    /// <summary>
    /// The script's method by name, and as a delegate when it returns nothing, made on its first
    /// scheduling (or its preparing) and kept with the script under its name: a call scheduled again
    /// and again (a sound switched off two seconds after each scoop) then costs nothing, where a call
    /// by reflection allocated on every run and even a look-up in the shared table did on its first.
    /// </summary>
    private (MethodInfo Method, Action? Call)? CallOf(Script script, string methodName)
    {
        var calls = _calls.GetValue(script, static _ => []);
        if (calls.TryGetValue(methodName, out var found))
        {
            return found;
        }
        // Looked up here, not in a GetOrAdd factory, so the type keeps its reflection annotation.
        var type = script.GetType();
        if (!s_methods.TryGetValue((type, methodName), out MethodInfo? method))
        {
            method = s_methods.GetOrAdd((type, methodName), FindMethod(type, methodName));
        }
        if (method == null)
        {
            _runtime.Log.Error($"Timed call: {type.Name} has no parameterless method '{methodName}'.");
            return null;
        }
        found = (method, method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(script) : null);
        calls[methodName] = found;
        return found;
    }

    // The script and name go in as state: a predicate catching them would be garbage at every cancel (a kill cancels its deer's calls).
    internal void Cancel(Script script, string? methodName)
        => _entries.RemoveWhere((script, methodName), static (e, c) => e.Script == c.script && (c.methodName == null || e.Name == c.methodName));

    internal bool IsPending(Script script, string methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Script == script && _entries[i].Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    internal void CancelDestroyed() => _entries.RemoveAll(e => e.Script.IsDestroyed);

    internal void RunDue()
    {
        double now = _runtime.Time.TimeExact;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (e.Due <= now)
            {
                _due.Add(e);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(s_byDue);
        foreach (var e in _due)
        {
            // A call made earlier in this pass may have cancelled this one.
            int index = IndexOf(e.Sequence);
            if (index < 0 || e.Script.IsDestroyed)
            {
                continue;
            }
            if (e.Repeat > 0f)
            {
                _entries[index] = e with { Due = e.Due + e.Repeat, Sequence = _sequence++ };
            }
            else
            {
                _entries.RemoveAt(index);
            }
            if (e.Call is { } call)
            {
                _runtime.RunGuarded(e.Script, e.Name, call, s_call);
            }
            else
            {
                _runtime.RunGuarded(e.Script, e.Name, e, s_invoke);
            }
        }
    }

    /// <summary>Where the entry of this sequence number is, -1 once gone: numbers are never shared, and a
    /// search by them needs none of the equality comparers a search by value makes on first use.</summary>
    private int IndexOf(long sequence)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Sequence == sequence)
            {
                return i;
            }
        }
        return -1;
    }

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                return m;
            }
        }
        return null;
    }

    // A value: a repeating call moves on to its next time without a new object.
    private readonly record struct Entry(Script Script, string Name, MethodInfo Method, Action? Call, double Due, float Repeat, long Sequence);
}
