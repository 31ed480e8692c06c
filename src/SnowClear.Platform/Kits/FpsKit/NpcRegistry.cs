using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// The NPCs present in play: a brain registers when it comes into play and unregisters when it
/// dies or is taken out, so only present animals are offered as targets or counted. One
/// registry per runtime; members of an unloaded scene are dropped with it, so the registry never
/// keeps a dead scene alive.
/// </summary>
public sealed class NpcRegistry : IRuntimeSystem
{
    private readonly List<Component> _members = [];

    public static NpcRegistry For(GameRuntime runtime) => runtime.Kit<NpcRegistry>();

    /// <summary>The members that are still alive.</summary>
    public IReadOnlyList<Component> Members
    {
        get
        {
            Prune();
            return _members;
        }
    }

    public int Count => Members.Count;

    /// <summary>How many the registry holds, dead ones not yet dropped included.</summary>
    public int HeldCount => _members.Count;

    public bool Contains(Component npc) => _members.Contains(npc);

    public void Register(Component npc)
    {
        if (npc.IsAlive() && !_members.Contains(npc))
        {
            _members.Add(npc);
        }
    }

    /// <summary>True when <paramref name="npc"/> was a member.</summary>
    public bool Unregister(Component? npc) => npc != null && _members.Remove(npc);

    /// <summary>The nearest active member within <paramref name="range"/> of <paramref name="position"/>, other than <paramref name="except"/>.</summary>
    public Component? Nearest(Vector3 position, float range, Component? except = null)
    {
        Component? best = null;
        float bestSq = range * range;
        foreach (var m in Members)
        {
            if (m == except || !m.IsActiveAndEnabled)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(m.Transform.Position, position);
            if (d <= bestSq)
            {
                bestSq = d;
                best = m;
            }
        }
        return best;
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene) => _members.RemoveAll(m => m.IsDestroyed || m.SceneObject.Scene == scene);

    private void Prune() => _members.RemoveAll(static m => m.IsDestroyed);
}
