/*
 * Runs the screen where the player picks a mode and a weather, keeping both choices in the
 * settings. Awake brings the stored number of open modes into 1 to 3, and Update makes that many
 * buttons pressable. Named scenes load at once through ChangeScene, while FreeBattle stores its
 * own mode, level and weather, shows the loading panel and enters the gameplay scene after a
 * delay.
 */
using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>The mode and weather screen: opens as many mode buttons as "LevelOpen" allows, free battle starts at once.</summary>
public class MissionSelection : Script
{
    /// <summary>The last scene asked for through <see cref="ChangeScene"/>.</summary>
    public static string levelLoaded = "";

    public AudioClip? buttonSound;
    public SceneObject? loading;
    public SceneObject? bg;
    public SceneObject? scroll;
    public SceneObject? btns;
    public SceneObject? missions;
    public SceneObject? freebattle;
    public SceneObject[] levelsContent = [];
    public int levelOpen;

    public const float FreeBattleDelay = 10f;
    public const int FreeBattleLevel = LevelCatalog.FreeBattleLevel;

    protected override void Awake()
    {
        int stored = Settings.GetInt(SettingKeys.LevelOpen);
        Log.Info("Levlssss" + stored.ToString(CultureInfo.InvariantCulture));
        if (stored <= 0)
        {
            Settings.SetInt(SettingKeys.LevelOpen, 1);
        }
        else if (stored >= 3)
        {
            Settings.SetInt(SettingKeys.LevelOpen, 3);
        }
        // Read back after the correction, so levelOpen holds the limited value: a stored 0 gives 1
        // and a stored 7 gives 3.
        levelOpen = Settings.GetInt(SettingKeys.LevelOpen);
        Log.Info(levelOpen.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Clears the 2 that FreeBattle stores; otherwise a later play of the same level would still
    /// pass LevelNames.IsFreeBattle.
    /// </summary>
    protected override void Start() => Settings.SetInt(SettingKeys.Mode, 0);

    protected override void Update()
    {
        // Never past the buttons the screen has.
        int open = Math.Min(levelOpen, levelsContent.Length);
        for (int i = 0; i < open; i++)
        {
            if (levelsContent[i].GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }
        }
    }

    public void ChangeScene(string sceneName)
    {
        Click();
        levelLoaded = sceneName;
        Scenes.LoadScene(sceneName);
    }

    public void SelectWeather(int sneneNumber)
    {
        // Stored as given, with no range check, and kept until another choice or FreeBattle
        // overwrites it.
        Settings.SetInt(SettingKeys.Enviroment, sneneNumber);
        Log.Info(Settings.GetInt(SettingKeys.Enviroment).ToString(CultureInfo.InvariantCulture));
    }

    public void Missions()
    {
        scroll?.SetActive(true);
        missions?.SetActive(false);
        freebattle?.SetActive(false);
    }

    public void FreeBattle()
    {
        Click();
        // Mode 2 together with FreeBattleLevel is the pair LevelNames.IsFreeBattle tests, so the
        // two must be set together.
        Settings.SetInt(SettingKeys.Mode, 2);
        GlobalScripts.CurrLevelIndex = FreeBattleLevel;
        LevelProgress.AskRifle = true;
        // Replaces whatever weather SelectWeather stored before.
        Settings.SetInt(SettingKeys.Enviroment, 3);
        OnLoading1();
        Log.Info(Settings.GetInt(SettingKeys.Mode).ToString(CultureInfo.InvariantCulture));
    }

    public void OnLoading1()
    {
        missions?.SetActive(false);
        freebattle?.SetActive(false);
        bg?.SetActive(false);
        scroll?.SetActive(false);
        btns?.SetActive(false);
        loading?.SetActive(true);
        // NextScene is called by name, so it must stay a method of this class without parameters.
        Invoke(nameof(NextScene), FreeBattleDelay);
    }

    public void NextScene() => Scenes.LoadScene("GamePlay");

    public void OnBtnBack()
    {
        Click();
        // Relies on the previous screen sitting one build index below this one.
        Scenes.LoadScene(Scenes.ActiveSceneIndex - 1);
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
