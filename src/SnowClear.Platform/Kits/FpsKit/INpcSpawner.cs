namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>What spawned an NPC; told when the NPC leaves play so it may bring the next one.</summary>
public interface INpcSpawner
{
    void Unregister(NpcController npc);
}
