namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>How an NPC's own script takes it out of play when the controller cannot keep it (no ground under a fresh spawn).</summary>
public interface INpcRemoval
{
    /// <summary>True for an NPC made from a template outright, false for one that lives in the object pool.</summary>
    bool IsInstantiated { get; }

    /// <summary>Stops the NPC and hands it back to its pool and spawner, without a kill.</summary>
    void RemoveFromPlay();
}
