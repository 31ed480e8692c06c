using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The key lists, one tab per mode: click an action's key or second key, then press the new key
/// (on foot a mouse button too). What another action of the list, or
/// the action's other slot, uses is swapped with it (both rows light up); Esc cancels, Backspace
/// clears the slot; the game's own keys are refused. Each list resets to its defaults on its own.
/// </summary>
public class KeyRebinding : Script
{
    /// <summary>One line of the list: what the action is called, its key and second-key buttons, its pad and mouse.</summary>
    public sealed record Row(SceneObject Root, Text Label, Text Key, Image KeyBack, Text Pad, Text? Second = null, Image? SecondBack = null, Image? PadBack = null);

    /// <summary>The slot <see cref="Choose"/> takes for the pad's column.</summary>
    public const int PadSlot = 2;

    /// <summary>The pad cell of a row whose pad is shown, not bound.</summary>
    public static readonly Color FixedColor = new(0.22f, 0.25f, 0.32f);

    public static readonly Color KeyColor = new(0.16f, 0.45f, 0.78f);
    public static readonly Color WaitingColor = new(0.95f, 0.7f, 0.2f);
    public static readonly Color ConflictColor = new(0.85f, 0.3f, 0.25f);

    /// <summary>
    /// Cached because Enum.GetValues builds a new array on each call and Update walks this one
    /// every frame while an action waits.
    /// </summary>
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();

    public SceneObject? panel;
    public Row[] rows = [];
    public Text? modeLabel;
    public Text? message;
    public AudioClip? buttonSound;
    public ControlMode mode;

    /// <summary>Over the card while a row waits, so the click that binds a mouse button presses nothing under it.</summary>
    public SceneObject? shield;

    /// <summary>Shown again on closing (the settings screen).</summary>
    public SceneObject? returnTo;

    private ControlAction? _waiting;
    private int _slot;
    private int _waitingSince;
    /// <summary>
    /// The two actions of the last swap, painted in ConflictColor until the next choice, key press,
    /// mode change, reset or reopening clears them.
    /// </summary>
    private readonly List<ControlAction> _conflicts = [];

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The action waiting for its new key, if any.</summary>
    public ControlAction? Waiting => _waiting;

    /// <summary>Which of its slots waits: 0 the key, 1 the second.</summary>
    public int WaitingSlot => _slot;

    public IReadOnlyList<ControlAction> Shown => [.. ControlBindings.Of(mode)];

    protected override void Update()
    {
        // The click that was bound stays off the buttons until it is let go, the pad press off the menu focus.
        if (shield is { ActiveSelf: true } && _waiting == null && !MouseHeld())
        {
            shield.SetActive(false);
        }
        if (Input.PadCaptured && (_waiting == null || _slot != PadSlot) && !Input.Pad.Moved)
        {
            Input.PadCaptured = false;
        }
        if (!IsOpen || !Runtime.Ui.KeysReach(panel))
        {
            return;
        }
        if (_waiting == null)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Close();
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _waiting = null;
            Say(Words.Get("controls.cancelled"));
            Refresh();
            return;
        }
        if (_slot == PadSlot)
        {
            if (Input.GetKeyDown(KeyCode.Backspace))
            {
                PressPad(PadInput.None);
            }
            else if (PadInputs.Pressed(Input.Pad, Input.PadBefore) is var p and not PadInput.None)
            {
                PressPad(p);
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            Press(InputBinding.None);
            return;
        }
        for (int i = 1; i < s_keys.Length; i++)
        {
            if (Input.GetKeyDown(s_keys[i]))
            {
                Press(s_keys[i]);
                return;
            }
        }
        // Not the click that chose the row.
        if (Time.FrameCount > _waitingSince)
        {
            for (int b = 0; b < InputState.MouseButtonCount; b++)
            {
                if (Input.GetMouseButtonDown(b))
                {
                    Press(InputBinding.Mouse(b));
                    return;
                }
            }
        }
    }

