using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>
/// Runs the on-screen controls and key bindings right after input is read, so every script of
/// the frame (physics steps included) sees the same stick values and a button's press frame is
/// not lost to scripts that happen to run before the HUD. What the controls push is merged
/// before it reaches <see cref="InputState"/>: on a shared axis the one pushed furthest wins, a
/// shared button is held while any holds it, and an axis or button nobody pushes any more is set
/// back to 0 or up once, then left alone. It also keeps which control holds which pointer, so one
/// finger never works two controls.
/// </summary>
public sealed class TouchInputSystem : IRuntimeSystem
{
    private readonly List<TouchInputStep> _steps = [];
    private readonly Dictionary<int, TouchControl> _claims = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _liveAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _liveButtons = new(StringComparer.Ordinal);
    private readonly List<string> _gone = [];
    private GameRuntime? _runtime;

    /// <summary>
    /// Device axes the mouse's movement drives. While the mouse works an on-screen control they
    /// read 0, so dragging the arm stick does not also turn the cab.
    /// </summary>
    public IReadOnlyList<string> MouseDrivenAxes { get; set; } = [InputNames.MouseX, InputNames.MouseY];

    /// <summary>Device buttons the left mouse button holds; up while the mouse works an on-screen control.</summary>
    public IReadOnlyList<string> MouseDrivenButtons { get; set; } = [InputNames.Fire1];

    /// <summary>The runtime's touch input system, joined to its frame on first use.</summary>
    public static TouchInputSystem Of(GameRuntime runtime)
    {
        var system = runtime.Kit<TouchInputSystem>();
        if (system._runtime == null)
        {
            system._runtime = runtime;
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
            step.ClearPushes();
            if (step.IsActiveAndEnabled)
            {
                step.Runtime.RunGuarded(step, "InputRead", step.StepAction);
            }
        }
        if (_runtime != null && HolderOf(TouchControl.MousePointerId) != null)
        {
            var input = _runtime.Input;
            for (int i = 0; i < MouseDrivenAxes.Count; i++)
            {
                input.SetAxis(MouseDrivenAxes[i], 0f);
            }
            for (int i = 0; i < MouseDrivenButtons.Count; i++)
            {
                input.SetButton(MouseDrivenButtons[i], false);
            }
        }
        Publish();
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        _steps.RemoveAll(s => s.IsDestroyed);
        var stale = _claims.Where(c => c.Value.IsDestroyed).Select(c => c.Key).ToList();
        foreach (int id in stale)
        {
            _claims.Remove(id);
        }
        Publish();
    }

    /// <summary>Merges what the live steps push and writes it; also called when one lets go mid-frame.</summary>
    internal void Publish()
    {
        if (_runtime == null)
        {
            return;
        }
        _axes.Clear();
        _buttons.Clear();
        foreach (var step in _steps)
        {
            if (!step.IsActiveAndEnabled)
            {
                continue;
            }
            foreach (var (axis, value) in step.PushedAxes)
            {
                _axes[axis] = _axes.TryGetValue(axis, out float other) ? InputNames.Strongest(other, value) : value;
            }
            foreach (string button in step.PushedButtons)
            {
                _buttons.Add(button);
            }
        }
        var input = _runtime.Input;
        foreach (var (axis, value) in _axes)
        {
            input.SetVirtualAxis(axis, value);
        }
        _gone.Clear();
        foreach (string axis in _liveAxes)
        {
            if (!_axes.ContainsKey(axis))
            {
                input.SetVirtualAxis(axis, 0f);
                _gone.Add(axis);
            }
        }
        foreach (string axis in _gone)
        {
            _liveAxes.Remove(axis);
        }
        foreach (string axis in _axes.Keys)
        {
            _liveAxes.Add(axis);
        }

        foreach (string button in _buttons)
        {
            input.SetVirtualButton(button, true);
        }
        _gone.Clear();
        foreach (string button in _liveButtons)
        {
            if (!_buttons.Contains(button))
            {
                input.SetVirtualButton(button, false);
                _gone.Add(button);
            }
        }
        foreach (string button in _gone)
        {
            _liveButtons.Remove(button);
        }
        _liveButtons.UnionWith(_buttons);
    }
}

/// <summary>
/// A component that reads input once a frame, right after the devices are polled, and pushes
/// axis values and held buttons for that frame; pushing nothing means it leaves them alone.
/// </summary>
public abstract class TouchInputStep : Component
{
    private Action? _stepAction;
    private List<(string Axis, float Value)> _pushedAxes = [];
    private List<string> _pushedButtons = [];

    internal Action StepAction => _stepAction ??= Step;

    internal List<(string Axis, float Value)> PushedAxes => _pushedAxes;

    internal List<string> PushedButtons => _pushedButtons;

    protected internal abstract void Step();

    /// <summary>This frame, the axis should read <paramref name="value"/> (the strongest push wins).</summary>
    protected void PushAxis(string axis, float value)
    {
        if (!string.IsNullOrEmpty(axis))
        {
            _pushedAxes.Add((axis, float.IsFinite(value) ? value : 0f));
        }
    }

    /// <summary>This frame, the button is held.</summary>
    protected void PushButton(string button)
    {
        if (!string.IsNullOrEmpty(button))
        {
            _pushedButtons.Add(button);
        }
    }

    internal void ClearPushes()
    {
        _pushedAxes.Clear();
        _pushedButtons.Clear();
    }

    protected internal override void OnEnable() => TouchInputSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        ClearPushes();
        var system = TouchInputSystem.Of(Runtime);
        system.Remove(this);
        // At once, not next frame: whatever reads after this sees the control let go.
        system.Publish();
    }

    /// <summary>Lets go of whatever it holds.</summary>
    protected abstract void Stop();

    protected internal override Component CloneForTemplate()
    {
        var copy = (TouchInputStep)base.CloneForTemplate();
        copy._stepAction = null;
        copy._pushedAxes = [];
        copy._pushedButtons = [];
        return copy;
    }
}
