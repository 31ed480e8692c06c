using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// A yes-or-no question over everything else, asked before a step that cannot be taken back:
/// only Yes takes it, once; No, Esc or the pad's B leave things as they were.
/// </summary>
public class Confirmation : Script
{
    /// <summary>The main menu's question before quitting, asked the same wherever the game can be quit.</summary>
    public static string QuitQuestion => "<b>" + Words.Get("quit.question") + "</b>";
    public static string QuitLine => Words.Get("quit.line");
    public static string QuitYes => Words.Get("quit.yes");
    public static string QuitNo => Words.Get("quit.no");

    public SceneObject? panel;
    public Text? question;
    public Text? line;
    public Text? yesLabel;
    public Text? noLabel;
    public AudioClip? buttonSound;

    private Action? _onYes;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Shows the question; <paramref name="onYes"/> runs if and when the player says yes.</summary>
    public void Ask(string question, string line, string yes, string no, Action onYes)
    {
        Click();
        _onYes = onYes;
        SetText(this.question, question);
        SetText(this.line, line);
        SetText(yesLabel, yes);
        SetText(noLabel, no);
        panel?.SetActive(true);
    }

    public void Yes()
    {
        if (!IsOpen)
        {
            return;
        }
        var act = _onYes;
        Close();
        act?.Invoke();
    }

    public void No()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape) && Runtime.Ui.KeysReach(panel))
        {
            No();
        }
    }

    private void Close()
    {
        Click();
        _onYes = null;
        panel?.SetActive(false);
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
