using System.Numerics;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>A deep copy of <paramref name="template"/>'s tree in the active scene; references inside the tree point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent) => InstantiateCore(template, parent, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
        => InstantiateCore(template, parent, (position, rotation));

    private SceneObject? _asleep;

    /// <summary>
    /// A copy of <paramref name="template"/> made now and kept asleep among the active scene's
    /// templates: not in the scene (not found, counted, hashed or drawn as part of it) until
    /// <see cref="Wake"/> brings it in, so the scene is then as if it had been instantiated there
    /// and then, with its objects made beforehand (a pool filled at load).
    /// </summary>
    public SceneObject InstantiateAsleep(SceneObject template)
    {
        if (!_asleep.IsAlive() || _asleep!.Scene != ActiveScene.Templates)
        {
            _asleep = ActiveScene.Templates.CreateObject("Asleep");
            _asleep.SetActive(false);
        }
        var copy = InstantiateCore(template, _asleep.Transform, null);
        copy.SetActive(false);
        copy.Reusable = true;
        PrepareWaiting(copy);
        Physics.Reserve(copy);
        // Room in the scene for the copy to join it without the object list growing then.
        ActiveScene.Reserve(CountTree(copy));
        return copy;
    }

    /// <summary>Brings a copy made by <see cref="InstantiateAsleep"/> into the active scene at the pose, active and awake.</summary>
    public void Wake(SceneObject sleeping, Vector3 position, Quaternion rotation)
    {
        if (!sleeping.IsAlive() || sleeping.Scene == ActiveScene)
        {
            return;
        }
        sleeping.Transform.SetParent(null, true);
        Join(ActiveScene, sleeping);
        // Placed before it wakes, so its enable calls and its body see the pose.
        sleeping.Transform.SetPositionAndRotation(position, rotation);
        sleeping.SetActive(true);
    }

    /// <summary>
    /// After <paramref name="delay"/> game seconds, at the point of the frame where a destroy
    /// with that delay would take it, a copy made by <see cref="InstantiateAsleep"/> leaves the
    /// scene and sleeps again for its next <see cref="Wake"/>, its scripts to start afresh then;
    /// any other object is destroyed. For copies without bodies or timed calls of their own (an effect).
    /// </summary>
    public void PutBack(SceneObject? obj, float delay)
    {
        if (!obj.IsAlive())
        {
            return;
        }
        if (!obj!.Reusable)
        {
            Destroy(obj, delay);
            return;
        }
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((obj, Time.TimeExact + delay, true));
        }
        else if (!_pendingPutBacks.Contains(obj))
        {
            _pendingPutBacks.Add(obj);
        }
    }

    // Room for a few effects going back in one frame, so a put-back in play grows no list.
    private readonly List<SceneObject> _pendingPutBacks = new(8);

    private void FlushPutBacks()
    {
        for (int i = 0; i < _pendingPutBacks.Count; i++)
        {
            var o = _pendingPutBacks[i];
            if (!o.IsAlive() || o.Scene != ActiveScene)
            {
                continue;
            }
            if (_asleep.IsAlive() && _asleep!.Scene == ActiveScene.Templates)
            {
                o.SetActive(false);
                o.Transform.SetParent(_asleep.Transform, true);
                Sleep(ActiveScene.Templates, o);
            }
            else
            {
                // Nowhere left to sleep: it goes as any other object would.
                Destroy(o);
            }
        }
        _pendingPutBacks.Clear();
    }

    // The reverse of a wake: out of the scene, its scripts to start again when it next wakes.
    private static void Sleep(Scene templates, SceneObject o)
    {
        templates.Adopt(o);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Script s)
            {
                s.Started = false;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Sleep(templates, children[i].SceneObject);
        }
    }

    /// <summary>Lets every script of a copy made to wait out of play prepare for its first wake.</summary>
    internal void PrepareWaiting(SceneObject tree)
    {
        var components = tree.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Script s)
            {
                RunGuarded(s, nameof(Script.PrepareWhileWaiting), s, static x => x.PrepareWhileWaiting());
            }
        }
        var children = tree.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            PrepareWaiting(children[i].SceneObject);
        }
    }

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += CountTree(children[i].SceneObject);
        }
        return n;
    }

    // Parents first, in the order a copy's tree is made.
    private static void Join(Scene scene, SceneObject o)
    {
        scene.Adopt(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Join(scene, children[i].SceneObject);
        }
    }

    private SceneObject InstantiateCore(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        Scene target = parent?.SceneObject.Scene ?? ActiveScene;
        _awakeSuspended++;
        SceneObject copy;
        try
        {
            copy = CopyTree(template, parent, target, map, pairs);
            if (pose is var (position, rotation))
            {
                // The pose must be in place before the copy's first calls read it.
                copy.Transform.SetPositionAndRotation(position, rotation);
            }
            foreach (var (_, c) in pairs)
            {
                Templates.RemapReferences(c, map);
            }
            foreach (var (_, c) in pairs)
            {
                c.SceneObject.AddComponent(c);
            }
        }
        finally
        {
            _awakeSuspended--;
        }
        if (target.IsLive)
        {
            AwakenTree(copy);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = scene.CreateObject(src.Name, parent?.SceneObject);
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        if (!src.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }
            var cc = c.CloneForTemplate();
            cc.SceneObject = copy;
            if (cc is Script s)
            {
                s.Started = false;
            }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform, scene, map, pairs);
        }
        return copy;
    }
}
