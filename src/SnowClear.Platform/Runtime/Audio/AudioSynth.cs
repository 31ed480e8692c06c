namespace SnowClear.Platform.Runtime.Audio;

public enum SynthWave
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// Makes the game's sounds from code, the same samples on every run (noise comes from a seeded
/// generator, never the clock). Loops are seamless: the last sample leads into the first.
/// </summary>
public static partial class AudioSynth
{
    public const int DefaultSampleRate = 44100;

    // Long enough to hide the seam of noisy loops, short next to any loop we make.
    private const float LoopCrossfadeSeconds = 0.05f;

    // ---------------------------------------------------------------- tones

    /// <summary>A note with a linear attack and release (clicks, beeps).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, SynthWave wave = SynthWave.Sine,
        float attack = 0.005f, float release = 0.05f, float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        int n = FrameCount(seconds, sampleRate);
        return Deferred(name, n, sampleRate, () =>
        {
            var data = new float[n];
            WriteNote(data, 0, n, frequency, wave, attack, release, volume, sampleRate);
            return data;
        });
    }

    /// <summary>Notes one after another, each with its own envelope (jingles).</summary>
    public static AudioClip Sequence(string name, ReadOnlySpan<float> frequencies, float noteSeconds, SynthWave wave = SynthWave.Triangle,
        float volume = 0.7f, int sampleRate = DefaultSampleRate)
    {
        int per = FrameCount(noteSeconds, sampleRate);
        float[] notes = frequencies.ToArray();
        return Deferred(name, per * Math.Max(1, notes.Length), sampleRate, () =>
        {
            var data = new float[per * Math.Max(1, notes.Length)];
            for (int k = 0; k < notes.Length; k++)
            {
                WriteNote(data, k * per, per, notes[k], wave, 0.01f, noteSeconds * 0.4f, volume, sampleRate);
            }
            return data;
        });
    }

    /// <summary>A steady tone that loops without a seam (its pitch is rounded to fit the loop).</summary>
    public static AudioClip ToneLoop(string name, float frequency, float seconds, SynthWave wave = SynthWave.Sine,
        float volume = 0.5f, int sampleRate = DefaultSampleRate)
    {
        double f = FitToLoop(frequency, seconds);
        return Loop(name, seconds, sampleRate, volume, (i, t) => Oscillator(wave, f * t));
    }

    // ---------------------------------------------------------------- noise

    /// <summary>Band-limited noise that swells in and dies away (scoops, thuds, splashes).</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float lowCut, float highCut, float attack = 0.01f,
        float decayPerSecond = 6f, float volume = 0.8f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        int n = FrameCount(seconds, sampleRate);
        return Deferred(name, n, sampleRate, () =>
        {
            var data = new float[n];
            var noise = new Band(lowCut, highCut, sampleRate);
            var rng = new NoiseSource(seed);
            float attackFrames = MathF.Max(1f, attack * sampleRate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / sampleRate;
                float env = i < attackFrames ? i / attackFrames : MathF.Exp(-decayPerSecond * (t - attack));
                data[i] = noise.Next(rng.Next()) * env;
            }
            FadeEdges(data, sampleRate, 0f, 0.005f);
            Normalize(data, volume);
            return data;
        });
    }

    /// <summary>Steady band-limited noise as a seamless loop (snow sliding off a bed).</summary>
    public static AudioClip NoiseLoop(string name, float seconds, float lowCut, float highCut, float volume = 0.5f,
        int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var noise = new Band(lowCut, highCut, sampleRate);
        var rng = new NoiseSource(seed);
        // Slow swells keep a short loop from sounding like one.
        double swell = FitToLoop(1.3f, seconds);
        return Loop(name, seconds, sampleRate, volume,
            (i, t) => noise.Next(rng.Next()) * (0.8f + (0.2f * MathF.Sin((float)(Math.Tau * swell * t)))));
    }

    // ---------------------------------------------------------------- machines

    /// <summary>
    /// A diesel idle as a seamless loop; the source's pitch raises it with the revs. The firing
    /// rate and its harmonics fit the loop exactly; the rumble is crossfaded at the seam.
    /// </summary>
    public static AudioClip MotorHum(string name, float firingFrequency = 42f, float seconds = 2f, float volume = 0.6f,
        int seed = 7, int sampleRate = DefaultSampleRate)
    {
        double f0 = FitToLoop(firingFrequency, seconds);
        double wobble = FitToLoop(2.5f, seconds);
        var rng = new NoiseSource(seed);
        var phases = new double[10];
        for (int k = 0; k < phases.Length; k++)
        {
            phases[k] = (rng.Next() + 1f) * Math.PI;
        }
        var rumble = new Band(30f, 600f, sampleRate);
        var tone = new LowPass(2500f, sampleRate);
        return Loop(name, seconds, sampleRate, volume, (i, t) =>
        {
            double s = 0;
            for (int k = 1; k <= phases.Length; k++)
            {
                double amp = k == 2 ? 1.0 : k == 1 ? 0.7 : 0.9 / k;
                s += amp * Math.Sin((Math.Tau * k * f0 * t) + phases[k - 1]);
            }
            double firing = Math.Pow(0.5 + (0.5 * Math.Cos(Math.Tau * f0 * t)), 6);
            s += 1.6 * firing * rumble.Next(rng.Next());
            s *= 1.0 + (0.08 * Math.Sin(Math.Tau * wobble * t));
            return tone.Next((float)s);
        });
    }

    /// <summary>A hydraulic pump whine with a faint vibrato and oil hiss, as a seamless loop.</summary>
    public static AudioClip HydraulicWhine(string name, float frequency = 380f, float seconds = 2f, float volume = 0.45f,
        int seed = 11, int sampleRate = DefaultSampleRate)
    {
        double f = FitToLoop(frequency, seconds);
        double vibrato = FitToLoop(5f, seconds);
        double ripple = FitToLoop(frequency / 9f, seconds);
        double depth = 0.006 * f / vibrato;
        var hiss = new Band(1500f, 5000f, sampleRate);
        var rng = new NoiseSource(seed);
        return Loop(name, seconds, sampleRate, volume, (i, t) =>
        {
            double phase = (Math.Tau * f * t) + (depth * Math.Sin(Math.Tau * vibrato * t));
            double s = Math.Sin(phase) + (0.45 * Math.Sin(2 * phase)) + (0.2 * Math.Sin(3 * phase));
            s *= 1.0 + (0.2 * Math.Sin(Math.Tau * ripple * t));
            return (float)s + (0.9f * hiss.Next(rng.Next()));
        });
    }

    /// <summary>A part hitting its stop: a falling thump, a few metallic partials and a click.</summary>
    public static AudioClip Clunk(string name, float volume = 0.85f, int seed = 3, int sampleRate = DefaultSampleRate)
    {
        int n = FrameCount(0.45f, sampleRate);
        return Deferred(name, n, sampleRate, () =>
        {
            ReadOnlySpan<float> partials = [287f, 651f, 1103f, 1720f];
            ReadOnlySpan<float> amps = [0.5f, 0.35f, 0.25f, 0.15f];
            ReadOnlySpan<float> decays = [18f, 24f, 30f, 40f];
            var data = new float[n];
            var click = new LowPass(3000f, sampleRate);
            var rng = new NoiseSource(seed);
            double thumpPhase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                double thumpFreq = 45 + (40 * Math.Exp(-t * 30));
                thumpPhase += Math.Tau * thumpFreq / sampleRate;
                double s = Math.Sin(thumpPhase) * Math.Exp(-t * 14);
                for (int k = 0; k < partials.Length; k++)
                {
                    s += amps[k] * Math.Sin(Math.Tau * partials[k] * t) * Math.Exp(-t * decays[k]);
                }
                s += 0.8 * click.Next(rng.Next()) * Math.Exp(-t * 120);
                data[i] = (float)s;
            }
            FadeEdges(data, sampleRate, 0.001f, 0.01f);
            Normalize(data, volume);
            return data;
        });
    }

    /// <summary>A rifle shot: a sharp crack, a body of low noise, a boom and a decaying tail with one echo.</summary>
    public static AudioClip Gunshot(string name, float volume = 0.95f, int seed = 5, int sampleRate = DefaultSampleRate)
    {
        int n = FrameCount(1.2f, sampleRate);
        return Deferred(name, n, sampleRate, () =>
        {
            var data = new float[n];
            var crack = new Band(1500f, 9000f, sampleRate);
            var body = new LowPass(1500f, sampleRate);
            var tail = new LowPass(350f, sampleRate);
            var rng = new NoiseSource(seed);
            double boomPhase = 0;
            int echoDelay = (int)(0.18f * sampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                float w = rng.Next();
                boomPhase += Math.Tau * (50 + (30 * Math.Exp(-t * 20))) / sampleRate;
                double s = crack.Next(w) * 3.0 * Math.Exp(-t * 70);
                s += body.Next(w) * 1.6 * Math.Exp(-t * 14);
                s += Math.Sin(boomPhase) * 0.9 * Math.Exp(-t * 9);
                s += tail.Next(w) * 1.2 * Math.Exp(-t * 3.5);
                if (i >= echoDelay)
                {
                    s += 0.3 * data[i - echoDelay];
                }
                data[i] = (float)s;
            }
            FadeEdges(data, sampleRate, 0.0005f, 0.02f);
            Normalize(data, volume);
            return data;
        });
    }

    /// <summary>A bucket biting into snow: a soft push of low noise with a scatter of crunchy grains.</summary>
    public static AudioClip SnowScoop(string name, float seconds = 0.7f, float volume = 0.8f, int seed = 9, int sampleRate = DefaultSampleRate)
    {
        int n = FrameCount(seconds, sampleRate);
        return Deferred(name, n, sampleRate, () =>
        {
            var data = new float[n];
            var body = new Band(60f, 400f, sampleRate);
            var grit = new Band(900f, 5000f, sampleRate);
            var rng = new NoiseSource(seed);
            float grain = 0f;
            float grainDecay = MathF.Exp(-1f / (0.006f * sampleRate));
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / sampleRate;
                float progress = t / seconds;
                // Grains come thickest in the middle of the bite.
                float density = 250f * MathF.Sin(MathF.PI * progress) / sampleRate;
                if ((rng.Next() * 0.5f) + 0.5f < density)
                {
                    grain = 0.4f + (0.6f * ((rng.Next() * 0.5f) + 0.5f));
                }
                grain *= grainDecay;
                float w = rng.Next();
                float swell = MathF.Sin(MathF.PI * MathF.Min(1f, progress * 1.4f));
                data[i] = (body.Next(w) * 2.5f * swell) + (grit.Next(w) * 3f * grain);
            }
            FadeEdges(data, sampleRate, 0.01f, 0.03f);
            Normalize(data, volume);
            return data;
        });
    }

    /// <summary>A short, soft button tick for menus.</summary>
    public static AudioClip UiClick(string name, float volume = 0.6f, int sampleRate = DefaultSampleRate)
        => Tone(name, 1320f, 0.045f, SynthWave.Triangle, 0.002f, 0.035f, volume, sampleRate);

    // ---------------------------------------------------------------- helpers

    /// <summary>The nearest frequency with a whole number of cycles in the loop, so it repeats without a seam.</summary>
    public static double FitToLoop(float frequency, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(frequency))
        {
            return 0;
        }
        return Math.Max(1, Math.Round(frequency * seconds)) / seconds;
    }

    /// <summary>
    /// Runs a generator a little past the loop's end and crossfades that overrun into the start,
    /// so the first sample continues the last one (filters and noise included).
    /// </summary>
    private static AudioClip Loop(string name, float seconds, int sampleRate, float volume, Func<int, double, float> generate)
    {
        int n = FrameCount(seconds, sampleRate);
        return Deferred(name, n, sampleRate, () => RenderLoop(n, sampleRate, volume, generate));
    }

    private static float[] RenderLoop(int n, int sampleRate, float volume, Func<int, double, float> generate)
    {
        int fade = Math.Min(n / 4, (int)(LoopCrossfadeSeconds * sampleRate));
        var raw = new float[n + fade];
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = generate(i, (double)i / sampleRate);
        }
        var data = new float[n];
        Array.Copy(raw, data, n);
        for (int i = 0; i < fade; i++)
        {
            // Equal power: the two halves are unrelated noise as often as they are the same tone.
            float x = (float)i / fade * MathF.PI * 0.5f;
            data[i] = (raw[i] * MathF.Sin(x)) + (raw[n + i] * MathF.Cos(x));
        }
        Normalize(data, volume);
        return data;
    }

    /// <summary>A mono clip of <paramref name="frames"/> frames, made the first time it is mixed or read.</summary>
    private static AudioClip Deferred(string name, int frames, int sampleRate, Func<float[]> render)
        => new(name, frames, 1, sampleRate, render);

    private static void WriteNote(float[] data, int start, int n, float frequency, SynthWave wave, float attack, float release, float volume, int sampleRate)
    {
        double phase = 0;
        double step = Math.Max(0f, frequency) / sampleRate;
        float a = MathF.Max(1f, attack * sampleRate);
        float r = MathF.Max(1f, release * sampleRate);
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i / a, (n - 1 - i) / r));
            data[start + i] = Oscillator(wave, phase) * MathF.Max(0f, env) * volume;
            phase += step;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>One cycle per unit of <paramref name="cycles"/>.</summary>
    private static float Oscillator(SynthWave wave, double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        return wave switch
        {
            SynthWave.Square => p < 0.5 ? 0.7f : -0.7f,
            SynthWave.Saw => (float)((2 * p) - 1) * 0.8f,
            SynthWave.Triangle => (float)(1 - (4 * Math.Abs(p - 0.5))),
            _ => (float)Math.Sin(Math.Tau * p),
        };
    }

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        }
        return Math.Max(1, (int)MathF.Round(Mathf.Clamp(seconds, 0.001f, 60f) * sampleRate));
    }

    private static void FadeEdges(float[] data, int sampleRate, float fadeIn, float fadeOut)
    {
        int fi = Math.Min(data.Length, (int)(fadeIn * sampleRate));
        int fo = Math.Min(data.Length, (int)(fadeOut * sampleRate));
        for (int i = 0; i < fi; i++)
        {
            data[i] *= (float)i / fi;
        }
        for (int i = 0; i < fo; i++)
        {
            data[data.Length - 1 - i] *= (float)i / fo;
        }
    }

    private static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (float s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-9f)
        {
            float k = Mathf.Clamp(peak, 0f, 1f) / max;
            for (int i = 0; i < data.Length; i++)
            {
                data[i] *= k;
            }
        }
    }

    /// <summary>White noise in [-1, 1) from a xorshift generator: the same stream for the same seed everywhere.</summary>
    private sealed class NoiseSource(int seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    private sealed class LowPass(float cutoff, int sampleRate)
    {
        private readonly float _a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, cutoff) / sampleRate);
        private float _y;

        public float Next(float x) => _y += _a * (x - _y);
    }

    /// <summary>Two one-pole stages each way: gentle, but enough to shape noise.</summary>
    private sealed class Band(float lowCut, float highCut, int sampleRate)
    {
        private readonly LowPass _hp1 = new(lowCut, sampleRate);
        private readonly LowPass _hp2 = new(lowCut, sampleRate);
        private readonly LowPass _lp1 = new(highCut, sampleRate);
        private readonly LowPass _lp2 = new(highCut, sampleRate);

        public float Next(float x)
        {
            float h = x - _hp1.Next(x);
            h -= _hp2.Next(h);
            return _lp2.Next(_lp1.Next(h));
        }
    }
}
