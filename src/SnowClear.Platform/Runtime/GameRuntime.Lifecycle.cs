/*
 * Moves components through awake, enable and disable, and replaces one scene with the next. Adding
 * a component, switching it or its object, and waking a whole tree all end in Awaken, Enable or
 * Disable, which test the component's own flags, so overlapping triggers do not repeat a call.
 * While a scene is not live, additions and object switches cause no calls; SwitchTo makes the
 * scene live and then wakes its tree.
 */
namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private long _order;
    /// <summary>
    /// A depth, not a flag, as instantiation can nest. Above zero, copies stay silent until their
    /// references are remapped; InstantiateCore then wakes the finished tree itself.
    /// </summary>
    private int _awakeSuspended;

    internal long NextOrder() => ++_order;

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = NextOrder();
        c.Added();
        if (c is Script s)
        {
            _scripts.Add(s);
            // Its type's calls are looked up now, with the level or its templates, not at its first start in play.
            for (int k = 0; k < _scriptsByCall.Length; k++)
            {
                // List k holds the scripts for PassCalls[k], and CallAll picks lists by the same
                // numbers (Update 0, LateUpdate 1), so the orders must change together.
                if (Has(s, PassCalls[k]))
                {
                    _scriptsByCall[k].Add(s);
                }
            }
        }
        if (_awakeSuspended == 0 && c.SceneObject.Scene.IsLive && c.SceneObject.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    internal void OnObjectActiveChanged(SceneObject obj, bool active)
    {
        if (!obj.Scene.IsLive || _awakeSuspended > 0)
        {
            return;
        }
        // A snapshot: a call made on the way may add or remove components.
        var snapshot = ComponentSnapshots.Take(obj.Components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (active)
                {
                    Awaken(snapshot[i]);
                }
                else
                {
                    Disable(snapshot[i]);
                }
            }
        }
        finally
        {
            ComponentSnapshots.Return(snapshot, count);
        }
        if (!active)
        {
            Routines.StopOn(obj);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A switch before Awake only changes the Enabled value, which Awaken reads later.
        if (!c.Awoken || c.Destroyed || !c.SceneObject.ActiveInHierarchy || !c.SceneObject.Scene.IsLive)
        {
            return;
        }
        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Awaken(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            RunGuarded(c, "Awake", c, static x => x.Awake());
        }
        // Tested after Awake, which may have disabled the component or its object. If Awake
        // switched Enabled off and on, OnEnable has already run and EnableCalled stops a second
        // call.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        if (!c.EnableCalled && !c.Destroyed)
        {
            // Set before the call, so a re-entrant switch cannot repeat it; it also stays set when
            // OnEnable fails and the error is logged.
            c.EnableCalled = true;
            RunGuarded(c, "OnEnable", c, static x => x.OnEnable());
        }
    }

    private void Disable(Component c)
    {
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            RunGuarded(c, "OnDisable", c, static x => x.OnDisable());
        }
    }

    /// <summary>Awakens every active object of a subtree, parents first.</summary>
    private void AwakenTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in root.Components.ToArray())
        {
            Awaken(c);
        }
        foreach (var child in root.Transform.Children.ToArray())
        {
            AwakenTree(child.SceneObject);
        }
    }

    internal void SwitchTo(Scene next)
    {
        var old = ActiveScene;
        old.IsUnloading = true;
        foreach (var obj in old.RootObjects.ToArray())
        {
            DestroyNow(obj);
        }
        // Templates go with their scene: their scripts are listed with the runtime's and would
        // otherwise keep the whole old scene reachable.
        if (old.TemplatesIfMade is { } templates)
        {
            foreach (var obj in templates.RootObjects.ToArray())
            {
                DestroyNow(obj);
            }
        }
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].SceneUnloaded(old);
        }
        CompactAfterDestroy();
        ActiveScene = next;
        // Live before waking, so components that an Awake adds to active objects are awakened by
        // OnComponentAdded.
        next.IsLive = true;
        foreach (var root in next.RootObjects.ToArray())
        {
            AwakenTree(root);
        }
        // Objects a builder kept across loads joined the persistent scene before they could wake.
        foreach (var root in PersistentScene.RootObjects.ToArray())
        {
            AwakenTree(root);
        }
    }
}
