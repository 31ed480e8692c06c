using System.Numerics;
using SnowClear.Game;
using SnowClear.Game.Content;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Testing;

/// <summary>
/// The real game in a headless host, played through its input: buttons are clicked where they are
/// drawn, machines are driven with the driving axes.
/// </summary>
public sealed class GameplaySession
{
    private GameplaySession(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public SettingsStore Settings => Host.Runtime.Settings;
    public MemoryAnalyticsService Analytics { get; } = new();

    /// <summary>Loads the gameplay scene at <paramref name="level"/>, as a level button does.</summary>
    public static GameplaySession Start(int level, SettingsStore? settings = null, float frameDelta = 1f / 30f)
    {
        GameStatics.Reset();
        return Open(runtime => GameplayScene.Open(runtime, level), settings, frameDelta);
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
        load(host.Runtime);
        host.Step();
        return session;
    }

    public string SceneName => Runtime.Scenes.ActiveSceneName;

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

    /// <summary>Clicks the button and steps one frame, so a scene it loads has started.</summary>
    public void Tap(string name)
    {
        TapButton(name);
        Host.Step();
    }

    /// <summary>Waits out an interstitial's close delay and clicks its close button where the house card draws it.</summary>
    public bool CloseInterstitial(float seconds = 10f)
    {
        if (Runtime.Ads is not HouseAdsService house || !house.InterstitialOpen)
        {
            return false;
        }
        var size = Host.Input.ScreenSize;
        var shapes = new List<AdShape>();
        bool Closable()
        {
            shapes.Clear();
            house.Describe((int)size.X, (int)size.Y, shapes);
            return shapes.Any(s => s.Action == AdAction.CloseInterstitial);
        }
        if (!WaitFor(Closable, seconds))
        {
            return false;
        }
        var close = shapes.First(s => s.Action == AdAction.CloseInterstitial);
        float x = close.X + (close.W / 2f), y = close.Y + (close.H / 2f);
        RecordClick(x, y);
        house.Press(house.ActionAt(x, y, (int)size.X, (int)size.Y));
        Host.Step();
        return !house.InterstitialOpen;
    }

    /// <summary>Steers where the guide arrow points, a few metres ahead of the machine, until it goes out.</summary>
    public bool FollowGuideArrow(float seconds = 60f)
    {
        var arrow = Find("Guide arrow");
        int frames = 0;
        int budget = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        while (arrow.ActiveSelf && frames++ < budget)
        {
            SteerToward(arrow.Transform.Position + (arrow.Transform.Forward * 10f), within: 1f);
            Host.Step();
        }
        Release();
        return !arrow.ActiveSelf;
    }

    public SceneObject Find(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public bool IsShown(string name) => Runtime.FindObject(name) != null;

    /// <summary>Clicks the button drawn under that name, in the middle of where it is on screen.</summary>
    public void TapButton(string name)
    {
        var button = Runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"No visible button '{name}'.");
        var rect = button.GetComponent<UiRect>()!.GetScreenRect(Host.Input.ScreenSize);
        // Screen rects have y down; the pointer has y up.
        float x = rect.X + (rect.Width / 2f), yDown = rect.Y + (rect.Height / 2f);
        RecordClick(x, yDown);
        Host.Click(new Vector2(x, Host.Input.ScreenSize.Y - yDown));
    }

    /// <summary>Steps until the condition holds, within a budget of game seconds.</summary>
    public bool WaitFor(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Host.FrameDelta));

    public void WaitSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Drives the controlled machine to <paramref name="target"/> as a player would with the keys:
    /// steer toward it, full throttle, lift off near it. False if it did not arrive in time.
    /// </summary>
    public bool DriveTo(Vector3 target, float within = 2.5f, float seconds = 60f, Func<bool>? stopWhen = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (stopWhen?.Invoke() ?? false)
            {
                Release();
                return true;
            }
            if (!SteerToward(target, within))
            {
                Release();
                return VehicleSceneManager.For(Runtime).ActiveVehicle != null;
            }
            Host.Step();
        }
        Release();
        return false;
    }

    /// <summary>
    /// Sets this frame's driving axes toward <paramref name="target"/>; false once within reach (or
    /// when nothing is driven), with the axes left as they were.
    /// </summary>
    public bool SteerToward(Vector3 target, float within)
    {
        var vehicle = VehicleSceneManager.For(Runtime).ActiveVehicle;
        if (vehicle == null)
        {
            return false;
        }
        var t = vehicle.Transform;
        var to = target - t.Position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < within)
        {
            return false;
        }
        var forward = Rotations.SafeNormalize(t.Forward with { Y = 0f });
        var dir = to / distance;
        float angle = MathF.Atan2(Vector3.Cross(forward, dir).Y, Vector3.Dot(forward, dir)) * Mathf.Rad2Deg;
        // Left-handed world: a positive angle means the target is to the right.
        SetAxis(InputNames.Horizontal, Mathf.Clamp(angle / 25f, -1f, 1f));
        SetAxis(InputNames.Vertical, distance < 8f ? 0.5f : 1f);
        return true;
    }

    public void Release()
    {
        SetAxis(InputNames.Horizontal, 0f);
        SetAxis(InputNames.Vertical, 0f);
        Host.Step();
    }
}
