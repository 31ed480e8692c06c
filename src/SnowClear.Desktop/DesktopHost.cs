using System.Numerics;
using Raylib_cs;
using SnowClear.Desktop.Audio;
using SnowClear.Desktop.Input;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Replay;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.Analytics;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;
using RlColor = Raylib_cs.Color;

namespace SnowClear.Desktop;

/// <summary>
/// Owns the game loop on the desktop: settings and log, the window, the frame (input, runtime,
/// 3D, UI, audio), screenshots, benchmarks and the headless clock.
/// </summary>
public sealed unsafe partial class DesktopHost
{
    /// <summary>Frame delta of the fixed clock (headless runs, screenshots, benchmarks).</summary>
    public const float FixedDelta = 1f / 60f;

    /// <summary>Longest delta honoured on the first frame after the window gets its focus back.</summary>
    public const float RefocusDeltaCap = 1f / 30f;

    private readonly LaunchOptions _options;
    private readonly Action _draw;
    private GameRuntime? _runtime;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private AdsOverlay? _ads;
    private readonly ScriptedInputSource? _script;
    private readonly IReadOnlyList<ScriptedInputSource> _scripts;
    private bool _screenshotDue;
    private bool _screenshotFailed;
    private SettingsStore? _settings;
    private string? _notice;
    private int _noticeFrames;
    // The anti-aliasing asked for (the command line's, until the settings screen stores another) and the stored one last seen.
    private int _msaa;
    private int _storedMsaa;
    private MultisampleTarget? _msaaTarget;
    // The shadows drawn with (the command line's, until the settings screen stores another) and the stored one last seen.
    private int _shadows;
    private int _storedShadows;

    /// <summary>How long a settings notice stays on screen: eight seconds at 60 frames a second.</summary>
    public const int NoticeFrames = 480;

    private readonly IReadOnlyList<(string Path, ReplayFile File)> _replays;
    private ReplayRecorder? _recorder;

    /// <param name="script">The input script, already read and checked before anything starts.</param>
    /// <param name="scripts">Every input script in order, one for each level of a headless batch.</param>
    /// <param name="replays">The replays to play, already read and checked.</param>
    public DesktopHost(LaunchOptions options, ScriptedInputSource? script = null, IReadOnlyList<ScriptedInputSource>? scripts = null,
        IReadOnlyList<(string Path, ReplayFile File)>? replays = null)
    {
        _options = options;
        _script = script;
        _scripts = scripts ?? (script != null ? [script] : []);
        _replays = replays ?? [];
        Launch = options;
        _draw = DrawFrame;
    }

    /// <summary>The scenes the game can load, in order.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; set; } =
    [
        .. GameBuildList.Scenes,
        // Scenes for looking at one part of the game at a time (--scene NAME).
        ShowcaseScene.Definition,
        PlaceholderScene.Definition,
        MachineYardScene.Definition,
        UiDemoScene.Definition,
        AdsDemoScene.Definition,
        PhysicsDebugScene.Definition,
        SticksDemoScene.Definition,
        DrivingDemoScene.Definition,
        RifleRangeScene.Definition,
        ForestDemoScene.Definition,
        KillShotScene.Definition,
        RiflePanelDemo.Definition,
        HerdDemoScene.Definition,
    ];

    /// <summary>The options of this launch, for game code that wants --level and friends.</summary>
    public static LaunchOptions Launch { get; private set; } = new();

    /// <summary>What the last --bench of this host measured; null before one or when none counted a frame.</summary>
    public BenchResult? LastBench { get; private set; }

    /// <summary>The --level asked for, if any; the gameplay scene will read it.</summary>
    public static int? RequestedLevel => Launch.Level;

