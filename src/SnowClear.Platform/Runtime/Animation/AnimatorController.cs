namespace SnowClear.Platform.Runtime.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that the transition it fires clears again.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is clear.</summary>
    IfNot,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state plays one clip; its speed may follow a float parameter (a walk that keeps pace with the legs).</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f, string? SpeedParameter = null);

/// <summary>
/// A move to <paramref name="To"/> when every condition holds, faded over <paramref name="Duration"/>
/// seconds. <paramref name="From"/> null means from any state. With an exit time (0..1 of the
/// clip's length) the move waits until the clip has played that far.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions, float Duration = 0.25f, float ExitTime = -1f);

/// <summary>
/// The states, transitions and parameters of an animal's animation; shared by every copy, which
/// keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> _parameters = [];

    // Lists, not interfaces: the animator walks them every frame and must not allocate doing it.
    public List<AnimatorState> States => _states;
    public List<AnimatorTransition> Transitions => _transitions;
    public List<(string Name, AnimatorParameterType Type, float Default)> Parameters => _parameters;

    /// <summary>The state an enabled animator starts in: the first one added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddState(AnimatorState state)
    {
        _states.Add(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState? FindState(string? name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }
}
