using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>Sky, ambient light, fog and falling snow of what is on screen.</summary>
    public RenderEnvironment Rendering { get; } = new();
}
