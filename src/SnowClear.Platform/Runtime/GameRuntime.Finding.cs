/*
 * Looks up live objects and components by tag, name or type. Searches walk the persistent scene's
 * objects first and the active scene's second, so a first match favours the persistent scene.
 * Destroyed objects stay listed until the next compaction, so lookups test for them as they go.
 * FindWithTag, FindObject and FindObjectOfType stop at the first match; the others gather, count
 * or step through the matches. The struct enumerators let foreach run over both lists without
 * allocating.
 */
namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    // The run-long scene's objects, then the active scene's: walked by index, so a find made
    // every frame (a spawner counting its herd) builds no enumerator.
    private ObjectsView AllObjects() => new(PersistentScene.Objects, ActiveScene.Objects);

    /// <summary>
    /// foreach needs just a fitting GetEnumerator, not IEnumerable, so the struct is never boxed.
    /// </summary>
    private readonly struct ObjectsView(IReadOnlyList<SceneObject> first, IReadOnlyList<SceneObject> second)
    {
        public ObjectsEnumerator GetEnumerator() => new(first, second);
    }

    /// <summary>
    /// A mutable struct: a copy keeps its own position, and advancing one does not move the other.
    /// </summary>
    internal struct ObjectsEnumerator(IReadOnlyList<SceneObject> first, IReadOnlyList<SceneObject> second)
    {
        private int _index = -1;
        private bool _inSecond;

        public SceneObject Current { get; private set; } = null!;

        public bool MoveNext()
        {
            var list = _inSecond ? second : first;
            // The count is read again at each step, so the walk follows the live list instead of
            // failing when it changes, as a List enumerator would.
            if (++_index < list.Count)
            {
                Current = list[_index];
                return true;
            }
            if (_inSecond)
            {
                return false;
            }
            // With two objects in the first list and one in the second, the index runs 0, 1, 2; 2
            // is past the end, so it restarts at -1 and the nested call returns item 0 of the
            // second list. The nesting goes one level at most, even when both lists are empty.
            _inSecond = true;
            _index = -1;
            return MoveNext();
        }
    }

    /// <summary>
    /// The tag must match exactly, case included. Inactive objects are passed over, and null means
    /// no match.
    /// </summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
        {
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a new list on each call, empty when nothing matches; callers that ask often can reuse
    /// one through the other overload.
    /// </summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>As <see cref="FindAllWithTag(string)"/>, into a caller's list (cleared first).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (var o in AllObjects())
        {
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>How many active objects carry the tag, with no list built.</summary>
    public int CountWithTag(string tag) => CountActive(PersistentScene.Tagged(tag)) + CountActive(ActiveScene.Tagged(tag));

    /// <summary>
    /// Tagged has already matched the tag, so only the active and destroyed tests of FindAllWithTag
    /// remain.
    /// </summary>
    private static int CountActive(List<SceneObject> tagged)
    {
        int n = 0;
        foreach (var o in tagged)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>First active object of that name; a path "a/b" starts at a root.</summary>
    public SceneObject? FindObject(string name)
    {
        // Any slash makes the name a path, so an object whose own name contains one is not found
        // by that name.
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string rootName = name[..slash];
            foreach (var o in AllObjects())
            {
                if (o.Transform.Parent == null && o.Name == rootName && o.ActiveInHierarchy && !o.IsDestroyed)
                {
                    // For "a/b/c" the root must be named "a", and "b/c" goes to Transform.Find
                    // whole. If the child is missing or inactive, the search goes on to the next
                    // root of the same name.
                    var t = o.Transform.Find(name[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }
            return null;
        }
        foreach (var o in AllObjects())
        {
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// T may be an interface or a base class, as components are matched with a type test. With
    /// includeInactive, components on inactive objects count too, but destroyed ones still do not.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.Destroyed)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The same components as <see cref="FindObjectsOfType{T}"/>, in the same order, walked in
    /// place: the state hash reads them every second and builds no list.
    /// </summary>
    public ComponentsOfType<T> EachOfType<T>(bool includeInactive = false) where T : class
        => new(PersistentScene.Objects, ActiveScene.Objects, includeInactive);

    public readonly struct ComponentsOfType<T>(IReadOnlyList<SceneObject> first, IReadOnlyList<SceneObject> second, bool includeInactive) where T : class
    {
        public ComponentsOfTypeEnumerator<T> GetEnumerator() => new(new ObjectsEnumerator(first, second), includeInactive);
    }

    public struct ComponentsOfTypeEnumerator<T> where T : class
    {
        /// <summary>
        /// Must not be readonly: MoveNext would then advance a temporary copy, and the walk would
        /// never leave the first object.
        /// </summary>
        private ObjectsEnumerator _objects;
        private readonly bool _includeInactive;
        /// <summary>
        /// The component list being walked; null before the first object and again when one is used
        /// up, which tells MoveNext to fetch the next object.
        /// </summary>
        private IReadOnlyList<Component>? _components;
        private int _index;

        internal ComponentsOfTypeEnumerator(ObjectsEnumerator objects, bool includeInactive)
        {
            _objects = objects;
            _includeInactive = includeInactive;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            while (true)
            {
                if (_components != null)
                {
                    // Picks up after the last match, so an object with two matching components
                    // yields both before the walk moves on.
                    while (++_index < _components.Count)
                    {
                        var c = _components[_index];
                        if (c is T t && !c.Destroyed)
                        {
                            Current = t;
                            return true;
                        }
                    }
                    _components = null;
                }
                if (!_objects.MoveNext())
                {
                    return false;
                }
                var o = _objects.Current;
                if (o.IsDestroyed || (!_includeInactive && !o.ActiveInHierarchy))
                {
                    continue;
                }
                _components = o.Components;
                _index = -1;
            }
        }
    }

    /// <summary>
    /// The result is a separate list, so the caller may add or destroy objects while going through
    /// it; EachOfType reads the scene lists in place.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.Destroyed)
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }
}
