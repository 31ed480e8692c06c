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
/// keyboard. They push only while a key is down, so idle keys never hold a stick's axis at 0;
/// with a stick held on the same axis, the one pushed further wins.
/// </summary>
public sealed class KeyAxisBindings : TouchInputStep
{
    public IReadOnlyList<KeyAxisBinding> Bindings { get; set; } = [];

    /// <summary>This frame's value of an axis from these keys alone (the strongest binding on it; 0 if none).</summary>
    public float ValueOf(string axis)
    {
        float best = 0f;
        if (IsActiveAndEnabled)
        {
            foreach (var b in Bindings)
            {
                float v = b.Axis == axis ? b.Read(Runtime.Input) : 0f;
                best = InputNames.Strongest(best, v);
            }
        }
        return best;
    }

    protected internal override void Step()
    {
        var input = Runtime.Input;
        var bindings = Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            float v = b.Read(input);
            if (v != 0f)
            {
                // The system merges pushes on one axis, so two bindings sharing it need no care here.
                PushAxis(b.Axis, v);
            }
        }
    }

    protected override void Stop()
    {
    }
}
