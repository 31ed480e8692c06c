using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The key lists, one tab per mode: click an action's key, then press the new key. A key another
/// action of the list uses is swapped with it (both rows light up); Esc cancels; the game's own
/// keys are refused. Each list resets to its defaults on its own.
/// </summary>
public class KeyRebinding : Script
{
    /// <summary>One line of the list: what the action is called, its key button, its pad and mouse.</summary>
    public sealed record Row(SceneObject Root, Text Label, Text Key, Image KeyBack, Text Pad);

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

    /// <summary>Shown again on closing (the settings screen).</summary>
    public SceneObject? returnTo;

    private ControlAction? _waiting;
    private readonly List<ControlAction> _conflicts = [];

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The action waiting for its new key, if any.</summary>
    public ControlAction? Waiting => _waiting;

    public IReadOnlyList<ControlAction> Shown => [.. ControlBindings.Of(mode)];

    protected override void Update()
    {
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
        for (int i = 1; i < s_keys.Length; i++)
        {
            if (Input.GetKeyDown(s_keys[i]))
            {
                Press(s_keys[i]);
                return;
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

    /// <summary>The row's action waits for a key.</summary>
    public void Choose(int row)
    {
        var list = Shown;
        if ((uint)row >= (uint)list.Count)
        {
            return;
        }
        Click();
        _waiting = list[row];
        _conflicts.Clear();
        Say(Words.Format("controls.press_for", ControlBindings.LabelOf(_waiting)));
        Refresh();
    }

    /// <summary>The key pressed while an action waits: bound, swapped or refused.</summary>
    public BindResult Press(KeyCode key)
    {
        var action = _waiting;
        if (action == null)
        {
            return BindResult.Unchanged;
        }
        _waiting = null;
        _conflicts.Clear();
        var result = ControlBindings.Bind(Settings, action, key, out var other);
        string name = ControlBindings.KeyName(key);
        switch (result)
        {
            case BindResult.Swapped:
                _conflicts.Add(action);
                _conflicts.Add(other!);
                Say(Words.Format("controls.swapped", name, ControlBindings.LabelOf(action),
                    ControlBindings.KeyName(ControlBindings.KeyOf(Settings, other!)), ControlBindings.LabelOf(other!)));
                break;
            case BindResult.Refused:
                Say(Words.Format("controls.reserved", name));
                break;
            default:
                Say(Words.Format("controls.bound", ControlBindings.LabelOf(action), name));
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
            row.Key.Content = ReferenceEquals(a, _waiting) ? Words.Get("controls.press_a_key") : ControlBindings.KeyName(ControlBindings.KeyOf(Settings, a));
            row.KeyBack.Color = ReferenceEquals(a, _waiting) ? WaitingColor : _conflicts.Contains(a) ? ConflictColor : KeyColor;
            row.Pad.Content = a.Mouse.Length > 0 ? Words.Pad(a.Pad) + "   " + Words.Pad(a.Mouse) : Words.Pad(a.Pad);
        }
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

    private void Say(string text)
    {
        if (message != null)
        {
            message.Content = text;
        }
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
