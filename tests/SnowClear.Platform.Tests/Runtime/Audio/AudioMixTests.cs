/*
 * Checks the samples that the runtime's audio system writes: levels, resampling, fades, limiting,
 * placement and recording to disk. Most tests build a headless host with a source in its scene,
 * start a sound, then call MixFrame, which steps the game once and mixes one interleaved stereo
 * buffer. Order matters, because a level changed while the mixer is in use glides over a buffer
 * and a stopped voice leaves a tail in the next one. Tests that need exact values therefore drain
 * a buffer first or step for a while without mixing. Constant-level clips come from
 * AudioSourceTests.Level.
 */
using System.Buffers.Binary;
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime.Audio;

public class AudioMixTests
{
    private const int Rate = 48000;
    /// <summary>
    /// One sixtieth of a second at 48000 is 800 frames, the span of one game step. Mix buffers hold
    /// twice as many floats, left and right in turn.
    /// </summary>
    private const int FrameSamples = Rate / 60;

    /// <summary>
    /// Each sample's level tells its position, so a test can read from the mix which clip frame was
    /// played: in a 1000-frame ramp, frame 200 is 0.5 * 200 / 1000 = 0.1.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate = Rate)
        => new("ramp", Enumerable.Range(0, frames).Select(i => 0.5f * i / frames).ToArray(), 1, rate);

