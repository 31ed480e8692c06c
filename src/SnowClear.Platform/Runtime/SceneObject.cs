/*
 * Holds one object's components and its place in the active hierarchy, and answers component
 * searches on the object, below it and above it. SetActive and OnParentChanged both lead to
 * RefreshHierarchyActive, which recomputes the cached ActiveInHierarchy, tells the runtime and
 * carries the change down the tree. Changes to the tag or the component list touch the scene's
 * version, which makes Scene rebuild its camera, light and tag lists on their next use. Searches
 * skip components marked Destroyed, since these may still be in the list.
 */
namespace SnowClear.Platform.Runtime;

/// <summary>A node of the scene graph: name, tag, layer, active flags, pose and attached components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // Set directly, so the runtime gets no active-change notice for a new object.
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            // Writing the same tag again leaves the version alone, so the scene's lists are not
            // rebuilt for nothing.
            if (_tag != value)
            {
                _tag = value;
                // Lists of tagged objects follow the scene's version.
                Scene?.Touch();
            }
        }
    }

    private string _tag = Untagged;

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        // Out-of-range layers are clamped, not rejected: 40 becomes 31 and -1 becomes 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }
    /// <summary>
    /// Scene.Adopt changes this when the object moves to another scene, and Runtime follows it.
    /// </summary>
    public Scene Scene { get; internal set; }
    public GameRuntime Runtime => Scene.Runtime;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// True only when this object's own flag and those of its ancestors are on. It is cached, so a
    /// change to either input must go through RefreshHierarchyActive.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }
    internal long CreationOrder { get; set; }

    /// <summary>Made asleep to be woken and put back again (<see cref="GameRuntime.PutBack"/>), not destroyed.</summary>
    internal bool Reusable { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        // Under an inactive parent only the object's own flag changes here; it takes effect once
        // the parent becomes active.
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshHierarchyActive();
    }

    /// <summary>
    /// The runtime is told of the component before this returns, so fields the caller sets
    /// afterwards come too late for that notice. Use the other overload to set them first.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already built component (scene builders set its fields first).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null && component.SceneObject != this)
        {
            throw new InvalidOperationException($"{component} is already attached elsewhere.");
        }
        // The owner link, the list entry and the new version must be in place before
        // OnComponentAdded, so that code run from there can find the object and its components.
        component.SceneObject = this;
        _components.Add(component);
        Scene.Touch();
        Scene.Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of attachment. T may be an interface or a base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when this returns false, although its type does not say so.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, as nothing below it can be active in the
        // hierarchy, so the search stops here.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into the caller's list (cleared first), so a call in play allocates nothing.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active flags.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Each object of this subtree, this one first, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // The children are copied when enumeration reaches this object, so the caller may move or
        // remove them while iterating.
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var d in child.SceneObject.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component c)
    {
        // The version moves only if the component was really in the list.
        if (_components.Remove(c))
        {
            Scene.Touch();
        }
    }

    internal void OnParentChanged() => RefreshHierarchyActive();

    /// <summary>
    /// Appends to one shared list through the whole recursion, so it must not clear it; the public
    /// overloads supply an empty one.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }
        // By index: a foreach over the read-only list would box its enumerator at every level.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void RefreshHierarchyActive()
    {
        // A root counts as having an active parent. This reads the parent's cached flag, so a
        // parent has to be updated before its children.
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        // If the value is unchanged, nothing below can change either. A child switched off by
        // itself therefore stays off, with no notice, when its parent wakes.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        // Stored before the notice, so code called from it sees the new state, and parents are
        // reported before their children.
        ActiveInHierarchy = now;
        Scene.Runtime.OnObjectActiveChanged(this, now);
        // A snapshot: a call made on the way may add or remove children.
        if (Transform.ChildCount == 0)
        {
            return;
        }
        var snapshots = Scene.Runtime.TransformSnapshots;
        var snapshot = snapshots.Take(Transform.Children, out int count);
        try
        {
            // Bounded by count, the number of children taken, and not by the length of the
            // borrowed array.
            for (int i = 0; i < count; i++)
            {
                // Each child reads its current parent again, so one moved by an earlier call still
                // gets the right state.
                snapshot[i].SceneObject.RefreshHierarchyActive();
            }
        }
        finally
        {
            // Handed back even if a call throws, so the borrowed array is not lost to later use.
            snapshots.Return(snapshot, count);
        }
    }
}
