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

    /// <summary>The replay asked for since the last call, if any (the host calls it after each frame).</summary>
    public string? TakeRequest()
    {
        string? path = _request;
        _request = null;
        return path;
    }
}
