/*
 * Joins the level's HUD to the dialogs and helper components around it, all in one call to Build.
 * It first makes the confirm, settings and how-to-play screens, then hangs their actions on the
 * pause buttons, and finally adds the components on the flow object that handle the first
 * instructions and the level report. The HUD must be complete and the level index set beforehand,
 * since Build reads both straight away.
 */
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>
/// What the gameplay scene adds around a level's dialogs: settings and how-to-play from the pause
/// panel, the instruction panel of the first working level, the time and stars on the success card
/// and the reason on the failure card.
/// </summary>
public static class LevelScreens
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Grey = new(0.32f, 0.36f, 0.44f);

    /// <summary>The how-to-play page of a level's machine.</summary>
    public static int HelpPageOf(int level) => level switch
    {
        1 or 2 or 5 or 6 => HelpScreen.ExcavatorPage,
        0 or 3 or 4 or 7 => HelpScreen.TruckPage,
        8 => HelpScreen.LoaderPage,
        _ => HelpScreen.HuntingPage,
    };

    public static void Build(Scene scene, GameplayHud hud, SceneObject flow, GameManager1 manager)
    {
        // Fixed for the components set up here, while the help buttons read the index again on
        // each click.
        int level = GlobalScripts.CurrLevelIndex;
        var confirm = ConfirmDialog.Build(scene);
        var settings = SettingsScreen.Build(scene, ControlsScreen.Build(scene), confirm);
        var help = HelpScreen.Build(scene);
        FrameTimeSwitch.AddTo(scene);
        var pad = scene.CreateObject("Pad");
        pad.AddComponent(new PadLayoutSwitch { onFoot = LevelCatalog.Get(level).Mode == LevelMode.Hunting });
        pad.AddComponent<MenuFocus>();
        var b = hud.Buttons;
        b["pause settings"].OnClick.AddListener(() => settings.Open(hud.PausedPanel));
        // The result has to be cast back before its handlers can be attached; a failed cast stops
        // the build here.
        var exits = flow.AddComponent(new PauseExits { confirm = confirm }) as PauseExits ?? throw new InvalidOperationException();
        b["pause restart"].OnClick.AddListener(exits.Restart);
        b["pause home"].OnClick.AddListener(exits.Home);
        b["pause quit"].OnClick.AddListener(exits.Quit);
        b["pause help"].OnClick.AddListener(() => help.Open(HelpPageOf(GlobalScripts.CurrLevelIndex), hud.PausedPanel));

        // The instruction panel is the machine's page; the "?" beside the pause button reopens it.
        var again = UiBuilder.Button(hud.Hud, "Instructions button", "?", TopRight, new Vector2(-90f, -14f), new Vector2(56f, 56f),
            () => help.Open(HelpPageOf(GlobalScripts.CurrLevelIndex)), fontSize: 28, color: Grey).SceneObject;
        again.SetActive(false);
        // The manager gets the bare panel object, while the buttons go through help.Open, which
        // also selects the page.
        manager.startpanal = help.panel;
        manager.instructionButton = again;
        flow.AddComponent(new FirstInstructions { help = help, helpPage = HelpPageOf(level) });

        // Found by child name: each panel needs a "Card" with a "Line" inside, or Build fails on a
        // null reference.
        var successCard = hud.SuccessPanel.Transform.Find("Card")!.SceneObject;
        var failedCard = hud.FailedPanel.Transform.Find("Card")!.SceneObject;
        // Three lines, empty for now, stacked without overlap: stars from y = -100 to -134, par
        // from -136 to -160, snow moved from -160 down.
        var stars = UiBuilder.Label(successCard, "Stars", "", Top, new Vector2(0f, -100f), new Vector2(300f, 34f), 30, TextAnchor.MiddleCenter, Gold);
        var par = UiBuilder.Label(successCard, "Par", "", Top, new Vector2(0f, -136f), new Vector2(420f, 24f), 16, TextAnchor.MiddleCenter, new Color(0.78f, 0.84f, 0.95f));
        var moved = UiBuilder.Label(successCard, "Snow moved", "", Top, new Vector2(0f, -160f), new Vector2(420f, 24f), 16, TextAnchor.MiddleCenter, new Color(0.78f, 0.84f, 0.95f));
        // The clock is looked up on the flow object, so its TimeController has to be added before
        // Build is called. The banner is the parent of TimeUp, or null if it has none.
        flow.AddComponent(new LevelReport
        {
            successPanel = hud.SuccessPanel,
            failedPanel = hud.FailedPanel,
            successLine = successCard.Transform.Find("Line")!.SceneObject.GetComponent<Text>(),
            successStars = stars,
            successPar = par,
            successSnow = moved,
            failedLine = failedCard.Transform.Find("Line")!.SceneObject.GetComponent<Text>(),
            clock = flow.GetComponent<TimeController>(),
            hunting = LevelCatalog.Get(level).Mode == LevelMode.Hunting,
            timeUpBanner = hud.TimeUp.Transform.Parent?.SceneObject,
        });
    }
}
