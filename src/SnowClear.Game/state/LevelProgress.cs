using System.Globalization;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.State;

/// <summary>Why a level was lost, for the failure dialog.</summary>
public enum FailCause
{
    None,
    TimeUp,
    HitWall,
    HitByCar,
    OutOfRounds,
}

/// <summary>
/// How well each level went: done or not, the most time left over a win and the stars it earned,
/// kept under keys of their own in settings.json (the unlock keys "Tank1".. are left to the level flow).
/// </summary>
public static class LevelProgress
{
    /// <summary>The newest open card is shown the next time the level cards open.</summary>
    public static bool ShowNewestCard;

    /// <summary>
    /// The rifle choice opens before the next hunt: a level card sets it, choosing a rifle clears it,
    /// so Restart and Next go out with the rifle in hand.
    /// </summary>
    public static bool AskRifle = true;

    /// <summary>What ended the running level, when it was lost; the level flow's scripts set it.</summary>
    public static FailCause LastFailure;

    /// <summary>The first cause of a level's loss is the one the dialog tells.</summary>
    public static void NoteFailure(FailCause cause)
    {
        if (LastFailure == FailCause.None)
        {
            LastFailure = cause;
        }
    }

    public static string DoneKey(int level) => "LevelDone" + level.ToString(CultureInfo.InvariantCulture);

    public static string BestKey(int level) => "BestTimeLeft" + level.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int level) => "LevelStars" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>How far past par a win may take and still earn three stars, and two.</summary>
    public const float ThreeStarPars = 1.5f, TwoStarPars = 3f;

    /// <summary>
    /// Three stars for a win within one and a half par times, two within three, one for any win
    /// (the clock alone fails a level). A level without a par is reckoned against a third of its clock.
    /// </summary>
    public static int Stars(float secondsLeft, float timeLimit, float par)
    {
        if (!(timeLimit > 0f) || !float.IsFinite(secondsLeft))
        {
            return 1;
        }
        if (!(par > 0f) || !float.IsFinite(par))
        {
            par = timeLimit / 3f;
        }
        float used = MathF.Max(0f, timeLimit - secondsLeft);
        return used <= ThreeStarPars * par ? 3 : used <= TwoStarPars * par ? 2 : 1;
    }

    /// <summary>The par as the cards and the success card tell it: "Par 0:45 · ★★★ by 1:07".</summary>
    public static string ParText(float par)
        => par > 0f ? "Par " + Clock(par) + "  \u00b7  \u2605\u2605\u2605 by " + Clock(ThreeStarPars * par) : "";

    public static bool IsDone(SettingsStore s, int level) => s.GetInt(DoneKey(level)) == 1;

    /// <summary>Most seconds left over a win, or null before the first win.</summary>
    public static float? BestTimeLeft(SettingsStore s, int level)
    {
        float v = s.GetFloat(BestKey(level), float.NaN);
        return float.IsFinite(v) && v >= 0f ? v : null;
    }

    public static int StarsOf(SettingsStore s, int level) => IsDone(s, level) ? Math.Clamp(s.GetInt(StarsKey(level)), 1, 3) : 0;

    /// <summary>Notes a win; true when it beat the best time left before it (the first win counts as a best).</summary>
    public static bool RecordWin(SettingsStore s, int level, float secondsLeft, float timeLimit, float par, out int stars)
    {
        secondsLeft = float.IsFinite(secondsLeft) ? Math.Clamp(secondsLeft, 0f, MathF.Max(0f, timeLimit)) : 0f;
        stars = Stars(secondsLeft, timeLimit, par);
        var best = BestTimeLeft(s, level);
        bool newBest = best == null || secondsLeft > best.Value;
        s.SetInt(DoneKey(level), 1);
        if (newBest)
        {
            s.SetFloat(BestKey(level), secondsLeft);
        }
        s.SetInt(StarsKey(level), Math.Max(stars, s.GetInt(StarsKey(level))));
        ShowNewestCard = true;
        return newBest;
    }

    /// <summary>"★★☆": earned stars filled, the rest hollow.</summary>
    public static string StarText(int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        return new string('\u2605', stars) + new string('\u2606', 3 - stars);
    }

    /// <summary>Seconds as "m:ss".</summary>
    public static string Clock(float seconds)
    {
        int t = (int)MathF.Max(0f, MathF.Floor(seconds));
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>What the failure card says; a hunt lost to the clock says it as a hunter would.</summary>
    public static string FailText(FailCause cause, bool hunting = false) => cause switch
    {
        FailCause.TimeUp when hunting => Words.Get("fail.time_up_hunt"),
        FailCause.TimeUp => Words.Get("fail.time_up"),
        FailCause.HitWall => Words.Get("fail.wall"),
        FailCause.HitByCar => Words.Get("fail.car"),
        FailCause.OutOfRounds => Words.Get("fail.rounds"),
        _ when hunting => Words.Get("fail.other_hunt"),
        _ => Words.Get("fail.other"),
    };

    internal static void ResetForTests()
    {
        ShowNewestCard = false;
        LastFailure = FailCause.None;
        AskRifle = true;
    }
}
