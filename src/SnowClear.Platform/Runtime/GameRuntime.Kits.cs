namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private readonly Dictionary<Type, object> _kits = [];

    /// <summary>The runtime's one instance of a kit's shared state (a scene manager, a registry), made on first use.</summary>
    public T Kit<T>() where T : class, new()
    {
        if (!_kits.TryGetValue(typeof(T), out var kit))
        {
            kit = new T();
            _kits[typeof(T)] = kit;
        }
        return (T)kit;
    }
}
