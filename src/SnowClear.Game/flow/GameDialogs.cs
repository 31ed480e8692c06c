/*
 * Runs a level's end and pause screens: the Dia_ methods swap the HUD for a panel or back, and the
 * Btn_ methods handle sound, time and scene changes for the choices made there. Success and
 * failure share one guard, so the first of them to arrive decides the attempt until Start clears
 * it. Success also moves the unlock counter of the level's group in the settings. Time stands
 * still through Time.TimeScale, which stays at zero until something sets it back.
 */
using System.Globalization;
using SnowClear.Game.Machines;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Flow;

/// <summary>
/// The level's dialogs: success, failure, pause and time-up panels, the in-level HUD, the
/// level-unlock progress and the level's analytics events.
/// </summary>
public class GameDialogs : Script
{
    /// <summary>
    /// Null until the first Awake; a later instance replaces the earlier one. FocusPause reaches
    /// the dialogs through it.
    /// </summary>
    public static GameDialogs? instance;
    public static bool rateUsFlag;

    public SceneObject? successPanel;
    public SceneObject? failedPanel;
    public SceneObject? pausedPanel;
    public SceneObject? GameControls;
    public SceneObject? commercialpanel;
    public SceneObject? ExcavatorManager;
    public SceneObject? PauseBtn;
    public SceneObject? mobileControls;
    public AudioClip? lvlComplete;
    public AudioClip? lvlFail;
    public AudioClip? buttonSound;
    public SceneObject? vehicleCanvas;
    /// <summary>
    /// True once success or failure has been handled. FocusPause reads it too, so losing focus
    /// after the end does not open the pause panel.
    /// </summary>
    public bool diaCalled;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        diaCalled = false;
        rateUsFlag = false;
        // A new attempt: its end may show an interstitial again.
        PanelAds.levelAdvertShown = false;
    }

    private static int Level => GlobalScripts.CurrLevelIndex;
    private static string LevelLabel => Level.ToString(CultureInfo.InvariantCulture);

    public void ClearUI()
    {
        if (RifleHud.Visible)
        {
            RifleHud.Visible = false;
        }
        PauseBtn?.SetActive(false);
        GameControls?.SetActive(false);
    }

    /// <summary>
    /// Brings back the rifle HUD and the pause button only; GameControls, which ClearUI also hides,
    /// stay as they are.
    /// </summary>
    public void ShowUI()
    {
        if (!RifleHud.Visible)
        {
            RifleHud.Visible = true;
        }
        PauseBtn?.SetActive(true);
    }

    public void Dia_Success()
    {
        // Runs ahead of the guard, so even a repeated call clears the stored inventory flag.
        Settings.SetInt(SettingKeys.InventoryStoredToLoad, 0);
        Log.Info("misionsucess");
        Log.Info("Tank2" + Settings.GetInt(SettingKeys.Tank2).ToString(CultureInfo.InvariantCulture));
        Log.Info("CurrLevelIndex" + LevelLabel);
        if (diaCalled)
        {
            return;
        }
        diaCalled = true;
        ClearUI();
        Play(lvlComplete);
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Success", LevelLabel);
        successPanel?.SetActive(true);
        AdvanceProgress(Level);
        PauseBtn?.SetActive(false);
        ResetTerrain();
        Time.TimeScale = 0f;
    }

    /// <summary>Opens the next level of the finished level's group, exactly by the unlock rules.</summary>
    private void AdvanceProgress(int l)
    {
        // The counter moves only when it equals the finished level plus 2, so replaying an earlier
        // level changes nothing: finishing level 2 turns 4 into 5, but leaves 6 alone.
        if (l is >= 0 and <= 9)
        {
            if (Settings.GetInt(SettingKeys.Tank1) == l + 2)
            {
                Settings.SetInt(SettingKeys.Tank1, l + 3);
            }
            // The test above needs a counter of at least 2, so a counter of 1 gets past its start
            // only here, by finishing level 8.
            if (l == 8 && Settings.GetInt(SettingKeys.Tank1) == 1)
            {
                Settings.SetInt(SettingKeys.Tank1, 2);
            }
        }
        Log.Info("levelopenafter" + Settings.GetInt(SettingKeys.LevelOpen).ToString(CultureInfo.InvariantCulture));
        if (l is >= 10 and <= 19)
        {
            Log.Info("inCurrLevelIndex" + l.ToString(CultureInfo.InvariantCulture));
            // Groups two to four count from their own first level: level 10 needs a counter of 1
            // and makes it 2, level 12 turns 3 into 4. Levels 20 and 30 start their groups the
            // same way.
            if (Settings.GetInt(SettingKeys.Tank2) == l - 9)
            {
                Settings.SetInt(SettingKeys.Tank2, l - 8);
            }
        }
        else if (l is >= 20 and <= 29)
        {
            if (Settings.GetInt(SettingKeys.Tank3) == l - 19)
            {
                Settings.SetInt(SettingKeys.Tank3, l - 18);
            }
        }
        else if (l is >= 30 and <= 39)
        {
            if (Settings.GetInt(SettingKeys.Tank4) == l - 29)
            {
                Settings.SetInt(SettingKeys.Tank4, l - 28);
            }
        }
    }

    public void Dia_Failed()
    {
        // The camera's sound stops and the terrain is reset on every call; the rest happens only
        // if no outcome came first.
        FindWithTag("MainCamera")?.GetComponent<AudioSource>()?.Stop();
        if (!diaCalled)
        {
            diaCalled = true;
            Play(lvlFail);
            GameControls?.SetActive(false);
            ClearUI();
            CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Fail", LevelLabel);
            failedPanel?.SetActive(true);
            int onfail = Settings.GetInt(SettingKeys.onfail);
            // Counts failures across attempts in the settings, going from 0 up to 4 and then back
            // to 0.
            Settings.SetInt(SettingKeys.onfail, onfail < 4 ? onfail + 1 : 0);
            PauseBtn?.SetActive(false);
            Time.TimeScale = 0f;
        }
        ResetTerrain();
    }

    /// <summary>
    /// Leaves diaCalled alone, because a paused attempt can still be won or lost.
    /// </summary>
    public void Dia_Paused()
    {
        Play(buttonSound);
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        pausedPanel?.SetActive(true);
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_Pause", LevelLabel);
        ClearUI();
    }

    /// <summary>
    /// Restores the screen only. Time and the camera's sound start again in Btn_Resume.
    /// </summary>
    public void Dia_Resume()
    {
        Play(buttonSound);
        ShowUI();
        PauseBtn?.SetActive(true);
        pausedPanel?.SetActive(false);
    }

    public void Dia_TimesUp()
    {
        Settings.SetInt(SettingKeys.InventoryStoredToLoad, 0);
        CustomAnalytics.logLevelStarted(Runtime, "GamePlay_TimeUp", LevelLabel);
        StopAllCoroutines();
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        PauseBtn?.SetActive(false);
        ClearUI();
        // Running out of time has no panel of its own and shows the failure one.
        failedPanel?.SetActive(true);
    }

    public void Dia_CommercialBreak()
    {
        ClearUI();
        commercialpanel?.SetActive(true);
        if (rateUsFlag)
        {
            rateUsFlag = false;
        }
    }

    public void Btn_Main()
    {
        ResetTerrain();
        Play(buttonSound);
    }

    public void Btn_Restart()
    {
        Settings.SetInt(SettingKeys.InventoryStoredToLoad, 0);
        ResetTerrain();
        Play(buttonSound);
        // The end and pause dialogs leave time at zero, which would freeze the new attempt as
        // well.
        Time.TimeScale = 1f;
    }

    public void Btn_Next()
    {
        Log.Info("Next Press");
        Play(buttonSound);
        GlobalScripts.CurrLevelIndex += 1;
        GlobalScripts.tweenCheck += 1;
        // The index wraps at 9: after level 7 comes 8, and after level 8 comes 0.
        if (GlobalScripts.CurrLevelIndex >= 9)
        {
            GlobalScripts.CurrLevelIndex = 0;
        }
        // Loads the scene one place before the active one in the scene order, so this scene cannot
        // be the first.
        Scenes.LoadScene(Scenes.ActiveSceneIndex - 1);
    }

    public void Btn_Resume()
    {
        Log.Info("btn_resue");
        Play(buttonSound);
        PauseBtn?.SetActive(true);
        Time.TimeScale = 1f;
        FindWithTag("MainCamera")?.GetComponent<AudioSource>()?.Play();
    }

    public void resetLevel()
    {
        Log.Info("Restet");
        Scenes.LoadScene("GamePlay");
        var manager = GameManager1.instance;
        if (manager != null)
        {
            manager.PlayClick();
            manager.StartTheGamePlay();
        }
        vehicleCanvas?.SetActive(true);
    }

    public void PlayGame()
    {
    }

    public void HideBanner()
    {
    }

    public void ShowAdd()
    {
    }

    /// <summary>
    /// Quitting leaves the flag at 1, while success, time-up and restart set it to 0, so it tells
    /// the next run that play was broken off.
    /// </summary>
    protected override void OnApplicationQuit() => Settings.SetInt(SettingKeys.InventoryStoredToLoad, 1);

    /// <summary>
    /// Does nothing when ExcavatorManager is unset or carries no RaiseLowerTerrain, so levels
    /// without diggable terrain can call it too.
    /// </summary>
    private void ResetTerrain() => ExcavatorManager?.GetComponent<RaiseLowerTerrain>()?.ResetTerrain();

    /// <summary>
    /// Needs an AudioSource on this same object; without one the dialogs work silently.
    /// </summary>
    private void Play(AudioClip? clip) => GetComponent<AudioSource>()?.PlayOneShot(clip);
}
