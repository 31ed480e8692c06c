using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services;

/// <summary>
/// The runtime behind the static entry points of the service wrappers (<see cref="CustomAnalytics"/>'s
/// two-string calls and <see cref="VornikAds.Instance"/>'s search). The host binds it once, right
/// after making the runtime; a test binds its own host's runtime and unbinds after.
/// </summary>
public static class ServiceRuntime
{
    public static GameRuntime? Current { get; private set; }

    public static void Bind(GameRuntime? runtime) => Current = runtime;

    internal static GameRuntime Require() => Current
        ?? throw new InvalidOperationException("No runtime is bound for the ads and analytics wrappers: call ServiceRuntime.Bind(runtime) after making the runtime.");
}
