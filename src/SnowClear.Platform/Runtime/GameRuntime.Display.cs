namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>The window the game wants; the desktop host follows it.</summary>
    public DisplayRequest Display { get; } = new();
}
