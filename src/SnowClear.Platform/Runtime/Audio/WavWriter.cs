/*
 * Converts float samples to 16-bit PCM and streams them out behind a WAV header. The constructor
 * writes a header with zero sizes at the stream's current position, and each write appends samples
 * and adds to a running byte count. Flushing uses that count to find the header again and rewrite
 * it, so nothing else may move the stream while a writer owns it. Disposing flushes one last time,
 * then closes the stream unless told to leave it open.
 */
using System.Buffers.Binary;

namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// Writes 16-bit PCM WAV. Streams samples as they come; the header's sizes are patched on every
/// <see cref="Flush"/>, so a file cut short by a crash still opens with what was written.
/// </summary>
public sealed class WavWriter : IDisposable
{
    public const int HeaderBytes = 44;

    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private bool _disposed;

    public WavWriter(Stream stream, int channels, int sampleRate, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels));
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }
        _stream = stream;
        _leaveOpen = leaveOpen;
        Channels = channels;
        SampleRate = sampleRate;
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, 0);
        _stream.Write(header);
    }

    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Two bytes per sample; the division drops an incomplete frame, so 6 bytes of stereo count as
    /// 1 frame.
    /// </summary>
    public long FramesWritten => _dataBytes / (2 * Channels);

    /// <summary>Writes interleaved samples, clamped to [-1, 1].</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // RIFF sizes are 32-bit: stop quietly at 4 GB rather than write a broken file.
        long room = (uint.MaxValue - HeaderBytes - _dataBytes) / 2;
        if (interleaved.Length > room)
        {
            // Cuts to whole frames so the channels stay aligned: with room for 5 stereo samples, 4
            // are kept.
            interleaved = interleaved[..(int)Math.Max(0, room - (room % Channels))];
        }
        while (interleaved.Length > 0)
        {
            // The buffer holds 4096 samples, so 10000 go out as 4096, 4096 and 1808.
            int count = Math.Min(interleaved.Length, _buffer.Length / 2);
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), ToPcm16(interleaved[i]));
            }
            _stream.Write(_buffer, 0, 2 * count);
            _dataBytes += 2 * count;
            interleaved = interleaved[count..];
        }
    }

    /// <summary>Brings the header up to date and flushes the stream.</summary>
    public void Flush()
    {
        // A stream that can't seek keeps the zero sizes from the constructor.
        if (_stream.CanSeek)
        {
            long end = _stream.Position;
            Span<byte> header = stackalloc byte[HeaderBytes];
            FillHeader(header, _dataBytes);
            // Counting back from the end allows a header that isn't at position 0: end 152 with 8
            // data bytes gives 100.
            _stream.Position = end - HeaderBytes - _dataBytes;
            _stream.Write(header);
            _stream.Position = end;
        }
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Must come before the stream is closed, since it patches in the final sizes.
        Flush();
        _disposed = true;
        if (!_leaveOpen)
        {
            _stream.Dispose();
        }
    }

    /// <summary>Saves a clip as a WAV file (for listening to what the synth made).</summary>
    public static void WriteFile(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        using var writer = new WavWriter(file, clip.Channels, clip.SampleRate);
        writer.Write(clip.Samples);
    }

    public static short ToPcm16(float sample)
    {
        // NaN and infinities become silence.
        float s = float.IsFinite(sample) ? Mathf.Clamp(sample, -1f, 1f) : 0f;
        // Scaling by 32767 keeps both signs symmetric: -1 gives -32767, and -32768 is never
        // produced.
        return (short)MathF.Round(s * short.MaxValue);
    }

    private void FillHeader(Span<byte> h, long dataBytes)
    {
        int blockAlign = Channels * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        // Bytes per second: 48000 Hz stereo gives 48000 * 4 = 192000.
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }
}
