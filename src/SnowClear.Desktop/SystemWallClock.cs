using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop;

/// <summary>The computer's clock, for time stamps in files; the game itself runs on its own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
