/*
 * Runs the game's scenes in a headless host so tests can click through the menus. Open clears the
 * statics, loads one scene by build index and steps a frame before handing over the session. From
 * then on lookups search the live runtime on each call, and Tap turns a button's drawn position
 * into a pointer click.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Testing;

/// <summary>The game's build list with a light stand-in for the gameplay scene, clicked through like a player.</summary>
public sealed class MenuRun
{
    public required HeadlessHost Host;
    public required MemoryAnalyticsService Analytics;

    public GameRuntime Runtime => Host.Runtime;
    public SettingsStore Settings => Host.Runtime.Settings;
    public string Scene => Host.Runtime.Scenes.ActiveSceneName;

    public static MenuRun Open(int buildIndex, SettingsStore? settings = null, bool realGameplay = false, float frameDelta = 1f / 30f)
    {
        // Statics outlive a host within the process, so they are cleared before the new scenes can
        // read them.
        GameStatics.Reset();
        var scenes = realGameplay
            ? GameBuildList.Scenes
            : [.. GameBuildList.Scenes.Take(GameBuildList.GamePlay), new SceneDefinition(GameplayScene.Name, s =>
            {
                var sun = s.CreateObject("Sun");
                sun.AddComponent<Light>();
                var weather = s.CreateObject("Weather");
                weather.AddComponent<SkyEnvironmentSwitcher>();
                weather.AddComponent<ChangeEnviroment>();
            })];
        var host = new HeadlessHost(scenes, settings, frameDelta);
        var analytics = new MemoryAnalyticsService();
        host.Runtime.Analytics = analytics;
        host.Input.ScreenSize = new Vector2(1280, 720);
        host.Load(buildIndex);
        host.Step();
        return new MenuRun { Host = host, Analytics = analytics };
    }

    public T Script<T>() where T : Component => Runtime.FindObjectsOfType<T>().Single();

    public Button Button(string name) => Runtime.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);

    /// <summary>Clicks the middle of where the named button is drawn, then lets a scene it loads start.</summary>
    public void Tap(string name)
    {
        var rect = Button(name).GetComponent<UiRect>()!.GetScreenRect(Host.Input.ScreenSize);
        // Screen rects count y down, the pointer up: on the 720-high screen, a button at y 100 and
        // 40 high is clicked at 720 - 120 = 600.
        var at = new Vector2(rect.X + (rect.Width / 2f), Host.Input.ScreenSize.Y - (rect.Y + (rect.Height / 2f)));
        Host.Click(at);
        Host.Step();
    }

    public SceneObject[] Cards => Script<MissionOneSelection>().levelsContent;

    /// <summary>
    /// The first active card's index, or -1 when none is active.
    /// </summary>
    public int ShownCard => Array.FindIndex(Cards, c => c.ActiveSelf);
}
