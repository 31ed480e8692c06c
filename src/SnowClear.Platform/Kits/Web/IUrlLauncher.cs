namespace SnowClear.Platform.Kits.Web;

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
