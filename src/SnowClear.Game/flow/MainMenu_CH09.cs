/*
 * Handles a main menu's buttons, sending most presses to analytics under one shared label before
 * playing the click. Continue is the exception: it clicks and loads the next build index as Play
 * does, but logs nothing. Exit opens the dialog, whose two buttons either ask the runtime to quit
 * or close it again.
 */
using SnowClear.Game.Services;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Flow;

/// <summary>The main menu's buttons: each logs its event and plays the click; Play moves on to the mode screen.</summary>
public class MainMenu_CH09 : Script
{
    private const string Label = "MainMenu";

    public SceneObject? dialogexit;
    public AudioClip? buttonSound;

    public void Play()
    {
        // The trailing space is part of the logged text, so trimming it would change the event's
        // name.
        CustomAnalytics.logLevelStarted(Runtime, "Play ", Label);
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }

    public void Continue()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }

    public void FeedBack()
    {
        CustomAnalytics.logLevelStarted(Runtime, "Rate ", Label);
        Click();
    }

    public void moreapps()
    {
        CustomAnalytics.logLevelStarted(Runtime, "More ", Label);
        Click();
    }

    public void Exit()
    {
        CustomAnalytics.logLevelStarted(Runtime, "Exit ", Label);
        Click();
        // Only the dialog is switched here; the menu's other objects keep their state, so ButtonNo
        // has nothing else to restore.
        dialogexit?.SetActive(true);
    }

    public void ButtonYes()
    {
        CustomAnalytics.logLevelStarted(Runtime, "Exit_Yes", Label);
        Click();
        Runtime.RequestQuit();
    }

    public void ButtonNo()
    {
        CustomAnalytics.logLevelStarted(Runtime, "Exit_No", Label);
        Click();
        dialogexit?.SetActive(false);
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
