using System.Text;

namespace SnowClear.Platform.Runtime.Replay;

/// <summary>
/// Records every play of one scene: from the moment it is built until another scene is built or
/// the run ends. Each frame that runs the simulation adds its input (as it reached the runtime,
/// after the source's poll) and its real delta; every <see cref="HashEvery"/> frames the state
/// hash. A finished recording goes to <see cref="Finished"/>.
/// </summary>
public sealed class ReplayRecorder : IFrameObserver
{
    public const int HashEvery = 60;

    // Room made once for about half an hour of play at 60 frames a second, so that a frame of
    // play never grows a buffer: input at ~19 B a frame, and a hash every second. A longer play
    // still records; past this it grows the way lists do.
    private const int InputRoom = 1 << 21;
    private const int HashRoom = 30 * 60;

    private readonly GameRuntime _runtime;
    private readonly string _scene;
    private readonly StateHasher _hasher;
    private RandomPlace? _built;
    private ReplayFile? _file;
    private BinaryWriter? _writer;
    private InputCodec? _codec;
    private InputSnapshot _was = new();
    private InputSnapshot _now = new();
    private float? _lastDelta;
    private bool? _focus;
    private readonly List<int> _actions = [];
    private readonly MemoryStream _input = new(InputRoom);
    private int[] _hashFrames = new int[HashRoom];
    private ulong[] _hashValues = [];
    private int _hashCount;

    public ReplayRecorder(GameRuntime runtime, string scene, StateHasher hasher)
    {
        _runtime = runtime;
        _scene = scene;
        _hasher = hasher;
        runtime.Scenes.SceneBuilding += OnBuilding;
        runtime.Scenes.SceneLoaded += OnLoaded;
        runtime.FocusChanged += focused => _focus = focused;
        runtime.FrameObserver = this;
    }

    /// <summary>The game's run-long values at the start of a play, written into the header.</summary>
    public Func<IEnumerable<KeyValuePair<string, string>>>? Statics { get; set; }

    /// <summary>What the header tells a reader at the start (level, mode…).</summary>
    public Func<IEnumerable<KeyValuePair<string, string>>>? Describe { get; set; }

    /// <summary>How the play ended ("won", "lost", "quit"), asked when it ends.</summary>
    public Func<string>? Result { get; set; }

    public event Action<ReplayFile>? Finished;

    public bool Recording => _file != null;

    /// <summary>Frames recorded so far in this play.</summary>
    public int Frames => _file?.FrameCount ?? 0;

    private void OnBuilding(string scene)
    {
        Finish();
        if (scene == _scene)
        {
            _built = new RandomPlace(_runtime.Random.Seed, _runtime.Random.Draws);
        }
    }

    private void OnLoaded(Scene scene)
    {
        if (scene.Name != _scene || _built is not { } built)
        {
            return;
        }
        _built = null;
        var file = new ReplayFile
        {
            Scene = _scene,
            BuildRandom = built,
            StartRandom = new RandomPlace(_runtime.Random.Seed, _runtime.Random.Draws),
            Clock = _runtime.Time.Capture(),
        };
        file.Info.AddRange(Describe?.Invoke() ?? []);
        file.Settings.AddRange(_runtime.Settings.Snapshot());
        file.Statics.AddRange(Statics?.Invoke() ?? []);
        file.HashParts.AddRange(_hasher.Parts);
        _input.SetLength(0);
        if (_hashValues.Length != _hashFrames.Length * _hasher.Count)
        {
            _hashValues = new ulong[_hashFrames.Length * _hasher.Count];
        }
        _hashCount = 0;
        _writer = new BinaryWriter(_input, Encoding.UTF8, leaveOpen: true);
        _codec = new InputCodec();
        _was = new InputSnapshot();
        _now = new InputSnapshot();
        _now.CopyFrom(_runtime.Input);
        _codec.Write(_writer, _was, _now, null, null);
        ReplayFile.WriteExtras(_writer, ReplayFile.InputExtras.From(_runtime.Input));
        (_was, _now) = (_now, _was);
        _lastDelta = null;
        _focus = null;
        _actions.Clear();
        _file = file;
    }

    public void InputRead(float realDelta)
    {
        if (_file == null)
        {
            return;
        }
        _now.CopyFrom(_runtime.Input);
        float? delta = _lastDelta is float last && BitConverter.SingleToInt32Bits(last) == BitConverter.SingleToInt32Bits(realDelta) ? null : realDelta;
        _lastDelta = realDelta;
        _codec!.Write(_writer!, _was, _now, delta, _focus, _actions);
        _focus = null;
        _actions.Clear();
        (_was, _now) = (_now, _was);
        _file.FrameCount++;
    }

    /// <summary>
    /// Something the host did to the game outside its input (a press on an advert card the host
    /// draws), by a code the game gives; played back before the next frame.
    /// </summary>
    public void HostAction(int code)
    {
        if (_file != null)
        {
            _actions.Add(code);
        }
    }

    public void FrameSimulated()
    {
        if (_file != null && _file.FrameCount % HashEvery == 0 && _file.FrameCount > 0)
        {
            int parts = _hasher.Count;
            if (_hashCount == _hashFrames.Length)
            {
                Array.Resize(ref _hashFrames, _hashFrames.Length * 2);
                Array.Resize(ref _hashValues, _hashFrames.Length * parts);
            }
            _hashFrames[_hashCount] = _file.FrameCount;
            _hasher.Compute(_runtime, _hashValues.AsSpan(_hashCount * parts, parts));
            _hashCount++;
        }
    }

    /// <summary>Ends the play being recorded and records no more in this run.</summary>
    public void Stop()
    {
        Finish();
        _built = null;
        _runtime.Scenes.SceneBuilding -= OnBuilding;
        _runtime.Scenes.SceneLoaded -= OnLoaded;
        if (_runtime.FrameObserver == this)
        {
            _runtime.FrameObserver = null;
        }
    }

    /// <summary>Ends the play being recorded (another scene, the end of the run) and hands it on.</summary>
    public void Finish()
    {
        if (_file is not { } file)
        {
            return;
        }
        _file = null;
        int parts = _hasher.Count;
        for (int i = 0; i < _hashCount; i++)
        {
            file.Hashes.Add(new HashCheck(_hashFrames[i], _hashValues.AsSpan(i * parts, parts).ToArray()));
        }
        _hashCount = 0;
        if (file.Hashes.Count == 0 || file.Hashes[^1].Frame != file.FrameCount)
        {
            // The state at the end, so that the last stretch is checked too.
            file.Hashes.Add(new HashCheck(file.FrameCount, _hasher.Compute(_runtime)));
        }
        _writer!.Flush();
        file.Input = _input.ToArray();
        _writer.Dispose();
        _writer = null;
        _input.SetLength(0);
        file.Set("result", Result?.Invoke() ?? "quit");
        Finished?.Invoke(file);
    }
}
