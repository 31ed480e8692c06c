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
            player.Dispose();
            _player = null;
            _runtime = menu;
            ServiceRuntime.Bind(menu);
        }
    }

    /// <summary>The window's replay player: each file in turn, until the window closes or the player leaves.</summary>
    private int PlayReplays(GameRuntime host)
    {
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
        private readonly double[] _times;
        private readonly string _title;
        private ReplayPlayback _playback;
        private GameRuntime _runtime;
        private int _speed = 1;
        private bool _paused;
        private int? _seekTo;

        public ReplayPlayer(DesktopHost host, string path, ReplayFile file, Log log)
        {
            _host = host;
            _path = path;
            _file = file;
            _log = log;
            // Seconds of play at the end of each frame, for the clock and for seeking by time.
            _times = new double[file.FrameCount + 1];
            int i = 0;
            foreach (float d in file.FrameDeltas())
            {
                _times[i + 1] = _times[i] + d;
                i++;
            }
            log.Info($"Playing the replay {path} ({file.FrameCount} frames)");
            string result = file.Get("result") ?? "";
            _title = Words.Format("player.title", ReplayLibrary.CardLine(file) + " \u00b7 " + ReplayLibrary.LevelName(file), Words.Or("replays.result." + result, result),
                file.Get("date") is { } date ? ReplayMenu.ShownDate(date) : Path.GetFileName(path));
            (_runtime, _playback) = Begin();
        }

        public bool Left { get; private set; }

        /// <summary>The window size the replay's input was laid out for.</summary>
        public static (int Width, int Height)? ScreenOf(ReplayFile file)
        {
            var size = file.ScreenSize;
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
            _host._runtime = runtime;
            return (runtime, playback);
        }

        public void WindowFrame()
        {
            HandleKeys();
            if (_seekTo is int target)
            {
                if (target < _playback.Frame)
                {
                    _runtime.Shutdown();
                    (_runtime, _playback) = Begin();
                }
                // Re-simulate in slices, so the window stays alive and shows how far it got.
                var slice = Stopwatch.StartNew();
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
                if (Raylib.IsKeyPressed(KeyboardKey.One + i))
                {
                    _speed = Speeds[i];
                }
            }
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
                var bar = Bar(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (m.X >= bar.X && m.X <= bar.X + bar.Width && m.Y >= bar.Y - 8 && m.Y <= bar.Y + bar.Height + 8)
                {
                    Seek((int)MathF.Round((m.X - bar.X) / bar.Width * _file.FrameCount));
                }
            }
        }

        private void SeekTime(double seconds)
        {
            int frame = Array.BinarySearch(_times, Math.Clamp(seconds, 0, _times[^1]));
            Seek(frame >= 0 ? frame : ~frame);
        }

        private void Seek(int frame) => _seekTo = Math.Clamp(frame, 0, _file.FrameCount);

        private static Rectangle Bar(int w, int h) => new(24, h - 34, w - 48, 10);

        public void DrawOverlay(int w, int h)
        {
            var fonts = _host._ui!.Fonts;
            void Label(string text, float x, float y, int size, RlColor color, bool bold = false)
            {
                fixed (byte* t = fonts.Utf8(text))
                {
                    Raylib.DrawTextEx(fonts.Get(size, bold), (sbyte*)t, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
                }
            }

            var band = new RlColor(12, 16, 24, 200);
            var text = new RlColor(235, 240, 248, 255);
            var accent = new RlColor(255, 214, 90, 255);
            // All along the bottom, so the level's own HUD stays in view.
            Raylib.DrawRectangle(0, h - 100, w, 100, band);
            var bar = Bar(w, h);
            Label(_title, bar.X, h - 94, 20, accent, bold: true);
            string state = _seekTo != null ? Words.Get("player.seeking") : _playback.Done ? Words.Get("player.end") : _paused ? Words.Get("player.paused") : $"{_speed}x";
            Label(state, bar.X + bar.Width - fonts.MeasureWidth(state, 20, bold: true), h - 94, 20, text, bold: true);
            int shown = _seekTo ?? _playback.Frame;
            float done = _file.FrameCount == 0 ? 1f : (float)_playback.Frame / _file.FrameCount;
            Raylib.DrawRectangleRec(bar, new RlColor(60, 66, 80, 255));
            Raylib.DrawRectangleRec(bar with { Width = bar.Width * done }, accent);
            if (_seekTo is int target)
            {
                float x = bar.X + (bar.Width * target / Math.Max(1, _file.FrameCount));
                Raylib.DrawRectangle((int)x - 1, (int)bar.Y - 6, 3, (int)bar.Height + 12, text);
            }
            string clock = $"{Clock(_times[Math.Min(shown, _file.FrameCount)])} / {Clock(_times[^1])}";
            Label(clock, bar.X, h - 64, 18, text, bold: true);
            string check = _playback.Mismatch is { } m
                ? Words.Format("player.differs", Words.Number(m.Frame), string.Join(", ", m.Parts))
                : _playback.Checked > 0 ? Words.Format("player.agree", Words.Number(_playback.Checked)) : "";
            Label(check, bar.X + 170, h - 64, 18, _playback.Mismatch != null ? new RlColor(255, 110, 90, 255) : new RlColor(150, 220, 150, 255));
            if (_seekTo is int to)
            {
                int from = Math.Min(_playback.Frame, to);
                string note = Words.Format("player.seeking_note", Clock(_times[to]), Words.Percent(to == 0 ? 100 : from * 100 / to));
                float nw = fonts.MeasureWidth(note, 24, bold: true);
                Raylib.DrawRectangle((int)((w - nw) / 2) - 16, (h / 2) - 24, (int)nw + 32, 48, band);
                Label(note, (w - nw) / 2, (h / 2) - 12, 24, accent, bold: true);
            }
            string keys = Words.Get("player.keys");
            Label(keys, bar.X, h - 20, 14, new RlColor(190, 198, 212, 255));
        }

        private static string Clock(double seconds)
        {
            int s = (int)Math.Floor(seconds);
            return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
        }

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
