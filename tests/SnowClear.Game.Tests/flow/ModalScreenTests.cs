/*
 * Opens every modal of the game in a headless session and checks that pointer, pad and keys stay
 * with the top panel. Open turns a modal's label into a running session plus the name of the panel
 * expected on top; MainMenu and Paused prepare the two screens it starts from. The theory then
 * tries the buttons beneath that panel, while the two facts follow Esc and P through stacked
 * screens. The game keeps static state, so it is reset after each test case, and the shared
 * "Statics" collection keeps these tests from running alongside others in that collection.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>Every dialog and panel on top holds the pointer, the pad and the keys: the screen beneath keeps still.</summary>
[Collection("Statics")]
public sealed class ModalScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the statics
    /// are cleared between the rows of the theory too.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    private static GameplaySession MainMenu()
    {
        var settings = new SettingsStore();
        // Stored before the launch, which must then reach MainMenu within 7 seconds without any
        // tap.
        settings.SetInt(SettingKeys.ConsentAd, 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Host.Step();
        return game;
    }

    private static GameplaySession Paused(int level = 0)
    {
        // The touch controls are switched on before the pause, so their buttons are already on the
        // HUD when the panel covers it.
        var game = WithTouchControls(GameplaySession.PlayLevel(level, open: 10));
        game.WaitSeconds(0.5f);
        game.Tap("Pause button");
        Assert.True(game.IsShown("Paused panel"));
        return game;
    }

    /// <summary>The on-screen pedals and sticks on, so the level's HUD has buttons under the modal to try.</summary>
    private static GameplaySession WithTouchControls(GameplaySession game)
    {
        game.Settings.SetInt(PlayerSettings.OnScreenControls.Key, 1);
        game.Host.Step();
        return game;
    }

    /// <summary>Each modal of the game, opened as a player opens it, and the name of the panel that must be on top.</summary>
    private static (GameplaySession Game, string Top) Open(string modal)
    {
        // The labels must match the InlineData rows of the theory; an unknown label throws, so a
        // mistyped row fails instead of testing nothing.
        switch (modal)
        {
            case "quit":
                {
                    var game = MainMenu();
                    game.Tap("Exit");
                    return (game, "Exit dialog");
                }
            case "settings over the menu":
                {
                    var game = MainMenu();
                    game.Tap("Settings");
                    return (game, "Settings screen");
                }
            case "a question over the settings":
                {
                    var game = MainMenu();
                    game.Tap("Settings");
                    game.Tap("Reset");
                    return (game, "Confirm dialog");
                }
            case "privacy policy":
                {
                    var game = MainMenu();
                    game.Tap("Privacy policy");
                    return (game, "Privacy policy panel");
                }
            case "about":
                {
                    var game = MainMenu();
                    game.Tap("About");
                    return (game, "About panel");
                }
            case "pause":
                return (Paused(), "Paused panel");
            case "settings over a level":
                {
                    var game = Paused();
                    game.Tap("Settings");
                    return (game, "Settings screen");
                }
            case "how to play over a level":
                {
                    var game = Paused();
                    game.Tap("Help");
                    return (game, "How to play screen");
                }
            case "a question over the pause panel":
                {
                    var game = Paused();
                    game.Tap("Home");
                    return (game, "Confirm dialog");
                }
            case "rifle panel":
                {
                    // Nothing is tapped here: the panel has to be up as soon as the level opens,
                    // which the assertion confirms before the session is handed on.
                    var game = GameplaySession.OpenLevel(10);
                    Assert.True(game.IsShown("Rifle choice"));
                    return (game, "Rifle choice");
                }
            case "success dialog":
                {
                    var game = WithTouchControls(GameplaySession.PlayLevel(0));
                    // Raised by a direct call instead of by winning the level; the step after it
                    // gives the UI a frame to show the panel.
                    GameDialogs.instance!.Dia_Success();
                    game.Host.Step();
                    return (game, "Success panel");
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(modal), modal, null);
        }
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("settings over the menu")]
    [InlineData("a question over the settings")]
    [InlineData("privacy policy")]
    [InlineData("about")]
    [InlineData("pause")]
    [InlineData("settings over a level")]
    [InlineData("how to play over a level")]
    [InlineData("a question over the pause panel")]
    [InlineData("rifle panel")]
    [InlineData("success dialog")]
    public void AClickOnAButtonUnderAModalOrThePadChangesNothing(string modal)
    {
        var (game, top) = Open(modal);
        var ui = game.Runtime.Ui;
        var panel = game.Find(top);
        // Checked first because everything below sorts buttons by whether they belong to this
        // panel; with another modal on top the sorting would mean nothing.
        Assert.Same(panel, ui.TopModal?.SceneObject);

        // Every button on screen outside the panel, each with a counter on its click.
        var size = game.Host.Input.ScreenSize;
        // ToList fixes the set and the positions now, so the listeners and the clicks below go to
        // the same buttons. A spot with nothing selectable under it stays in the set, since the
        // modal may be blocking the hit there.
        var beneath = game.Runtime.FindObjectsOfType<Button>()
            .Where(b => b.IsActiveAndEnabled && b.Interactable && !b.Transform.IsChildOf(panel.Transform))
            .Select(b => (Button: b, At: Centre(b, size)))
            // A spot the panel's own controls cover is theirs to take.
            .Where(x => ui.SelectableAt(x.At) is not { } s || !s.Transform.IsChildOf(panel.Transform))
            .ToList();
        // Without a button beneath, the loops would run zero times and the test would pass having
        // checked nothing.
        Assert.NotEmpty(beneath);
        int reached = 0;
        foreach (var (button, _) in beneath)
        {
            // The button's own listeners stay in place, so a click that got through could also
            // change the scene or the top modal; both are compared after the loop.
            button.OnClick.AddListener(() => reached++);
        }
        string scene = game.SceneName;
        foreach (var (button, at) in beneath)
        {
            // The pointer rests on the spot for a frame before the click, so hovering is tested
            // apart from pressing.
            game.Host.SetPointer(at);
            game.Host.Step();
            Assert.Null(ui.Hovered);
            Assert.Equal(SelectionState.Normal, button.State);
            game.Host.Click(at);
        }
        Assert.Equal(0, reached);
        Assert.Equal(scene, game.SceneName);
        Assert.Same(panel, ui.TopModal?.SceneObject);

        // The pad's focus moves among the panel's buttons only, wherever it is pushed.
        if (game.Runtime.Input.PadLayout == GamepadLayout.Menus)
        {
            // Runs only when the pad is in its menu layout; in another layout there is no menu
            // focus to follow.
            var focus = game.Runtime.FindObjectOfType<MenuFocus>()!;
            game.Host.SetGamepad(default);
            game.Host.TapPad(PadButtons.South);
            // Up and left are each answered by two pushes the opposite way: the first can undo the
            // move, the second tries to go past the starting point.
            foreach (var push in new[] { PadButtons.DpadUp, PadButtons.DpadLeft, PadButtons.DpadDown, PadButtons.DpadDown, PadButtons.DpadRight, PadButtons.DpadRight })
            {
                game.Host.TapPad(push);
                Assert.True(focus.Focused!.Transform.IsChildOf(panel.Transform), $"{modal}: the focus went to {focus.Focused.SceneObject.Name}");
            }
            // The same counter covers the pad: neither the South press nor the pushes may have
            // clicked a button beneath.
            Assert.Equal(0, reached);
        }
    }

    [Fact]
    public void KeysOverThePausePanelAreTheTopScreensAndReachThePausePanelOnlyOnceItIsOnTop()
    {
        var game = Paused();
        // Reads the time scale afresh at each call: 0 while the level is paused, 1 while it runs.
        float Scale() => game.Runtime.Time.TimeScale;

        // A question over the pause panel: P does nothing, Esc answers no and only that.
        game.Tap("Home");
        game.Host.TapKey(KeyCode.P);
        Assert.True(game.IsShown("Confirm dialog"));
        Assert.Equal(0f, Scale());
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("Confirm dialog"));
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, Scale());
        // Home would leave the level, so an unchanged scene shows that Esc was taken as no.
        Assert.Equal("GamePlay", game.SceneName);

        // The settings over it: P leaves them be, Esc closes them back to the pause panel.
        game.Tap("Settings");
        game.Host.TapKey(KeyCode.P);
        Assert.True(game.IsShown("Settings screen"));
        Assert.Equal(0f, Scale());
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("Settings screen"));
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, Scale());

        // On top again, the pause panel hears Esc: the level resumes.
        game.Host.TapKey(KeyCode.Escape);
        // One Esc closes one layer, so only this press, with nothing left above the pause panel,
        // lets time run again.
        Assert.False(game.IsShown("Paused panel"));
        Assert.Equal(1f, Scale());
    }

    [Fact]
    public void EscOverAQuestionOnTheMenusSettingsAnswersNoAndLeavesTheSettingsOpen()
    {
        var game = MainMenu();
        game.Tap("Settings");
        game.Tap("Reset");
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("Confirm dialog"));
        Assert.True(game.IsShown("Settings screen"));
        // The Exit dialog is looked for after each press, because an Esc that also reached the
        // menu beneath could show up there.
        Assert.False(game.IsShown("Exit dialog"));
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(game.IsShown("Settings screen"));
        Assert.False(game.IsShown("Exit dialog"));
    }

    /// <summary>
    /// Gives the button's middle in pointer coordinates. The rect measures y from the opposite
    /// edge, hence the subtraction: on a screen 1080 high, a rect at y 100 with height 40 has its
    /// middle at 1080 - 120 = 960.
    /// </summary>
    private static Vector2 Centre(Button b, Vector2 screen)
    {
        var r = b.GetComponent<UiRect>()!.GetScreenRect(screen);
        return new Vector2(r.X + (r.Width / 2f), screen.Y - (r.Y + (r.Height / 2f)));
    }
}
