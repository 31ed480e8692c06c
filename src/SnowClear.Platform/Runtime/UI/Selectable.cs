using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Tints of a control's target graphic per state; channels above 1 brighten.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.15f, 1.15f, 1.15f),
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.55f, 0.55f, 0.55f, 0.6f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls a pointer can use. A control that is not interactable still catches the
/// pointer, so it hides what lies under it.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether what the control carries (its label, its icon) fades with it while it cannot be
    /// used; off for one that says in words why it is shut, so that those words stay readable.
    /// </summary>
    public bool FadesWhenDisabled { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; the first graphic on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = GetComponent<Graphic>();
        set => _target = value;
    }

    /// <summary>The state shown this frame, kept by the UI pass.</summary>
    public SelectionState State { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    /// <summary>A press let go over the same control.</summary>
    internal virtual void OnPointerClick()
    {
    }

    /// <summary>Pointer pressed (in GUI pixels) or dragged while held.</summary>
    internal virtual void OnPointerDrag(System.Numerics.Vector2 guiPosition, bool first)
    {
    }

    internal virtual bool DragsOnPress => false;
}
