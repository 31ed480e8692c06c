namespace SnowClear.Platform.Runtime.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the nodes under its object: named float, bool
/// and trigger parameters choose the state through the controller's transitions, and each state
/// change cross-fades the clips. Every enable starts afresh in the default state with the
/// parameters at their defaults, as a pooled animal coming back into play needs.
/// </summary>
public sealed class Animator : Script
{
    private Dictionary<string, float> _values = [];
    private PoseMixer? _mixer;
    private AnimatorState? _current;
    private AnimatorState? _next;
    private float _time;
    private float _nextTime;
    private float _fade;
    private float _fadeLength;

    public AnimatorController? Controller;

    public float Speed = 1f;

    public string? CurrentStateName => _current?.Name;

    /// <summary>The state being faded to, while a transition runs.</summary>
    public string? NextStateName => _next?.Name;

    public bool IsInTransition => _next != null;

    /// <summary>How far through its clip the current state is, 0 at the start and 1 at one length.</summary>
    public float NormalizedTime => _current is { Clip.Length: > 0f } s ? _time / s.Clip.Length : 0f;

    public bool IsInState(string name) => _current?.Name == name;

    public void SetFloat(string name, float value) => _values[name] = float.IsFinite(value) ? value : 0f;
    public float GetFloat(string name) => _values.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _values[name] = value ? 1f : 0f;
    public bool GetBool(string name) => _values.GetValueOrDefault(name) != 0f;
    public void SetTrigger(string name) => _values[name] = 1f;
    public void ResetTrigger(string name) => _values[name] = 0f;

    /// <summary>Jumps to the state at once, from its start.</summary>
    public void Play(string stateName)
    {
        var state = Controller?.FindState(stateName);
        if (state != null)
        {
            _current = state;
            _time = 0f;
            _next = null;
        }
    }

    /// <summary>Fades to the state over <paramref name="duration"/> seconds, whatever the transitions say.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var state = Controller?.FindState(stateName);
        if (state != null)
        {
            Begin(state, duration);
        }
    }

    /// <summary>Takes the transitions that hold, moves the clips on by <paramref name="deltaTime"/> and writes the pose.</summary>
    public void Sample(float deltaTime)
    {
        if (Controller == null)
        {
            return;
        }
        _current ??= Controller.FindState(Controller.DefaultState);
        if (_current == null)
        {
            return;
        }
        if (_next == null)
        {
            TakeTransition();
        }
        float dt = deltaTime * Speed;
        _time += dt * StateSpeed(_current);
        if (_next != null)
        {
            _nextTime += dt * StateSpeed(_next);
            _fade += deltaTime;
            if (_fade >= _fadeLength)
            {
                _current = _next;
                _time = _nextTime;
                _next = null;
            }
        }

        var mixer = _mixer ??= new PoseMixer(Transform);
        mixer.Begin();
        if (_next == null)
        {
            mixer.Add(_current.Clip, _time, 1f);
        }
        else
        {
            float w = Mathf.Clamp01(_fade / _fadeLength);
            mixer.Add(_current.Clip, _time, 1f - w);
            mixer.Add(_next.Clip, _nextTime, w);
        }
        mixer.Apply();
    }

    protected internal override void OnEnable()
    {
        _values.Clear();
        if (Controller != null)
        {
            foreach (var (name, _, value) in Controller.Parameters)
            {
                _values[name] = value;
            }
        }
        _current = null;
        _next = null;
        _time = 0f;
    }

    protected internal override void LateUpdate() => Sample(Time.DeltaTime);

    protected internal override Component CloneForTemplate()
    {
        var copy = (Animator)base.CloneForTemplate();
        copy._values = new Dictionary<string, float>(_values);
        copy._mixer = null;
        copy._current = copy._next = null;
        return copy;
    }

    private void Begin(AnimatorState state, float duration)
    {
        if (duration <= 0f)
        {
            _current = state;
            _time = 0f;
            _next = null;
            return;
        }
        _next = state;
        _nextTime = 0f;
        _fade = 0f;
        _fadeLength = duration;
    }

    private void TakeTransition()
    {
        foreach (var t in Controller!.Transitions)
        {
            bool fromHere = t.From == null ? t.To != _current!.Name : t.From == _current!.Name;
            if (!fromHere || !Holds(t))
            {
                continue;
            }
            var to = Controller.FindState(t.To);
            if (to == null)
            {
                continue;
            }
            foreach (var c in t.Conditions)
            {
                if (IsTrigger(c.Parameter))
                {
                    _values[c.Parameter] = 0f;
                }
            }
            Begin(to, t.Duration);
            return;
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime >= 0f && NormalizedTime < t.ExitTime)
        {
            return false;
        }
        foreach (var c in t.Conditions)
        {
            float v = _values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private bool IsTrigger(string name)
    {
        foreach (var p in Controller!.Parameters)
        {
            if (p.Name == name)
            {
                return p.Type == AnimatorParameterType.Trigger;
            }
        }
        return false;
    }

    private float StateSpeed(AnimatorState s) => s.SpeedParameter == null ? s.Speed : s.Speed * GetFloat(s.SpeedParameter);
}