    public int Run()
    {
        // Without a display raylib would crash the process; say what to do instead.
        if (!_options.Headless && DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine($"No display found ({noDisplay}). Run under a virtual screen with");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/SnowClear.Desktop");
            Console.Error.WriteLine("or without a window with --headless.");
            return 1;
        }
        if (_replays.Count > 0 && _options.Headless)
        {
            return ReplayCheck.Run(_replays, BuildList);
        }
        if (PlaysLevelsHeadless)
        {
            return RunLevels();
        }
        var console = new ConsoleLogSink { Verbose = _options.Verbose };
        FileLogSink? file = OpenLogFile(console);
        var (runtime, settings) = StartRuntime(console, file);
        // Headless there is no picture to take: no folder is made in the user's pictures for one.
        runtime.Photo.PicturesFolder = _options.Headless ? null : PicturesFolder();
        runtime.Photo.Clock = new SystemWallClock();
        var library = new ReplayLibrary(_options.ReplayDir ?? ReplayLibrary.In(StateFolder()), runtime.Log);
        if (_options.RecordsReplays)
        {
            _recorder = LevelReplays.RecordInto(runtime, library, new SystemWallClock());
        }
        // The replay menu lists the folder and asks for its replays to be played here.
        _shelf = new ReplayShelf(library);
        runtime.AddSystem(_shelf);
        try
        {
            runtime.Scenes.SetBuildList(BuildList);
            int scene = _options.SceneIndex(BuildList);
            runtime.Log.Info($"SnowClear starting: scene '{BuildList[scene].Name}'{(_options.Level is int level ? $", level {level}" : "")}, "
                + $"{(_options.Headless ? "headless" : $"{_options.Width}x{_options.Height}")}, settings in {settings.FilePath}");
            if (_replays.Count > 0)
            {
                // The replay player makes a run of its own for each file.
            }
            else if (_options.Level is int chosen && BuildList[scene].Name == GameplayScene.Name)
            {
                GameplayScene.Open(runtime, chosen);
            }
            else
            {
                if (_options.Level is int other)
                {
                    GameplayScene.SelectLevel(other);
                }
                runtime.Scenes.LoadFirst(scene);
            }
            if (_options.RecordWav != null)
            {
                runtime.Audio.RecordTo(Path.GetFullPath(_options.RecordWav));
                runtime.Log.Info($"Recording the game's sound to {Path.GetFullPath(_options.RecordWav)}");
            }
            if (_options.Headless)
            {
                if (_script != null)
                {
                    runtime.InputSource = _script;
                }
                return RunHeadless(runtime);
            }
            return RunWindow(runtime);
        }
        finally
        {
            runtime.Audio.StopRecording();
            ServiceRuntime.Bind(null);
            file?.Dispose();
        }
    }

    private int RunHeadless(GameRuntime runtime)
    {
        int frames = _options.FrameLimit ?? LaunchOptions.DefaultFrames;
        var bench = StartBench(runtime, null);
        for (int i = 0; (bench != null ? !bench.Done : i < frames) && !runtime.QuitRequested; i++)
        {
            bench?.BeforeFrame();
            runtime.Frame(FixedDelta);
            if (runtime.Photo.TakeCapture() is string picture)
            {
                runtime.Photo.CaptureFinished(picture, "there is no window to take it from in a headless run");
            }
            bench?.AfterFrame(runtime);
            if (bench?.GaveUp == true)
            {
                break;
            }
        }
        _recorder?.Finish();
        runtime.Shutdown();
        return EndBench(bench, "headless", null);
    }

    /// <summary>The bench of this run, if asked for; a level without a script gets PLAY pressed for it.</summary>
    private FrameBench? StartBench(GameRuntime runtime, IInputSource? devices)
    {
        if (_options.Bench is not int frames)
        {
            return null;
        }
        bool level = _options.Level != null && BuildList[_options.SceneIndex(BuildList)].Name == GameplayScene.Name;
        // A script's frames are measured as it plays them; the frames behind PLAY have warmed up the scene.
        var bench = new FrameBench(frames, level, level && _script != null ? 0 : FrameBench.WarmUpFrames);
        if (level && _script == null)
        {
            bench.Presser = new PlayPresser(runtime, devices);
            runtime.InputSource = bench.Presser;
        }
        return bench;
    }

    /// <summary>Prints the bench's line (or why it has none) and gives the exit code.</summary>
    private int EndBench(FrameBench? bench, string mode, SceneRenderer? renderer)
    {
        if (bench == null)
        {
            return 0;
        }
        if (bench.GaveUp)
        {
            Console.Error.WriteLine($"bench: level {_options.Level} was not being played after {FrameBench.MaxWaitFrames} frames, so no frame was measured.");
            return 1;
        }
        LastBench = bench.Result();
        if (LastBench != null)
        {
            Console.WriteLine(FrameBench.Format(mode, LastBench, renderer, renderer != null ? MsaaNote() : null));
        }
        return 0;
    }

