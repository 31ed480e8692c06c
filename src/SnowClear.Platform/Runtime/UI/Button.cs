namespace SnowClear.Platform.Runtime.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a press is let go over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks it as a pointer would, if it is usable.</summary>
    public void Press()
    {
        if (IsUsable)
        {
            OnClick.Invoke();
        }
    }

    internal override void OnPointerClick() => Press();

    protected internal override Component CloneForTemplate()
    {
        var copy = (Button)base.CloneForTemplate();
        copy.OnClick = OnClick.Copy();
        return copy;
    }
}

/// <summary>An on/off switch; <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void OnPointerClick()
    {
        if (IsUsable)
        {
            IsOn = !IsOn;
        }
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (Toggle)base.CloneForTemplate();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
