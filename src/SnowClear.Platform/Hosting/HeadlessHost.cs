using System.Numerics;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Hosting;

/// <summary>
/// Runs the game with no window: a fixed clock, input set by hand, an in-memory log and settings
/// unless given others. Tests and tools drive it frame by frame. It installs the house adverts,
/// analytics kept in memory and a URL opener that checks addresses and only records them.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ScriptedInput _input = new();

    public HeadlessHost(IEnumerable<SceneDefinition>? buildList = null, SettingsStore? settings = null, float frameDelta = 1f / 60f, bool rethrowScriptErrors = true)
    {
        Runtime = new GameRuntime(settings ?? new SettingsStore())
        {
            InputSource = _input,
            RethrowScriptErrors = rethrowScriptErrors,
        };
        Runtime.Log.AddSink(LogLines);
        Runtime.Ads = new HouseAdsService(Runtime);
        Runtime.Analytics = new MemoryAnalyticsService();
        Runtime.UrlOpener = new UrlOpener(new RecordingUrlLauncher(), Runtime.Log);
        FrameDelta = frameDelta;
        if (buildList != null)
        {
            Runtime.Scenes.SetBuildList(buildList);
        }
    }

    public GameRuntime Runtime { get; }
    // Room for a long level's log up front: a line written in play does not grow the list.
    public MemoryLogSink LogLines { get; } = new(4096);
    public float FrameDelta { get; set; }
    public InputState Input => Runtime.Input;
    public Scene Scene => Runtime.ActiveScene;

    /// <summary>Loads a scene of the build list at once, as a launch would.</summary>
    public void Load(int buildIndex) => Runtime.Scenes.LoadFirst(buildIndex);

    public void Load(string name) => Runtime.Scenes.LoadFirst(Runtime.Scenes.IndexOf(name));

    /// <summary>
    /// Bytes allocated on this thread inside the host's frames so far, and not in what a test
    /// does between them: a window of played frames is measured by the difference.
    /// </summary>
    public long FrameBytes { get; private set; }

    /// <summary>Of <see cref="FrameBytes"/>, those the physics engine allocated in its own calls.</summary>
    public long FrameEngineBytes { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    private void RunFrame()
    {
        long engine = Runtime.Physics.EngineBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Frame(FrameDelta);
        FrameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        FrameEngineBytes += Runtime.Physics.EngineBytes - engine;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it never did within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    /// <summary>Steps for that many seconds of unscaled game clock.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta)));

    // Input takes effect from the next frame, as a device's would.
    public void SetAxis(string name, float value) => _input.Queue(i => i.SetAxis(name, value));
    public void SetButton(string name, bool held) => _input.Queue(i => i.SetButton(name, held));
    public void SetKey(KeyCode key, bool held) => _input.Queue(i => i.SetKey(key, held));
    public void SetMouseButton(int button, bool held) => _input.Queue(i => i.SetMouseButton(button, held));
    public void SetPointer(Vector2 position, Vector2 delta = default) => _input.Queue(i => i.SetPointer(position, delta));
    /// <summary>One frame of mouse-wheel movement.</summary>
    public void SetScroll(Vector2 delta) => _input.Queue(i => i.SetScroll(delta));

    public void SetTouches(params Touch[] touches) => _input.Queue(i => i.SetTouches(touches));
    public void ReleaseAll() => _input.Queue(i => i.ReleaseAll());

    /// <summary>Holds a pad in this state from the next frame on; its sticks push the axes of the layout the game has chosen, as a real pad's do.</summary>
    public void SetGamepad(GamepadState pad) => _input.Pad = pad;

    /// <summary>Presses pad buttons for one frame (on top of the held sticks), then lets them go.</summary>
    public void TapPad(PadButtons buttons)
    {
        var held = _input.Pad ?? default;
        SetGamepad(held with { Buttons = held.Buttons | buttons });
        Step();
        SetGamepad(held);
        Step();
    }

    /// <summary>Presses a key for one frame and lets it go on the next.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    /// <summary>A left click at a pointer position (origin bottom left): down one frame, up the next.</summary>
    public void Click(Vector2 position)
    {
        SetPointer(position);
        SetMouseButton(0, true);
        Step();
        SetMouseButton(0, false);
        Step();
    }

    private sealed class ScriptedInput : IInputSource
    {
        private readonly List<Action<InputState>> _queued = [];

        public GamepadState? Pad;

        public void Queue(Action<InputState> change) => _queued.Add(change);

        public void Poll(InputState input)
        {
            foreach (var change in _queued)
            {
                change(input);
            }
            _queued.Clear();
            if (Pad is { } pad)
            {
                input.SetPad(pad);
                var a = PadAxes.For(input.PadLayout, pad);
                input.SetAxis(InputNames.Horizontal, a.Horizontal);
                input.SetAxis(InputNames.Vertical, a.Vertical);
                input.SetAxis(InputNames.MouseX, a.MouseX);
                input.SetAxis(InputNames.MouseY, a.MouseY);
                input.SetAxis(InputNames.JoystickMoveX, a.MoveX);
                input.SetAxis(InputNames.JoystickMoveY, a.MoveY);
            }
        }
    }
}
