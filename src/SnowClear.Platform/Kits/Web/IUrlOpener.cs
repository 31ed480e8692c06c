namespace SnowClear.Platform.Kits.Web;

/// <summary>Opens a web address in the player's browser. Only absolute http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the browser; false when it was refused or the launch failed (both logged).</summary>
    bool Open(string? url);
}

/// <summary>Starts the browser for an address the front has already checked.</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}

/// <summary>Launches nothing and remembers what it was asked to open: tests and the headless host.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _launched = [];

    public IReadOnlyList<Uri> Launched => _launched;

    public void Launch(Uri address) => _launched.Add(address);
}
