using Raylib_cs;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Audio;

/// <summary>
/// Plays the runtime's mix through one raylib audio stream that we refill from the main thread
/// each frame. Without a sound card it runs silent after one log line: raylib's audio calls on a
/// device that failed to open can take the process down, so none are made.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public const int SampleRate = 48000;

    // One sub-buffer of the stream's two: ~43 ms, room for frames up to about 24 fps before a gap.
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly TraceLogLevel _raylibLogLevel;
    private GameRuntime? _runtime;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;

    /// <param name="raylibLogLevel">raylib's log level to restore after opening the device quietly.</param>
    public DesktopAudio(TraceLogLevel raylibLogLevel = TraceLogLevel.Warning)
    {
        _raylibLogLevel = raylibLogLevel;
    }

    /// <summary>True once a device plays our stream; false when running silent.</summary>
    public bool HasDevice => _streamOpen;

    public bool Started => _runtime != null;

    /// <summary>Opens the device and the stream, or settles for silence. Safe to call with no sound card.</summary>
    public void Start(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_runtime != null)
        {
            return;
        }
        _runtime = runtime;
        AlsaErrors? alsa = null;
        try
        {
            // raylib prints several warnings of its own when there is no device, and ALSA some
            // thirty lines more; our one line says it all, the log file keeps ALSA's.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            alsa = AlsaErrors.Catch();
            Raylib.InitAudioDevice();
            alsa?.Dispose();
            _deviceOpen = Raylib.IsAudioDeviceReady();
            if (_deviceOpen)
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
                _streamOpen = Raylib.IsAudioStreamValid(_stream);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _deviceOpen = false;
            _streamOpen = false;
        }
        finally
        {
            alsa?.Dispose();
            Raylib.SetTraceLogLevel(_raylibLogLevel);
        }
        foreach (string line in alsa?.Lines ?? [])
        {
            runtime.Log.Debug(line);
        }

        if (!_streamOpen)
        {
            if (_deviceOpen)
            {
                Raylib.CloseAudioDevice();
                _deviceOpen = false;
            }
            runtime.Log.Info("Audio: no sound device, the game runs silent.");
            return;
        }
        runtime.Audio.OutputAttached = true;
        Refill();
        Raylib.PlayAudioStream(_stream);
        runtime.Log.Info($"Audio: {SampleRate} Hz stereo, {BufferFrames}-frame buffers.");
    }

    /// <summary>Once a frame, after the runtime's frame: refills whichever stream buffers have played.</summary>
    public void Update()
    {
        if (_streamOpen)
        {
            Refill();
        }
    }

    public void Stop()
    {
        if (_streamOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
        if (_runtime != null)
        {
            _runtime.Audio.OutputAttached = false;
            _runtime = null;
        }
    }

    public void Dispose() => Stop();

    private unsafe void Refill()
    {
        // Two sub-buffers: never more than two refills, even if the device reports oddly.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            // A photo break holds the sound where it is, as it holds everything else.
            if (_runtime!.Photo.IsActive)
            {
                Array.Clear(_buffer);
            }
            else
            {
                _runtime.Audio.Mix(_buffer, SampleRate);
            }
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }
}
