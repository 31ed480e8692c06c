namespace SnowClear.Testing;

/// <summary>Whether steady-state work allocates, measured in bytes (never in time).</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> in several windows after a warm-up and returns the fewest bytes
    /// any window allocated. The runtime itself may allocate once while it re-compiles hot code; a
    /// real per-call allocation shows in every window.
    /// </summary>
    public static long SteadyState(Action work, int callsPerWindow = 100, int windows = 5, int warmUp = 200)
    {
        for (int i = 0; i < warmUp; i++)
        {
            work();
        }
        long fewest = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < callsPerWindow; i++)
            {
                work();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
