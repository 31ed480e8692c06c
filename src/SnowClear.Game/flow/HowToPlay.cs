using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The how-to-play pages, one per machine and one for hunting: a picture of the keyboard or the
/// pad (whichever the player used last) with each job's keys coloured, and the goal of that kind
/// of level. Keys are read from the bindings whenever a page shows, so the picture tells the truth.
/// </summary>
public class HowToPlay : Script
{
    /// <summary>One job on a page: its colour, the actions it is made of and how a pad does it.</summary>
    public sealed record Group(string Text, Color Color, ControlMode Mode, string[] Actions, string[] PadParts, string PadText, string Extra = "");

    /// <summary>A key drawn on a page's keyboard.</summary>
    public sealed record KeyCap(int Page, KeyCode Key, Image Image);

    /// <summary>A control drawn on a page's pad.</summary>
    public sealed record PadPart(int Page, string Part, Image Image);

    /// <summary>A legend line of a page, rewritten from the bindings.</summary>
    public sealed record Legend(int Page, Group Group, Text Keys, Text Pad);

    public static readonly Color Unused = new(0.82f, 0.85f, 0.9f);

    public SceneObject? panel;
    public SceneObject[] pages = [];
    public SceneObject[] keyboards = [];
    public SceneObject[] pads = [];
    public Text? pageLabel;
    public List<KeyCap> keyCaps = [];
    public List<PadPart> padParts = [];
    public List<Legend> legends = [];
    public Group[][] groups = [];
    public AudioClip? buttonSound;
    public int page;

    /// <summary>Opened over the pause panel or a menu: shown again on closing.</summary>
    public SceneObject? returnTo;

    private InputDevice _shownDevice = (InputDevice)(-1);

    public bool IsOpen => panel is { ActiveSelf: true };

    private bool _wasOpen;

    protected override void Update()
    {
        bool open = IsOpen;
        bool was = _wasOpen;
        if (open && !was)
        {
            // Opened by the level flow's instruction panel rather than through Open.
            Show(page);
        }
        _wasOpen = open;
        if (!open)
        {
            return;
        }
        // Only an Esc pressed while this screen was already up closes it, not the one that closed the screen above.
        if (was && Input.GetKeyDown(KeyCode.Escape) && Runtime.Ui.KeysReach(panel))
        {
            Close();
            return;
        }
        if (Input.LastDevice != _shownDevice)
        {
            ShowDevice(Input.LastDevice);
        }
    }

    public void Open(int atPage, SceneObject? from = null)
    {
        Click();
        returnTo = from;
        from?.SetActive(false);
        panel?.SetActive(true);
        _wasOpen = true;
        Show(atPage);
    }

    public void Close()
    {
        Click();
        panel?.SetActive(false);
        returnTo?.SetActive(true);
        returnTo = null;
    }

    public void Step(int by)
    {
        Click();
        if (pages.Length > 0)
        {
            Show(((page + by) % pages.Length + pages.Length) % pages.Length);
        }
    }

    public void Show(int atPage)
    {
        page = Math.Clamp(atPage, 0, Math.Max(0, pages.Length - 1));
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
        }
        if (pageLabel != null)
        {
            pageLabel.Content = Words.Format("help.page_of", Words.Number(page + 1), Words.Number(pages.Length));
        }
        Refresh();
        ShowDevice(Input.LastDevice);
    }

    /// <summary>Colours the keys and rewrites the legend from the current bindings.</summary>
    public void Refresh()
    {
        var s = Settings;
        foreach (var cap in keyCaps)
        {
            if (cap.Page == page)
            {
                cap.Image.Color = ColourOf(cap.Key, groups[page], s);
            }
        }
        foreach (var part in padParts)
        {
            if (part.Page == page)
            {
                part.Image.Color = groups[page].FirstOrDefault(g => g.PadParts.Contains(part.Part))?.Color ?? Unused;
            }
        }
        foreach (var line in legends)
        {
            if (line.Page == page)
            {
                string job = Words.Get(Words.Slug("help.job.", line.Group.Text));
                line.Keys.Content = KeysText(line.Group, s) + "  " + job;
                line.Pad.Content = Words.Pad(line.Group.PadText) + "  " + job;
            }
        }
    }

    /// <summary>"J / L" for a group's actions (and how the mouse does it), from the bindings.</summary>
    public static string KeysText(Group group, SettingsStore store)
    {
        var names = group.Actions.Select(id => ControlBindings.Find(group.Mode, id))
            .Select(a => ControlBindings.KeyOf(store, a))
            .Where(k => k != KeyCode.None)
            .Select(ControlBindings.KeyName);
        string keys = string.Join(" ", names);
        string extra = Words.Pad(group.Extra);
        return extra.Length == 0 ? keys : keys.Length == 0 ? extra : keys + " / " + extra;
    }

    private static Color ColourOf(KeyCode key, Group[] pageGroups, SettingsStore store)
    {
        foreach (var g in pageGroups)
        {
            foreach (var id in g.Actions)
            {
                if (ControlBindings.KeyOf(store, ControlBindings.Find(g.Mode, id)) == key)
                {
                    return g.Color;
                }
            }
        }
        return Unused;
    }

    private void ShowDevice(InputDevice device)
    {
        _shownDevice = device;
        bool pad = device == InputDevice.Gamepad;
        for (int i = 0; i < keyboards.Length; i++)
        {
            keyboards[i].SetActive(!pad);
        }
        for (int i = 0; i < pads.Length; i++)
        {
            pads[i].SetActive(pad);
        }
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
