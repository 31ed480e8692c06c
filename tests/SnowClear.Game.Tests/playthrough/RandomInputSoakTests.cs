using System.Globalization;
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Testing;
using Xunit.Abstractions;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// Seeded random input over every level and screen: no script error, no pose that is not a
/// number, no machine below the ground or off the map, and a heap that stays the same size. CI
/// runs the short form; <c>SNOWCLEAR_SOAK_SCALE=N</c> runs every part N times as long.
/// </summary>
[Collection("Statics")]
public class RandomInputSoakTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;
    private static readonly string[] s_axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Joystick Move X", "Joystick Move Y", "Left Trigger", "Right Trigger"];
    private static readonly KeyCode[] s_keys = [.. Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)];

    /// <summary>
    /// <c>SNOWCLEAR_SOAK_SHARD=K/N</c> runs only the K-th of N shares of the cases (K from 0), so
    /// the long form can run in N processes at once; every case is in exactly one share.
    /// </summary>
    private static bool InShard(string name)
    {
        string? shard = Environment.GetEnvironmentVariable("SNOWCLEAR_SOAK_SHARD");
        if (string.IsNullOrEmpty(shard))
        {
            return true;
        }
        var parts = shard.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || k >= n)
        {
            throw new ArgumentException($"SNOWCLEAR_SOAK_SHARD '{shard}' is not K/N with 0 <= K < N");
        }
        // A hash of the name that does not change between runs.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        return h % (uint)n == (uint)k;
    }

    private static int Scale => int.TryParse(Environment.GetEnvironmentVariable("SNOWCLEAR_SOAK_SCALE"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 1;

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; LevelCatalog.IsPlayable(level); level++)
        {
            data.Add(level, 100 + level);
        }
        return data;
    }

    public static TheoryData<string> Screens() => [.. AllScenes.Select(s => s.Name)];

    private static readonly SceneDefinition[] AllScenes =
    [
        .. GameBuildList.Scenes,
        ShowcaseScene.Definition, PlaceholderScene.Definition, MachineYardScene.Definition, UiDemoScene.Definition,
        AdsDemoScene.Definition, PhysicsDebugScene.Definition, SticksDemoScene.Definition, DrivingDemoScene.Definition,
        RifleRangeScene.Definition, ForestDemoScene.Definition, KillShotScene.Definition, RiflePanelDemo.Definition, HerdDemoScene.Definition,
    ];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelTakesRandomInputWithoutFault(int level, int seed)
    {
        if (!InShard($"level {level}"))
        {
            return;
        }
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 9);
        var game = GameplaySession.Start(level, settings, Frame);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");

        var monkey = new Monkey(game.Host, seed);
        monkey.Run(frames: 1500 * Scale);

        // Whatever the monkey did, its plays replay to the same states.
        game.FinishReplay();
        Report($"level {level}", monkey, CheckReplays(game, $"level {level}"));
    }

    /// <summary>
    /// The hunt's own screens walked at random from its level cards: the cards, the rifle and
    /// paint cards, the briefing, the forest and back, with the same checks and every play replayed.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void TheHuntsScreensTakeARandomWalk(int seed)
    {
        if (!InShard($"hunt walk {seed}"))
        {
            return;
        }
        GameStatics.Reset();
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 9);
        settings.SetInt("Tank2", 6);
        var game = GameplaySession.Launch(settings, Frame);
        game.Runtime.Scenes.LoadScene("MissionTwoSelection");
        game.Host.Step();
        var monkey = new Monkey(game.Host, seed) { ClickEvery = 12 };
        monkey.Run(frames: 2400 * Scale);

        Assert.Contains("MissionTwoSelection", monkey.ScenesSeen);
        Assert.True(monkey.HuntSeen, "the walk never reached a hunt: " + string.Join(", ", monkey.ScenesSeen));
        game.FinishReplay();
        Report($"hunt walk {seed}", monkey, CheckReplays(game, $"hunt walk {seed}"));
    }

    /// <summary>How a replay is damaged, and how its reader must take it: refused with a reason, or played until its hashes disagree.</summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "frame count past the input", "refused" },
        { "frame count of a billion", "refused" },
        { "format version", "refused" },
        { "magic", "refused" },
        { "file cut short", "refused" },
        { "a hash flipped", "mismatch" },
        { "every hash shifted", "refused" },
    };

    /// <summary>A monkey's play with one field damaged is refused or caught by its hashes: never a crash, never a hang, never a clean pass.</summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedReplayFieldIsRefusedOrCaught(string damage, string expected)
    {
        if (!InShard($"damage {damage}"))
        {
            return;
        }
        var game = GameplaySession.PlayLevel(0, open: 2, frameDelta: Frame);
        new Monkey(game.Host, 77).Run(frames: 300);
        var replay = Replays.RoundTrip(game.FinishReplay());
        Assert.Null(Replays.Play(replay, stopAtMismatch: true).Mismatch);

        var bytes = new MemoryStream();
        Damage(replay, damage).Save(bytes);
        byte[] file = bytes.ToArray();
        file = damage switch
        {
            "format version" => Patch(file, 8, 0x7f),
            "magic" => Patch(file, 0, (byte)'X'),
            "file cut short" => file[..(file.Length * 2 / 3)],
            _ => file,
        };
        ReplayFile? loaded = null;
        string? refused = null;
        try
        {
            loaded = ReplayFile.Load(new MemoryStream(file), damage);
        }
        catch (ReplayFormatException e)
        {
            refused = e.Message;
        }
        if (expected == "refused")
        {
            Assert.True(refused != null, $"a replay with {damage} was read");
            Assert.Contains(damage, refused);
            return;
        }
        Assert.True(loaded != null, $"a replay with {damage} was refused: {refused}");
        var playback = Replays.Play(loaded!, stopAtMismatch: true);
        Assert.True(playback.Mismatch != null, $"a replay with {damage} checked clean");
    }

    /// <summary>How a run static (the replay's block of the game's run-long values) is damaged, and what its refusal must say.</summary>
    public static TheoryData<string, string> DamagedStatics() => new()
    {
        { "level index of text", "GlobalScripts.CurrLevelIndex = \"abc\" is not a whole number" },
        { "level index empty", "GlobalScripts.CurrLevelIndex = \"\" is not a whole number" },
        { "level index past 32 bits", "GlobalScripts.CurrLevelIndex = \"4294967296\" is not a whole number" },
        { "level index past the levels", "GlobalScripts.CurrLevelIndex = 2147483647 is outside 0 to" },
        { "level index below the levels", "GlobalScripts.CurrLevelIndex = -1 is outside 0 to" },
        { "steering mode past the modes", "GlobalScripts.DriveSetting = 9 is outside 0 to 3" },
        { "flag as a number", "GlobalScripts.OnDrive = \"1\" is neither True nor False" },
        { "flag in lower case", "GlobalScripts.OnDrive = \"true\" is neither True nor False" },
        { "failure by number", "LevelProgress.LastFailure = \"3\" is not one of" },
        { "failure misspelt", "LevelProgress.LastFailure = \"timeout\" is not one of" },
        { "level index missing", "GlobalScripts.CurrLevelIndex is missing" },
        { "every static missing", "is missing" },
        { "flag given twice", "GlobalScripts.OnDrive is given twice" },
        { "level index given twice, same value", "GlobalScripts.CurrLevelIndex is given twice" },
    };

    /// <summary>
    /// A monkey's play with one run static damaged is refused before it plays, naming the value and
    /// why; the run's own statics stay as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStatics))]
    public void ADamagedRunStaticIsRefusedNamingItAndWhy(string damage, string message)
    {
        if (!InShard($"damaged static {damage}"))
        {
            return;
        }
        var game = GameplaySession.PlayLevel(0, open: 2, frameDelta: Frame);
        new Monkey(game.Host, 78).Run(frames: 120);
        var replay = Replays.RoundTrip(game.FinishReplay());
        var statics = replay.Statics;
        int Index(string name)
        {
            int at = statics.FindIndex(kv => kv.Key == name);
            Assert.True(at >= 0, $"the replay holds no {name}");
            return at;
        }
        void Set(string name, string text) => statics[Index(name)] = new(name, text);
        const string level = "GlobalScripts.CurrLevelIndex", drive = "GlobalScripts.DriveSetting", onDrive = "GlobalScripts.OnDrive", failure = "LevelProgress.LastFailure";
        switch (damage)
        {
            case "level index of text": Set(level, "abc"); break;
            case "level index empty": Set(level, ""); break;
            case "level index past 32 bits": Set(level, "4294967296"); break;
            case "level index past the levels": Set(level, "2147483647"); break;
            case "level index below the levels": Set(level, "-1"); break;
            case "steering mode past the modes": Set(drive, "9"); break;
            case "flag as a number": Set(onDrive, "1"); break;
            case "flag in lower case": Set(onDrive, "true"); break;
            case "failure by number": Set(failure, "3"); break;
            case "failure misspelt": Set(failure, "timeout"); break;
            case "level index missing": statics.RemoveAt(Index(level)); break;
            case "every static missing": statics.RemoveAll(kv => kv.Key.StartsWith("GlobalScripts.", StringComparison.Ordinal)); break;
            case "flag given twice": statics.Add(new(onDrive, statics[Index(onDrive)].Value == "True" ? "False" : "True")); break;
            case "level index given twice, same value": statics.Insert(0, statics[Index(level)]); break;
            default: throw new ArgumentException(damage);
        }
        var bytes = new MemoryStream();
        replay.Save(bytes);
        bytes.Position = 0;
        // The file's own format holds; the game's check of its fields is what refuses it.
        var loaded = ReplayFile.Load(bytes, "damaged.screplay");
        var refused = Assert.Throws<ReplayFormatException>(() => LevelReplays.Check(loaded, "damaged.screplay"));
        Assert.Contains("damaged.screplay", refused.Message);
        Assert.Contains(message, refused.Message);
        // Started to play, it is refused the same way before anything changes.
        GameStatics.Reset();
        var host = new HeadlessHost(GameBuildList.Scenes, LevelReplays.SettingsOf(loaded), Frame);
        var start = ReplayStatics.Capture();
        Assert.Equal(refused.Message, Assert.Throws<ReplayFormatException>(() => LevelReplays.Start(host.Runtime, loaded, "damaged.screplay")).Message);
        Assert.Equal(start, ReplayStatics.Capture());
    }

    private static ReplayFile Damage(ReplayFile replay, string damage)
    {
        switch (damage)
        {
            case "frame count of a billion":
                replay.FrameCount = 1_000_000_000;
                break;
            case "frame count past the input":
                replay.FrameCount += 1000;
                break;
            case "a hash flipped":
                replay.Hashes[replay.Hashes.Count / 2].Values[0] ^= 1;
                break;
            case "every hash shifted":
                for (int i = 0; i < replay.Hashes.Count; i++)
                {
                    replay.Hashes[i] = replay.Hashes[i] with { Frame = replay.Hashes[i].Frame + 1 };
                }
                break;
        }
        return replay;
    }

    private static byte[] Patch(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }

    private void Report(string what, Monkey monkey, int replays)
        => output.WriteLine($"soak: {what}, {monkey.Frames} frames, {monkey.Bodies} body checks, {replays} replays checked clean");

    /// <summary>Every play of the session, read back from its file and replayed here, agrees hash for hash.</summary>
    private static int CheckReplays(GameplaySession game, string what)
    {
        Assert.NotEmpty(game.Replays);
        foreach (var replay in game.Replays)
        {
            var playback = Replays.Play(Replays.RoundTrip(replay), stopAtMismatch: true);
            if (playback.Mismatch != null && Environment.GetEnvironmentVariable("SNOWCLEAR_SOAK_KEEP") is { Length: > 0 } keep)
            {
                replay.Save(Path.Combine(keep, $"{what.Replace(' ', '-')}-{game.Replays.IndexOf(replay)}.screplay"));
            }
            Assert.True(playback.Mismatch == null, $"{what}: the replay of level {replay.Get("level")} disagrees at {playback.Mismatch}");
            Assert.True(playback.Checked > 0, $"{what}: the replay of level {replay.Get("level")} checked no hash");
        }
        return game.Replays.Count;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenTakesRandomInputWithoutFault(string scene)
    {
        if (!InShard($"screen {scene}"))
        {
            return;
        }
        GameStatics.Reset();
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 9);
        var host = new HeadlessHost(AllScenes, settings, Frame);
        host.Input.ScreenSize = new Vector2(1280, 720);
        host.Load(scene);
        host.Step();

        var monkey = new Monkey(host, scene.Length);
        monkey.Run(frames: 900 * Scale);
        Report($"screen {scene}", monkey, 0);
    }

    [Fact]
    public void ALongRandomWalkFromLaunchKeepsItsHeapSteady()
    {
        if (!InShard("long walk"))
        {
            return;
        }
        var game = GameplaySession.Launch(new SettingsStore(), Frame);
        var monkey = new Monkey(game.Host, 7) { ClickEvery = 20 };

        // The first minute and one town level load what stays loaded; after them the heap must not
        // grow. Both samples are taken in the main menu: a loaded level holds its own ~18 MB (the
        // snow mark texture alone is 16 MB), which says nothing about a leak.
        monkey.Run(frames: 1800);
        GameplayScene.Open(game.Runtime, 2);
        game.Host.Step(90);
        long first = HeapInMenu(game.Host);
        monkey.Run(frames: 3600 * Scale);
        long last = HeapInMenu(game.Host);
        output.WriteLine($"soak: long walk, {monkey.Frames} frames, heap in the main menu {first >> 20} MB after the first minute, {last >> 20} MB at the end");

        Assert.True(last < first + Math.Max(8L << 20, first / 5),
            $"heap in the main menu grew from {first >> 20} MB after the first minute to {last >> 20} MB; scenes seen: {string.Join(", ", monkey.ScenesSeen)}");
        Assert.True(monkey.ScenesSeen.Count > 2, "the walk never left the first screens: " + string.Join(", ", monkey.ScenesSeen));
    }

    private static long HeapInMenu(HeadlessHost host)
    {
        host.ReleaseAll();
        host.Load("MainMenu");
        host.Step(30);
        return Heap();
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Random axes, clicks and keys, one frame at a time, with the checks after each few frames.</summary>
    private sealed class Monkey(HeadlessHost host, int seed)
    {
        private readonly Random _random = new(seed);
        private bool _pressed;

        public int ClickEvery { get; init; } = 30;
        public HashSet<string> ScenesSeen { get; } = [];

        public long Frames { get; private set; }

        /// <summary>Moving bodies and walkers checked on or over the ground.</summary>
        public long Bodies { get; private set; }

        /// <summary>Whether a hunting level was played on the walk.</summary>
        public bool HuntSeen { get; private set; }

        public void Run(int frames)
        {
            var size = host.Input.ScreenSize;
            for (int i = 0; i < frames; i++)
            {
                if (_pressed)
                {
                    host.SetMouseButton(0, false);
                    _pressed = false;
                }
                else if (_random.Next(ClickEvery) == 0)
                {
                    host.SetPointer(new Vector2(_random.NextSingle() * size.X, _random.NextSingle() * size.Y), new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 40f);
                    host.SetMouseButton(0, true);
                    _pressed = true;
                }
                if (_random.Next(12) == 0)
                {
                    host.SetAxis(s_axes[_random.Next(s_axes.Length)], (_random.NextSingle() * 2f) - 1f);
                }
                if (_random.Next(25) == 0)
                {
                    host.SetKey(s_keys[_random.Next(s_keys.Length)], _random.Next(2) == 0);
                }
                host.Step();
                Frames++;
                if (i % 10 == 0)
                {
                    Check(i);
                }
            }
        }

        private void Check(int frame)
        {
            var runtime = host.Runtime;
            ScenesSeen.Add(runtime.Scenes.ActiveSceneName);
            HuntSeen |= runtime.Scenes.ActiveSceneName == "GamePlay" && LevelCatalog.Get(GlobalScripts.CurrLevelIndex).Hunt != null;
            foreach (var o in runtime.ActiveScene.Objects)
            {
                var t = o.Transform;
                var p = t.Position;
                var q = t.Rotation;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
                    $"{o.Name} in {runtime.Scenes.ActiveSceneName} has pose {p} {q} at frame {frame}");
                if (o.ActiveInHierarchy && (o.GetComponent<Rigidbody>() is { IsKinematic: false } || o.GetComponent<FirstPersonController>() != null))
                {
                    CheckOnGround(runtime, o, p, frame);
                    Bodies++;
                }
                if (o.GetComponent<VehicleController>() is { } machine && o.ActiveInHierarchy)
                {
                    Assert.True(p.Y > -1f, $"{o.Name} in {runtime.Scenes.ActiveSceneName} is below the ground ({p}) at frame {frame}");
                    Assert.True(MathF.Abs(p.X) < 212f && MathF.Abs(p.Z) < 212f, $"{o.Name} left the map ({p}) at frame {frame}");
                    Assert.True(float.IsFinite(machine.Body?.Velocity.X ?? 0f), $"{o.Name} moves at {machine.Body?.Velocity}");
                }
            }
        }

        /// <summary>A moving body or a walker stays over its scene's ground and not under it.</summary>
        private static void CheckOnGround(GameRuntime runtime, SceneObject o, Vector3 p, int frame)
        {
            string where = $"{o.Name} in {runtime.Scenes.ActiveSceneName} at {p} at frame {frame}";
            Assert.True(p.Y > -100f && p.Y < 1000f, $"{where} fell or flew off");
            // Debris that the scene keeps off the ground's layer flies through it for its short life.
            if (runtime.ActiveTerrain is { TerrainData: { } data } terrain && runtime.HasPhysics && !runtime.Physics.GetIgnoreLayerCollision(o.Layer, terrain.SceneObject.Layer))
            {
                var corner = terrain.GetPosition();
                bool over = p.X > corner.X && p.Z > corner.Z && p.X < corner.X + data.Size.X && p.Z < corner.Z + data.Size.Z;
                // Off the terrain, something else must hold it up (a level's ground, a floor); falling past the terrain's base is off the map.
                Assert.True(over ? p.Y > terrain.SampleHeight(p) - 1.5f : p.Y > corner.Y - 5f,
                    over ? $"{where} is under the ground ({terrain.SampleHeight(p)})" : $"{where} is off the map and falling");
            }
        }
    }
}
