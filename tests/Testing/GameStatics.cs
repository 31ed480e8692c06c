using SnowClear.Game.Run;

namespace SnowClear.Testing;

/// <summary>The game's run-long statics, back to how a fresh start of the application has them.</summary>
public static class GameStatics
{
    public static void Reset() => RunStatics.Reset();
}
