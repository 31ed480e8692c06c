using SnowClear.Game.Content.Levels;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Fills the level's dialogs as they open: the success card gets the time left, the stars and
/// whether it is a new best (and the win is recorded); the failure card says what went wrong.
/// </summary>
public class LevelReport : Script
{
    public SceneObject? successPanel;
    public SceneObject? failedPanel;
    public Text? successLine;
    public Text? successStars;

    /// <summary>The run's time against the level's par, under the stars.</summary>
    public Text? successPar;

    /// <summary>How much snow the player moved, on the success card of a snow-clearing level.</summary>
    public Text? successSnow;
    public Text? failedLine;
    public TimeController? clock;

    /// <summary>The level is a hunt: the failure card speaks of deer, not snow.</summary>
    public bool hunting;

    /// <summary>The clock's "Time's Up" banner, taken into the failure card's frame when that opens.</summary>
    public SceneObject? timeUpBanner;

    private bool _successShown;
    private bool _failShown;

    /// <summary>What the last success card said, for tests and the log.</summary>
    public int LastStars { get; private set; }
    public bool LastNewBest { get; private set; }

    /// <summary>Whether the success (or failure) card has opened in this level.</summary>
    public bool Won => _successShown;
    public bool Lost => _failShown;

    protected override void Awake() => LevelProgress.LastFailure = FailCause.None;

    protected override void LateUpdate()
    {
        if (!_successShown && successPanel is { ActiveSelf: true })
        {
            _successShown = true;
            ReportWin();
        }
        if (!_failShown && failedPanel is { ActiveSelf: true })
        {
            _failShown = true;
            FindObjectOfType<SnowLedger>()?.LogOnce();
            if (failedLine != null)
            {
                failedLine.Content = LevelProgress.FailText(LevelProgress.LastFailure, hunting);
                // Laid out at the same place on screen as its slot in the card, so it only moves
                // in front of the card, not across the screen.
                if (timeUpBanner is { ActiveSelf: true } && failedLine.Transform.Parent is { } card)
                {
                    timeUpBanner.Transform.SetParent(card, false);
                }
            }
        }
    }

    /// <summary>The level record's par time, in seconds (0 for a level without one).</summary>
    public static float ParOf(int level) => LevelCatalog.Get(level).ParTime;

    private void ReportWin()
    {
        int level = GlobalScripts.CurrLevelIndex;
        if (FindObjectOfType<SnowLedger>() is { } ledger)
        {
            ledger.LogOnce();
            if (successSnow != null)
            {
                successSnow.Content = ledger.Moved > 0.05f ? Words.Format("report.moved_snow", Words.Decimal(ledger.Moved, 1)) : "";
            }
        }
        float left = clock?.timeToCompleteLevel ?? 0f;
        float limit = clock != null && (uint)clock.remainder < (uint)clock.timeToCompleteLevels.Length ? clock.timeToCompleteLevels[clock.remainder] : 0f;
        LastNewBest = LevelProgress.RecordWin(Settings, level, left, limit, ParOf(level), out int stars);
        LastStars = stars;
        if (successLine != null)
        {
            successLine.Content = Words.Format("report.time_left", LevelProgress.Clock(left))
                + (LastNewBest ? "   <b>" + Words.Get("report.new_best") + "</b>" : "   " + Words.Format("report.best", LevelProgress.Clock(LevelProgress.BestTimeLeft(Settings, level) ?? 0f)));
        }
        if (successStars != null)
        {
            successStars.Content = LevelProgress.StarText(stars);
        }
        if (successPar != null)
        {
            successPar.Content = "Your time " + LevelProgress.Clock(MathF.Max(0f, limit - left)) + "   " + LevelProgress.ParText(ParOf(level));
        }
    }
}
