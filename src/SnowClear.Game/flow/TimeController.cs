using System.Collections;
using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>The level's countdown on the HUD; when it runs out the level fails five seconds later.</summary>
public class TimeController : Script
{
    public static bool isTimeOver;

    public Text? timecounterText;
    public Text? TimeUptext;
    public int[] timeToCompleteLevels = [];
    public float timeToCompleteLevel;
    public int remainder;

    private int _shown = -1;
    private NumberLabels? _readings;

    protected override void Start()
    {
        remainder = GlobalScripts.CurrLevelIndex;
        if ((uint)remainder < (uint)timeToCompleteLevels.Length)
        {
            timeToCompleteLevel = timeToCompleteLevels[remainder];
        }
        isTimeOver = false;
        // Every reading the countdown can show, built before the clock runs.
        _readings = new NumberLabels(0, Math.Max(10, (int)MathF.Min(timeToCompleteLevel, 36000f)), static k => Format(k / 60, k % 60));
    }

    protected override void Update()
    {
        float t = timeToCompleteLevel;
        int m = (int)MathF.Abs(t / 60f);
        int s = (int)t % 60;
        if (t >= 0f)
        {
            timeToCompleteLevel -= Time.DeltaTime;
        }
        if (timeToCompleteLevel < 0f && !isTimeOver)
        {
            TimeUptext?.Transform.Parent?.SceneObject.SetActive(true);
            if (TimeUptext != null)
            {
                TimeUptext.Content = Words.Get("hud.time_up");
            }
            GameManager1.instance?.OnFailAfter(5f);
            isTimeOver = true;
            LevelProgress.NoteFailure(FailCause.TimeUp);
        }
        // A new reading once a second, from the texts built at the start.
        int key = (m * 60) + s;
        if (timecounterText != null && key != _shown)
        {
            _shown = key;
            timecounterText.Content = key >= 0 && _readings != null ? _readings[key] : Format(m, s);
        }
    }

    /// <summary>"0" + minutes + ":" + seconds, seconds padded to two digits: 02:05, 00:09, 010:00.</summary>
    public static string Format(int minutes, int seconds)
        => "0" + minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);

    public void starton_failtime()
    {
        timeToCompleteLevel = 10f;
        isTimeOver = false;
    }

    public void Delay(float t) => StartCoroutine(DelayRoutine(t));

    private static IEnumerator DelayRoutine(float t)
    {
        yield return new WaitForSeconds(t);
        GameManager1.instance?.OnFail();
    }
}
