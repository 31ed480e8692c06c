namespace SnowClear.Platform.Runtime.Replay;

/// <summary>The first place a replay's state left the recorded one: the frame and the parts that differ.</summary>
public sealed record ReplayMismatch(int Frame, IReadOnlyList<string> Parts)
{
    public override string ToString() => $"frame {Frame}: {string.Join(", ", Parts)} differ{(Parts.Count == 1 ? "s" : "")}";
}

/// <summary>
/// Plays a replay into a runtime made with the replay's settings: restores randomness, clock and
/// input where the recording started them, feeds each frame's recorded input and delta, and checks
/// every stored hash. The caller loads nothing: <see cref="Start"/> builds the scene.
/// </summary>
public sealed class ReplayPlayback : IFrameObserver, IInputSource
{
    private readonly GameRuntime _runtime;
    private readonly StateHasher _hasher;
    private readonly BinaryReader _reader;
    private readonly InputCodec _codec;
    private readonly InputSnapshot _state;
    private float _delta;
    private int _hashIndex;
    private bool _started;
    private readonly int[] _partIndex;
    private readonly List<int> _actions = [];

    /// <summary>The host's actions recorded with <see cref="ReplayRecorder.HostAction"/>, raised before their frame.</summary>
    public event Action<int>? HostAction;

    public ReplayPlayback(GameRuntime runtime, ReplayFile file, StateHasher hasher)
    {
        _runtime = runtime;
        File = file;
        _hasher = hasher;
        _reader = file.OpenInput(out _codec, out _state);
        // Parts are matched by name: a game that hashes a part more or less still checks the rest.
        var parts = hasher.Parts;
        _partIndex = [.. file.HashParts.Select(p => IndexOf(parts, p))];
    }

    private static int IndexOf(IReadOnlyList<string> parts, string name)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public ReplayFile File { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= File.FrameCount;

    /// <summary>The first difference from the recording; null while all hashes agree.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Hashes checked so far.</summary>
    public int Checked { get; private set; }

    /// <summary>Builds the replay's scene and puts clock, randomness and input where the recording had them.</summary>
    public void Start()
    {
        int index = _runtime.Scenes.IndexOf(File.Scene);
        if (index < 0)
        {
            throw new ReplayFormatException($"replay of scene '{File.Scene}', which this build does not have.");
        }
        // The level is laid out for the screen the play had.
        _runtime.Input.ScreenSize = _state.ScreenSize;
        _runtime.Scenes.SceneBuilding += OnBuilding;
        _runtime.Scenes.SceneLoaded += OnLoaded;
        try
        {
            _runtime.Scenes.LoadFirst(index);
        }
        finally
        {
            _runtime.Scenes.SceneBuilding -= OnBuilding;
            _runtime.Scenes.SceneLoaded -= OnLoaded;
        }
        if (!_started)
        {
            throw new ReplayFormatException($"replay of scene '{File.Scene}': the scene did not load.");
        }
    }

    private void OnBuilding(string scene)
    {
        if (scene == File.Scene && !_started)
        {
            _runtime.Random.Restore(File.BuildRandom.Seed, File.BuildRandom.Draws);
        }
    }

    private void OnLoaded(Scene scene)
    {
        if (scene.Name != File.Scene || _started)
        {
            return;
        }
        _started = true;
        _runtime.Random.Restore(File.StartRandom.Seed, File.StartRandom.Draws);
        _runtime.Time.Restore(File.Clock);
        _state.ApplyTo(_runtime.Input);
        File.Extras.ApplyTo(_runtime.Input);
        _runtime.InputSource = this;
        _runtime.FrameObserver = this;
    }

    /// <summary>Runs the next recorded frame; false once none is left.</summary>
    public bool Step(Action? draw = null)
    {
        if (Done)
        {
            return false;
        }
        _codec.Read(_reader, _state, ref _delta, out bool? focus, _actions);
        if (focus is bool f)
        {
            _runtime.SetFocus(f);
        }
        foreach (int action in _actions)
        {
            HostAction?.Invoke(action);
        }
        // The scene the play ended on stays: the switch it asked for last was the end of the recording.
        _runtime.Scenes.HoldSwitches = Frame == File.FrameCount - 1;
        _runtime.Frame(_delta, draw);
        return true;
    }

    public void Poll(InputState input) => _state.ApplyTo(input);

    public void InputRead(float realDelta) => Frame++;

    public void FrameSimulated()
    {
        while (_hashIndex < File.Hashes.Count && File.Hashes[_hashIndex].Frame < Frame)
        {
            _hashIndex++;
        }
        if (_hashIndex >= File.Hashes.Count || File.Hashes[_hashIndex].Frame != Frame)
        {
            return;
        }
        var stored = File.Hashes[_hashIndex++];
        var now = _hasher.Compute(_runtime);
        Checked++;
        if (Mismatch != null)
        {
            return;
        }
        var differ = new List<string>();
        for (int i = 0; i < stored.Values.Length; i++)
        {
            int k = _partIndex[i];
            if (k >= 0 && now[k] != stored.Values[i])
            {
                differ.Add(File.HashParts[i]);
            }
        }
        if (differ.Count > 0)
        {
            Mismatch = new ReplayMismatch(Frame, differ);
        }
    }
}
