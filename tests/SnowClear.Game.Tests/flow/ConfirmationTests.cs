/*
 * Plays through a whole game session by tapping buttons by name, starting from the pause panel
 * that Paused opens. Whether the level was really left is read from four places: the scene name,
 * the analytics events, the GameManager1 instance and the runtime's quit flag. Each test answers
 * No before Yes where a dialog appears, so both outcomes are checked on the same run.
 */
using SnowClear.Game.Flow;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>The pause panel's ways out of a level in play ask first; only a Yes leaves, and only once.</summary>
[Collection("Statics")]
public sealed class ConfirmationTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test class after each test case, so static game state doesn't carry over
    /// into the next one.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// With played false the level is open but PLAY has not been pressed, the one case here where
    /// leaving needs no answer.
    /// </summary>
    private static GameplaySession Paused(bool played = true)
    {
        var game = played ? GameplaySession.PlayLevel(0) : GameplaySession.OpenLevel(0);
        game.WaitSeconds(0.5f);
        game.Tap("Pause button");
        Assert.True(game.IsShown("Paused panel"));
        return game;
    }

    /// <summary>
    /// Counts exact names: GamePlay_Home looks for level_started_GamePlay_Home_0. Paused opens
    /// level 0.
    /// </summary>
    private static int Sent(GameplaySession game, string flowEvent) => game.Analytics.Events.Count(e => e.Name == $"level_started_{flowEvent}_0");

    [Theory]
    [InlineData("Home", "GamePlay_Home", "<b>Leave the level?</b>")]
    [InlineData("Restart", "GamePlay_Restart", "<b>Restart the level?</b>")]
    public void LeavingALevelInPlayAsksNoKeepsTheRunAndYesLeavesOnce(string button, string flowEvent, string question)
    {
        var game = Paused();
        // Kept to compare by reference: the same instance means the run goes on, a new one means
        // the level was reloaded.
        var flow = GameManager1.instance;

        game.Tap(button);
        Assert.Equal(question, game.Find("Confirm dialog").GetComponentInChildren<Platform.Runtime.UI.Text>()!.Content);
        game.Decline();
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Same(flow, GameManager1.instance);
        Assert.Equal(0, Sent(game, flowEvent));
        Assert.False(game.Host.HasLogged("Terrain Reset"));

        game.Tap(button);
        game.Confirm();
        // The extra frames give a second leave time to show up, so a count of 1 means it happened
        // once.
        game.Host.Step(3);
        Assert.Equal(1, Sent(game, flowEvent));
        if (button == "Home")
        {
            Assert.Equal("MainMenu", game.SceneName);
        }
        else
        {
            // The level loaded afresh: a new flow behind a new PLAY button.
            Assert.NotSame(flow, GameManager1.instance);
            Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        }
    }

    [Fact]
    public void BeforePlayIsPressedHomeLeavesAtOnce()
    {
        var game = Paused(played: false);
        game.Tap("Home");
        Assert.False(game.IsShown("Confirm dialog"));
        Assert.Equal("MainMenu", game.SceneName);
        Assert.Equal(1, Sent(game, "GamePlay_Home"));
    }

    [Fact]
    public void QuitToDesktopAsksAsTheMainMenuDoes()
    {
        var game = Paused();
        game.Tap("Quit");
        // The order counts: question, explanation, Yes, then No.
        var texts = game.Find("Confirm dialog").GetComponentsInChildren<Platform.Runtime.UI.Text>().Select(t => t.Content).ToList();
        Assert.Equal([Confirmation.QuitQuestion, Confirmation.QuitLine, Confirmation.QuitYes, Confirmation.QuitNo], texts);
        game.Decline();
        Assert.False(game.Runtime.QuitRequested);
        Assert.True(game.IsShown("Paused panel"));

        game.Tap("Quit");
        game.Confirm();
        Assert.True(game.Runtime.QuitRequested);
    }
}
