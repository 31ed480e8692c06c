using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Replay;

/// <summary>
/// The saved replays as the menus reach them: the host puts one in the runtime with its folder
/// and plays what the replay menu asks for. Without one the menu lists nothing.
/// </summary>
public sealed class ReplayShelf(ReplayLibrary library) : IRuntimeSystem
{
    private string? _request;

    public ReplayLibrary Library { get; } = library;

    public static ReplayShelf? Of(GameRuntime runtime) => runtime.GetSystem<ReplayShelf>();

    /// <summary>Asks the host to play the replay at <paramref name="path"/> in its player.</summary>
    public void RequestPlay(string path) => _request = path;

    private readonly Dictionary<string, string> _failed = new(StringComparer.Ordinal);

    /// <summary>Counts up each time a play fails, so an open menu knows to show it.</summary>
    public int Failures { get; private set; }

    /// <summary>The host's word that the replay could not be played, and why; the menu shows it on its row.</summary>
    public void PlayFailed(string path, string reason)
    {
        _failed[path] = reason;
        Failures++;
    }

    /// <summary>Why the replay at <paramref name="path"/> could not be played when it was last tried, if it could not.</summary>
    public string? FailureOf(string path) => _failed.GetValueOrDefault(path);

    /// <summary>The replay asked for since the last call, if any (the host calls it after each frame).</summary>
    public string? TakeRequest()
    {
        string? path = _request;
        _request = null;
        return path;
    }
}
