using System.Globalization;
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The hunt's summary beside the success or failure dialog: a card for each animal taken (kind,
/// distance, zone, clean kill or not), the stars the hunt earned and the rule they follow.
/// </summary>
public class HuntReport : Script
{
    /// <summary>One of the summary's cards.</summary>
    public sealed record Row(SceneObject Card, Text Heading, Text Verdict);

    public HuntLog? Hunt;
    public SceneObject? successPanel;
    public SceneObject? failedPanel;
    public SceneObject? Panel;
    public Text? Title;
    public Text? Stars;
    public Text? Rule;
    public Text? More;
    public Row[] Rows = [];

    /// <summary>The rule the stars follow, as the summary states it.</summary>
    public static string StarRule => Words.Get("hunt.star_rule");

    private bool _shown;

    /// <summary>Stars the summary gave: 0 for a hunt that was lost.</summary>
    public int ShownStars { get; private set; }

    protected override void Start() => Panel?.SetActive(false);

    protected override void LateUpdate()
    {
        bool won = successPanel is { ActiveSelf: true };
        bool open = won || failedPanel is { ActiveSelf: true };
        if (open && !_shown)
        {
            _shown = true;
            Fill(won);
            // Inside the open dialog, so it shows over the dialog's shade with it.
            var host = won ? successPanel : failedPanel;
            if (Panel != null && host != null && Panel.Transform.Parent != host.Transform)
            {
                Panel.Transform.SetParent(host.Transform, false);
            }
            Panel?.SetActive(true);
        }
        else if (!open && _shown)
        {
            _shown = false;
            Panel?.SetActive(false);
        }
    }

    private void Fill(bool won)
    {
        var kills = Hunt?.Kills ?? [];
        if (Title != null)
        {
            Title.Content = kills.Count switch
            {
                0 => Words.Get("hunt.none_taken"),
                1 => Words.Get("hunt.one_taken"),
                _ => Words.Format("hunt.many_taken", Words.Number(kills.Count)),
            };
        }
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool used = i < kills.Count;
            row.Card.SetActive(used);
            if (used)
            {
                row.Heading.Content = kills[i].Heading;
                row.Verdict.Content = kills[i].Verdict;
            }
        }
        if (More != null)
        {
            int hidden = kills.Count - Rows.Length;
            More.Content = hidden > 0 ? Words.Format("hunt.more", Words.Number(hidden)) : "";
        }
        // As tall as the cards it shows, so two deer do not sit over an empty frame.
        if (Panel?.GetComponent<UiRect>() is { } frame)
        {
            int shown = Math.Min(kills.Count, Rows.Length);
            float height = 64f + (shown * 70f) + (kills.Count > Rows.Length ? 28f : 0f) + 96f;
            frame.SizeDelta = new Vector2(frame.SizeDelta.X, MathF.Max(260f, height));
        }
        ShownStars = won ? EarnedStars() : 0;
        if (Stars != null)
        {
            Stars.Content = won ? LevelProgress.StarText(ShownStars) : LevelProgress.StarText(0) + "  " + Words.Get("hunt.no_stars");
        }
        if (Rule != null)
        {
            Rule.Content = StarRule;
        }
    }

    private int EarnedStars()
    {
        var clock = FindObjectOfType<TimeController>();
        if (clock == null || (uint)clock.remainder >= (uint)clock.timeToCompleteLevels.Length)
        {
            return 1;
        }
        return LevelProgress.Stars(clock.timeToCompleteLevel, clock.timeToCompleteLevels[clock.remainder], LevelReport.ParOf(GlobalScripts.CurrLevelIndex));
    }
}
