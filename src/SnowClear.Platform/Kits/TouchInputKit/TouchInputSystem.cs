using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// Runs the on-screen controls and key bindings right after input is read, so every script of
/// the frame (physics steps included) sees the same stick values and a button's press frame is
/// not lost to scripts that happen to run before the HUD. Also keeps which control holds which
/// pointer, so one finger never works two controls.
/// </summary>
public sealed class TouchInputSystem : IRuntimeSystem
{
    private readonly List<TouchInputStep> _steps = [];
    private readonly Dictionary<int, TouchControl> _claims = [];
    private bool _added;

    /// <summary>The runtime's touch input system, joined to its frame on first use.</summary>
    public static TouchInputSystem Of(GameRuntime runtime)
    {
        var system = runtime.Kit<TouchInputSystem>();
        if (!system._added)
        {
            system._added = true;
            runtime.AddSystem(system);
        }
        return system;
    }

    /// <summary>The control holding that pointer, if a live one does.</summary>
    public TouchControl? HolderOf(int pointerId)
        => _claims.TryGetValue(pointerId, out var holder) && holder.IsActiveAndEnabled && holder.IsHeld && holder.PointerId == pointerId
            ? holder
            : null;

    internal bool TryClaim(int pointerId, TouchControl control)
    {
        var holder = HolderOf(pointerId);
        if (holder != null && holder != control)
        {
            return false;
        }
        _claims[pointerId] = control;
        return true;
    }

    internal void ReleaseClaim(int pointerId, TouchControl control)
    {
        if (_claims.TryGetValue(pointerId, out var holder) && holder == control)
        {
            _claims.Remove(pointerId);
        }
    }

    internal void Add(TouchInputStep step)
    {
        if (!_steps.Contains(step))
        {
            _steps.Add(step);
        }
    }

    internal void Remove(TouchInputStep step) => _steps.Remove(step);

    void IRuntimeSystem.InputRead()
    {
        // By index, and re-checked: a step may switch another control off.
        for (int i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.IsActiveAndEnabled)
            {
                step.Runtime.RunGuarded(step, "InputRead", step.StepAction);
            }
        }
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        _steps.RemoveAll(s => s.IsDestroyed);
        var stale = _claims.Where(c => c.Value.IsDestroyed).Select(c => c.Key).ToList();
        foreach (int id in stale)
        {
            _claims.Remove(id);
        }
    }
}

/// <summary>A component that reads input once a frame, right after the devices are polled.</summary>
public abstract class TouchInputStep : Component
{
    private Action? _stepAction;

    internal Action StepAction => _stepAction ??= Step;

    protected internal abstract void Step();

    protected internal override void OnEnable() => TouchInputSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        TouchInputSystem.Of(Runtime).Remove(this);
    }

    /// <summary>Lets go of whatever it holds and publishes neutral values.</summary>
    protected abstract void Stop();

    protected internal override Component CloneForTemplate()
    {
        var copy = (TouchInputStep)base.CloneForTemplate();
        copy._stepAction = null;
        return copy;
    }
}
