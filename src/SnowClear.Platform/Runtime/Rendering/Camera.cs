namespace SnowClear.Platform.Runtime;

// Placeholder until the renderer's camera lands.
public sealed class Camera : Component
{
}
