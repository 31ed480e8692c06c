using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Switches on the chosen level's objects, writes its briefing and keeps the HUD's
/// "killed / total" counter in step with the objective counter.
/// </summary>
public class LevelManger : Script
{
    /// <summary>
    /// Null until a Start has run; a later instance's Start replaces it.
    /// </summary>
    public static LevelManger? Inatance;

    // Filled from the level records: each level's briefing at its index.
    private static readonly string[] s_briefings = LevelCatalog.Briefings();

    /// <summary>The briefing of each level index.</summary>
    public static IReadOnlyList<string> Briefings => s_briefings;

    public SceneObject?[] ActiveLevels = [];
    public Text? textStatment;
    public Text? texttarget;
    public AudioClip? clip;
    public int remainder;
    public int totalenemies;
    /// <summary>
    /// Asks the next Update to take the current enemy count as the new total.
    /// </summary>
    public bool totalcheck;

    /// <summary>
    /// The pair last written to the label; null at first, so the first Update with a label always
    /// writes.
    /// </summary>
    private (int Done, int Total)? _shown;

    // The counter's texts for every count up to the total, made once the total is known, so a kill makes no string.
    private string[] _counts = [];
    /// <summary>
    /// Starts at -1 so that a total of 0 also builds its table.
    /// </summary>
    private int _countsTotal = -1;

    protected override void Awake() => SwitchOnLevel();

    protected override void Start()
    {
        SwitchOnLevel();
        Inatance = this;
        Log.Info("Level is " + GlobalScripts.CurrLevelIndex);
        // The card the player chose, for whoever reads the log beside the player's account.
        int level = GlobalScripts.CurrLevelIndex;
        Log.Info("Playing " + LevelNames.ForLog(level, LevelNames.IsFreeBattle(level, Settings.GetInt(SettingKeys.Mode))));
        if ((uint)remainder < (uint)s_briefings.Length && textStatment != null)
        {
            textStatment.Content = ShownBriefing(remainder);
        }
    }

    protected override void Update()
    {
        int enemies = ObjectiveCounter.instance?.Enemies ?? 0;
        // Must come before the label is worked out: with 6 enemies here the label reads "0 / 6",
        // and when 4 are left it reads "2 / 6". Objectives have to be counted by this frame to be
        // in the total.
        if (totalcheck)
        {
            totalenemies = enemies;
            totalcheck = false;
        }
        if (texttarget != null && _shown != (totalenemies - enemies, totalenemies))
        {
            _shown = (totalenemies - enemies, totalenemies);
            texttarget.Content = CountText(totalenemies - enemies, totalenemies);
        }
    }

    private string CountText(int done, int total)
    {
        // Rebuilds only when the total changes, with total + 1 entries because both 0 and the
        // total are shown: a total of 2 gives "0 / 2", "1 / 2" and "2 / 2". The limit bounds the
        // table's size.
        if (_countsTotal != total && total is >= 0 and <= 1000)
        {
            _counts = new string[total + 1];
            for (int i = 0; i <= total; i++)
            {
                _counts[i] = Count(i, total);
            }
            _countsTotal = total;
        }
        // Totals without a table, and a done count below 0 or above the total, are formatted on
        // the spot instead of indexing out of range.
        return _countsTotal == total && (uint)done < (uint)_counts.Length ? _counts[done] : Count(done, total);
    }

    private static string Count(int done, int total)
        => done.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The briefing as the player reads it: the level's script text, proofread, in the chosen language.</summary>
    public static string ShownBriefing(int level)
    {
        var record = LevelCatalog.Get(level);
        string id = "briefing." + level.ToString(CultureInfo.InvariantCulture);
        return record.Hunt is { } hunt
            ? Words.Format(level == 9 ? id : "briefing.hunt", Words.Number(hunt.KillTarget))
            : Words.Get(id);
    }

    public void showStatment(int currentLevel)
    {
        string? text = currentLevel switch
        {
            >= 0 and <= 4 => Words.Get("briefing.stunts.0"),
            >= 5 and <= 9 => Words.Get("briefing.stunts.1"),
            >= 10 and <= 14 => Words.Get("briefing.stunts.2"),
            _ => null,
        };
        if (text != null && textStatment != null)
        {
            textStatment.Content = text;
        }
    }

    public void playSound() => GetComponent<AudioSource>()?.PlayOneShot(clip);

    public void resetPosition()
    {
    }

    private void SwitchOnLevel()
    {
        totalcheck = true;
        remainder = GlobalScripts.CurrLevelIndex;
        // One unsigned comparison rules out negative and too large indices; an empty slot in the
        // array is skipped.
        if ((uint)remainder < (uint)ActiveLevels.Length)
        {
            ActiveLevels[remainder]?.SetActive(true);
        }
    }
}
