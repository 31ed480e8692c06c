/*
 * Pages through level cards one at a time and starts the level that is picked. Start brings the
 * stored count of open levels into 1 to 10 and shows the card remembered in
 * GlobalScripts.tweenCheck, which paging keeps up to date across scene loads. Update unlocks the
 * cards below that count. A level button calls levels, which sets the static level state the
 * gameplay scene is entered with and then runs the Loading coroutine.
 */
using System.Collections;
using System.Globalization;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The first group's pager: one level card at a time, cards open up to "Tank1", and a level
/// button loads the gameplay scene behind a bar that takes 10 s to fill.
/// </summary>
public class MissionOneSelection : Script
{
    public int index;
    public SceneObject? back;
    public SceneObject? loading;
    public SceneObject? button_back;
    public AudioClip? buttonSound;
    public AudioClip? buttonSound1;
    public int levelOpen;
    public SceneObject[] levelsContent = [];
    /// <summary>The loading bar; its fill is the bar value, 0 to 1.</summary>
    public Image? loadingslider;
    public Text? loadingtext;

    /// <summary>The bar's value: it fills in 10 s of scaled time.</summary>
    public float LoadingValue { get; private set; }

    public const float FillRate = 0.1f;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Log.Info("Open Tanks1 Level: " + Settings.GetInt(SettingKeys.Tank1).ToString(CultureInfo.InvariantCulture));
        // A count of zero or less is stored as 1, so the first card is open from the start.
        if (Settings.GetInt(SettingKeys.Tank1) <= 0)
        {
            Settings.SetInt(SettingKeys.Tank1, 1);
        }
        // With 10 or more levels open the remembered card is dropped too, so the pager starts on
        // the first card at each visit.
        if (Settings.GetInt(SettingKeys.Tank1) >= 10)
        {
            Settings.SetInt(SettingKeys.Tank1, 10);
            GlobalScripts.tweenCheck = 0;
        }
        levelOpen = Settings.GetInt(SettingKeys.Tank1);
        if (levelsContent.Length == 0)
        {
            return;
        }
        // The level flow's Next moves the card on by one; past the last card it starts over.
        GlobalScripts.tweenCheck = Wrap(GlobalScripts.tweenCheck);
        index = GlobalScripts.tweenCheck;
        levelsContent[index].SetActive(true);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // Cards from this bound on keep the state the scene gave them. With levelOpen 3 and ten
        // cards, indices 0 to 2 are made pressable and lose their first child object.
        int open = Math.Min(levelOpen, levelsContent.Length);
        for (int i = 0; i < open; i++)
        {
            var card = levelsContent[i];
            if (card.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }
            if (card.Transform.ChildCount > 0)
            {
                card.Transform.GetChild(0).SceneObject.SetActive(false);
            }
        }
    }

    public void levels(int n)
    {
        Play(buttonSound);
        // The number is used unchanged as the level index; it is not derived from the card on
        // show, so each button has to pass its own level.
        GlobalScripts.CurrLevelIndex = n;
        LevelProgress.AskRifle = true;
        CustomAnalytics.logLevelStarted(Runtime, "Level", n.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(Loading());
    }

    public void ClickLeft() => Page(-1);

    public void ClickRight() => Page(1);

    public void OnBtnBack()
    {
        CustomAnalytics.logLevelStarted(Runtime, "Select", "Back");
        Play(buttonSound);
        Scenes.LoadScene(Scenes.ActiveSceneIndex - 1);
    }

    private void Page(int step)
    {
        Play(buttonSound1);
        if (levelsContent.Length == 0)
        {
            return;
        }
        // The old card is hidden before index moves, since index is the only record of which card
        // is showing.
        levelsContent[index].SetActive(false);
        index = Wrap(index + step);
        levelsContent[index].SetActive(true);
        GlobalScripts.tweenCheck = index;
        Log.Info("value" + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the second step: with ten cards,
    /// -1 gives -1, then 9, and 10 gives 0. Both callers return early on an empty array, which
    /// would otherwise divide by zero.
    /// </summary>
    private int Wrap(int i) => ((i % levelsContent.Length) + levelsContent.Length) % levelsContent.Length;

    private IEnumerator Loading()
    {
        button_back?.SetActive(false);
        loading?.SetActive(true);
        back?.SetActive(false);
        // Gives the loading panel a frame before the load is started.
        yield return null;
        var op = Scenes.LoadSceneAsync("GamePlay");
        op.AllowSceneActivation = false;
        Log.Info("Pro :" + op.Progress.ToString(CultureInfo.InvariantCulture));
        while (!op.IsDone)
        {
            // A frame of 0.02 s adds 0.002. Scaled time drives this, so a time scale of 0 would
            // stall the bar and the scene change with it.
            LoadingValue = Mathf.Clamp01(LoadingValue + (Time.DeltaTime * FillRate));
            if (loadingslider != null)
            {
                loadingslider.FillAmount = LoadingValue;
            }
            if (loadingtext != null)
            {
                loadingtext.Content = "<size=35>" + Words.Percent((int)MathF.Round(LoadingValue * 100f)) + "</size>";
            }
            // Both must hold: a quick load waits for the bar to fill, and a slow one leaves the
            // bar full until the scene is ready.
            if (op.Progress >= 0.9f && LoadingValue >= 1f)
            {
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    private void Play(AudioClip? clip) => GetComponent<AudioSource>()?.PlayOneShot(clip);
}
