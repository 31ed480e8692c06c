using System.Diagnostics;

namespace SnowClear.Platform.Kits.Web;

/// <summary>
/// Hands an address to the desktop's browser: <c>xdg-open</c> on Linux and the BSDs, <c>open</c>
/// on macOS, the shell's default handler on Windows. The address is the only argument and no
/// shell command line is ever built from it.
/// </summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(Uri address)
    {
        string url = address.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }
}
