/*
 * Records a short drive through level 2 for each window size, then plays it back and audits the
 * game's UI together with the replay controls laid over it. WalkReplayPlayer makes one recording
 * per size and runs it twice, first as recorded and then with one input altered. Both runs step a
 * headless host at 30 frames a second, and what the audit finds ends in the walk's shared fault
 * list.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Game.Replay;
using SnowClear.Game.Run;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Desktop;

public sealed partial class UiAuditWalk
{
    /// <summary>
    /// The window's replay player at each size: a drive recorded in a window of that size, then
    /// played back with the player's band over it, playing, paused, seeking, at its end, and a
    /// copy changed on the way that the player finds differs.
    /// </summary>
    private void WalkReplayPlayer()
    {
        foreach (var size in Sizes)
        {
            var file = RecordADrive(size);
            // Only a name for the player to show: the recording is passed on in memory, and
            // nothing here writes it to this path.
            string path = $"/replays/{file.Get("date") ?? "level 2"}{ReplayFile.Extension}";
            PlayInThePlayer(file, path, size, changed: false);
            // Frame 90 is three seconds in at 30 frames a second; a shorter recording is changed
            // on its last frame instead.
            PlayInThePlayer(file.WithAxis(Math.Min(90, file.FrameCount - 1), InputNames.Horizontal, -1f), path, size, changed: true);
        }
    }

    private ReplayFile RecordADrive(Vector2 size)
    {
        RunStatics.Reset();
        var settings = new SettingsStore();
        settings.SetInt(FirstInstructions.SeenKey, 1);
        settings.SetInt(SettingKeys.Tank1, 15);
        var host = new HeadlessHost(DesktopHost.BuildList, settings, 1f / 30f, rethrowScriptErrors: false);
        host.Input.ScreenSize = size;
        host.Runtime.Ui.TextMeasurer = _audit.Measurer;
        // Set before the first FindButton, Tap or Wait, which take no host of their own.
        _host = host;
        var finished = new List<ReplayFile>();
        var recorder = LevelReplays.Record(host.Runtime, finished.Add);
        GameplayScene.Open(host.Runtime, 2);
        host.Step();
        if (WaitFor(() => FindButton("Play button") != null, 3f))
        {
            Tap("Play button", "replay player");
        }
        host.SetAxis(InputNames.Vertical, 1f);
        Wait(4f);
        host.SetAxis(InputNames.Vertical, 0f);
        Wait(1f);
        recorder.Finish();
        // Through the file, as the player reads it.
        var bytes = new MemoryStream();
        // A fixed date keeps the title the same from run to run. The recorder must have delivered
        // a file by now, or the index throws.
        finished[^1].Set("date", "2026-12-24 09:30");
        finished[^1].Save(bytes);
        // Saving leaves the stream at its end, so it is rewound before loading.
        bytes.Position = 0;
        var file = ReplayFile.Load(bytes, "replay");
        LevelReplays.Check(file, "replay");
        return file;
    }

    private void Assert(bool holds, string screen, string what)
    {
        if (!holds)
        {
            _faults.Add(new UiFault(screen, "walk", what));
        }
    }

    private void PlayInThePlayer(ReplayFile file, string path, Vector2 size, bool changed)
    {
        RunStatics.Reset();
        var host = new HeadlessHost(DesktopHost.BuildList, LevelReplays.SettingsOf(file), 1f / 30f, rethrowScriptErrors: false);
        host.Runtime.Ui.TextMeasurer = _audit.Measurer;
        var playback = LevelReplays.Start(host.Runtime, file, path);
        string title = ReplayOverlayState.TitleOf(file, path);
        double[] times = ReplayOverlayState.FrameTimes(file);
        // Checks the current frame without stepping the playback. Check must run before
        // CheckOverlay, which compares the band with the elements Check collected. Untouched
        // controls count as idle for an infinite time, so they are expected to be hidden.
        void Show(string screen, bool paused = false, int? seekTo = null, bool touched = true)
        {
            string name = $"replay player, {screen}";
            if (host.Runtime.Input.ScreenSize != size)
            {
                _faults.Add(new UiFault(name, $"{size.X:0}x{size.Y:0}", $"the replay was laid out for {host.Runtime.Input.ScreenSize}"));
            }
            Screens.Add(name);
            var state = ReplayOverlayState.Of(title, file, times, playback, paused, speed: 1, seekTo);
            var found = new List<UiFault>();
            _audit.Check(host.Runtime, name, found);
            if (ReplayOverlay.Wanted(state, paused, touched ? 0.0 : double.PositiveInfinity))
            {
                _audit.CheckOverlay(size, ReplayOverlay.Lay(size.X, size.Y, state, _audit.Measurer), name, found);
            }
            else
            {
                // Left alone, the play shows as it was played, and the controls keep out of it.
                Assert(!touched, name, "the controls stay up unasked");
            }
            foreach (var f in found)
            {
                // The key is the whole fault text, screen and size included, so the same problem
                // at another size is still listed.
                if (_seen.Add(f.ToString()))
                {
                    _faults.Add(f);
                }
            }
        }
        if (changed)
        {
            // Stops on the first frame that differs, so that moment is checked and not the end.
            while (playback.Step() && playback.Mismatch == null)
            {
            }
            Show("differs from its recording");
            return;
        }
        // Up to 60 steps, two seconds of play. The next four screens all show this same frame;
        // seeking changes only the overlay's state.
        for (int i = 0; i < 60 && playback.Step(); i++)
        {
        }
        Show("playing, controls hidden", touched: false);
        Show("playing, controls shown");
        Show("paused", paused: true);
        Show("seeking", seekTo: file.FrameCount - 1);
        while (playback.Step())
        {
        }
        Show("at the end");
    }
}
