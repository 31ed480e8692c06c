using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>
/// The pause panel's ways out: Restart and Home ask first while the level is being played (its
/// clock has run and no result is in), Quit to desktop always asks, as the main menu's Exit does.
/// Only a Yes reaches the level flow, and only once.
/// </summary>
public class PauseExits : Script
{
    public Confirmation? confirm;

    /// <summary>A run that leaving would throw away: started with PLAY, not yet won or lost.</summary>
    public static bool InPlay => GameManager1.instance is { GamePlayed: true } && GameDialogs.instance is { diaCalled: false };

    public void Restart() => AskIfInPlay("<b>" + Words.Get("confirm.restart.question") + "</b>", Words.Get("confirm.restart.line"), Words.Get("confirm.restart.yes"),
        () => GameManager1.instance?.OnTapRestart());

    public void Home() => AskIfInPlay("<b>" + Words.Get("confirm.home.question") + "</b>", Words.Get("confirm.home.line"), Words.Get("confirm.home.yes"),
        () => GameManager1.instance?.OnTapMain());

    public void Quit()
    {
        if (confirm == null)
        {
            Runtime.RequestQuit();
            return;
        }
        confirm.Ask(Confirmation.QuitQuestion, Confirmation.QuitLine, Confirmation.QuitYes, Confirmation.QuitNo, Runtime.RequestQuit);
    }

    private void AskIfInPlay(string question, string line, string yes, Action leave)
    {
        if (confirm == null || !InPlay)
        {
            leave();
            return;
        }
        confirm.Ask(question, line, yes, Words.Get("confirm.keep_playing"), leave);
    }
}
