namespace SnowClear.Game.Run;

/// <summary>
/// The game's run-long statics, back to how a fresh start of the application has them: each level
/// of a headless batch starts from here, so it plays as it would in a process of its own.
/// </summary>
public static class RunStatics
{
    public static void Reset()
    {
        foreach (var c in RunStaticsRegistry.Classes)
        {
            c.Reset();
        }
    }
}
