using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Replay;

/// <summary>The main menu's replay screen: the saved replays, newest first, each to play or delete.</summary>
public class ReplayMenu : Script
{
    /// <summary>One line of the list: what it says and its two buttons.</summary>
    public sealed record Row(SceneObject Root, Text Level, Text Details, Button Play, Button Delete);

    public SceneObject? panel;
    public SceneObject? returnTo;
    public SceneObject? empty;
    public Row[] rows = [];
    public AudioClip? buttonSound;

    /// <summary>Asks before a replay is deleted; without one it goes at once.</summary>
    public Confirmation? confirm;

    private IReadOnlyList<ReplayEntry> _entries = [];

    public bool IsOpen => panel is { ActiveSelf: true };

    public IReadOnlyList<ReplayEntry> Entries => _entries;

    private bool _wasOpen;

    protected override void Update()
    {
        // Only an Esc pressed while the screen was already up closes it.
        if (_wasOpen && IsOpen && Input.GetKeyDown(KeyCode.Escape) && Runtime.Ui.KeysReach(panel))
        {
            Close();
        }
        _wasOpen = IsOpen;
        // A replay the host could not play says why on its row.
        if (IsOpen && ReplayShelf.Of(Runtime) is { } shelf && shelf.Failures != _failuresShown)
        {
            Refresh();
        }
    }

    private int _failuresShown;

    public void Open()
    {
        Click();
        returnTo?.SetActive(false);
        panel?.SetActive(true);
        _wasOpen = true;
        Refresh();
    }

    public void Close()
    {
        Click();
        panel?.SetActive(false);
        returnTo?.SetActive(true);
    }

    public const int DetailsFontSize = 15;
    public const int ProblemFontSize = 14;

    /// <summary>The level's name on a row, and the smaller two lines that name an unreadable file.</summary>
    public const int LevelFontSize = 22, ProblemTitleFontSize = 16;

    /// <summary>Two lines of the details box at the problem's size.</summary>
    public const int ProblemLength = 76;

    /// <summary>
    /// At most <paramref name="length"/> characters, cut at a space where one is near, and with
    /// no word longer than a line, so nothing runs past the box into the buttons.
    /// </summary>
    public static string Shorten(string text, int length)
    {
        const int longestWord = 34;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.Length > longestWord ? w[..(longestWord - 3)] + "..." : w);
        string joined = string.Join(' ', words);
        if (joined.Length <= length)
        {
            return joined;
        }
        int cut = joined.LastIndexOf(' ', length - 4);
        return (cut > length / 2 ? joined[..cut] : joined[..(length - 3)]) + "...";
    }

    /// <summary>Reads the folder again and fills the rows.</summary>
    public void Refresh()
    {
        var shelf = ReplayShelf.Of(Runtime);
        _failuresShown = shelf?.Failures ?? 0;
        _entries = [.. (shelf?.Library.List() ?? []).Select(e => e.Problem == null && shelf?.FailureOf(e.Path) is { } why ? e with { File = null, Problem = why } : e)];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < _entries.Count;
            row.Root.SetActive(used);
            if (!used)
            {
                continue;
            }
            var e = _entries[i];
            if (e.Problem is { } problem)
            {
                // A reader's message names the whole path and can be long: the row says which file
                // and why in the room left of its buttons. A replay the host could not start keeps
                // its level as the title and says why beneath it.
                bool playFailed = ReferenceEquals(shelf?.FailureOf(e.Path), problem);
                string why = OnItsRow(problem, e.Path).Replace(e.Path, Path.GetFileName(e.Path), StringComparison.Ordinal);
                row.Level.FontSize = playFailed ? LevelFontSize : ProblemTitleFontSize;
                row.Level.Content = "<b>" + (playFailed ? e.Level : FileTitle(e.Path)) + "</b>";
                row.Details.FontSize = ProblemFontSize;
                row.Details.Content = Shorten(why, ProblemLength);
            }
            else
            {
                row.Level.FontSize = LevelFontSize;
                row.Level.Content = "<b>" + e.Level + "</b>";
                row.Details.FontSize = DetailsFontSize;
                string played = ShownDate(e.Date) + "   " + Words.Or("replays.result." + e.Result, e.Result) + "   " + e.Time;
                row.Details.Content = e.File is { } file ? ReplayLibrary.CardLine(file) + "\n" + played : played;
            }
            row.Play.Interactable = e.Problem == null;
        }
        empty?.SetActive(_entries.Count == 0);
    }

    /// <summary>The replay's date ("2026-12-24 07:15", as the file keeps it) as the language writes it; as stored when it is no date.</summary>
    public static string ShownDate(string stored)
        => System.DateTime.TryParseExact(stored, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var when)
            ? Words.When(when)
            : stored;

    /// <summary>An unreadable replay's row is titled by its file's name, cut to the title's width.</summary>
    private static string FileTitle(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.Length > 30 ? name[..29] + "…" : name;
    }

    /// <summary>The row names the file already: its reason is told of "this file".</summary>
    private static string OnItsRow(string problem, string path)
    {
        string named = $"replay '{path}' ";
        if (!problem.StartsWith(named, StringComparison.Ordinal))
        {
            return problem;
        }
        string why = problem[named.Length..];
        // "is damaged (the field and why)." says most in the row's two lines as "Damaged: …".
        const string damaged = "is damaged (";
        if (!why.StartsWith(damaged, StringComparison.Ordinal) || !why.EndsWith(").", StringComparison.Ordinal))
        {
            return Words.Format("replays.this_file", why);
        }
        // The format's reasons are English: another language names the field alone, the log has the rest.
        string detail = why[damaged.Length..^2];
        if (Words.Current != Language.English)
        {
            detail = detail.Split(' ', 2)[0].TrimEnd(':', ',', ';');
        }
        return Words.Format("replays.damaged", detail);
    }

    public void Play(int index)
    {
        Click();
        if (index < _entries.Count && _entries[index].Problem == null)
        {
            ReplayShelf.Of(Runtime)?.RequestPlay(_entries[index].Path);
        }
    }

    /// <summary>A row's Delete button: asks first, naming the replay.</summary>
    public void AskDelete(int index)
    {
        if (confirm == null || index >= _entries.Count)
        {
            Delete(index);
            return;
        }
        var path = _entries[index].Path;
        confirm.Ask("<b>" + Words.Get("replays.delete_question") + "</b>", Words.Format("replays.delete_line", _entries[index].Level, ShownDate(_entries[index].Date)),
            Words.Get("replays.delete"), Words.Get("replays.keep"), () => DeletePath(path));
    }

    /// <summary>Deletes the file asked about, even if the list has moved under it since.</summary>
    private void DeletePath(string path)
    {
        int at = -1;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Path == path)
            {
                at = i;
            }
        }
        if (at >= 0)
        {
            Delete(at);
        }
    }

    public void Delete(int index)
    {
        Click();
        if (index < _entries.Count)
        {
            ReplayShelf.Of(Runtime)?.Library.Delete(_entries[index].Path);
        }
        Refresh();
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
