using System.Collections;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Optional wave bookkeeping beside an NPC spawner: counts the NPCs that left play and, when a
/// wave's worth is gone, holds the spawner back for <see cref="WaveDelay"/> seconds before the
/// next wave begins.
/// </summary>
public sealed class WaveManager : Script
{
    /// <summary>NPCs that make one wave.</summary>
    public int WaveSize = 5;

    /// <summary>Seconds of quiet between two waves.</summary>
    public float WaveDelay = 10f;

    /// <summary>NPCs of the current wave that left play.</summary>
    public int KilledNpcs;

    /// <summary>The wave being played, from 1.</summary>
    public int Wave = 1;

    /// <summary>Raised as each new wave begins, with its number.</summary>
    public event Action<int>? WaveStarted;

    /// <summary>The pause between waves, run on the spawner; the spawner's own pause switch holds it meanwhile.</summary>
    public IEnumerator StartNextWave(IWaveSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        spawner.PauseSpawning = true;
        yield return new WaitForSeconds(WaveDelay);
        KilledNpcs = 0;
        Wave++;
        spawner.PauseSpawning = false;
        WaveStarted?.Invoke(Wave);
    }
}

/// <summary>A spawner a <see cref="WaveManager"/> can hold back between waves.</summary>
public interface IWaveSpawner
{
    bool PauseSpawning { get; set; }
}
