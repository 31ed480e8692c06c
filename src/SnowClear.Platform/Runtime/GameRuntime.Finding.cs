namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in PersistentScene.Objects)
        {
            yield return o;
        }
        foreach (var o in ActiveScene.Objects)
        {
            yield return o;
        }
    }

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

    public List<SceneObject> FindAllWithTag(string tag)
        => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed).ToList();

    /// <summary>First active object of that name; a path "a/b" starts at a root.</summary>
    public SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string rootName = name[..slash];
            foreach (var o in AllObjects())
            {
                if (o.Transform.Parent == null && o.Name == rootName && o.ActiveInHierarchy && !o.IsDestroyed)
                {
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

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t && !c.Destroyed)
                {
                    return t;
                }
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t && !c.Destroyed)
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }
}