    /// <summary>The anti-aliasing asked for and, when it differs, the samples the driver granted.</summary>
    private string MsaaNote()
    {
        int granted = _msaaTarget?.Samples ?? 0;
        return PlayerSettings.AntialiasingName(_msaa) + (granted != _msaa ? $" samples={granted}" : "");
    }

    private int RunWindow(GameRuntime runtime)
    {
        // A size or fullscreen on the command line wins over the stored window settings.
        var display = runtime.Display;
        bool asked = _options.Width != 1280 || _options.Height != 720 || _options.Fullscreen;
        int width = asked ? _options.Width : display.Width;
        int height = asked ? _options.Height : display.Height;
        if (!asked && _replays.Count > 0 && ReplayPlayer.ScreenOf(_replays[0].File) is var (rw, rh))
        {
            // The replay's own screen: its pointer and on-screen controls were laid out for it.
            (width, height) = (rw, rh);
        }
        bool fullscreen = asked ? _options.Fullscreen : display.Fullscreen;
        if (!OpenWindow(width, height, display.VSync))
        {
            return 1;
        }
        // The default follows the renderer, known only once a window exists; anti-aliasing is our
        // own framebuffer, so the choice takes hold at the first frame whatever it is.
        bool software = false;
        if (GlRenderer.Name() is string glRenderer)
        {
            software = GlRenderer.IsSoftware(glRenderer);
            string kind = software ? PlayerSettings.SoftwareRenderer : PlayerSettings.HardwareRenderer;
            if (runtime.Settings.GetString(PlayerSettings.DetectedRendererKey) != kind)
            {
                runtime.Settings.SetString(PlayerSettings.DetectedRendererKey, kind);
            }
            runtime.Log.Info($"Renderer: {glRenderer} ({kind}); anti-aliasing {PlayerSettings.AntialiasingName(_options.Msaa ?? PlayerSettings.Antialiasing(runtime.Settings))}; shadows {PlayerSettings.ShadowsNames[_options.Shadows ?? PlayerSettings.Shadows(runtime.Settings)]}");
        }
        _storedMsaa = PlayerSettings.Antialiasing(runtime.Settings);
        _msaa = _options.Msaa ?? _storedMsaa;
        _msaaTarget = new MultisampleTarget(runtime.Log);
        _storedShadows = PlayerSettings.Shadows(runtime.Settings);
        _shadows = _options.Shadows ?? _storedShadows;
        // Escape belongs to the game (pause, back), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (fullscreen)
        {
            Raylib.ToggleFullscreen();
        }
        int displayVersion = display.Version;
        bool fixedClock = _options.Screenshot != null || _options.Bench != null;
        // Benchmarks measure the cost of a frame, not the frame cap.
        Raylib.SetTargetFPS(_options.Bench != null ? 0 : 60);

        _ui = new UiRenderer();
        _ui.Load();
        _ads = new AdsOverlay(_ui.Fonts);
        var input = new RaylibInputSource(_options.SettingsDir ?? SettingsStore.DefaultFolder(), runtime.Log);
        input.PointerClaim = frame => _ads.Claim(runtime.Ads, frame);
        runtime.InputSource = input;
        if (_script != null)
        {
            _script.Devices = input;
            input.HeldKeys = _script.HoldKeys;
            _script.ClickClaim = at => AdsOverlay.ClaimClick(runtime.Ads, at, runtime.Input.ScreenSize);
            runtime.InputSource = _script;
        }
        var audio = new DesktopAudio();
        audio.Start(runtime);

        int exit = 0;
        try
        {
            _renderer = new SceneRenderer { HandOff = HandOffFor(software) };
            if (_replays.Count > 0)
            {
                return PlayReplays(runtime);
            }
            int? limit = _options.FrameLimit;
            var bench = StartBench(runtime, runtime.InputSource);
            bool focused = Raylib.IsWindowFocused();
            bool capNext = false;
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocus(focused);
                    capNext = focused;
                }
                float delta = fixedClock ? FixedDelta : Raylib.GetFrameTime();
                if (capNext && focused)
                {
                    // The first frame back would otherwise carry the whole time away.
                    delta = MathF.Min(delta, RefocusDeltaCap);
                    capNext = false;
                }
                runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                FollowBindings(input.Mapper, runtime.Settings);
                frame++;
                _screenshotDue = _options.Screenshot != null && frame >= limit;
                bench?.BeforeFrame();
                runtime.Frame(delta, _draw);
                if (_shelf?.TakeRequest() is string picked)
                {
                    PlayFromMenu(runtime, picked);
                }

                audio.Update();
                if (display.Version != displayVersion)
                {
                    displayVersion = display.Version;
                    ApplyDisplay(display);
                }

                bench?.AfterFrame(runtime, _renderer.SubmitMilliseconds);
                if (_screenshotDue)
                {
                    exit = _screenshotFailed ? 1 : 0;
                    break;
                }
                if (bench != null ? bench.Done || bench.GaveUp : frame >= limit)
                {
                    break;
                }
            }
            _recorder?.Finish();
            runtime.Shutdown();
            exit = bench != null ? EndBench(bench, "window", _renderer) : exit;
        }
        finally
        {
            audio.Stop();
            _renderer?.Dispose();
            _msaaTarget?.Dispose();
            _ui?.Unload();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>Makes the window with its flags; false (and a message) when the driver gives none.</summary>
    private static bool OpenWindow(int width, int height, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "SnowClear");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be created (no OpenGL 3.3 driver?).");
            return false;
        }
        return true;
    }

    /// <summary>The driving and on-foot keys from the player's key lists, every frame, so a rebinding takes hold at once.</summary>
    private static void FollowBindings(InputMapper mapper, SettingsStore settings)
    {
        BoundKeys Key(string id) => Bound(ControlBindings.BindingsOf(settings, ControlMode.Driving, id));
        mapper.Forward = Key("Forward");
        mapper.Back = Key("Back");
        mapper.Left = Key("Left");
        mapper.Right = Key("Right");
        mapper.Brake = Key("Brake");
        BoundKeys OnFoot(string id) => Bound(ControlBindings.BindingsOf(settings, ControlMode.OnFoot, id));
        mapper.JumpKey = OnFoot("Jump");
        mapper.OnFootKeys = new WalkKeys(OnFoot("Forward"), OnFoot("Back"), OnFoot("Left"), OnFoot("Right"));
        mapper.FireKey = OnFoot("Fire");
        mapper.ScopeKey = OnFoot("Scope");
        mapper.RunKey = OnFoot("Run");
        mapper.ZoomInKey = OnFoot("ZoomIn");
        mapper.ZoomOutKey = OnFoot("ZoomOut");
        mapper.BinocularsKey = OnFoot("Binoculars");
        mapper.CrouchKey = OnFoot("Crouch");
        mapper.HoldBreathKey = OnFoot("HoldBreath");

        PadInput Pad(ControlMode mode, string id) => ControlBindings.PadOf(settings, mode, id);
        mapper.BrakePad = Pad(ControlMode.Driving, "Brake");
        mapper.DrivingTriggersSwapped = Pad(ControlMode.Driving, "Forward") == PadInput.LeftTrigger;
        mapper.JumpPad = Pad(ControlMode.OnFoot, "Jump");
        mapper.FirePad = Pad(ControlMode.OnFoot, "Fire");
        mapper.ScopePad = Pad(ControlMode.OnFoot, "Scope");
        mapper.RunPad = Pad(ControlMode.OnFoot, "Run");
        mapper.ZoomInPad = Pad(ControlMode.OnFoot, "ZoomIn");
        mapper.ZoomOutPad = Pad(ControlMode.OnFoot, "ZoomOut");
        mapper.BinocularsPad = Pad(ControlMode.OnFoot, "Binoculars");
        mapper.CrouchPad = Pad(ControlMode.OnFoot, "Crouch");
        mapper.HoldBreathPad = Pad(ControlMode.OnFoot, "HoldBreath");
        mapper.DrivingSticksSwapped = ControlBindings.SticksSwapped(settings, GamepadLayout.Driving);
        mapper.WorkingSticksSwapped = ControlBindings.SticksSwapped(settings, GamepadLayout.Working);
        mapper.OnFootSticksSwapped = ControlBindings.SticksSwapped(settings, GamepadLayout.OnFoot);

        static BoundKeys Bound((InputBinding First, InputBinding Second) b) => new(b.First, b.Second);
    }

    /// <summary>A window change the settings screen asked for: fullscreen first, then the size, then vsync.</summary>
    private static void ApplyDisplay(DisplayRequest display)
    {
        if (Raylib.IsWindowFullscreen() != display.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }
        if (!display.Fullscreen)
        {
            Raylib.SetWindowSize(display.Width, display.Height);
        }
        if (display.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Flushes to the rasteriser's threads as --handoff asks, or by default on a software renderer.</summary>
    private RasterHandOff HandOffFor(bool software)
    {
        int draws = _options.HandOff ?? (software ? RasterHandOff.DefaultDrawsPerFlush : 0);
        // Without the driver's glFlush the hand-off turns itself off.
        return draws > 0 ? new RasterHandOff(GlDriver.Open()?.Find("glFlush") ?? IntPtr.Zero, draws) : RasterHandOff.Off;
    }

    /// <summary>The runtime's draw point of the frame: 3D, then UI, then the screenshot if due.</summary>
    private void DrawFrame()
    {
        var runtime = _runtime!;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        _renderer!.Prepare();
        _renderer.Shadows = FollowShadows(runtime);
        _renderer.DrawShadowMap(runtime, w, h);
        var msaa = _msaaTarget!;
        int asked = FollowAntialiasing(runtime);
        msaa.Begin(asked, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        runtime.Display.ShowAntialiasing(asked, msaa.Samples);
        _renderer!.Draw(runtime, w, h);

        var photo = runtime.Photo;
        if (photo.IsActive)
        {
            // The picture is the world alone: no HUD, no adverts, no hint line.
            if (photo.TakeCapture() is string picture)
            {
                msaa.Resolve();
                SavePicture(photo, picture);
                msaa.Resume();
            }
            DrawPhotoHint(photo.Hint, w);
        }
        else
        {
            // A replay's UI was laid out for the window it was played in: scaled into this one, centred.
            var laid = runtime.Input.ScreenSize;
            float scale = _player != null && laid.X > 0f && laid.Y > 0f ? MathF.Min(w / laid.X, h / laid.Y) : 1f;
            _ui!.Draw(runtime, scale, scale == 1f ? default : new Vector2((w - (laid.X * scale)) / 2f, (h - (laid.Y * scale)) / 2f));
            _ads!.Draw(runtime.Ads, w, h);
            DrawNotice(w, h);
            _player?.DrawOverlay(w, h);
        }
        if (photo.Note is string note)
        {
            DrawBand(note, w, h, new RlColor(140, 230, 150, 255));
        }

        msaa.Resolve();
        if (_screenshotDue)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            string path = Path.GetFullPath(_options.Screenshot!);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            _screenshotFailed = !Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            runtime.Log.Info(_screenshotFailed ? $"Could not write the screenshot {path}" : $"Screenshot saved to {path}");
        }
        Raylib.EndDrawing();
    }

    /// <summary>The anti-aliasing for this frame: a choice stored on the settings screen wins over the command line's from then on.</summary>
    private int FollowAntialiasing(GameRuntime runtime)
    {
        int stored = PlayerSettings.Antialiasing(runtime.Settings);
        if (stored != _storedMsaa)
        {
            _storedMsaa = stored;
            _msaa = stored;
        }
        return _msaa;
    }

    /// <summary>The shadows for this frame: a choice stored on the settings screen wins over the command line's from then on.</summary>
    private int FollowShadows(GameRuntime runtime)
    {
        int stored = PlayerSettings.Shadows(runtime.Settings);
        if (stored != _storedShadows)
        {
            _storedShadows = stored;
            _shadows = stored;
        }
        return _shadows;
    }

    /// <summary>A settings notice along the bottom of the window for some seconds, once per notice.</summary>
    private void DrawNotice(int w, int h)
    {
        if (_settings?.TakeNotice() is string notice)
        {
            _notice = notice;
            _noticeFrames = NoticeFrames;
        }
        if (_notice == null || _noticeFrames-- <= 0)
        {
            _notice = null;
            return;
        }
        DrawBand(_notice, w, h, new RlColor(255, 214, 90, 255));
    }

    /// <summary>One line of text on a dark band along the bottom of the window.</summary>
    private void DrawBand(string line, int w, int h, RlColor color)
    {
        const int size = 20;
        int band = size * 2;
        Raylib.DrawRectangle(0, h - band, w, band, new RlColor(20, 24, 32, 220));
        var font = _ui!.Fonts.Get(size, bold: true);
        float x = MathF.Max(8f, (w - _ui.Fonts.MeasureWidth(line, size, bold: true)) * 0.5f);
        fixed (byte* text = _ui.Fonts.Utf8(line))
        {
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), h - band + (size / 2)), size, 0f, color);
        }
    }

    /// <summary>Photo mode's keys in a thin strip along the top; drawn after any picture is taken.</summary>
    private void DrawPhotoHint(string hint, int w)
    {
        // A narrow window gets smaller letters rather than a line cut off at both ends.
        int size = 16;
        while (size > 9 && _ui!.Fonts.MeasureWidth(hint, size, bold: false) > w - 16)
        {
            size--;
        }
        Raylib.DrawRectangle(0, 0, w, 28, new RlColor(0, 0, 0, 150));
        var font = _ui!.Fonts.Get(size, bold: false);
        float x = MathF.Max(8f, (w - _ui.Fonts.MeasureWidth(hint, size, bold: false)) * 0.5f);
        fixed (byte* text = _ui.Fonts.Utf8(hint))
        {
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round((28 - size) * 0.5f)), size, 0f, new RlColor(235, 240, 250, 255));
        }
    }

    /// <summary>Writes what is drawn so far (the world alone) as the photo; a failure becomes the note, never a crash.</summary>
    private static void SavePicture(PhotoMode photo, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded in memory, so the photo can write it under a temporary name and rename it whole.
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (png == null || size <= 0)
            {
                photo.CaptureFinished(path, "the picture could not be encoded");
                return;
            }
            try
            {
                photo.SavePicture(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A runtime over the settings folder, logging to the console and the log file, with the services
    /// and the stored settings applied. A bad settings file or folder never stops the game: the store
    /// plays from defaults and says so.
    /// </summary>
    private (GameRuntime Runtime, SettingsStore Settings) StartRuntime(ConsoleLogSink console, FileLogSink? file)
    {
        var bootLog = new Log();
        bootLog.AddSink(console);
        if (file != null)
        {
            bootLog.AddSink(file);
        }
        var settings = new SettingsStore(_options.SettingsDir ?? SettingsStore.DefaultFolder(), bootLog);
        _settings = settings;
        var runtime = new GameRuntime(settings) { Drawn = !_options.Headless };
        runtime.Log.AddSink(console);
        if (file != null)
        {
            runtime.Log.AddSink(file);
        }
        _runtime = runtime;
        ConnectServices(runtime, settings);
        PlayerSettings.ApplyAtStart(runtime);
        Words.Apply(settings);
        return (runtime, settings);
    }

    // The house cards' machine, made once for every run of the process.
    private static readonly Lazy<AdPicture> s_adPicture = new(HouseAdPictures.Excavator);

    /// <summary>The real services behind the ads and analytics wrappers: a file in the state folder and the browser.</summary>
    private static void ConnectServices(GameRuntime runtime, SettingsStore settings)
    {
        ServiceRuntime.Bind(runtime);
        runtime.Ads = new HouseAdsService(runtime) { Picture = s_adPicture.Value, Words = Words.Get };
        runtime.Photo.Words = Words.Get;
        try
        {
            runtime.Analytics = new FileAnalyticsService(StateFolder(), new SystemWallClock(), settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Analytics = new MemoryAnalyticsService();
            runtime.Log.Error($"Analytics stay in memory: {e.Message}");
        }
        runtime.UrlOpener = new UrlOpener(new ProcessUrlLauncher(), runtime.Log);
        if (!runtime.Analytics.Enabled)
        {
            runtime.Log.Info($"Analytics are off ({FileAnalyticsService.EnabledKey} = 0): no events are recorded or logged.");
        }
    }

    /// <summary>The log file in the user's state folder; without one the game logs to the console only.</summary>
    private static FileLogSink? OpenLogFile(ConsoleLogSink console)
    {
        try
        {
            return new FileLogSink(Path.Combine(StateFolder(), "snowclear.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Write(new LogLine(LogLevel.Error, $"No log file ({e.Message}); logging to the console only."));
            return null;
        }
    }

    /// <summary>Where photo mode saves: $XDG_PICTURES_DIR, or ~/Pictures/SnowClear.</summary>
    public static string PicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "SnowClear");
    }

    /// <summary>$XDG_STATE_HOME/snowclear, or ~/.local/state/snowclear.</summary>
    public static string StateFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, "snowclear");
    }
}
