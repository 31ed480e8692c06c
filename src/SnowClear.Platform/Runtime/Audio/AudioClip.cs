namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// A sound held in memory: 32-bit float PCM, mono or stereo (interleaved left, right), at its own
/// sample rate. Clips are immutable once made, so many voices can read one clip. A synthesized clip
/// knows its length at once but makes its samples the first time they are read: a run that never
/// mixes (headless, no recording) never pays for them.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly Lock _renderLock = new();

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Stereo samples come in left-right pairs.", nameof(samples));
        }
        Frames = samples.Length / channels;
        _samples = Sanitize(samples);
    }

    /// <summary>A clip of <paramref name="frames"/> sample frames whose samples <paramref name="render"/> makes when first read.</summary>
    internal AudioClip(string name, int frames, int channels, int sampleRate, Func<float[]> render)
        : this(name, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Frames = frames;
        _render = render;
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }
        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        }
        Name = name ?? "";
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames { get; }

    public float Length => (float)Frames / SampleRate;

    /// <summary>The interleaved samples; read-only by contract.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => Volatile.Read(ref _samples) ?? Render();

    private float[] Render()
    {
        lock (_renderLock)
        {
            if (_samples == null)
            {
                float[] made = _render!();
                if (made.Length != Frames * Channels)
                {
                    throw new InvalidOperationException($"Clip '{Name}' rendered {made.Length} samples, not the {Frames * Channels} it promised.");
                }
                Volatile.Write(ref _samples, Sanitize(made));
                _render = null;
            }
            return _samples;
        }
    }

    private static float[] Sanitize(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // A NaN would poison every mix it touches.
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }
        return samples;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
