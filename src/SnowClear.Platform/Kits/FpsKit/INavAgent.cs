using System.Numerics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>What moves an NPC about: the NPC controller asks it to go somewhere, run or walk, and to stop.</summary>
public interface INavAgent
{
    /// <summary>Heads for <paramref name="destination"/>, running when <paramref name="run"/>.</summary>
    void SetDestination(Vector3 destination, bool run);

    /// <summary>Stands still where it is.</summary>
    void Stop();

    /// <summary>Whether the agent stands on ground it can walk; a fresh NPC without it leaves play.</summary>
    bool HasGround();

    /// <summary>Whether it is on its way somewhere.</summary>
    bool HasDestination { get; }

    /// <summary>Ground distance left to the destination; 0 without one.</summary>
    float RemainingDistance { get; }

    /// <summary>Speed over the ground now, metres per second.</summary>
    float Speed { get; }

    bool Running { get; }
}
