using SnowClear.Game.Services;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

internal static class StoreLink
{
    /// <summary>The live ads wrapper, or null with a log line: a store button without one does nothing.</summary>
    public static VornikAds? Wrapper(GameRuntime runtime, string button)
    {
        var ads = VornikAds.Find(runtime);
        if (ads == null)
        {
            runtime.Log.Diagnostics.Info(button + ": no ads wrapper is live, store link skipped");
        }
        return ads;
    }
}
