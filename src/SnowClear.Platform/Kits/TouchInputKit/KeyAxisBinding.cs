using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>A pair of keys that pushes a named axis to -1 and +1, as a stick would; both held cancel out.</summary>
public readonly record struct KeyAxisBinding(string Axis, KeyCode Negative, KeyCode Positive)
{
    public float Read(InputState input) => (input.GetKey(Positive) ? 1f : 0f) - (input.GetKey(Negative) ? 1f : 0f);

    /// <summary>The keys as a hint shows them, negative first: "J / L".</summary>
    public string Keys => $"{Negative} / {Positive}";
}

/// <summary>
/// Key pairs that stand in for on-screen sticks, so a desktop player works the same axes from the
/// keyboard. They publish as the sticks do: only while a key is down, and 0 once when let go, so
/// an idle key never overrides a stick that is held. Several bindings may share an axis; the one
/// pushed further wins.
/// </summary>
public sealed class KeyAxisBindings : TouchInputStep
{
    private IReadOnlyList<KeyAxisBinding> _bindings = [];
    private string[] _axes = [];
    private int[] _slotOf = [];
    private float[] _values = [];
    private bool[] _published = [];

    public IReadOnlyList<KeyAxisBinding> Bindings
    {
        get => _bindings;
        set
        {
            Stop();
            _bindings = value ?? [];
            var axes = new List<string>();
            _slotOf = new int[_bindings.Count];
            for (int i = 0; i < _bindings.Count; i++)
            {
                int slot = axes.IndexOf(_bindings[i].Axis);
                if (slot < 0)
                {
                    slot = axes.Count;
                    axes.Add(_bindings[i].Axis);
                }
                _slotOf[i] = slot;
            }
            _axes = [.. axes];
            _values = new float[_axes.Length];
            _published = new bool[_axes.Length];
        }
    }

    /// <summary>This frame's value of an axis from these keys alone (0 for an axis they do not drive).</summary>
    public float ValueOf(string axis)
    {
        int slot = Array.IndexOf(_axes, axis);
        return slot < 0 ? 0f : _values[slot];
    }

    protected internal override void Step()
    {
        var input = Runtime.Input;
        Array.Clear(_values);
        for (int i = 0; i < _bindings.Count; i++)
        {
            float v = _bindings[i].Read(input);
            ref float slot = ref _values[_slotOf[i]];
            if (MathF.Abs(v) > MathF.Abs(slot))
            {
                slot = v;
            }
        }
        for (int s = 0; s < _axes.Length; s++)
        {
            if (_values[s] != 0f)
            {
                input.SetVirtualAxis(_axes[s], _values[s]);
                _published[s] = true;
            }
            else if (_published[s])
            {
                input.SetVirtualAxis(_axes[s], 0f);
                _published[s] = false;
            }
        }
    }

    protected override void Stop()
    {
        if (SceneObject == null)
        {
            return;
        }
        for (int s = 0; s < _axes.Length; s++)
        {
            _values[s] = 0f;
            if (_published[s])
            {
                Runtime.Input.SetVirtualAxis(_axes[s], 0f);
                _published[s] = false;
            }
        }
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (KeyAxisBindings)base.CloneForTemplate();
        copy._values = new float[_values.Length];
        copy._published = new bool[_published.Length];
        return copy;
    }
}
