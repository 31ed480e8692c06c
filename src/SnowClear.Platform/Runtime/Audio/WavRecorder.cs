namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// Records the game's mix into a stereo WAV file. With no audio device it pulls the mix itself
/// each frame, as many samples as the frame lasted; with a device it records what the device was
/// given. Made by <see cref="AudioSystem.RecordTo"/>.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    public const int DefaultSampleRate = 48000;

    private const int ChunkFrames = 1024;

    private readonly AudioSystem _audio;
    private readonly WavWriter _writer;
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private double _owedFrames;
    private long _framesSinceFlush;
    private bool _disposed;

    internal WavRecorder(AudioSystem audio, string path, int sampleRate)
    {
        if (sampleRate is < 8000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        }
        _audio = audio;
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _writer = new WavWriter(File.Create(Path), 2, sampleRate);
        SampleRate = sampleRate;
    }

    public string Path { get; }
    public int SampleRate { get; }
    public long FramesWritten => _writer.FramesWritten;
    public float Seconds => (float)FramesWritten / SampleRate;

    /// <summary>Mixes and writes <paramref name="seconds"/> of sound (fractions of a sample carry over).</summary>
    internal void Pull(float seconds)
    {
        if (_disposed || !(seconds > 0f))
        {
            return;
        }
        _owedFrames += seconds * (double)SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var span = _chunk.AsSpan(0, n * 2);
            _audio.Mix(span, SampleRate);
            Write(span);
            frames -= n;
        }
    }

    /// <summary>What a device was given; other sample rates are not ours to record.</summary>
    internal void Append(ReadOnlySpan<float> stereo, int sampleRate)
    {
        if (!_disposed && sampleRate == SampleRate)
        {
            Write(stereo);
        }
    }

    private void Write(ReadOnlySpan<float> stereo)
    {
        _writer.Write(stereo);
        _framesSinceFlush += stereo.Length / 2;
        if (_framesSinceFlush >= SampleRate)
        {
            _framesSinceFlush = 0;
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _writer.Dispose();
        }
    }
}
