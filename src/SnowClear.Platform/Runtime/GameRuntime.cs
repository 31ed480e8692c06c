using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Platform.Runtime;

/// <summary>A part of the runtime that joins the frame at fixed points (physics, UI, audio).</summary>
public interface IRuntimeSystem
{
    /// <summary>Right after the frame's input is read, before any script runs: on-screen controls publish here.</summary>
    void InputRead()
    {
    }

    /// <summary>Each physics step, after the scripts' physics-step calls.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>Before the scripts' GUI calls.</summary>
    void BeforeGui()
    {
    }

    /// <summary>After the scripts' GUI calls: UI events are routed here.</summary>
    void AfterGui()
    {
    }

    void SceneUnloaded(Scene scene)
    {
    }
}

/// <summary>Sees every frame that runs the simulation: its input once read, and its end before a scene switch.</summary>
public interface IFrameObserver
{
    void InputRead(float realDelta);

    void FrameSimulated();
}

/// <summary>
/// The runtime: scenes, scripts and the frame. One frame runs: read input, advance time, fixed
/// steps (physics-step calls, physics, trigger and contact calls), first-frame then every-frame
/// calls, due timed calls and routines, after-frame calls, GUI pass and UI events, draw, pending
/// scene switch. Scripts run in creation order.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly List<Script> _scripts = [];

    // The scripts of each every-frame call (update, after-frame, physics step, GUI), in creation
    // order: most scripts take one or two of them, so a pass walks only its own.
    private readonly List<Script>[] _scriptsByCall = [[], [], [], []];

    /// <summary>Copies of component and child lists for passes that may change them (showing, hiding, trigger calls).</summary>
    internal SnapshotStack<Component> ComponentSnapshots { get; } = new();

    internal SnapshotStack<Transform> TransformSnapshots { get; } = new();

    private readonly List<IRuntimeSystem> _systems = [];

    public GameRuntime(SettingsStore? settings = null, int randomSeed = 12345)
    {
        Settings = settings ?? new SettingsStore();
        Random = new GameRandom(randomSeed);
        TimedCalls = new TimedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1) { IsLive = true };
        ActiveScene = new Scene(this, "", -1) { IsLive = true };
        Audio = new AudioSystem(this);
        AddSystem(Audio);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; } = new();
    public SettingsStore Settings { get; }
    public GameRandom Random { get; }
    public SceneLoader Scenes { get; }
    public TimedCalls TimedCalls { get; }
    public Routines Routines { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IInputSource? InputSource { get; set; }

    /// <summary>Watches each simulated frame's input and end (the replay recorder, the replay checker).</summary>
    public IFrameObserver? FrameObserver { get; set; }

    /// <summary>A window draws the frames. Without one, pictures made only to be seen wait until something asks for them.</summary>
    public bool Drawn { get; set; }

    /// <summary>Tests want a script's exception to fail them; players want the game to go on.</summary>
    public bool RethrowScriptErrors { get; set; }

    public bool QuitRequested { get; private set; }
    public IReadOnlyList<Script> Scripts => _scripts;

    /// <summary>Joins a system to the frame; one already joined stays where it is.</summary>
    public void AddSystem(IRuntimeSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }
    public T? GetSystem<T>() where T : class, IRuntimeSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;
}
