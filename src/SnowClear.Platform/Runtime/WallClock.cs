namespace SnowClear.Platform.Runtime;

/// <summary>
/// The time of day, for records that people read later (analytics lines). Play never reads it:
/// the game's own clock is <see cref="GameTime"/>. The desktop host passes the system clock.
/// </summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
}

/// <summary>A wall clock that moves only when told to; tests and tools use it.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : IWallClock
{
    public DateTimeOffset UtcNow { get; private set; } = start.ToUniversalTime();

    public void Advance(TimeSpan by) => UtcNow += by;
}
