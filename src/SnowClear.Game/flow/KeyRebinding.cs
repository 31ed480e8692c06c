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
            Say(Words.Cancelled);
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
        Say(Words.Start);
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
        Say(Words.Start);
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
        var f = System.Globalization.CultureInfo.InvariantCulture;
        if (slot == PadSlot && list[row].PadKind == PadKind.Fixed)
        {
            _waiting = null;
            Say(string.Format(f, Words.PadFixed, list[row].Label));
            Refresh();
            return;
        }
        _waiting = list[row];
        _slot = slot is 1 or PadSlot ? slot : 0;
        _waitingSince = Time.FrameCount;
        Input.PadCaptured = _slot == PadSlot;
        Say(string.Format(f, _slot == PadSlot ? PadPrompt(_waiting.PadKind) : ControlBindings.TakesMouse(mode) ? Words.WaitingWithMouse : Words.Waiting, _waiting.Label));
        Refresh();
    }

    private static string PadPrompt(PadKind kind) => kind switch
    {
        PadKind.Stick => Words.WaitingStick,
        PadKind.Trigger => Words.WaitingTrigger,
        _ => Words.WaitingPad,
    };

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
        var result = ControlBindings.BindPad(Settings, action, input, out var other);
        string name = ControlBindings.PadName(input);
        var f = System.Globalization.CultureInfo.InvariantCulture;
        switch (result)
        {
            case BindResult.Swapped:
                _conflicts.Add(action);
                _conflicts.Add(other!);
                Say(string.Format(f, Words.Swapped, name, action.Label, other!.Label));
                break;
            case BindResult.Refused:
                Say(string.Format(f, Words.PadRefused, name, action.Label));
                break;
            default:
                Say(input == PadInput.None ? string.Format(f, Words.PadCleared, action.Label) : string.Format(f, Words.Bound, action.Label, name));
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
        var result = ControlBindings.Bind(Settings, action, _slot, binding, out var other);
        string name = ControlBindings.BindingName(binding);
        var f = System.Globalization.CultureInfo.InvariantCulture;
        switch (result)
        {
            case BindResult.Swapped when other == action:
                _conflicts.Add(action);
                Say(string.Format(f, Words.SwappedOwn, action.Label, name));
                break;
            case BindResult.Swapped:
                _conflicts.Add(action);
                _conflicts.Add(other!);
                Say(string.Format(f, Words.Swapped, name, action.Label, other!.Label));
                break;
            case BindResult.Refused:
                Say(string.Format(f, binding.IsMouse ? Words.NoMouse : Words.Refused, name));
                break;
            default:
                Say(binding.IsNone ? string.Format(f, Words.Cleared, action.Label) : string.Format(f, Words.Bound, action.Label, name));
                break;
        }
        Refresh();
        return result;
    }

    /// <summary>What the list says, in one place.</summary>
    private static class Words
    {
        public const string Start = "Click a key to change it.";
        public const string Cancelled = "Cancelled.";
        public const string Waiting = "Press a key for \"{0}\" (Esc cancels, Backspace clears).";
        public const string WaitingWithMouse = "Press a key or click a mouse button for \"{0}\" (Esc cancels, Backspace clears).";
        public const string Swapped = "{0} now does \"{1}\"; \"{2}\" took its old key.";
        public const string SwappedOwn = "\"{0}\": {1} and the other key swapped places.";
        public const string Refused = "{0} is kept for the game and cannot be bound.";
        public const string NoMouse = "This list is read from the keyboard: {0} cannot be bound here.";
        public const string Bound = "\"{0}\" is now {1}.";
        public const string Cleared = "\"{0}\" has no key there now.";
        public const string Waiting2 = "press a key";
        public const string WaitingPadCell = "press on the pad";
        public const string WaitingPad = "Press a pad button or trigger for \"{0}\" (Esc cancels, Backspace clears).";
        public const string WaitingTrigger = "Pull a trigger for \"{0}\" (Esc cancels).";
        public const string WaitingStick = "Push a stick for \"{0}\": the two sticks trade jobs (Esc cancels).";
        public const string PadFixed = "The pad does \"{0}\" as shown; it is not bound here.";
        public const string PadRefused = "{0} cannot do \"{1}\".";
        public const string PadCleared = "\"{0}\" has no pad button now.";
    }

    public void ResetList()
    {
        Click();
        ControlBindings.ResetMode(Settings, mode);
        _waiting = null;
        _conflicts.Clear();
        Say("This list is back to its defaults.");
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
            row.Label.Content = a.Label;
            bool waits = ReferenceEquals(a, _waiting);
            row.Key.Content = waits && _slot == 0 ? Words.Waiting2 : ControlBindings.BindingName(ControlBindings.BindingOf(Settings, a, 0));
            row.KeyBack.Color = waits && _slot == 0 ? WaitingColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            if (row.Second != null)
            {
                row.Second.Content = waits && _slot == 1 ? Words.Waiting2 : ControlBindings.BindingName(ControlBindings.BindingOf(Settings, a, 1));
            }
            if (row.SecondBack != null)
            {
                row.SecondBack.Color = waits && _slot == 1 ? WaitingColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            }
            string pad = waits && _slot == PadSlot ? Words.WaitingPadCell : ControlBindings.PadText(Settings, a);
            row.Pad.Content = a.Mouse.Length > 0 && !(waits && _slot == PadSlot) ? pad + "   " + a.Mouse : pad;
            if (row.PadBack != null)
            {
                row.PadBack.Color = waits && _slot == PadSlot ? WaitingColor : a.PadKind == PadKind.Fixed ? FixedColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            }
        }
        shield?.SetActive(_waiting != null || MouseHeld());
    }

    public static string ModeName(ControlMode m) => m switch
    {
        ControlMode.Driving => "Driving",
        ControlMode.Excavator => "Working the excavator",
        ControlMode.TruckBed => "Working the dump bed",
        ControlMode.Loader => "Working the loader",
        ControlMode.OnFoot => "On foot",
        _ => "Menus",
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
