using System.Collections;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Flow;

/// <summary>
/// The level-flow controller: holds the level behind the play button, pauses and resumes it,
/// opens the delayed success and failure dialogs, leaves for restart, home or next, and schedules
/// the rate prompt in place of some adverts.
/// </summary>
public class GameManager1 : Script
{
    public static GameManager1? instance;

    public SceneObject? PlayButton;
    public SceneObject? AttemptImage;
    public SceneObject? CAdd;
    public AudioClip? buttonSound;
    public bool GamePlayed;
    public int addcall;
    public SceneObject? obj1;
    public SceneObject? startpanal;
    public SceneObject? instructionButton;
    public bool restart;
    public SceneObject? ContinueBtn;

    /// <summary>The rate prompt that <see cref="OnSuccessRate"/> shows (scene data).</summary>
    public SceneObject? ratePanel;

    /// <summary>
    /// How many adverts the rate-prompt schedule has counted this run. Every level is a fresh
    /// visit of this scene, so a count kept per visit would never reach the second advert.
    /// </summary>
    public static int advertsThisRun;

    private bool _winCounted;

    // The slow motion a pause found a kill shot's bullet in, so the resume flies it on.
    private float _flightScale;

    private static GameDialogs? Dialogs => GameDialogs.instance;

    protected override void Awake()
    {
        restart = false;
        addcall = advertsThisRun;
        instance = this;
    }

    protected override void Start() => StartCoroutine(Intro());

    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(0.5f);
        StratGameAfterIntro();
    }

    public void StartGame()
    {
        PlayClick();
        StartTheGamePlay();
        Dialogs?.vehicleCanvas?.SetActive(true);
    }

    public void StartTheGamePlay()
    {
        Time.TimeScale = 1f;
        Dialogs?.ShowUI();
        GamePlayed = true;
    }

    public void StratGameAfterIntro()
    {
        Dialogs?.vehicleCanvas?.SetActive(false);
        PlayButton?.SetActive(true);
        Dialogs?.PauseBtn?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void HideAttempts() => AttemptImage?.SetActive(false);

    public void OnSuccessAfter(float time)
    {
        Dialogs?.PauseBtn?.SetActive(false);
        Invoke(nameof(OnSuccess), time);
        AdvertBreakForWin();
    }

    public void OnSuccessAfter(bool NoNext)
    {
        if (NoNext)
        {
            ContinueBtn?.SetActive(false);
        }
        Dialogs?.mobileControls?.SetActive(false);
        Dialogs?.PauseBtn?.SetActive(false);
        Invoke(nameof(OnSuccess), 5f);
        AdvertBreakForWin();
    }

    /// <summary>
    /// A won level is an advert break: the rate prompt takes its place on the schedule below.
    /// Once per visit, though the road job's checkpoint and its objective both announce the win.
    /// </summary>
    private void AdvertBreakForWin()
    {
        if (_winCounted)
        {
            return;
        }
        _winCounted = true;
        ShowAltAddsAfter();
    }

    public void OnSuccess() => Dialogs?.Dia_Success();

    public void OnFailAfter(float time) => Invoke(nameof(OnFail), time);

    public void OnFail() => Dialogs?.Dia_Failed();

    public void OnTapPause()
    {
        _flightScale = BulletCamPlayerHold.AnyHolding(Runtime) && Time.TimeScale > 0f ? Time.TimeScale : 0f;
        Dialogs?.ClearUI();
        Time.TimeScale = 0f;
        Dialogs?.Dia_Paused();
    }

    public void OnTapResume()
    {
        Time.TimeScale = _flightScale > 0f && BulletCamPlayerHold.AnyHolding(Runtime) ? _flightScale : 1f;
        _flightScale = 0f;
        Dialogs?.Dia_Resume();
    }

    public void OnTapRestart()
    {
        if (restart)
        {
            return;
        }
        restart = true;
        Time.TimeScale = 1f;
        Dialogs?.Btn_Restart();
        Scenes.LoadSceneAsync(Scenes.ActiveSceneName).AllowSceneActivation = true;
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Restart", LevelLabel);
    }

    public void OnTapMain()
    {
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Home", LevelLabel);
        Dialogs?.Btn_Main();
        Scenes.LoadScene("MainMenu");
    }

    public void OnTapNext()
    {
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Next", LevelLabel);
        Dialogs?.Btn_Next();
        Time.TimeScale = 1f;
        Log.Info(GlobalScripts.CurrLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ShowAltAdds()
    {
        addcall += 1;
        advertsThisRun = addcall;
    }

    public void ShowAltAddsAfter()
    {
        Dialogs?.mobileControls?.SetActive(false);
        Dialogs?.PauseBtn?.SetActive(false);
        int rateSeen = Settings.GetInt(SettingKeys.RateSeen);
        bool rated = Settings.GetInt(SettingKeys.Rated) == 1;
        if (addcall == 2 && rateSeen < 2)
        {
            if (rated)
            {
                Invoke(nameof(ShowAltAdds), 5f);
            }
            else
            {
                Log.Info("rateShow");
                Invoke(nameof(OnSuccessRate), 5f);
            }
            return;
        }
        if (addcall == 5 && rateSeen <= 1 && !rated)
        {
            Invoke(nameof(OnSuccessRate), 5f);
            return;
        }
        Invoke(nameof(ShowAltAdds), 5f);
    }

    public void closeCAdds()
    {
        if (obj1 != null && obj1.ActiveInHierarchy)
        {
            Dialogs?.mobileControls?.SetActive(true);
        }
        CAdd?.SetActive(false);
        Dialogs?.PauseBtn?.SetActive(true);
        Time.TimeScale = 1f;
    }

    public void OnRated()
    {
        GameDialogs.rateUsFlag = true;
        Settings.SetInt(SettingKeys.Rated, 1);
        ratePanel?.SetActive(false);
    }

    public void OnLater()
    {
        Settings.SetInt(SettingKeys.RateSeen, Settings.GetInt(SettingKeys.RateSeen) + 1);
        ratePanel?.SetActive(false);
    }

    /// <summary>Shows the rate prompt; its buttons call <see cref="OnRated"/> and <see cref="OnLater"/>.</summary>
    public void OnSuccessRate() => ratePanel?.SetActive(true);

    public void instructionFunc() => startpanal?.SetActive(true);

    public void firsttime()
    {
        if (GlobalScripts.CurrLevelIndex is 2 or 6)
        {
            startpanal?.SetActive(true);
            instructionButton?.SetActive(true);
        }
    }

    internal void PlayClick() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);

    private static string LevelLabel => GlobalScripts.CurrLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
