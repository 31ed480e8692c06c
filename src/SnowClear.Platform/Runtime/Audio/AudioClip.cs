namespace SnowClear.Platform.Runtime;

/// <summary>
/// A sound held in memory: 32-bit float PCM, mono or stereo (interleaved left, right), at its own
/// sample rate. Clips are immutable once made, so many voices can read one clip.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }
        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Stereo samples come in left-right pairs.", nameof(samples));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            // A NaN would poison every mix it touches.
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }
        Name = name ?? "";
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    public float Length => (float)Frames / SampleRate;

    /// <summary>The interleaved samples; read-only by contract.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
