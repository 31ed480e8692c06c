/*
 * Restarts level 10 over and over in one session and measures what stays behind. The deer and
 * noise registries are fetched once, before the loop, so their counts run across the reloads.
 * Figures taken after the first restart are the baseline for those after the last.
 */
using SnowClear.Game.Flow;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>A hunting level restarted again and again holds no scene it left behind.</summary>
[Collection("Statics")]
public class HuntReloadTests
{
    [Fact]
    public void TwentyRestartsOfLevelTenKeepTheHeapAndTheRegistriesFlat()
    {
        var game = GameplaySession.PlayLevel(10);
        var npcs = NpcRegistry.For(game.Runtime);
        var noises = Noises.For(game.Runtime);
        long first = 0;
        int firstNpcs = 0, firstListeners = 0;
        for (int i = 0; i <= 20; i++)
        {
            // Held so the wait can tell the reloaded level's manager from the one being left.
            var manager = GameManager1.instance!;
            manager.OnTapRestart();
            Assert.True(game.WaitFor(() => GameManager1.instance != manager && game.IsShown("Play button"), 5f), $"restart {i} never showed the briefing");
            game.PressPlay();
            game.Host.Step(30);
            if (i == 0)
            {
                // The first restart loads what stays loaded.
                first = Heap();
                firstNpcs = npcs.HeldCount;
                firstListeners = noises.ListenerCount;
            }
        }
        long last = Heap();

        // One kept scene is about 8.5 MB; twenty would be far past this bound.
        Assert.True(last < first + Math.Max(16L << 20, first / 4), $"live heap grew from {first >> 20} MB to {last >> 20} MB over twenty restarts");
        // Without this, two counts of zero would pass the comparison below.
        Assert.True(firstNpcs > 0, "the level's deer never registered");
        Assert.Equal(firstNpcs, npcs.HeldCount);
        Assert.Equal(firstListeners, noises.ListenerCount);
    }

    private static long Heap()
    {
        // Finalizers can let go of objects that only a later collection frees, hence the repeats.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
