using System.Collections;
using System.Numerics;
using SnowClear.Platform.Runtime;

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
        new("Splash", BuildSplash),
        new("MainMenu", BuildMenu),
        new("ModeSelection", SelectionScenes.BuildModeSelection),
        new("MissionOneSelection", SelectionScenes.BuildMissionOne),
        // Each group screen's Back returns to the mode screen, two, three and four indices below.
        new("MissionTwoSelection", s => SelectionScenes.BuildComingSoon(s, new MissionTwoSelection(), "Hunting", "The hunting grounds open in a later update.")),
        new("MissionThreeSelection", s => SelectionScenes.BuildComingSoon(s, new MissionThreeSelection(), "Levels 21 to 30", "More snow jobs are on the way.")),
        new("MissionFourSelection", s => SelectionScenes.BuildComingSoon(s, new MissionFourSelection(), "Levels 31 to 40", "More snow jobs are on the way.")),
        new("NextLevelLoading", BuildNextLevelLoading),
        GameplayScene.Definition,
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Backdrop = new(0.16f, 0.28f, 0.45f);

    internal static SceneObject Screen(Scene scene, string title)
    {
        var canvas = UiBuilder.Canvas(scene, "Screen").SceneObject;
        UiBuilder.Rect(canvas, "Backdrop", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject.AddComponent(new Image { Color = Backdrop });
        var heading = UiBuilder.Label(canvas, "Title", title, Top, new Vector2(0f, -60f), new Vector2(900f, 90f), 56, TextAnchor.MiddleCenter);
        heading.Bold = true;
        heading.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        canvas.AddComponent<MenuClock>();
        return canvas;
    }

    /// <summary>Menus run at full speed whatever the last level left behind (a dialog leaves 0).</summary>
    private sealed class MenuClock : Script
    {
        protected override void Awake() => Time.TimeScale = 1f;
    }

    private static void BuildSplash(Scene scene)
    {
        var screen = Screen(scene, "SnowClear");
        UiBuilder.Label(screen, "Tag line", "Heavy machines. Deep snow.", Centre, Vector2.Zero, new Vector2(800f, 50f), 28, TextAnchor.MiddleCenter);
        screen.AddComponent(new LoadAfter { Seconds = 2f, BuildIndex = MainMenu });
    }

    /// <summary>Until the real menus exist: one button per snow-clearing level.</summary>
    private static void BuildMenu(Scene scene)
    {
        var screen = Screen(scene, "SnowClear");
        UiBuilder.Label(screen, "Pick", "Pick a level", Top, new Vector2(0f, -150f), new Vector2(600f, 40f), 26, TextAnchor.MiddleCenter);
        string[] names = ["Truck to the heap", "Excavator to the heap", "Load the truck", "Dump the snow", "To the second heap", "Excavator, second heap", "Load at the second heap", "Dump again", "Clear the road"];
        for (int i = 0; i < names.Length; i++)
        {
            int level = i;
            float x = ((i % 3) - 1) * 330f;
            float y = 60f - ((i / 3) * 90f);
            UiBuilder.Button(screen, $"Level {i}", $"{i + 1}. {names[i]}", Centre, new Vector2(x, y), new Vector2(310f, 70f), () =>
            {
                GlobalScripts.CurrLevelIndex = level;
                scene.Runtime.Scenes.LoadScene(GamePlay);
            }, fontSize: 20);
        }
        UiBuilder.Button(screen, "Play", "Play", new Vector2(0.5f, 0f), new Vector2(-220f, 40f), new Vector2(200f, 56f), () => scene.Runtime.Scenes.LoadScene(scene.Runtime.Scenes.ActiveSceneIndex + 1), fontSize: 22, color: new Color(0.2f, 0.62f, 0.32f));
        UiBuilder.Button(screen, "Quit", "Quit", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 56f), scene.Runtime.RequestQuit, fontSize: 22, color: new Color(0.4f, 0.2f, 0.2f));
    }

    private static void BuildNextLevelLoading(Scene scene)
    {
        var screen = Screen(scene, "Loading the next level");
        var bar = UiBuilder.ProgressBar(screen, "Bar", Centre, new Vector2(0f, -40f), new Vector2(700f, 28f));
        screen.AddComponent(new LoadAfter { Seconds = 1.5f, BuildIndex = GamePlay, Bar = bar });
    }

    /// <summary>Loads a scene in the background after a wait, filling a bar on the way.</summary>
    private sealed class LoadAfter : Script
    {
        public float Seconds;
        public int BuildIndex;
        public Image? Bar;

        protected override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var op = Scenes.LoadSceneAsync(BuildIndex);
            op.AllowSceneActivation = false;
            float t = 0f;
            while (t < Seconds)
            {
                t += Time.UnscaledDeltaTime;
                if (Bar != null)
                {
                    Bar.FillAmount = MathF.Min(op.Progress / 0.9f, t / Seconds);
                }
                yield return null;
            }
            op.AllowSceneActivation = true;
        }
    }
}
