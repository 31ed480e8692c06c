using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Progress on the level cards: done or not, the best time left and the stars of each card, and
/// the page dots under the pager. After a win the screen opens at the newest open card.
/// </summary>
public class CardProgress : Script
{
    /// <summary>What one card shows of its level; <paramref name="Start"/> is its start hint, hidden while the card is locked.</summary>
    public sealed record Card(int Level, Text Done, Text Stars, Text Best, SceneObject? Start = null);

    public static readonly Color DotOn = new(1f, 1f, 1f);
    public static readonly Color DotOff = new(1f, 1f, 1f, 0.3f);

    public Card[] cards = [];
    public Image[] dots = [];
    public MissionOneSelection? pager;
    public string unlockKey = SettingKeys.Tank1;

    protected override void Awake()
    {
        // Only a paged screen opens at a card; the others show all theirs at once.
        if (pager != null && LevelProgress.ShowNewestCard && cards.Length > 0)
        {
            LevelProgress.ShowNewestCard = false;
            // The pager opens cards from the first; the newest open one is the last of them.
            GlobalScripts.tweenCheck = Math.Clamp(Settings.GetInt(unlockKey), 1, cards.Length) - 1;
        }
    }

    protected override void Start()
    {
        // Cards open from the first, as many as the group's key (the pager keeps it in range).
        int open = Math.Clamp(Settings.GetInt(unlockKey), 1, Math.Max(1, cards.Length));
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            bool done = LevelProgress.IsDone(Settings, card.Level);
            bool locked = i >= open;
            card.Start?.SetActive(!locked);
            // A locked card's strip says what opens it; "not done" would only repeat it.
            card.Done.Content = done ? Words.Get("cards.done") : locked ? "" : Words.Get("cards.not_done");
            card.Stars.Content = done ? LevelProgress.StarText(LevelProgress.StarsOf(Settings, card.Level)) : "";
            var best = LevelProgress.BestTimeLeft(Settings, card.Level);
            card.Best.Content = best is float b ? Words.Format("cards.best", LevelProgress.Clock(b)) : "";
        }
    }

    protected override void Update()
    {
        int shown = pager?.index ?? 0;
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Color = i == shown ? DotOn : DotOff;
        }
    }
}
