using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// Loud things that animals may hear: a shot, a blast. Whoever makes the noise reports it here;
/// every listening brain hears it at once and decides for itself whether it was near enough.
/// One board per runtime; the brains of an unloaded scene are dropped with it.
/// </summary>
public sealed class Noises : IRuntimeSystem
{
    private readonly List<AnimalBrain> _listeners = [];

    public static Noises For(GameRuntime runtime) => runtime.Kit<Noises>();

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// A noise at <paramref name="position"/>, made by <paramref name="source"/> when known;
    /// <paramref name="loudness"/> scales how far it carries (1 for a rifle shot).
    /// </summary>
    public void Make(Vector3 position, float loudness = 1f, Transform? source = null)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z) || !(loudness > 0f))
        {
            return;
        }
        _listeners.RemoveAll(static b => b.IsDestroyed);
        foreach (var brain in _listeners.ToArray())
        {
            if (brain.IsActiveAndEnabled)
            {
                brain.Hear(position, loudness, source);
            }
        }
    }

    internal void Listen(AnimalBrain brain)
    {
        if (!_listeners.Contains(brain))
        {
            _listeners.Add(brain);
        }
    }

    internal void Forget(AnimalBrain brain) => _listeners.Remove(brain);

    void IRuntimeSystem.SceneUnloaded(Scene scene) => _listeners.RemoveAll(b => b.IsDestroyed || b.SceneObject.Scene == scene);
}