    public void Open(SceneObject? from)
    {
        Click();
        returnTo = from;
        from?.SetActive(false);
        panel?.SetActive(true);
        _waiting = null;
        _conflicts.Clear();
        Say(Words.Get("controls.click_a_key"));
        Refresh();
    }

    public void Close()
    {
        Click();
        _waiting = null;
        Input.PadCaptured = false;
        panel?.SetActive(false);
        returnTo?.SetActive(true);
        returnTo = null;
    }

    public void ShowMode(int step)
    {
        Click();
        int count = Enum.GetValues<ControlMode>().Length;
        mode = (ControlMode)((((int)mode + step) % count + count) % count);
        _waiting = null;
        _conflicts.Clear();
        Say(Words.Get("controls.click_a_key"));
        Refresh();
    }

    /// <summary>The row's action waits for a key in <paramref name="slot"/> (0 its key, 1 its second).</summary>
    public void Choose(int row, int slot = 0)
    {
        var list = Shown;
        if ((uint)row >= (uint)list.Count)
        {
            return;
        }
        Click();
        _conflicts.Clear();
        if (slot == PadSlot && list[row].PadKind == PadKind.Fixed)
        {
            _waiting = null;
            Say(Words.Format("controls.pad_fixed", ControlBindings.LabelOf(list[row])));
            Refresh();
            return;
        }
        _waiting = list[row];
        _slot = slot is 1 or PadSlot ? slot : 0;
        _waitingSince = Time.FrameCount;
        Input.PadCaptured = _slot == PadSlot;
        Say(Words.Format(_slot == PadSlot ? PadPrompt(_waiting.PadKind) : ControlBindings.TakesMouse(mode) ? "controls.press_for_mouse" : "controls.press_for", ControlBindings.LabelOf(_waiting)));
        Refresh();
    }

    private static string PadPrompt(PadKind kind) => kind switch
    {
        PadKind.Stick => "controls.push_stick_for",
        PadKind.Trigger => "controls.pull_trigger_for",
        _ => "controls.press_pad_for",
    };

    /// <summary>A pad input as the list writes it, in the chosen language ("A", "RT", "Left stick").</summary>
    private static string PadName(PadInput p) => Words.Pad(ControlBindings.PadName(p));

    /// <summary>The pad input pressed while an action waits for one (none clears a button): bound, swapped or refused.</summary>
    public BindResult PressPad(PadInput input)
    {
        var action = _waiting;
        if (action == null)
        {
            return BindResult.Unchanged;
        }
        _waiting = null;
        _conflicts.Clear();
        var old = ControlBindings.PadOf(Settings, action);
        var result = ControlBindings.BindPad(Settings, action, input, out var other);
        string name = PadName(input);
        switch (result)
        {
            case BindResult.Swapped:
                _conflicts.Add(action);
                _conflicts.Add(other!);
                Say(old == PadInput.None
                    ? Words.Format("controls.swapped_cleared", name, ControlBindings.LabelOf(action), ControlBindings.LabelOf(other!))
                    : Words.Format("controls.swapped", name, ControlBindings.LabelOf(action), PadName(old), ControlBindings.LabelOf(other!)));
                break;
            case BindResult.Refused:
                Say(Words.Format("controls.pad_refused", name, ControlBindings.LabelOf(action)));
                break;
            default:
                Say(input == PadInput.None ? Words.Format("controls.pad_cleared", ControlBindings.LabelOf(action)) : Words.Format("controls.bound", ControlBindings.LabelOf(action), name));
                break;
        }
        Refresh();
        return result;
    }

    /// <summary>The key pressed while an action waits: bound, swapped or refused.</summary>
    public BindResult Press(KeyCode key) => Press(new InputBinding(key));