    /// <summary>
    /// Automatic start is turned off so that each test chooses the moment a voice begins;
    /// MixingAllocatesNothing turns it back on for its loop.
    /// </summary>
    private static AudioSource AddSource(Scene scene, string name, AudioClip clip, Vector3 position = default)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = false;
        return s;
    }

    /// <summary>
    /// The step comes first so that changes made to sources since the last frame are in place
    /// before the buffer is filled. The frame count need not match the step: tests ask for 700 or 3
    /// frames when they want fewer samples.
    /// </summary>
    private static float[] MixFrame(HeadlessHost host, int frames = FrameSamples)
    {
        host.Step();
        var buffer = new float[frames * 2];
        host.Runtime.Audio.Mix(buffer, Rate);
        return buffer;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }
        // The floor of 1 makes an empty span give 0 instead of dividing by zero.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// The clip's 0.25 times the source volume 0.5 gives 0.125. The one-shot's scale multiplies the
    /// source volume too, so it adds 0.25 * 0.5 * 2 = 0.25, and the master volume halves the sum of
    /// 0.375 to 0.1875.
    /// </summary>
    [Fact]
    public void AKnownClipAtAKnownVolumeMixesToItsLevelOnBothSides()
    {
        AudioSource s = null!;
        var host = TestHost.With(scene => s = AddSource(scene, "S", AudioSourceTests.Level(0.25f)));
        s.Volume = 0.5f;
        s.Play();
        var mix = MixFrame(host);
        Assert.All(mix, x => Assert.Equal(0.125f, x, 6));

        // Two voices add; a master volume scales the sum.
        s.PlayOneShot(AudioSourceTests.Level(0.25f), 2f);
        host.Runtime.Audio.MasterVolume = 0.5f;
        // Twenty steps with no mix between them let the new master volume hold from the first
        // sample; after a single step it could still be gliding. They take a third of a second, so
        // the one-second clips are still sounding.
        host.Step(20);
        mix = MixFrame(host);
        Assert.All(mix, x => Assert.Equal(0.5f * (0.125f + 0.25f), x, 5));
    }

    [Fact]
    public void PitchResamplesLoopsWrapAndStereoKeepsItsSides()
    {
        AudioSource s = null!;
        var host = TestHost.With(scene => s = AddSource(scene, "S", Ramp(1000)));
        s.Pitch = 2f;
        s.Loop = true;
        s.Play();
        // The expected values count from clip frame 0 even though MixFrame steps the game first,
        // so a new voice is read from its start and not from where the game clock has got to.
        var mix = MixFrame(host, 700);
        // Read at twice the speed: output frame i is clip frame 2i (level 2i / 2000), wrapping at 1000.
        Assert.Equal(2 * 100 / 2000f, mix[2 * 100], 5);
        Assert.Equal(2 * 499 / 2000f, mix[2 * 499], 5);
        // Output frame 650 reads clip position 1300, which wraps to 300 and gives 0.15.
        Assert.Equal(((2 * 650) - 1000) / 2000f, mix[2 * 650], 5);
        Assert.Equal(mix[2 * 650], mix[(2 * 650) + 1]);

        var stereo = new AudioClip("lr", [0.3f, -0.2f, 0.3f, -0.2f, 0.3f, -0.2f, 0.3f, -0.2f], 2, Rate);
        s.Stop();
        // Mixes away the tail that Stop leaves, which would otherwise be added to the exact values
        // compared below.
        MixFrame(host);
        s.Pitch = 1f;
        s.Clip = stereo;
        s.Play();
        // The stereo clip has only four frames, far less than one step, so it is still playing
        // here because Loop is still set. Reading three frames stays clear of the wrap.
        mix = MixFrame(host, 3);
        Assert.Equal([0.3f, -0.2f, 0.3f, -0.2f, 0.3f, -0.2f], mix);
    }

    [Fact]
    public void StoppingWhileMixingFadesOutOverTheNextBufferInsteadOfCutting()
    {
        AudioSource s = null!;
        var host = TestHost.With(scene => s = AddSource(scene, "S", AudioSourceTests.Level(0.5f)));
        s.Loop = true;
        s.Play();
        MixFrame(host);
        s.Stop();
        // The source and the voice count report the stop at once, although the next buffer still
        // carries the fading sound.
        Assert.False(s.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        var fade = MixFrame(host);
        Assert.True(fade[0] > 0.49f && fade[^1] < 0.01f, $"fade runs from {fade[0]} to {fade[^1]}");
        // Steps by two to compare left samples with left samples; the fade may stay level but must
        // not rise.
        for (int i = 2; i < fade.Length; i += 2)
        {
            Assert.True(fade[i] <= fade[i - 2]);
        }
        Assert.All(MixFrame(host), x => Assert.Equal(0f, x));

        // Without a mixer running there is nothing to fade: the voice goes at once.
        s.Play();
        // The steps without a mix are what make the mixer count as not running; stopping straight
        // after a MixFrame would leave a fade in the buffer below.
        host.Step(20);
        s.Stop();
        var mix = new float[64];
        host.Runtime.Audio.Mix(mix, Rate);
        Assert.All(mix, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void LoudSumsBendBelowFullScaleInsteadOfClipping()
    {
        AudioSource s = null!;
        var host = TestHost.With(scene => s = AddSource(scene, "S", AudioSourceTests.Level(0.9f)));
        s.Play();
        // With the main clip this makes six voices of 0.9, a plain sum of 5.4, which must still
        // come out no higher than 1.
        for (int i = 0; i < 5; i++)
        {
            s.PlayOneShot(AudioSourceTests.Level(0.9f));
        }
        float five = MixFrame(host)[10];
        s.Stop();
        // Clears the tails of all six voices, so that the next reading holds a single voice.
        MixFrame(host);
        s.Play();
        float one = MixFrame(host)[10];
        Assert.InRange(one, 0.8f, 0.9f);
        Assert.InRange(five, one, 1f);
    }

    /// <summary>
    /// The minimum is 1 and the maximum 500. At distance 0.5 the gain stays at 1, at 2 it is 1/2,
    /// at 10 it is 1/10 to four places, and 600 lies past the maximum, so it is 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(10f, 0.1f)]
    [InlineData(600f, 0f)]
    public void DistanceAttenuationIsFullInsideMinAndFallsAsOneOverDistance(float distance, float expected)
        => Assert.Equal(expected, AudioSystem.DistanceAttenuation(distance, 1f, 500f), 4);

    [Fact]
    public void DistanceAttenuationNeverRisesAndReachesZeroAtMax()
    {
        float last = 1f;
        // The walk runs past the maximum of 50, so the last value seen must be exactly zero. The
        // small tolerance below allows for rounding only.
        for (float d = 0f; d <= 60f; d += 0.25f)
        {
            float a = AudioSystem.DistanceAttenuation(d, 2f, 50f);
            Assert.True(a <= last + 1e-6f, $"rose at {d}");
            last = a;
        }
        Assert.Equal(0f, last);
        // A distance that is not a number gives silence, so it cannot spread into the mix.
        Assert.Equal(0f, AudioSystem.DistanceAttenuation(float.NaN, 1f, 10f));
    }

    [Fact]
    public void WorldSoundsFadeWithDistanceFromTheMainCameraAndSitOnItsSide()
    {
        var near = AudioSourceTests.Level(0.5f);
        var sources = new List<AudioSource>();
        var host = TestHost.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 2, 0);
            // The sources stand straight ahead at the camera's height, so distance alone sets
            // their levels: about 0.5, 0.1, 0.025 and 0.005.
            foreach (float d in new[] { 1f, 5f, 20f, 100f })
            {
                var s = AddSource(scene, $"At{d}", near, new Vector3(0, 2, d));
                s.SpatialBlend = 1f;
                sources.Add(s);
            }
        });
        var levels = new List<float>();
        foreach (var s in sources)
        {
            s.Play();
            levels.Add(Rms(MixFrame(host)));
            s.Stop();
            // Without this extra buffer the fade of the louder source would be measured as part of
            // the next, quieter one.
            MixFrame(host);
        }
        Assert.Equal(0.5f, levels[0], 3);
        // Each source is four or five times as far as the one before, so its level must drop to
        // well under half.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i] < levels[i - 1] * 0.5f, $"level at source {i}: {levels[i]} after {levels[i - 1]}");
        }

        // To the camera's right: louder on the right than on the left.
        sources[1].Transform.Position = new Vector3(5, 2, 0);
        sources[1].Play();
        var mix = MixFrame(host);
        Assert.True(mix[1] > 0.05f && mix[0] < 0.01f, $"left {mix[0]}, right {mix[1]}");

        // A two-dimensional sound ignores where it is.
        sources[1].SpatialBlend = 0f;
        // Lets the change of blend settle without a mix, so that the first sample is already at
        // the full 0.5 and not part of a glide.
        host.Step(20);
        mix = MixFrame(host);
        Assert.Equal(0.5f, mix[0], 5);
        Assert.Equal(0.5f, mix[1], 5);
    }

    [Fact]
    public void AFarSoundIsQuietFromItsFirstBuffer()
    {
        // A device may mix before the next frame: the first buffer must already be placed.
        var host = TestHost.With(scene => scene.CreateObject("Camera").Tag = "MainCamera");
        host.Step();
        // No step runs between this call and the mix, so the gain must be set when the voice is
        // made. At distance 50 that is 0.5 / 50 = 0.01, expected from the first sample on.
        host.Runtime.Audio.PlayClipAtPoint(AudioSourceTests.Level(0.5f), new Vector3(0, 0, 50));
        var mix = new float[256];
        host.Runtime.Audio.Mix(mix, Rate);
        Assert.All(mix, x => Assert.Equal(0.5f / 50f, x, 4));
    }

    [Fact]
    public void ASetListenerTakesPrecedenceOverTheMainCamera()
    {
        Transform ears = null!;
        var host = TestHost.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            ears = scene.CreateObject("Ears").Transform;
            ears.Position = new Vector3(100, 0, 0);
        });
        host.Runtime.Audio.Listener = ears;
        // The sound is 0.5 from the set listener, near enough for full level, but about 100 from
        // the camera, where it would come out near 0.005. The level alone shows which of the two
        // was used.
        host.Runtime.Audio.PlayClipAtPoint(AudioSourceTests.Level(0.5f), new Vector3(100, 0, 0.5f));
        var mix = MixFrame(host);
        Assert.Equal(0.5f, mix[0], 4);
        Assert.Equal(new Vector3(100, 0, 0), host.Runtime.Audio.ListenerPosition);
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var host = TestHost.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            var loop = AddSource(scene, "Motor", AudioSynth.MotorHum("m", seconds: 0.5f), new Vector3(3, 0, 4));
            loop.Loop = true;
            loop.SpatialBlend = 1f;
            loop.PlayOnAwake = true;
        });
        host.Runtime.Audio.PlayClipAtPoint(AudioSynth.Clunk("c"), new Vector3(-2, 0, 1));
        // Together the voices cover different paths through the mixer: a placed loop, a placed
        // one-shot and an unplaced stereo clip whose rate differs from the output's.
        host.Runtime.Audio.PlayClipAtPoint(new AudioClip("st", new float[9600], 2, 22050), Vector3.Zero, spatialBlend: 0f);
        // Made outside the measured call, so that the buffer itself is not counted.
        var buffer = new float[1024 * 2];
        Assert.Equal(0, Allocations.SteadyState(() => host.Runtime.Audio.Mix(buffer, Rate)));
    }

    [Fact]
    public void ARecordingHoldsTheMixOfEveryFrameInAValidWavFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "snowclear-wav-" + Guid.NewGuid().ToString("N"));
        // Neither folder in this path exists yet, so recording has to create them.
        string path = Path.Combine(dir, "out", "mix.wav");
        try
        {
            AudioSource s = null!;
            var host = TestHost.With(scene => s = AddSource(scene, "S", AudioSourceTests.Level(0.25f, 0.5f)));
            var recorder = host.Runtime.Audio.RecordTo(path, Rate);
            s.Play();
            // Nothing here calls Mix: the recorder takes in each frame's sound as the host steps,
            // and 60 steps make one second.
            host.Step(60);
            host.Runtime.Audio.StopRecording();
            Assert.Equal(1f, recorder.Seconds, 4);

            byte[] wav = File.ReadAllBytes(path);
            var h = wav.AsSpan();
            Assert.Equal("RIFF"u8.ToArray(), h[..4].ToArray());
            Assert.Equal((uint)(wav.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(h[4..]));
            Assert.Equal("WAVEfmt "u8.ToArray(), h[8..16].ToArray());
            Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(h[16..]));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h[20..]));
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(h[22..]));
            Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(h[24..]));
            // A stereo frame of 16-bit samples takes 4 bytes, so a second takes 192000. That is
            // both the byte rate here and, for a one-second recording, the data size checked
            // below.
            Assert.Equal((uint)(Rate * 4), BinaryPrimitives.ReadUInt32LittleEndian(h[28..]));
            Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(h[32..]));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(h[34..]));
            Assert.Equal("data"u8.ToArray(), h[36..40].ToArray());
            uint dataBytes = BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
            Assert.Equal((uint)(Rate * 4), dataBytes);
            Assert.Equal(WavWriter.HeaderBytes + dataBytes, (uint)wav.Length);

            // The clip sounds for its half second, then silence.
            short Sample(int frame, int channel) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan()[(44 + (4 * frame) + (2 * channel))..]);
            // Both channels are sampled, ten frames inside each end of the sounding half second
            // and ten frames after it, which keeps clear of the exact edges.
            Assert.Equal(WavWriter.ToPcm16(0.25f), Sample(10, 0));
            Assert.Equal(WavWriter.ToPcm16(0.25f), Sample((Rate / 2) - 10, 1));
            Assert.Equal(0, Sample((Rate / 2) + 10, 0));
        }
        finally
        {
            // Runs even when an assertion fails. The check matters because a failure before the
            // recording starts leaves no folder to delete.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767. Values beyond full scale are held there,
    /// 0.5 gives 16383.5 and rounds up to 16384, and a sample that is not a number becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]
    public void SamplesBecomeSixteenBitClamped(float sample, short expected) => Assert.Equal(expected, WavWriter.ToPcm16(sample));
}
