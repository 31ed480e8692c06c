using SnowClear.Game;
using SnowClear.Game.Content;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Testing;

/// <summary>Replays a recorded play in a fresh headless host, as `--headless --replay` does.</summary>
public static class Replays
{
    /// <summary>Writes the replay out and reads it back, so every check also goes through the file format.</summary>
    public static ReplayFile RoundTrip(ReplayFile file)
    {
        var bytes = new MemoryStream();
        file.Save(bytes);
        bytes.Position = 0;
        return ReplayFile.Load(bytes, "round trip");
    }

    /// <summary>Plays the replay to its end (or its first mismatch when <paramref name="stopAtMismatch"/>).</summary>
    public static ReplayPlayback Play(ReplayFile file, bool stopAtMismatch = false)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(GameBuildList.Scenes, LevelReplays.SettingsOf(file));
        var playback = LevelReplays.Start(host.Runtime, file);
        while (playback.Step() && !(stopAtMismatch && playback.Mismatch != null))
        {
        }
        return playback;
    }
}
