using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>
/// The game's scenes in build order. Relative loads of the level flow rely on this order: Next goes
/// one index below the gameplay scene, Home loads "MainMenu" by name.
/// </summary>
public static class GameBuildList
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int ModeSelection = 2;
    public const int NextLevelLoading = 7;
    public const int GamePlay = 8;

    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new("Splash", MenuScenes.BuildSplash),
        new("MainMenu", MenuScenes.BuildMainMenu),
        new("ModeSelection", SelectionScenes.BuildModeSelection),
        new("MissionOneSelection", SelectionScenes.BuildMissionOne),
        // Each group screen's Back returns to the mode screen, two, three and four indices below.
        new("MissionTwoSelection", SelectionScenes.BuildMissionTwo),
        new("MissionThreeSelection", s => SelectionScenes.BuildComingSoon(s, new MissionThreeSelection(), Words.Get("select.levels_21"), Words.Get("select.more_jobs"))),
        new("MissionFourSelection", s => SelectionScenes.BuildComingSoon(s, new MissionFourSelection(), Words.Get("select.levels_31"), Words.Get("select.more_jobs"))),
        new("NextLevelLoading", MenuScenes.BuildNextLevelLoading),
        GameplayScene.Definition,
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    // Deep enough that cards read well, thin enough that the yard shows through.
    private static readonly Color Backdrop = new(0.1f, 0.18f, 0.32f, 0.62f);

    /// <summary>A menu screen over the snowy yard: a tinted backdrop and a title.</summary>
    internal static SceneObject Screen(Scene scene, string title)
    {
        MenuScenes.Backdrop(scene);
        var canvas = UiBuilder.Canvas(scene, "Screen").SceneObject;
        UiBuilder.Rect(canvas, "Backdrop", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject.AddComponent(new Image { Color = Backdrop });
        var heading = UiBuilder.Label(canvas, "Title", title, Top, new Vector2(0f, -60f), new Vector2(900f, 90f), 56, TextAnchor.MiddleCenter);
        heading.Bold = true;
        heading.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        canvas.AddComponent<MenuClock>();
        return canvas;
    }
}
