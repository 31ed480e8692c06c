using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Something attached to a scene object: a script, a collider, a renderer. The runtime calls its
/// lifecycle in a fixed order (see <see cref="GameRuntime"/>).
/// </summary>
/// <remarks>
/// The runtime finds a script's lifecycle methods, timed calls and template fields by reflection, on
/// the type and its bases; this keeps them in an ahead-of-time build and lets the analyzer check it.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool _enabled = true;

    // Runtime bookkeeping, reset on every copy made from a template.
    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Destroyed;
    internal long CreationOrder;

    /// <summary>Told once the component is on its object and numbered (at load for a level's own), before any call.</summary>
    internal virtual void Added()
    {
    }

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public GameRuntime Runtime => SceneObject.Scene.Runtime;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => Destroyed || SceneObject.IsDestroyed;

    /// <summary>Whether the component takes part; switching it calls enable or disable on a live object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObject?.Scene.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>First call, once, when the object is first active in a live scene.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Copy for a template instance. Reference fields are remapped by the runtime afterwards.</summary>
    protected internal virtual Component CloneForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = false;
        copy.EnableCalled = false;
        copy.Destroyed = false;
        return copy;
    }

    /// <summary>A template's list for its copy, with the template's room, so the copy's first use in play grows nothing.</summary>
    protected static List<T> CopyList<T>(List<T> list)
    {
        var copy = new List<T>(Math.Max(list.Capacity, list.Count));
        copy.AddRange(list);
        return copy;
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

/// <summary>Helpers that read like the game logic's own null checks.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this Transform? t) => t != null && !t.SceneObject.IsDestroyed;

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}
