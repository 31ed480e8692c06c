namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private readonly Dictionary<Type, object> _kits = [];

    /// <summary>
    /// The runtime's one instance of a kit's shared state (a scene manager, a registry), made on
    /// first use. A kit that is also a runtime system joins the frame, so it hears scene unloads
    /// and can let go of what the old scene held.
    /// </summary>
    public T Kit<T>() where T : class, new()
    {
        if (!_kits.TryGetValue(typeof(T), out var kit))
        {
            kit = new T();
            _kits[typeof(T)] = kit;
            if (kit is IRuntimeSystem system)
            {
                AddSystem(system);
            }
        }
        return (T)kit;
    }
}
