/*
 * Plays recorded runs in the game's window, either one picked from the menu or a list given at
 * launch. Both paths create a ReplayPlayer and call its WindowFrame until the window closes or
 * Left is set. Each window frame reads the keys, then seeks, holds still or steps the playback,
 * and draws. The player puts its own runtime in the host's _runtime, and its Dispose unbinds the
 * services, so the menu path must put the menu's runtime back afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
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

public sealed unsafe partial class DesktopHost
{
    private ReplayPlayer? _player;
    private ReplayShelf? _shelf;

    /// <summary>A replay picked in the replay menu, played in the window; then back to the menu as it was.</summary>
    private void PlayFromMenu(GameRuntime menu, string path)
    {
        ReplayFile file;
        try
        {
            file = LevelReplays.Load(path);
        }
        catch (ReplayFormatException e)
        {
            menu.Log.Error(e.Message);
            _shelf?.PlayFailed(path, e.Message);
            return;
        }
        ReplayPlayer player;
        try
        {
            player = new ReplayPlayer(this, path, file, menu.Log);
        }
        catch (ReplayFormatException e)
        {
            // The menu stays as it was and says why on the replay's row.
            menu.Log.Error(e.Message);
            _shelf?.PlayFailed(path, e.Message);
            // The constructor can throw after it has begun setting up a runtime of its own, so the
            // menu's is put back here too.
            _runtime = menu;
            ServiceRuntime.Bind(menu);
            return;
        }
        _player = player;
        try
        {
            while (!Raylib.WindowShouldClose() && !player.Left)
            {
                player.WindowFrame();
            }
        }
        finally
        {
            // Dispose binds the services to null, so the menu's runtime has to be bound after it,
            // not before.
            player.Dispose();
            _player = null;
            _runtime = menu;
            ServiceRuntime.Bind(menu);
        }
    }

    /// <summary>The window's replay player: each file in turn, until the window closes or the player leaves.</summary>
    private int PlayReplays(GameRuntime host)
    {
        // Counts window frames over the whole list, not per file: with a limit of 100, a first
        // replay left after 60 leaves 40 for the next. At 16× one window frame can cover 16 replay
        // frames.
        int frame = 0;
        int? limit = _options.FrameLimit;
        foreach (var (path, file) in _replays)
        {
            ReplayPlayer player;
            try
            {
                player = new ReplayPlayer(this, path, file, host.Log);
            }
            catch (ReplayFormatException e)
            {
                // Said and skipped: the next file still plays.
                Console.Error.WriteLine(e.Message);
                host.Log.Error(e.Message);
                ServiceRuntime.Bind(null);
                continue;
            }
            _player = player;
            try
            {
                while (!Raylib.WindowShouldClose() && !player.Left)
                {
                    frame++;
                    // Without a limit the comparison with null is false, so no screenshot falls
                    // due.
                    _screenshotDue = _options.Screenshot != null && frame >= limit;
                    player.WindowFrame();
                    if (_screenshotDue)
                    {
                        return _screenshotFailed ? 1 : 0;
                    }
                    if (limit != null && frame >= limit)
                    {
                        return 0;
                    }
                }
            }
            finally
            {
                player.Dispose();
                _player = null;
            }
            // Leaving a replay only moves on to the next file; closing the window ends the list.
            if (Raylib.WindowShouldClose())
            {
                break;
            }
        }
        return 0;
    }

    /// <summary>Plays one replay in the window: pause, 1×/4×/16×, seek by re-simulating from the start, the keys on screen.</summary>
    private sealed class ReplayPlayer : IDisposable
    {
        private static readonly int[] Speeds = [1, 4, 16];

        private readonly DesktopHost _host;
        private readonly string _path;
        private readonly ReplayFile _file;
        private readonly Log _log;
        /// <summary>
        /// Seconds at each frame, in ascending order for SeekTime's binary search. HandleKeys may
        /// index it with FrameCount itself, so it needs an entry for the end as well.
        /// </summary>
        private readonly double[] _times;
        private readonly string _title;
        /// <summary>
        /// Not readonly: a seek backwards replaces both the playback and its runtime.
        /// </summary>
        private ReplayPlayback _playback;
        private GameRuntime _runtime;
        private int _speed = 1;
        private bool _paused;
        /// <summary>
        /// The frame a seek is heading for, kept over as many window frames as the seek takes; null
        /// when there is none.
        /// </summary>
        private int? _seekTo;

        // Since the viewer last moved the mouse or pressed a key: the controls show for a while after.
        private readonly Stopwatch _touched = Stopwatch.StartNew();

        public ReplayPlayer(DesktopHost host, string path, ReplayFile file, Log log)
        {
            // Begin reads _file, _path and _log, so they must be set before it is called.
            _host = host;
            _path = path;
            _file = file;
            _log = log;
            _times = ReplayOverlayState.FrameTimes(file);
            log.Info($"Playing the replay {path} ({file.FrameCount} frames)");
            _title = ReplayOverlayState.TitleOf(file, path);
            (_runtime, _playback) = Begin();
        }

        public bool Left { get; private set; }

        /// <summary>The window size the replay's input was laid out for.</summary>
        public static (int Width, int Height)? ScreenOf(ReplayFile file)
        {
            var size = file.ScreenSize;
            // Each side must lie within the launch limits or the result is null; the casts drop
            // any fraction.
            return size.X >= LaunchOptions.MinWidth && size.Y >= LaunchOptions.MinHeight && size.X <= LaunchOptions.MaxSide && size.Y <= LaunchOptions.MaxSide
                ? ((int)size.X, (int)size.Y)
                : null;
        }

        private (GameRuntime, ReplayPlayback) Begin()
        {
            var runtime = new GameRuntime(LevelReplays.SettingsOf(_file)) { Drawn = true };
            runtime.Log.AddSink(new ErrorsTo(_log));
            runtime.Ads = new HouseAdsService(runtime);
            runtime.Analytics = new MemoryAnalyticsService();
            runtime.UrlOpener = new UrlOpener(new RecordingUrlLauncher(), runtime.Log);
            runtime.Scenes.SetBuildList(BuildList);
            var playback = LevelReplays.Start(runtime, _file, _path);
            // Set only once Start has returned, so a replay that fails to start leaves the host's
            // runtime as it was.
            _host._runtime = runtime;
            return (runtime, playback);
        }

        public void WindowFrame()
        {
            HandleKeys();
            // Seeking comes before the pause check, so it works while paused, and playback stays
            // paused on arrival.
            if (_seekTo is int target)
            {
                // The simulation only runs forwards. From frame 500, a seek to 700 steps 200
                // frames on, while a seek to 200 starts a new runtime and steps 200 from the
                // beginning.
                if (target < _playback.Frame)
                {
                    _runtime.Shutdown();
                    (_runtime, _playback) = Begin();
                }
                // Re-simulate in slices, so the window stays alive and shows how far it got.
                var slice = Stopwatch.StartNew();
                // The time is checked between steps, so one slow step can overrun the 30 ms. What
                // remains is taken up in the next window frame.
                while (_playback.Frame < target && slice.ElapsedMilliseconds < 30)
                {
                    _playback.Step();
                }
                if (_playback.Frame >= target)
                {
                    _seekTo = null;
                }
                _host.DrawFrame();
                return;
            }
            if (_paused || _playback.Done)
            {
                _host.DrawFrame();
                return;
            }
            for (int i = 0; i < _speed && !_playback.Done; i++)
            {
                // Only the last step of the batch draws: at 4× three steps run undrawn and the
                // fourth gets the draw callback. The recording's final frame counts as last too,
                // so a batch cut short by the end is still shown.
                bool last = i == _speed - 1 || _playback.Frame == _file.FrameCount - 1;
                _playback.Step(last ? _host._draw : null);
                if (!last)
                {
                    continue;
                }
                return;
            }
            _host.DrawFrame();
        }

        private void HandleKeys()
        {
            var delta = Raylib.GetMouseDelta();
            if (Raylib.GetKeyPressed() != 0 || delta.X != 0f || delta.Y != 0f || Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _touched.Restart();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Q))
            {
                Left = true;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Space))
            {
                _paused = !_paused;
            }
            for (int i = 0; i < Speeds.Length; i++)
            {
                // Relies on the key codes for 1, 2 and 3 being consecutive; key 3 picks Speeds[2],
                // which is 16×.
                if (Raylib.IsKeyPressed(KeyboardKey.One + i))
                {
                    _speed = Speeds[i];
                }
            }
            // Starts from a pending target if there is one, so presses add up: two presses of
            // Right at 60 s, the second during the seek, aim for about 80 s, not 70.
            int at = _seekTo ?? _playback.Frame;
            if (Raylib.IsKeyPressed(KeyboardKey.Left))
            {
                SeekTime(_times[at] - 10.0);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Right))
            {
                SeekTime(_times[at] + 10.0);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Home))
            {
                Seek(0);
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                var m = Raylib.GetMousePosition();
                var bar = ReplayOverlay.Bar(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // The bar takes clicks up to 8 pixels above and below it, as it is thin to hit.
                if (m.X >= bar.X && m.X <= bar.X + bar.Width && m.Y >= bar.Y - 8 && m.Y <= bar.Y + bar.Height + 8)
                {
                    // The click's share of the width becomes a frame: 250 pixels into a 1000-pixel
                    // bar of a 4000-frame replay gives frame 1000.
                    Seek((int)MathF.Round((m.X - bar.X) / bar.Width * _file.FrameCount));
                }
            }
        }

        private void SeekTime(double seconds)
        {
            // With no exact match the search returns the complement of the next later entry's
            // index. For times 0, 0.5 and 1.0, asking for 0.7 gives ~2, so frame 2. The clamp to
            // the last time keeps that index inside the array.
            int frame = Array.BinarySearch(_times, Math.Clamp(seconds, 0, _times[^1]));
            Seek(frame >= 0 ? frame : ~frame);
        }

        private void Seek(int frame) => _seekTo = Math.Clamp(frame, 0, _file.FrameCount);

        public void DrawOverlay(int w, int h)
        {
            var fonts = _host._ui!.Fonts;
            var state = ReplayOverlayState.Of(_title, _file, _times, _playback, _paused, _speed, _seekTo);
            if (!ReplayOverlay.Wanted(state, _paused, _touched.Elapsed.TotalSeconds))
            {
                return;
            }
            foreach (var piece in ReplayOverlay.Lay(w, h, state, fonts))
            {
                var color = Ink(piece.Ink);
                if (piece.Text is not { } text)
                {
                    Raylib.DrawRectangleRec(new Rectangle(piece.Box.X, piece.Box.Y, piece.Box.Width, piece.Box.Height), color);
                    continue;
                }
                // The UTF-8 bytes are pinned so that the garbage collector can't move them while
                // raylib reads the pointer.
                fixed (byte* t = fonts.Utf8(text))
                {
                    Raylib.DrawTextEx(fonts.Get(piece.Pixels, piece.Bold), (sbyte*)t, new Vector2(piece.Box.X, piece.Box.Y), piece.Pixels, 0f, color);
                }
            }
        }

        private static RlColor Ink(ReplayInk ink) => ink switch
        {
            ReplayInk.Shade => new RlColor(0, 0, 0, 110),
            ReplayInk.Band => new RlColor(12, 16, 24, 255),
            ReplayInk.Track => new RlColor(60, 66, 80, 255),
            ReplayInk.Progress or ReplayInk.Title => new RlColor(255, 214, 90, 255),
            ReplayInk.Good => new RlColor(150, 220, 150, 255),
            ReplayInk.Bad => new RlColor(255, 110, 90, 255),
            ReplayInk.Keys => new RlColor(190, 198, 212, 255),
            _ => new RlColor(235, 240, 248, 255),
        };

        /// <summary>
        /// Shuts down the runtime of the latest Begin; WindowFrame has already shut down those that
        /// backward seeks replaced.
        /// </summary>
        public void Dispose()
        {
            _runtime.Shutdown();
            ServiceRuntime.Bind(null);
        }
    }

    /// <summary>Passes a replay run's errors to the game's log; its chatter stays out.</summary>
    private sealed class ErrorsTo(Log log) : ILogSink
    {
        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error)
            {
                log.Error("replay: " + line.Message);
            }
        }
    }
}
