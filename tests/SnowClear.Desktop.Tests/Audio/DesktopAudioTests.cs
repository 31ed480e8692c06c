/*
 * Checks the sound output's life cycle against a headless runtime, on machines with or without a
 * sound device. The test queues a clip, starts the output, steps the host and the output together
 * for 30 frames, then stops it. What it expects follows the HasDevice value read during the run.
 */
using SnowClear.Desktop.Audio;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Desktop.Tests.Audio;

public class DesktopAudioTests
{
    [Fact]
    public void StartsWithOrWithoutASoundCardAndSaysSoInOneLine()
    {
        // The normal state here is no sound card; with one (or ALSA's null device) the same run plays.
        var host = new HeadlessHost();
        host.Runtime.PlayClipAtPoint(AudioSynth.Clunk("c"), default);
        using var audio = new DesktopAudio();
        audio.Start(host.Runtime);
        // Start and Stop are both called twice: the repeat must neither add a second log line nor
        // throw.
        audio.Start(host.Runtime);
        bool attached = host.Runtime.Audio.OutputAttached;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            audio.Update();
        }
        // Read before Stop, so that it describes the running output.
        bool hadDevice = audio.HasDevice;
        audio.Stop();
        audio.Stop();

        var line = Assert.Single(host.LogLines.Lines, l => l.Message.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Equal(hadDevice, attached);
        Assert.Equal(hadDevice, !line.Message.Contains("silent", StringComparison.Ordinal));
        Assert.False(host.Runtime.Audio.OutputAttached);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }
}
