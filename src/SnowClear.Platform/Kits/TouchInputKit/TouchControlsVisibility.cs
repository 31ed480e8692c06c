using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>When the on-screen controls show: for fingers only, always, or never.</summary>
public enum OnScreenControlsMode
{
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Shows the on-screen controls while the player plays by touch and puts the key hints in their
/// place for the keyboard, the mouse or a pad. It decides right after input is read, before the
/// controls run, so the finger that brings them back already works them, and a hidden control
/// (inactive) takes no press at all. Each object here is switched by this alone: a group that
/// other code also switches goes under one of these, not in the list itself.
/// </summary>
public sealed class TouchControlsVisibility : TouchInputStep
{
    private bool? _shown;

    /// <summary>Shown only while the controls are.</summary>
    public IReadOnlyList<SceneObject> TouchOnly { get; set; } = [];

    /// <summary>Shown only while the controls are not: the hints that name the keys.</summary>
    public IReadOnlyList<SceneObject> KeysOnly { get; set; } = [];

    /// <summary>The player's choice, asked every frame (a settings screen may change it in play); Auto when unset.</summary>
    public Func<OnScreenControlsMode>? Mode { get; set; }

    /// <summary>Called with the new state whenever it changes, and once at the start.</summary>
    public Action<bool>? Changed { get; set; }

    /// <summary>Whether the on-screen controls show now.</summary>
    public bool Shown => _shown ?? false;

    /// <summary>Fingers bring the controls; anything else puts them away, unless the player chose otherwise.</summary>
    public static bool ShowsFor(OnScreenControlsMode mode, InputDevice lastUsed) => mode switch
    {
        OnScreenControlsMode.Always => true,
        OnScreenControlsMode.Never => false,
        _ => lastUsed == InputDevice.Touch,
    };

    /// <summary>Brings the objects in line with the mode and the device in hand now.</summary>
    public void Apply()
    {
        bool show = ShowsFor(Mode?.Invoke() ?? OnScreenControlsMode.Auto, Runtime.Input.LastDevice);
        if (_shown == show)
        {
            return;
        }
        _shown = show;
        var touch = TouchOnly;
        for (int i = 0; i < touch.Count; i++)
        {
            touch[i].SetActive(show);
        }
        var keys = KeysOnly;
        for (int i = 0; i < keys.Count; i++)
        {
            keys[i].SetActive(!show);
        }
        Changed?.Invoke(show);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Shown again (a mode switch, a dialog closed) with the state of now, not of when it was hidden.
        Apply();
    }

    protected internal override void Step() => Apply();

    protected override void Stop()
    {
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (TouchControlsVisibility)base.CloneForTemplate();
        copy._shown = null;
        return copy;
    }
}
