/*
 * Ends objects and components, mostly by queueing them so that nothing disappears in the middle of
 * a pass. Destroy puts a target in a pending list, or in the delayed list with a due time on the
 * game clock. Frame moves due entries to the pending lists through QueueDueDelayedDestroys, and
 * FlushDestroys then runs the callbacks and marks the targets dead. CompactAfterDestroy comes last
 * and drops whatever is marked from the runtime's lists and scenes.
 */
namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    // Room for the delayed ends of a level's effects and corpses, so the first one in play grows nothing.
    private readonly List<(object Target, double Due, bool PutBack)> _delayedDestroys = new(16);
    private bool _anyDestroyed;

    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive())
        {
            return;
        }
        // A zero, negative, NaN or infinite delay counts as none, and the target goes at the next
        // flush.
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((obj!, Time.TimeExact + delay, false));
        }
        else if (!_pendingDestroyObjects.Contains(obj!))
        {
            _pendingDestroyObjects.Add(obj!);
        }
    }

    public void Destroy(Component? component, float delay = 0f)
    {
        if (!component.IsAlive())
        {
            return;
        }
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((component!, Time.TimeExact + delay, false));
        }
        else if (!_pendingDestroyComponents.Contains(component!))
        {
            _pendingDestroyComponents.Add(component!);
        }
    }

    /// <summary>Destroys at once, inside the current call; use only where waiting for the frame's end is wrong.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        DestroyNow(obj);
        // This can shorten the script lists while CallAll is walking them; that loop tests the
        // current count as well as the starting one.
        CompactAfterDestroy();
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // A scene switch destroys the old scene's roots with all below them, so a child could not
        // outlive its parent's scene. The call is refused and nothing moves.
        if (obj.Transform.Parent != null)
        {
            Log.Error($"'{obj.Name}' must be a root object to outlive its scene.");
            return;
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            PersistentScene.Adopt(o);
        }
    }

    private void QueueDueDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }
        double now = Time.TimeExact;
        // Walks backwards so RemoveAt shifts only entries already looked at. Targets due together
        // are therefore handled last added first.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due, putBack) = _delayedDestroys[i];
            if (due <= now)
            {
                _delayedDestroys.RemoveAt(i);
                if (putBack)
                {
                    PutBack((SceneObject)target, 0f);
                }
                else if (target is SceneObject o)
                {
                    Destroy(o);
                }
                else if (target is Component c)
                {
                    Destroy(c);
                }
            }
        }
    }

    private void FlushDestroys()
    {
        if (_pendingPutBacks.Count > 0)
        {
            FlushPutBacks();
        }
        // OnDisable and OnDestroy may queue more destroys. The lists are copied and cleared before
        // any callback runs, so new requests land in the empty lists and are taken by another
        // round of the same flush.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            var objects = _pendingDestroyObjects.ToArray();
            var components = _pendingDestroyComponents.ToArray();
            _pendingDestroyObjects.Clear();
            _pendingDestroyComponents.Clear();
            foreach (var c in components)
            {
                DestroyComponentNow(c);
            }
            foreach (var o in objects)
            {
                DestroyNow(o);
            }
        }
        if (_anyDestroyed)
        {
            CompactAfterDestroy();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        // OnDisable comes before OnDestroy, and only if OnEnable had been called.
        Disable(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c.Awoken)
        {
            RunGuarded(c, "OnDestroy", c, static x => x.OnDestroy());
        }
        // Set after the callback, so OnDestroy still sees its own component as not destroyed.
        c.Destroyed = true;
        c.SceneObject.RemoveComponent(c);
        if (c is Script s)
        {
            Routines.StopAll(s);
        }
        _anyDestroyed = true;
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // The tree and each component list are copied, because callbacks may change them during
        // the walk.
        var tree = obj.SelfAndDescendants().ToList();
        // The whole tree is disabled and its routines stopped before the first OnDestroy runs, so
        // no OnDestroy meets a part of the tree that is still enabled.
        foreach (var o in tree)
        {
            foreach (var c in o.Components.ToArray())
            {
                Disable(c);
            }
            Routines.StopOn(o);
        }
        foreach (var o in tree)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.Awoken && !c.Destroyed)
                {
                    RunGuarded(c, "OnDestroy", c, static x => x.OnDestroy());
                }
                c.Destroyed = true;
            }
            o.IsDestroyed = true;
        }
        obj.Transform.DetachForDestroy();
        _anyDestroyed = true;
    }

    private void CompactAfterDestroy()
    {
        _anyDestroyed = false;
        // RemoveAll keeps the order of the survivors, and with it the order in which scripts are
        // called.
        _scripts.RemoveAll(static s => s.Destroyed);
        foreach (var list in _scriptsByCall)
        {
            list.RemoveAll(static s => s.Destroyed);
        }
        TimedCalls.CancelDestroyed();
        ActiveScene.RemoveDestroyed();
        PersistentScene.RemoveDestroyed();
        // A target may die before its delay is up, or be listed twice; its leftover entries go
        // here.
        _delayedDestroys.RemoveAll(d => d.Target is SceneObject { IsDestroyed: true } || d.Target is Component { IsDestroyed: true });
    }
}
