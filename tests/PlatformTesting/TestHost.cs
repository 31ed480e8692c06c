using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;

namespace SnowClear.Testing;

/// <summary>Small scene fixtures for focused runtime tests.</summary>
public static class TestHost
{
    /// <summary>A host whose build list is the given builders, named "Scene0", "Scene1", ...; scene 0 is loaded.</summary>
    public static HeadlessHost WithScenes(params Action<Scene>[] builders)
    {
        var host = new HeadlessHost(builders.Select((b, i) => new SceneDefinition($"Scene{i}", b)));
        host.Load(0);
        return host;
    }

    /// <summary>A host with one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost With(Action<Scene> build) => WithScenes(build);

    public static bool HasLogged(this HeadlessHost host, string message) => host.LogLines.Contains(message);

    public static IEnumerable<string> Errors(this HeadlessHost host)
        => host.LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
}
