using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SnowClear.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing off stderr while the sound device opens. Without a sound card
/// libasound prints some thirty lines about the cards it cannot find before raylib's audio gives
/// up; we catch them instead and write them to the log file, so the console keeps our one line.
/// Where there is no libasound (or no such entry point) nothing is done.
/// </summary>
internal sealed unsafe class AlsaErrors : IDisposable
{
    private static readonly object Gate = new();
    private static List<string>? _caught;

    private readonly delegate* unmanaged[Cdecl]<nint, int> _setHandler;

    private AlsaErrors(delegate* unmanaged[Cdecl]<nint, int> setHandler) => _setHandler = setHandler;

    /// <summary>The lines ALSA reported while caught, as "file:line (function) format".</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>Starts catching; null when this machine has no libasound to ask.</summary>
    public static AlsaErrors? Catch()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out nint library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export))
        {
            return null;
        }
        lock (Gate)
        {
            _caught = [];
        }
        var catcher = new AlsaErrors((delegate* unmanaged[Cdecl]<nint, int>)export);
        delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler = &OnError;
        catcher._setHandler((nint)handler);
        return catcher;
    }

    /// <summary>Gives ALSA its own printer back and keeps what it caught in <see cref="Lines"/>.</summary>
    public void Dispose()
    {
        if (_caught == null)
        {
            return;
        }
        _setHandler(0);
        lock (Gate)
        {
            Lines = _caught;
            _caught = null;
        }
    }

    // ALSA's handler is variadic; the format's arguments follow these five and are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(byte* file, int line, byte* function, int err, byte* format)
    {
        string text = $"ALSA: {Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)}) {Marshal.PtrToStringUTF8((nint)format)}";
        lock (Gate)
        {
            _caught?.Add(text);
        }
    }
}
