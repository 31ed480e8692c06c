using System.ComponentModel;
using System.Text;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Web;

/// <summary>
/// The checking front of every browser launch: an address must parse as an absolute http or
/// https URI with a host and hold no blanks or control characters; anything else is refused with
/// a log line and never reaches the launcher.
/// </summary>
public sealed class UrlOpener(IUrlLauncher launcher, Log log) : IUrlOpener
{
    public const int MaxLength = 2048;

    public IUrlLauncher Launcher { get; } = launcher;

    public bool Open(string? url)
    {
        if (!TryCheck(url, out var address, out string why))
        {
            log.Info($"Refused to open '{Printable(url)}': {why}");
            return false;
        }
        try
        {
            Launcher.Launch(address);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Error($"Could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> may be opened, and the normalised address if so.</summary>
    public static bool TryCheck(string? url, out Uri address, out string why)
    {
        address = null!;
        if (string.IsNullOrEmpty(url))
        {
            why = "empty address";
            return false;
        }
        if (url.Length > MaxLength)
        {
            why = "address too long";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                why = "blank or control character in the address";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            why = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            why = $"only http and https addresses are opened, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            why = "no host in the address";
            return false;
        }
        address = parsed;
        why = "";
        return true;
    }

    // A refused address may carry line breaks; keep the log one line per message.
    private static string Printable(string? url)
    {
        if (url == null)
        {
            return "";
        }
        var sb = new StringBuilder(Math.Min(url.Length, 200));
        foreach (char c in url.Length > 200 ? url[..200] : url)
        {
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        }
        return sb.ToString();
    }
}
