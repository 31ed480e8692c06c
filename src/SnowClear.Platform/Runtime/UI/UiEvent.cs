namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// Listeners of a UI control (a click, a changed value). Listeners added or removed while the event
/// runs take effect from the next invoke, so a handler may safely remove itself.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of that listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        // A snapshot: the array is replaced, never changed, by add and remove.
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            l();
        }
    }

    /// <summary>An event of its own with the same listeners, for a copy of the script that owns this one.</summary>
    public UiEvent Copy() => new() { _listeners = _listeners };
}

/// <summary>A UI event that carries a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            l(value);
        }
    }

    internal UiEvent<T> Copy() => new() { _listeners = _listeners };
}
