/*
 * Keeps one recorded play of a scene in memory, writes it out and reads it back under limits. Save
 * and Load walk the same fields in the same order, with no field names in the stream, so a change
 * to one needs the same change to the other. The frames stay packed in Input; OpenInput decodes
 * the starting state and the extras, then leaves a reader at the first frame for FrameDeltas,
 * WithAxis, Load's check and ReplayPlayback. Those callers carry codec, snapshot and delta from
 * frame to frame, so frames are decoded in order from the first.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace SnowClear.Platform.Runtime.Replay;

/// <summary>A replay file that cannot be played: the message names the file and says why.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>The stream's place where a replay starts: its seed and the samples drawn since.</summary>
public readonly record struct RandomPlace(int Seed, long Draws);

/// <summary>The state hashes of one frame, one value per part.</summary>
public sealed record HashCheck(int Frame, ulong[] Values);

/// <summary>
/// One recorded play of a scene: a header (what was played, with which settings, from which
/// state of clock, randomness and input) and the input of every frame that ran the simulation,
/// with state hashes along the way. On disk: a magic word and the format version, then the rest
/// deflated.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Load accepts this number only, so a change to the order or width of what Save writes needs a
    /// new one. It is stored as a ushort and has to stay within 0 to 65535.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".screplay";
    /// <summary>
    /// Eight ASCII bytes, written plain at the start and once more inside the deflated part as the
    /// end mark.
    /// </summary>
    private static readonly byte[] Magic = "SNOWREPL"u8.ToArray();

    /// <summary>What a person reads in a list: level, mode, result, seconds played, date (key, text).</summary>
    public List<KeyValuePair<string, string>> Info { get; } = [];

    /// <summary>Every setting at the start (int, float or string values).</summary>
    public List<KeyValuePair<string, object>> Settings { get; } = [];

    /// <summary>The game's run-long values at the start, as the game wrote them down.</summary>
    public List<KeyValuePair<string, string>> Statics { get; } = [];

    public string Scene { get; set; } = "";
    /// <summary>
    /// Playback restores this place when the scene begins to build, and StartRandom once the scene
    /// has loaded, so the samples drawn while building do not decide where the first frame starts.
    /// </summary>
    public RandomPlace BuildRandom { get; set; }
    public RandomPlace StartRandom { get; set; }
    public ClockState Clock { get; set; }

    /// <summary>The input held at the start and the frames after it, as <see cref="InputCodec"/> writes them.</summary>
    internal byte[] Input { get; set; } = [];

    /// <summary>
    /// The packed input is decoded by this count, not up to an end mark, so it has to equal the
    /// number of frames in Input.
    /// </summary>
    public int FrameCount { get; set; }
    /// <summary>
    /// The names for HashCheck.Values: value i of a check belongs to part i here, and playback
    /// looks the name up among the hasher's parts.
    /// </summary>
    public List<string> HashParts { get; } = [];
    public List<HashCheck> Hashes { get; } = [];

    /// <summary>
    /// A missing key gives null: FirstOrDefault then returns an empty pair, whose Value is null.
    /// </summary>
    public string? Get(string key) => Info.FirstOrDefault(kv => kv.Key == key).Value;

    public void Set(string key, string value)
    {
        // Removing before adding keeps one entry per key, and moves a changed key to the end of
        // the list.
        Info.RemoveAll(kv => kv.Key == key);
        Info.Add(new(key, value));
    }

    /// <summary>Seconds of game clock the input covers (each frame's real delta, summed).</summary>
    public double Seconds
    {
        get
        {
            // Summed in double, so that many small float deltas lose little to rounding. Each read
            // of the property decodes the input from the start.
            double total = 0;
            foreach (float d in FrameDeltas())
            {
                total += d;
            }
            return total;
        }
    }

    /// <summary>The screen size in pixels the play started on (pointer and touches are in it).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            // The size is part of the starting state, so no frame has to be decoded for it.
            using var reader = OpenInput(out _, out var state);
            return state.ScreenSize;
        }
    }

    /// <summary>The frames' deltas, decoded from the input.</summary>
    public IEnumerable<float> FrameDeltas()
    {
        // An iterator's body runs only when enumerated, so each enumeration opens its own reader
        // and starts again at the first frame.
        var reader = OpenInput(out var codec, out var state);
        float delta = 0f;
        for (int i = 0; i < FrameCount; i++)
        {
            // The delta is passed by ref and kept between frames, because a frame with the same
            // delta as the one before is written without it.
            codec.Read(reader, state, ref delta, out _);
            yield return delta;
        }
    }

    /// <summary>
    /// Returns the reader placed at the first frame, with the codec and the snapshot that later
    /// reads must go on using: frames are written against the state before them. It also refills
    /// Extras from Input as a side effect.
    /// </summary>
    internal BinaryReader OpenInput(out InputCodec codec, out InputSnapshot baseline)
    {
        var reader = new BinaryReader(new MemoryStream(Input, writable: false), Encoding.UTF8);
        codec = new InputCodec();
        baseline = new InputSnapshot();
        float unused = 0f;
        // The starting state is stored in the same form as a frame; its delta and focus mean
        // nothing here and are dropped.
        codec.Read(reader, baseline, ref unused, out _);
        ReadExtras(reader, _extras);
        return reader;
    }

    /// <summary>
    /// Holds defaults until OpenInput has run. Load runs it while checking the frames, and
    /// ReplayPlayback in its constructor, before the extras are applied.
    /// </summary>
    private readonly InputExtras _extras = new();

    /// <summary>A copy whose input in <paramref name="frame"/> (counted from 1) holds the axis at <paramref name="value"/>; for checking that a change is caught.</summary>
    public ReplayFile WithAxis(int frame, string axis, float value)
    {
        // The clone is shallow: lists and extras are shared with this replay and only Input is
        // replaced. The stored hashes therefore remain those of the unchanged play, which is what
        // lets playback notice the altered axis.
        var copy = (ReplayFile)MemberwiseClone();
        var reader = OpenInput(out var codec, out var state);
        var output = new MemoryStream();
        var w = new BinaryWriter(output, Encoding.UTF8);
        var writer = new InputCodec();
        var was = new InputSnapshot();
        // Written against an empty snapshot with neither delta nor focus, followed at once by the
        // extras, because OpenInput reads the start in just this form.
        writer.Write(w, was, state, null, null);
        WriteExtras(w, _extras);
        was.CopyFrom(state);
        var now = new InputSnapshot();
        float delta = 0f;
        float? lastDelta = null;
        for (int i = 1; i <= FrameCount; i++)
        {
            var actions = new List<int>();
            codec.Read(reader, state, ref delta, out bool? focus, actions);
            // The change goes into a copy, not into the decoder's own state, so the frame after it
            // returns to the recorded axis. A frame number outside 1 to FrameCount changes
            // nothing.
            now.CopyFrom(state);
            if (i == frame)
            {
                now.Axes[axis] = value;
            }
            // Deltas of 0.016, 0.016 and 0.02 are written as 0.016, nothing and 0.02. The first
            // frame always carries its delta, since lastDelta is still null.
            writer.Write(w, was, now, lastDelta == delta ? null : delta, focus, actions);
            lastDelta = delta;
            (was, now) = (now, was);
        }
        w.Flush();
        copy.Input = output.ToArray();
        return copy;
    }

    internal InputExtras Extras => _extras;

    // ---- disk ----

    public void Save(string path)
    {
        // The file is written under a temporary name and then moved into place, so a write that
        // fails halfway leaves an earlier replay at this path as it was.
        string temp = path + ".part";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            Save(file);
        }
        File.Move(temp, path, overwrite: true);
    }

    public void Save(Stream stream)
    {
        // The magic word and version stay outside the deflated part, so Load can turn down a
        // foreign file or another version before unpacking anything.
        stream.Write(Magic);
        stream.Write(BitConverter.GetBytes((ushort)FormatVersion));
        // Disposal runs in reverse order: the writer flushes into the deflater, which then
        // finishes its data, while the caller's stream stays open.
        using var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(deflate, Encoding.UTF8);
        WritePairs(w, Info);
        w.Write(Settings.Count);
        foreach (var (key, value) in Settings)
        {
            w.Write(key);
            switch (value)
            {
                case int i:
                    w.Write((byte)0);
                    w.Write(i);
                    break;
                case float f:
                    w.Write((byte)1);
                    w.Write(f);
                    break;
                // Anything that is neither int nor float is stored as its text and comes back as a
                // string: a bool true would return as "True".
                default:
                    w.Write((byte)2);
                    w.Write(value.ToString() ?? "");
                    break;
            }
        }
        WritePairs(w, Statics);
        w.Write(Scene);
        w.Write(BuildRandom.Seed);
        w.Write(BuildRandom.Draws);
        w.Write(StartRandom.Seed);
        w.Write(StartRandom.Draws);
        var c = Clock;
        w.Write(c.Time);
        w.Write(c.UnscaledTime);
        w.Write(c.FixedAccumulator);
        w.Write(c.TimeScale);
        w.Write(c.FixedDeltaTime);
        w.Write(c.MaximumDeltaTime);
        w.Write(c.MaxFixedStepsPerFrame);
        w.Write(c.FrameCount);
        w.Write(c.FrameDeltaTime);
        w.Write(c.UnscaledDeltaTime);
        w.Write(FrameCount);
        // The length goes first because ReadBlock needs to know where the input ends and the hash
        // parts begin.
        w.Write(Input.Length);
        w.Write(Input);
        w.Write(HashParts.Count);
        foreach (var part in HashParts)
        {
            w.Write(part);
        }
        w.Write(Hashes.Count);
        foreach (var h in Hashes)
        {
            w.Write(h.Frame);
            // No count is written per check. Load reads HashParts.Count values for each, so every
            // Values array must have that length.
            foreach (ulong v in h.Values)
            {
                w.Write(v);
            }
        }
        // The end mark tells a whole file from one cut short at a record's edge.
        w.Write(Magic);
    }

    /// <summary>Reads a replay; anything unplayable is a <see cref="ReplayFormatException"/> naming the file.</summary>
    public static ReplayFile Load(string path)
    {
        try
        {
            // The exception thrown here is an IOException, so the catch below turns it into a
            // ReplayFormatException like other read errors. A directory passes this test and goes
            // on to the next one.
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                throw new FileNotFoundException($"Could not find file '{path}'.");
            }
            // A pipe or a device given by name would block or never end: only regular files are read.
            if (PlainFile.Refusal(path, MaxFileBytes) is { } why)
            {
                throw new ReplayFormatException($"replay '{path}' cannot be read: {why}.");
            }
            using var file = File.OpenRead(path);
            return Load(file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"replay '{path}' cannot be read: {e.Message}");
        }
    }

    public static ReplayFile Load(Stream stream, string name)
    {
        var head = new byte[Magic.Length + 2];
        // ReadAtLeast repeats short reads until the 10 bytes are there. With throwing turned off,
        // a shorter or empty file is reported as not being a replay, not as cut short.
        int got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (got < head.Length || !head.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayFormatException($"replay '{name}' is not a SnowClear replay file.");
        }
        int version = BitConverter.ToUInt16(head, Magic.Length);
        if (version != FormatVersion)
        {
            throw new ReplayFormatException($"replay '{name}' is of format version {version}; this build plays replays of version {FormatVersion}.");
        }
        try
        {
            using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var replay = new ReplayFile();
            ReadPairs(r, replay.Info);
            int settings = Count(r, 100_000);
            for (int i = 0; i < settings; i++)
            {
                string key = r.ReadString();
                // The string arm matters to the others: int, float and string share no common
                // type, so each arm is converted to object by itself. With only the int and float
                // arms, ints would be widened to float.
                object value = r.ReadByte() switch
                {
                    0 => r.ReadInt32(),
                    1 => r.ReadSingle(),
                    2 => r.ReadString(),
                    var t => throw new InvalidDataException($"setting '{key}' has an unknown type {t}"),
                };
                replay.Settings.Add(new(key, value));
            }
            ReadPairs(r, replay.Statics);
            replay.Scene = r.ReadString();
            replay.BuildRandom = Place(r, "the building's random stream");
            replay.StartRandom = Place(r, "the start's random stream");
            // Arguments are evaluated from left to right, so the ten reads follow the order in
            // Save: three doubles, three floats, two ints and two floats.
            replay.Clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
            CheckClock(replay.Clock);
            replay.FrameCount = Count(r, LaunchLimit);
            int bytes = Count(r, MaxInputBytes);
            replay.Input = ReadBlock(r, bytes);
            int parts = Count(r, 64);
            for (int i = 0; i < parts; i++)
            {
                replay.HashParts.Add(r.ReadString());
            }
            int hashes = Count(r, LaunchLimit);
            // Starting at -1 allows a first hash at frame 0; after that frames must strictly rise.
            // After frame 5, another 5 or a 4 is refused. Playback relies on this order, as it
            // moves through the hashes with a single forward index.
            int lastFrame = -1;
            for (int i = 0; i < hashes; i++)
            {
                int frame = r.ReadInt32();
                if (frame <= lastFrame || frame > replay.FrameCount)
                {
                    throw new InvalidDataException($"state hash {i + 1} is of frame {frame}, not after frame {lastFrame} and within the {replay.FrameCount} frames");
                }
                lastFrame = frame;
                var values = new ulong[parts];
                for (int k = 0; k < parts; k++)
                {
                    values[k] = r.ReadUInt64();
                }
                replay.Hashes.Add(new HashCheck(frame, values));
            }
            // ReadBytes returns fewer bytes at the end of the data instead of throwing, so a
            // missing mark and a wrong one both end up here and are reported as cut short.
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                throw new EndOfStreamException();
            }
            // Walk the input once, so a damaged frame is found now and not halfway through a check.
            using (var input = replay.OpenInput(out var codec, out var state))
            {
                float delta = 0f;
                for (int i = 0; i < replay.FrameCount; i++)
                {
                    codec.Read(input, state, ref delta, out _);
                }
            }
            return replay;
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"replay '{name}' is cut short (the file ends too early).");
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayFormatException($"replay '{name}' is damaged ({e.Message}).");
        }
    }

    /// <summary>
    /// Caps both the frame count and the number of hashes, before either is used as a loop bound.
    /// </summary>
    private const int LaunchLimit = 100_000_000;

    /// <summary>The largest replay file read, and the most input it may unpack to.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    private const int MaxInputBytes = 512 * 1024 * 1024;

    /// <summary>
    /// The furthest place in a random stream a replay may start from: restoring one means drawing
    /// every sample before it, and this many take seconds, where a damaged count would take years.
    /// </summary>
    public const long MaxDraws = 1L << 32;

    /// <summary>Reads a block a piece at a time, so a damaged length costs no more memory than the file holds.</summary>
    private static byte[] ReadBlock(BinaryReader r, int bytes)
    {
        // The first buffer is at most 1 MiB whatever length is claimed, and grows only as data
        // arrives. For 100,000 bytes the first read asks for 65,536 and, if it is filled, the
        // second for 34,464. A length of zero reads nothing and gives an empty array.
        var block = new MemoryStream(Math.Min(bytes, 1 << 20));
        var piece = new byte[1 << 16];
        while (block.Length < bytes)
        {
            int got = r.Read(piece, 0, (int)Math.Min(piece.Length, bytes - block.Length));
            if (got <= 0)
            {
                throw new EndOfStreamException();
            }
            block.Write(piece, 0, got);
        }
        return block.ToArray();
    }

    private static RandomPlace Place(BinaryReader r, string what)
    {
        int seed = r.ReadInt32();
        long draws = r.ReadInt64();
        // Both ends are allowed, 0 and 4,294,967,296; any seed is accepted. The text passed in
        // tells the two places apart in the message.
        return draws is >= 0 and <= MaxDraws
            ? new RandomPlace(seed, draws)
            : throw new InvalidDataException($"{what} is {draws} draws in, outside 0 to {MaxDraws}");
    }

    /// <summary>Every clock value within what the clock itself can come to, so none hangs or breaks the frame loop.</summary>
    private static void CheckClock(in ClockState c)
    {
        static void Check(string field, double value, double min, double max)
        {
            // NaN needs the IsFinite test, because both comparisons with it are false and it would
            // pass as in range.
            if (!double.IsFinite(value) || value < min || value > max)
            {
                throw new InvalidDataException(FormattableString.Invariant($"the clock's {field} is {value}, outside {min} to {max}"));
            }
        }
        const double Long = 1e9;
        Check(nameof(c.Time), c.Time, 0, Long);
        Check(nameof(c.UnscaledTime), c.UnscaledTime, 0, Long);
        Check(nameof(c.FixedAccumulator), c.FixedAccumulator, 0, 60);
        Check(nameof(c.TimeScale), c.TimeScale, 0, 100);
        // The lower bound lies above zero, so a step length of 0 or less is refused.
        Check(nameof(c.FixedDeltaTime), c.FixedDeltaTime, 0.0001, 1);
        Check(nameof(c.MaximumDeltaTime), c.MaximumDeltaTime, 0.0001, 60);
        Check(nameof(c.MaxFixedStepsPerFrame), c.MaxFixedStepsPerFrame, 1, 1000);
        Check(nameof(c.FrameCount), c.FrameCount, 0, int.MaxValue);
        Check(nameof(c.FrameDeltaTime), c.FrameDeltaTime, 0, 6000);
        Check(nameof(c.UnscaledDeltaTime), c.UnscaledDeltaTime, 0, Long);
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        // The shared guard for lengths read from the stream: a negative or oversized one is
        // refused before a caller allocates or loops by it, and Load reports it as damage.
        return n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n}");
    }

    private static void WritePairs(BinaryWriter w, List<KeyValuePair<string, string>> pairs)
    {
        w.Write(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            w.Write(key);
            w.Write(value);
        }
    }

    private static void ReadPairs(BinaryReader r, List<KeyValuePair<string, string>> into)
    {
        // Pairs are added in stored order and repeated keys are kept, so the lists come back as
        // they were saved.
        int n = Count(r, 100_000);
        for (int i = 0; i < n; i++)
        {
            string key = r.ReadString();
            into.Add(new(key, r.ReadString()));
        }
    }

    // ---- input state beyond what a source writes: last frame's held states, on-screen controls, the player's scales ----

    internal sealed class InputExtras
    {
        public bool[] PreviousKeys = [];
        public bool[] PreviousMouse = [];
        public List<string> PreviousButtons = [];
        public List<KeyValuePair<string, float>> VirtualAxes = [];
        public List<string> VirtualButtons = [];
        public GamepadState PreviousPad;
        public float LookSensitivity = 1f;
        public float AimSensitivity = 1f;
        public bool InvertLookY;
        public bool InvertAimY;
        public GamepadLayout PadLayout;
        public bool CursorLocked;
        public bool CursorVisible = true;

        /// <summary>
        /// Takes copies, so the extras stay as they are while the live input moves on. Names are
        /// sorted by ordinal so that the same state is written as the same bytes, whatever order
        /// the collections hold them in.
        /// </summary>
        public static InputExtras From(InputState input) => new()
        {
            PreviousKeys = (bool[])input.PreviousKeys.Clone(),
            PreviousMouse = (bool[])input.PreviousMouseButtons.Clone(),
            PreviousButtons = [.. input.PreviousButtons.Order(StringComparer.Ordinal)],
            VirtualAxes = [.. input.VirtualAxes.OrderBy(kv => kv.Key, StringComparer.Ordinal)],
            VirtualButtons = [.. input.VirtualButtons.Order(StringComparer.Ordinal)],
            PreviousPad = input.PreviousPad,
            LookSensitivity = input.LookSensitivity,
            AimSensitivity = input.AimSensitivity,
            InvertLookY = input.InvertLookY,
            InvertAimY = input.InvertAimY,
            PadLayout = input.PadLayout,
            CursorLocked = input.CursorLocked,
            CursorVisible = input.CursorVisible,
        };

        public void ApplyTo(InputState input)
        {
            // Only the length both arrays share is copied: with 3 recorded keys and 5 live ones,
            // the last two keep their present value. The collections below are cleared first and
            // so replaced as a whole.
            Array.Copy(PreviousKeys, input.PreviousKeys, Math.Min(PreviousKeys.Length, input.PreviousKeys.Length));
            Array.Copy(PreviousMouse, input.PreviousMouseButtons, Math.Min(PreviousMouse.Length, input.PreviousMouseButtons.Length));
            input.PreviousButtons.Clear();
            input.PreviousButtons.UnionWith(PreviousButtons);
            input.VirtualAxes.Clear();
            foreach (var (k, v) in VirtualAxes)
            {
                input.VirtualAxes[k] = v;
            }
            input.VirtualButtons.Clear();
            input.VirtualButtons.UnionWith(VirtualButtons);
            input.PreviousPad = PreviousPad;
            input.LookSensitivity = LookSensitivity;
            input.AimSensitivity = AimSensitivity;
            input.InvertLookY = InvertLookY;
            input.InvertAimY = InvertAimY;
            input.PadLayout = PadLayout;
            input.CursorLocked = CursorLocked;
            input.CursorVisible = CursorVisible;
        }
    }

    /// <summary>
    /// The fields carry no tags, so ReadExtras must take them in this order and width. The frames
    /// follow directly, and one byte too many or too few would shift all of them.
    /// </summary>
    internal static void WriteExtras(BinaryWriter w, InputExtras x)
    {
        WriteBools(w, x.PreviousKeys);
        WriteBools(w, x.PreviousMouse);
        WriteStrings(w, x.PreviousButtons);
        w.Write(x.VirtualAxes.Count);
        foreach (var (k, v) in x.VirtualAxes)
        {
            w.Write(k);
            w.Write(v);
        }
        WriteStrings(w, x.VirtualButtons);
        WriteVector(w, x.PreviousPad.LeftStick);
        WriteVector(w, x.PreviousPad.RightStick);
        w.Write(x.PreviousPad.LeftTrigger);
        w.Write(x.PreviousPad.RightTrigger);
        w.Write((int)x.PreviousPad.Buttons);
        w.Write(x.LookSensitivity);
        w.Write(x.AimSensitivity);
        w.Write(x.InvertLookY);
        w.Write(x.InvertAimY);
        w.Write((int)x.PadLayout);
        w.Write(x.CursorLocked);
        w.Write(x.CursorVisible);
    }

    private static void ReadExtras(BinaryReader r, InputExtras x)
    {
        // Lists and arrays are replaced, not added to, so reading into the same object again, as
        // each OpenInput does, leaves no doubles.
        x.PreviousKeys = ReadBools(r);
        x.PreviousMouse = ReadBools(r);
        x.PreviousButtons = ReadStrings(r);
        int axes = Count(r, 10_000);
        x.VirtualAxes = [];
        for (int i = 0; i < axes; i++)
        {
            string k = r.ReadString();
            x.VirtualAxes.Add(new(k, r.ReadSingle()));
        }
        x.VirtualButtons = ReadStrings(r);
        var left = ReadVector(r);
        var right = ReadVector(r);
        float lt = r.ReadSingle();
        float rt = r.ReadSingle();
        x.PreviousPad = new GamepadState(left, right, lt, rt, (PadButtons)r.ReadInt32());
        x.LookSensitivity = r.ReadSingle();
        x.AimSensitivity = r.ReadSingle();
        x.InvertLookY = r.ReadBoolean();
        x.InvertAimY = r.ReadBoolean();
        x.PadLayout = (GamepadLayout)r.ReadInt32();
        x.CursorLocked = r.ReadBoolean();
        x.CursorVisible = r.ReadBoolean();
    }

    private static void WriteBools(BinaryWriter w, bool[] values)
    {
        w.Write(values.Length);
        foreach (bool b in values)
        {
            w.Write(b);
        }
    }

    private static bool[] ReadBools(BinaryReader r)
    {
        // Count runs before the array is made, so a damaged length cannot ask for more than 10,000
        // entries.
        var values = new bool[Count(r, 10_000)];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = r.ReadBoolean();
        }
        return values;
    }

    private static void WriteStrings(BinaryWriter w, List<string> values)
    {
        w.Write(values.Count);
        foreach (string s in values)
        {
            w.Write(s);
        }
    }

    private static List<string> ReadStrings(BinaryReader r)
    {
        int n = Count(r, 10_000);
        var values = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            values.Add(r.ReadString());
        }
        return values;
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
}
