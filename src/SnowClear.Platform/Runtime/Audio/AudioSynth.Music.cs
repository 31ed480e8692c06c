namespace SnowClear.Platform.Runtime.Audio;

/// <summary>A short piece of music to loop: a melody over one chord per bar, written as semitones from A4.</summary>
/// <param name="Melody">One entry per beat; <see cref="AudioSynth.Rest"/> holds the beat silent.</param>
/// <param name="Chords">One chord per bar (three or four semitones each); bars repeat when the melody is longer.</param>
/// <param name="BeatSeconds">Length of one melody note.</param>
/// <param name="BeatsPerBar">Melody notes under one chord.</param>
public sealed record Tune(int[] Melody, int[][] Chords, float BeatSeconds, int BeatsPerBar = 4)
{
    public float Seconds => Melody.Length * BeatSeconds;
}

public static partial class AudioSynth
{
    /// <summary>A melody beat with no note.</summary>
    public const int Rest = int.MinValue;

    /// <summary>
    /// Renders a tune as a loop: a soft triangle melody, a sine pad holding each bar's chord and its
    /// root an octave down. Every note fades in and out inside its own span, so the end meets the
    /// start without a click.
    /// </summary>
    public static AudioClip Music(string name, Tune tune, float volume = 0.7f, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(tune);
        if (tune.Melody.Length == 0 || tune.Chords.Length == 0 || !(tune.BeatSeconds > 0f) || tune.BeatsPerBar < 1)
        {
            throw new ArgumentException("A tune needs notes, chords and a beat.", nameof(tune));
        }
        int beat = FrameCount(tune.BeatSeconds, sampleRate);
        int bar = beat * tune.BeatsPerBar;
        int bars = (tune.Melody.Length + tune.BeatsPerBar - 1) / tune.BeatsPerBar;
        return Deferred(name, beat * tune.Melody.Length, sampleRate, () =>
        {
            var data = new float[beat * tune.Melody.Length];
            for (int k = 0; k < tune.Melody.Length; k++)
            {
                if (tune.Melody[k] != Rest)
                {
                    AddNote(data, k * beat, beat, Pitch(tune.Melody[k]), SynthWave.Triangle, 0.02f, tune.BeatSeconds * 0.6f, 0.5f, sampleRate);
                }
            }
            for (int b = 0; b < bars; b++)
            {
                var chord = tune.Chords[b % tune.Chords.Length];
                int start = b * bar;
                int length = Math.Min(bar, data.Length - start);
                float attack = tune.BeatSeconds * 0.5f;
                float release = tune.BeatSeconds;
                foreach (int semitone in chord)
                {
                    AddNote(data, start, length, Pitch(semitone - 12), SynthWave.Sine, attack, release, 0.16f, sampleRate);
                }
                if (chord.Length > 0)
                {
                    AddNote(data, start, length, Pitch(chord[0] - 24), SynthWave.Sine, attack, release, 0.3f, sampleRate);
                }
            }
            Normalize(data, volume);
            return data;
        });
    }

    /// <summary>The main menu's theme: a bright, unhurried tune in C major, 16 s a round.</summary>
    public static AudioClip MenuTheme(string name = "menu theme", int sampleRate = 22050)
    {
        const int R = Rest;
        int[] c = [3, 7, 10], g = [-2, 2, 5], a = [0, 3, 7], f = [-4, 0, 3];
        var tune = new Tune(
            [3, 7, 10, 7, 5, 2, R, -2, 0, 3, 7, 3, 8, 7, 5, R,
             3, 7, 10, 12, 10, 7, 5, 7, 8, 7, 5, 3, 2, -2, 3, R],
            [c, g, a, f, c, g, f, c], 0.5f);
        return Music(name, tune, 0.65f, sampleRate);
    }

    /// <summary>Under a level: slow, low and sparse so it never fights the engines; 24 s a round.</summary>
    public static AudioClip LevelLoop(string name = "level loop", int sampleRate = 22050)
    {
        const int R = Rest;
        int[] am = [0, 3, 7], f = [-4, 0, 3], c = [3, 7, 10], g = [-2, 2, 5];
        var tune = new Tune(
            [0, R, 3, R, 7, R, 5, R, 3, R, R, R, 0, R, -2, R,
             3, R, 7, R, 10, R, 7, R, 5, R, 2, R, -2, R, R, R],
            [am, f, c, g], 0.75f);
        return Music(name, tune, 0.5f, sampleRate);
    }

    private static float Pitch(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static void AddNote(float[] data, int start, int n, float frequency, SynthWave wave, float attack, float release, float volume, int sampleRate)
    {
        double phase = 0;
        double step = frequency / sampleRate;
        float a = MathF.Max(1f, attack * sampleRate);
        float r = MathF.Max(1f, release * sampleRate);
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i / a, (n - 1 - i) / r));
            data[start + i] += Oscillator(wave, phase) * MathF.Max(0f, env) * volume;
            phase += step;
            phase -= Math.Floor(phase);
        }
    }
}