    /// <summary>The key or button pressed while an action waits (none clears its slot): bound, swapped or refused.</summary>
    public BindResult Press(InputBinding binding)
    {
        var action = _waiting;
        if (action == null)
        {
            return BindResult.Unchanged;
        }
        _waiting = null;
        _conflicts.Clear();
        var old = ControlBindings.BindingOf(Settings, action, _slot);
        var result = ControlBindings.Bind(Settings, action, _slot, binding, out var other);
        string name = ControlBindings.BindingName(binding);
        switch (result)
        {
            case BindResult.Swapped when other == action:
                _conflicts.Add(action);
                Say(Words.Format("controls.swapped_own", ControlBindings.LabelOf(action), name));
                break;
            case BindResult.Swapped:
                _conflicts.Add(action);
                _conflicts.Add(other!);
                Say(old.IsNone
                    ? Words.Format("controls.swapped_cleared", name, ControlBindings.LabelOf(action), ControlBindings.LabelOf(other!))
                    : Words.Format("controls.swapped", name, ControlBindings.LabelOf(action), ControlBindings.BindingName(old), ControlBindings.LabelOf(other!)));
                break;
            case BindResult.Refused:
                Say(Words.Format(binding.IsMouse ? "controls.no_mouse" : "controls.reserved", name));
                break;
            default:
                Say(binding.IsNone ? Words.Format("controls.cleared", ControlBindings.LabelOf(action)) : Words.Format("controls.bound", ControlBindings.LabelOf(action), name));
                break;
        }
        Refresh();
        return result;
    }

    public void ResetList()
    {
        Click();
        ControlBindings.ResetMode(Settings, mode);
        _waiting = null;
        _conflicts.Clear();
        Say(Words.Get("controls.defaults"));
        Refresh();
    }

    public void Refresh()
    {
        if (modeLabel != null)
        {
            modeLabel.Content = ModeName(mode);
        }
        var list = Shown;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < list.Count;
            row.Root.SetActive(used);
            if (!used)
            {
                continue;
            }
            var a = list[i];
            row.Label.Content = ControlBindings.LabelOf(a);
            bool waits = ReferenceEquals(a, _waiting);
            row.Key.Content = waits && _slot == 0 ? Words.Get("controls.press_a_key") : ControlBindings.BindingName(ControlBindings.BindingOf(Settings, a, 0));
            row.KeyBack.Color = waits && _slot == 0 ? WaitingColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            if (row.Second != null)
            {
                row.Second.Content = waits && _slot == 1 ? Words.Get("controls.press_a_key") : ControlBindings.BindingName(ControlBindings.BindingOf(Settings, a, 1));
            }
            if (row.SecondBack != null)
            {
                row.SecondBack.Color = waits && _slot == 1 ? WaitingColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            }
            string pad = waits && _slot == PadSlot ? Words.Get("controls.press_on_pad") : Words.Pad(ControlBindings.PadText(Settings, a));
            row.Pad.Content = a.Mouse.Length > 0 && !(waits && _slot == PadSlot) ? pad + "   " + Words.Pad(a.Mouse) : pad;
            if (row.PadBack != null)
            {
                row.PadBack.Color = waits && _slot == PadSlot ? WaitingColor : a.PadKind == PadKind.Fixed ? FixedColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            }
        }
        shield?.SetActive(_waiting != null || MouseHeld());
    }

    public static string ModeName(ControlMode m) => m switch
    {
        ControlMode.Driving => Words.Get("controls.mode.driving"),
        ControlMode.Excavator => Words.Get("controls.mode.excavator"),
        ControlMode.TruckBed => Words.Get("controls.mode.truckbed"),
        ControlMode.Loader => Words.Get("controls.mode.loader"),
        ControlMode.OnFoot => Words.Get("controls.mode.onfoot"),
        _ => Words.Get("controls.mode.menus"),
    };

    private bool MouseHeld()
    {
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            if (Input.GetMouseButton(b))
            {
                return true;
            }
        }
        return false;
    }

    private void Say(string text)
    {
        if (message != null)
        {
            message.Content = text;
        }
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
