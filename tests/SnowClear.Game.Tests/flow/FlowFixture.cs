/*
 * Builds a small gameplay scene by hand and hands its controllers to flow tests as one FlowLevel.
 * Start resets the static state, defines the menu, loading and gameplay scenes, then loads the
 * gameplay scene, whose builder wires the panels, texts, clock, objectives and briefing together.
 * Play carries on from there to a running level. Tests then act on the controllers or goals, step
 * Host and read the results through the fields, TimeScale and Sent.
 */
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Tests.Flow;

/// <summary>A gameplay scene reduced to its level flow: the three controllers, their panels and a HUD.</summary>
internal sealed class FlowLevel
{
    public required HeadlessHost Host;
    public required GameManager1 Manager;
    public required GameDialogs Dialogs;
    public required TimeController Clock;
    public required ObjectiveCounter Objectives;
    public required LevelManger Briefing;
    public required MemoryAnalyticsService Analytics;
    /// <summary>
    /// The kill goals in order, then the second objective's goal if there is one: with three kills
    /// that one is Goals[3].
    /// </summary>
    public required SceneObject[] Goals;

    /// <summary>
    /// Looked up through the host on each call, so tests see the current value and not a snapshot
    /// from Start.
    /// </summary>
    public SettingsStore Settings => Host.Runtime.Settings;
    public float TimeScale => Host.Runtime.Time.TimeScale;

    /// <summary>Starts the level at <paramref name="level"/> with scene 0 a menu, 1 the loading screen and 2 the gameplay scene.</summary>
    public static FlowLevel Start(int level, int[]? limits = null, SettingsStore? settings = null, int kills = 3, bool twoObjectives = false)
    {
        // The reset comes before the level index is set, so it can't overwrite the chosen level.
        // The statics below it also outlive a host and have to be set before the scene loads.
        GlobalScripts.ResetForTests();
        GlobalScripts.CurrLevelIndex = level;
        RifleHud.Visible = true;
        BulletImpact.ImpactReady = false;
        // The scene builder assigns these locals, so they are null until GamePlay is loaded. That
        // is why they are read only at the end.
        GameManager1? manager = null;
        GameDialogs? dialogs = null;
        TimeController? clock = null;
        ObjectiveCounter? objectives = null;
        LevelManger? briefing = null;
        var goals = new List<SceneObject>();
        var host = new HeadlessHost(
        [
            new SceneDefinition("MainMenu", s => s.CreateObject("Menu")),
            new SceneDefinition("NextLevelLoading", s => s.CreateObject("Loading")),
            new SceneDefinition("GamePlay", scene =>
            {
                // Panels start inactive, so a test that finds one active knows that the flow
                // showed it.
                SceneObject Panel(string name, bool active = false)
                {
                    var o = scene.CreateObject(name);
                    o.SetActive(active);
                    return o;
                }
                var hud = scene.CreateObject("HUD");
                var timeUpBanner = Panel("Time up");
                var timeUp = scene.CreateObject("Time up text", timeUpBanner).AddComponent<Text>();
                var clockText = scene.CreateObject("Clock", hud).AddComponent<Text>();
                var briefingText = scene.CreateObject("Briefing", hud).AddComponent<Text>();
                var counterText = scene.CreateObject("Counter", hud).AddComponent<Text>();
                var fade = Panel("Fade").AddComponent<Image>();
                // Black but fully transparent, so the fade starts out invisible.
                fade.Color = Color.Black.WithAlpha(0f);

                var flow = scene.CreateObject("Flow");
                flow.AddComponent<AudioSource>();
                dialogs = new GameDialogs
                {
                    successPanel = Panel("Success"),
                    failedPanel = Panel("Failed"),
                    pausedPanel = Panel("Paused"),
                    GameControls = scene.CreateObject("Game controls"),
                    PauseBtn = Panel("Pause button"),
                    mobileControls = scene.CreateObject("Mobile controls"),
                    vehicleCanvas = scene.CreateObject("Vehicle canvas"),
                    commercialpanel = Panel("Commercial"),
                };
                flow.AddComponent(dialogs);
                // The play button starts hidden and the flow has to show it; Play waits for
                // exactly that.
                manager = new GameManager1 { PlayButton = Panel("Play"), ContinueBtn = scene.CreateObject("Continue"), ratePanel = Panel("Rate prompt") };
                flow.AddComponent(manager);
                // Without limits, forty levels get 300 each. An array passed in replaces the whole
                // table.
                clock = new TimeController { timecounterText = clockText, TimeUptext = timeUp, timeToCompleteLevels = limits ?? Enumerable.Repeat(300, 40).ToArray() };
                flow.AddComponent(clock);

                var first = new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill };
                // ToArray runs the query once, here, so each goal is created and added to goals a
                // single time.
                first.AsociatedObjects = Enumerable.Range(0, kills).Select(i =>
                {
                    var g = Panel($"Goal {i}");
                    goals.Add(g);
                    return new ObjectiveCounter.AssociatedObject { AObject = g, DisableOnNext = true };
                }).ToArray();
                var all = new List<ObjectiveCounter.Objective> { first };
                // The extra objective has a single goal, and unlike the first ones it does not set
                // DisableOnNext.
                if (twoObjectives)
                {
                    var g = Panel("Second goal");
                    goals.Add(g);
                    all.Add(new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = [new() { AObject = g }] });
                }
                // The intro ends in the first frame, before the briefing reads the objective size.
                var intro = scene.CreateObject("Intro").AddComponent<LevelIntro>();
                intro.Duration = 0f;
                objectives = new ObjectiveCounter
                {
                    AllObjectives = Enumerable.Range(0, 40).Select(_ => new ObjectiveCounter.Level { All = [.. all] }).ToArray(),
                    toFade = fade,
                    levelIntro = intro,
                };
                flow.AddComponent(objectives);
                briefing = new LevelManger
                {
                    ActiveLevels = Enumerable.Range(0, 15).Select(i => Panel($"Level {i}")).ToArray(),
                    textStatment = briefingText,
                    texttarget = counterText,
                };
                flow.AddComponent(briefing);
            }),
        ], settings);
        var analytics = new MemoryAnalyticsService();
        // Installed before the load, so events sent while the scene starts up are recorded as
        // well.
        host.Runtime.Analytics = analytics;
        host.Load("GamePlay");
        return new FlowLevel
        {
            Host = host,
            Manager = manager!,
            Dialogs = dialogs!,
            Clock = clock!,
            Objectives = objectives!,
            Briefing = briefing!,
            Analytics = analytics,
            Goals = [.. goals],
        };
    }

    /// <summary>Waits out the intro and presses play, as a player does.</summary>
    public FlowLevel Play()
    {
        // StartGame is called directly instead of through the button, so the wait is what keeps
        // the order a player would meet: intro first, then PLAY. The step afterwards gives the
        // flow one frame to react, and returning this allows Start(0).Play().
        Host.RunUntil(() => Manager.PlayButton!.ActiveSelf, 120);
        Manager.StartGame();
        Host.Step();
        return this;
    }

    /// <summary>
    /// Needs the full event name and ignores how often it was sent.
    /// </summary>
    public bool Sent(string eventName) => Analytics.Events.Any(e => e.Name == eventName);
}
