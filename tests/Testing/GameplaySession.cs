using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Game.Replay;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Platform.Runtime.UI;
using Xunit;

namespace SnowClear.Testing;

/// <summary>
/// The real game in a headless host, played through its input: buttons are clicked where they are
/// drawn, machines are driven with the driving axes and worked with the sticks. The verbs are split
/// by what the player does: menus, driving, working a machine.
/// </summary>
public sealed partial class GameplaySession
{
    private GameplaySession(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public SettingsStore Settings => Host.Runtime.Settings;
    public MemoryAnalyticsService Analytics { get; } = new();

    /// <summary>Loads the gameplay scene at <paramref name="level"/>, as a level button does.</summary>
    /// <remarks>
    /// The first working level of an install opens the how-to-play panel over it; tests skip that
    /// unless they ask for <paramref name="firstTime"/>.
    /// </remarks>
    public static GameplaySession Start(int level, SettingsStore? settings = null, float frameDelta = 1f / 30f, bool firstTime = false)
    {
        GameStatics.Reset();
        settings ??= new SettingsStore();
        if (!firstTime && !settings.HasKey(FirstInstructions.SeenKey))
        {
            settings.SetInt(FirstInstructions.SeenKey, 1);
        }
        return Open(runtime => GameplayScene.Open(runtime, level), settings, frameDelta);
    }

    /// <summary>
    /// Loads <paramref name="level"/> on an install with <paramref name="open"/> levels open (left
    /// as a fresh install has it when not given) and waits for the briefing's Play button.
    /// </summary>
    public static GameplaySession OpenLevel(int level, int? open = null, float frameDelta = 1f / 30f)
    {
        SettingsStore? settings = null;
        if (open is int opened)
        {
            settings = new SettingsStore();
            settings.SetInt(SettingKeys.Tank1, opened);
        }
        var game = Start(level, settings, frameDelta);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f), "the briefing never showed its Play button");
        return game;
    }

    /// <summary>The opening every level shares: load it, wait for the briefing, press Play.</summary>
    public static GameplaySession PlayLevel(int level, int? open = null, float frameDelta = 1f / 30f)
    {
        var game = OpenLevel(level, open, frameDelta);
        game.PressPlay();
        return game;
    }

    /// <summary>Starts the game as a player does: the first scene of the build, with this install's settings.</summary>
    public static GameplaySession Launch(SettingsStore? settings = null, float frameDelta = 1f / 30f)
    {
        GameStatics.Reset();
        return Open(runtime => runtime.Scenes.LoadFirst(GameBuildList.Splash), settings, frameDelta);
    }

    private static GameplaySession Open(Action<GameRuntime> load, SettingsStore? settings, float frameDelta)
    {
        var host = new HeadlessHost(GameBuildList.Scenes, settings, frameDelta);
        var session = new GameplaySession(host);
        host.Runtime.Analytics = session.Analytics;
        host.Input.ScreenSize = new Vector2(1280, 720);
        // Every level played is recorded, as the desktop does; the bots' runs are checked by replaying them.
        session.Recorder = LevelReplays.Record(host.Runtime, session.Replays.Add);
        load(host.Runtime);
        host.Step();
        return session;
    }

    /// <summary>
    /// The ads wrapper the splash leaves for the whole run, for a session that starts straight in
    /// a level: the hooks place their adverts as they would after a launch.
    /// </summary>
    public VornikAds KeepAdsWrapper()
    {
        var holder = Runtime.ActiveScene.CreateObject("VornikAds");
        var ads = (VornikAds)holder.AddComponent(new VornikAds { userConsent = true });
        Runtime.DontDestroyOnLoad(holder);
        Host.Step();
        return ads;
    }

    public string SceneName => Runtime.Scenes.ActiveSceneName;

    /// <summary>Records each level played in this session.</summary>
    public ReplayRecorder Recorder { get; private set; } = null!;

    /// <summary>The finished plays, oldest first.</summary>
    public List<ReplayFile> Replays { get; } = [];

    /// <summary>Ends the play being recorded and returns it (with every play finished before it in <see cref="Replays"/>).</summary>
    public ReplayFile FinishReplay()
    {
        Recorder.Finish();
        return Replays[^1];
    }

    /// <summary>
    /// When set, every click and axis change is written down as a line of the desktop's
    /// --input-script, so the window can replay the session frame for frame.
    /// </summary>
    public List<string>? Recording { get; set; }

    private readonly Dictionary<string, float> _recordedAxes = [];

    /// <summary>A comment line in the recording that names what is on screen from this frame on.</summary>
    public void Mark(string what) => Recording?.Add($"# {Runtime.Time.FrameCount}: {what}");

    private void Record(string command) => Recording?.Add($"{Runtime.Time.FrameCount} {command}");

    private void RecordClick(float x, float yDown) => Record(FormattableString.Invariant($"click {x:R} {yDown:R}"));

    private void SetAxis(string name, float value)
    {
        if (Recording != null && (!_recordedAxes.TryGetValue(name, out float was) || was != value))
        {
            _recordedAxes[name] = value;
            Record(FormattableString.Invariant($"axis {name} {value:R}"));
        }
        Host.SetAxis(name, value);
    }

    public SceneObject Find(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public bool IsShown(string name) => Runtime.FindObject(name) != null;

    /// <summary>What a dialog's card says under its title ("Line").</summary>
    public string DialogLine(string panel) => Find(panel).Transform.Find("Card")!.Find("Line")!.SceneObject.GetComponent<Text>()!.Content;

    /// <summary>Steps until the condition holds, within a budget of game seconds.</summary>
    public bool WaitFor(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Host.FrameDelta));

    public void WaitSeconds(float seconds) => Host.RunSeconds(seconds);
}
