/*
 * Handles the buttons of a main menu, playing a click for each press. Play and Continue both load
 * the scene one build index further on, so the build order decides what follows the menu. Exit
 * swaps the menu's objects for the exit dialog; from there ButtonYes asks the runtime to quit and
 * ButtonNo swaps them back.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Flow;

/// <summary>The plain main menu: the same buttons without analytics; the exit dialog hides the menu behind it.</summary>
public class MainMenu : Script
{
    public static bool mainmenufirst;

    public SceneObject? dialogexit;
    public SceneObject? play;
    public SceneObject? feedback;
    public SceneObject? exitbt;
    public SceneObject? playerobj1;
    public AudioClip? buttonSound;

    public void Play()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }

    public void Continue()
    {
        mainmenufirst = false;
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }

    public void FeedBack() => Click();

    public void moreapps() => Click();

    public void Exit()
    {
        Click();
        dialogexit?.SetActive(true);
        ShowMenu(false);
    }

    public void ButtonYes()
    {
        Click();
        Runtime.RequestQuit();
    }

    public void ButtonNo()
    {
        Click();
        dialogexit?.SetActive(false);
        ShowMenu(true);
    }

    /// <summary>
    /// Exit and ButtonNo must pass opposite values here from the dialog's own state, so that menu
    /// and dialog are not shown together. Objects left unassigned are skipped.
    /// </summary>
    private void ShowMenu(bool shown)
    {
        play?.SetActive(shown);
        feedback?.SetActive(shown);
        exitbt?.SetActive(shown);
        playerobj1?.SetActive(shown);
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
