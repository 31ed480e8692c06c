using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// A level group's screen of ten buttons (groups 2 to 4): buttons open up to the group's key,
/// a level button loads the gameplay scene after a fixed 10 s pause.
/// </summary>
public abstract class MissionGroupSelection : Script
{
    public SceneObject? loading;
    public SceneObject? back;
    public SceneObject? backBtn;
    public AudioClip? buttonSound;
    public int levelOpen;
    public SceneObject[] levelsContent = [];

    public const float LoadingDelay = 10f;

    /// <summary>The settings key holding how many of the group's levels are open.</summary>
    protected abstract string Key { get; }
    protected abstract string LogPrefix { get; }
    protected abstract int MaxOpen { get; }
    /// <summary>Level index of button k is this plus k.</summary>
    protected abstract int FirstLevel { get; }
    /// <summary>How many build indices below this screen the mode screen sits.</summary>
    protected abstract int BackDistance { get; }

    protected override void Start()
    {
        Log.Info(LogPrefix + Settings.GetInt(Key).ToString(CultureInfo.InvariantCulture));
        if (Settings.GetInt(Key) <= 0)
        {
            Settings.SetInt(Key, 1);
        }
        if (Settings.GetInt(Key) > MaxOpen)
        {
            Settings.SetInt(Key, MaxOpen);
        }
        levelOpen = Settings.GetInt(Key);
    }

    protected override void Update()
    {
        int open = Math.Min(levelOpen, levelsContent.Length);
        for (int i = 0; i < open; i++)
        {
            var b = levelsContent[i];
            if (b.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }
            if (b.Transform.ChildCount > 0)
            {
                b.Transform.GetChild(0).SceneObject.SetActive(false);
            }
        }
    }

    public void OnBtnLevel1() => Level(1);
    public void OnBtnLevel2() => Level(2);
    public void OnBtnLevel3() => Level(3);
    public void OnBtnLevel4() => Level(4);
    public void OnBtnLevel5() => Level(5);
    public void OnBtnLevel6() => Level(6);
    public void OnBtnLevel7() => Level(7);
    public void OnBtnLevel8() => Level(8);
    public void OnBtnLevel9() => Level(9);
    public void OnBtnLevel10() => Level(10);

    public void OnLoading()
    {
        backBtn?.SetActive(false);
        back?.SetActive(false);
        loading?.SetActive(true);
        Invoke(nameof(NextScene), LoadingDelay);
    }

    public void NextScene() => Scenes.LoadScene("GamePlay");

    public void OnBtnBack()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneIndex - BackDistance);
    }

    private void Level(int k)
    {
        Click();
        OnLoading();
        GlobalScripts.CurrLevelIndex = FirstLevel + k;
        LevelProgress.AskRifle = true;
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}

/// <summary>Group 2 (levels 10 to 19) keeps at most five levels open.</summary>
public sealed class MissionTwoSelection : MissionGroupSelection
{
    protected override string Key => SettingKeys.Tank2;
    protected override string LogPrefix => "Open Truck2 Level: ";
    protected override int MaxOpen => 5;
    protected override int FirstLevel => 9;
    protected override int BackDistance => 2;
}

/// <summary>Group 3: levels 20 to 29.</summary>
public sealed class MissionThreeSelection : MissionGroupSelection
{
    protected override string Key => SettingKeys.Tank3;
    protected override string LogPrefix => "Open Truck1 Level: ";
    protected override int MaxOpen => 10;
    protected override int FirstLevel => 19;
    protected override int BackDistance => 3;
}

/// <summary>Group 4: levels 30 to 39.</summary>
public sealed class MissionFourSelection : MissionGroupSelection
{
    protected override string Key => SettingKeys.Tank4;
    protected override string LogPrefix => "Open Truck1 Level: ";
    protected override int MaxOpen => 10;
    protected override int FirstLevel => 29;
    protected override int BackDistance => 4;
}
