using System.Numerics;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged left to right. The
/// fill rectangle stretches to the value and the handle sits on it; both are laid out by the UI pass.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Placed at the value across its parent, which is the area the pointer drags over.</summary>
    public UiRect? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = value;
                Set(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = value;
                Set(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped into the range (and rounded with whole numbers); listeners hear of a change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            return hi - lo < 1e-9f ? 0f : (_value - lo) / (hi - lo);
        }
        set
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            Value = lo + ((hi - lo) * Mathf.Clamp01(value));
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override bool DragsOnPress => true;

    internal override void OnPointerDrag(Vector2 guiPosition, bool first)
    {
        if (!IsUsable)
        {
            return;
        }
        Rect track = TrackRect();
        if (track.Width > 1e-3f)
        {
            NormalizedValue = (guiPosition.X - track.X) / track.Width;
        }
    }

    /// <summary>Puts the fill and handle where the value says, before they are laid out.</summary>
    internal void UpdateVisuals()
    {
        float n = Mathf.Clamp01(NormalizedValue);
        if (FillRect.IsAlive())
        {
            FillRect!.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = n };
        }
        if (HandleRect.IsAlive())
        {
            HandleRect!.AnchorMin = HandleRect.AnchorMin with { X = n };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = n };
        }
    }

    private Rect TrackRect()
    {
        var area = HandleRect.IsAlive() ? HandleRect!.Transform.Parent : FillRect.IsAlive() ? FillRect!.Transform.Parent : null;
        var rect = area?.SceneObject.GetComponent<UiRect>() ?? GetComponent<UiRect>();
        return rect?.ScreenRect ?? default;
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            value = Math.Clamp(MathF.Round(value), MathF.Ceiling(lo), MathF.Max(MathF.Ceiling(lo), MathF.Floor(hi)));
        }
        if (value == _value)
        {
            return;
        }
        _value = value;
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (Slider)base.CloneForTemplate();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
