using System.Runtime.InteropServices;

namespace SnowClear.Desktop;

/// <summary>
/// Asks the X server for a connection before the window library does: with DISPLAY set but no
/// server answering, the library would take the process down instead of failing.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display answers (or this is not Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            // Without Xlib the window library fails on its own, with its own message.
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection = open(null);
        if (connection == 0)
        {
            return $"no X server answers on DISPLAY={display}";
        }
        close(connection);
        return null;
    }
}
