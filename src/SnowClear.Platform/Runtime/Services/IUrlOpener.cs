namespace SnowClear.Platform.Runtime.Services;

/// <summary>Opens a web address in the player's browser. Only absolute http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the browser; false when it was refused or the launch failed (both logged).</summary>
    bool Open(string? url);
}

/// <summary>Opens nothing: what a runtime has until its host installs an opener.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    public static readonly NullUrlOpener Instance = new();

    public bool Open(string? url) => false;
}
