using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace SnowClear.Platform.Runtime;

/// <summary>A part of the runtime that joins the frame at fixed points (physics, UI, audio).</summary>
public interface IRuntimeSystem
{
    /// <summary>Right after the frame's input is read, before any script runs: on-screen controls publish here.</summary>
    void InputRead()
    {
    }

    /// <summary>Each physics step, after the scripts' physics-step calls.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>Before the scripts' GUI calls.</summary>
    void BeforeGui()
    {
    }

    /// <summary>After the scripts' GUI calls: UI events are routed here.</summary>
    void AfterGui()
    {
    }

    void SceneUnloaded(Scene scene)
    {
    }
}

/// <summary>
/// The runtime: scenes, scripts and the frame. One frame runs: read input, advance time, fixed
/// steps (physics-step calls, physics, trigger and contact calls), first-frame then every-frame
/// calls, due timed calls and routines, after-frame calls, GUI pass and UI events, draw, pending
/// scene switch. Scripts run in creation order.
/// </summary>
public sealed partial class GameRuntime
{
    private static readonly ConcurrentDictionary<Type, Calls> s_calls = new();

    private readonly List<Script> _scripts = [];
    private readonly List<IRuntimeSystem> _systems = [];
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<(object Target, double Due)> _delayedDestroys = [];
    private long _order;
    private int _awakeSuspended;
    private bool _anyDestroyed;

    public GameRuntime(SettingsStore? settings = null, int randomSeed = 12345)
    {
        Settings = settings ?? new SettingsStore();
        Random = new GameRandom(randomSeed);
        TimedCalls = new TimedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1) { IsLive = true };
        ActiveScene = new Scene(this, "", -1) { IsLive = true };
        Audio = new AudioSystem(this);
        AddSystem(Audio);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; } = new();
    public SettingsStore Settings { get; }
    public GameRandom Random { get; }
    public SceneLoader Scenes { get; }
    public TimedCalls TimedCalls { get; }
    public Routines Routines { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IInputSource? InputSource { get; set; }

    /// <summary>Tests want a script's exception to fail them; players want the game to go on.</summary>
    public bool RethrowScriptErrors { get; set; }

    public bool QuitRequested { get; private set; }
    public IReadOnlyList<Script> Scripts => _scripts;

    public void AddSystem(IRuntimeSystem system) => _systems.Add(system);
    public T? GetSystem<T>() where T : class, IRuntimeSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---------------------------------------------------------------- the frame

    public void Frame(float realDelta, Action? draw = null)
    {
        Input.BeginFrame(InputSource);
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].InputRead();
        }
        Time.Advance(realDelta);

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            RunStarts();
            CallAll(Phase.FixedUpdate);
            for (int k = 0; k < _systems.Count; k++)
            {
                _systems[k].FixedStep(Time.FixedDeltaTime);
            }
            Time.InFixedStep = false;
        }
        FlushDestroys();

        RunStarts();
        CallAll(Phase.Update);
        TimedCalls.RunDue();
        QueueDueDelayedDestroys();
        Routines.RunPass();
        CallAll(Phase.LateUpdate);
        FlushDestroys();

        // By index: a system may be made on first use inside another's call (a canvas shown by a trigger).
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].BeforeGui();
        }
        CallAll(Phase.OnGUI);
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].AfterGui();
        }
        FlushDestroys();

        draw?.Invoke();
        Input.EndFrame();
        Scenes.ApplyPending();
        Time.EndFrame();
    }

    /// <summary>Ends the run: every live script hears of it once.</summary>
    public void Shutdown()
    {
        foreach (var s in _scripts.ToArray())
        {
            if (s.Awoken && !s.IsDestroyed && Has(s, Calls.Quit))
            {
                Call(s, Phase.ApplicationQuit);
            }
        }
        QuitRequested = true;
    }

    private void RunStarts()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (!s.Started && s.EnableCalled && !s.Destroyed)
            {
                s.Started = true;
                if (Has(s, Calls.Start))
                {
                    Call(s, Phase.Start);
                }
            }
        }
    }

    private void CallAll(Phase phase)
    {
        Calls flag = phase switch
        {
            Phase.Update => Calls.Update,
            Phase.LateUpdate => Calls.LateUpdate,
            Phase.FixedUpdate => Calls.FixedUpdate,
            _ => Calls.OnGui,
        };
        // Scripts made during the pass wait for the next one.
        int count = _scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _scripts[i];
            if (s.Started && s.EnableCalled && !s.Destroyed && Has(s, flag))
            {
                Call(s, phase);
            }
        }
    }

    private void Call(Script s, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Start: s.Start(); break;
                case Phase.Update: s.Update(); break;
                case Phase.LateUpdate: s.LateUpdate(); break;
                case Phase.FixedUpdate: s.FixedUpdate(); break;
                case Phase.OnGUI: s.OnGUI(); break;
                case Phase.ApplicationQuit: s.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(s, phase.ToString(), e);
        }
    }

    /// <summary>Runs a callback into game code; a failure is logged (or rethrown in tests) and the game goes on.</summary>
    public void RunGuarded(Component owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (TargetInvocationException e) when (!RethrowScriptErrors && e.InnerException != null)
        {
            ReportError(owner, what, e.InnerException);
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(owner, what, e);
        }
    }

    /// <summary>As <see cref="RunGuarded(Component, string, Action)"/>, with the callback's state passed in so a hot path allocates no closure.</summary>
    public void RunGuarded<TState>(Component owner, string what, TState state, Action<TState> action)
    {
        try
        {
            action(state);
        }
        catch (TargetInvocationException e) when (!RethrowScriptErrors && e.InnerException != null)
        {
            ReportError(owner, what, e.InnerException);
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(owner, what, e);
        }
    }

    private void ReportError(Component owner, string what, Exception e)
        => Log.Error($"{owner.GetType().Name} on '{owner.SceneObject?.Name}' failed in {what}: {e.GetType().Name}: {e.Message}");

    // ---------------------------------------------------------------- physics callbacks

    /// <summary>Delivers a trigger enter or leave to the enabled scripts of <paramref name="receiver"/>.</summary>
    public void SendTrigger(SceneObject receiver, Collider other, bool enter)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return;
        }
        foreach (var c in receiver.Components.ToArray())
        {
            if (c is Script s && s.EnableCalled && !s.Destroyed && Has(s, enter ? Calls.TriggerEnter : Calls.TriggerExit))
            {
                RunGuarded(s, enter ? "OnTriggerEnter" : "OnTriggerExit", () =>
                {
                    if (enter)
                    {
                        s.OnTriggerEnter(other);
                    }
                    else
                    {
                        s.OnTriggerExit(other);
                    }
                });
            }
        }
    }

    /// <summary>Whether any live script on the object listens for contacts.</summary>
    public bool WantsCollisions(SceneObject receiver)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return false;
        }
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
            {
                return true;
            }
        }
        return false;
    }

    public void SendCollision(SceneObject receiver, Collision collision)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return;
        }
        foreach (var c in receiver.Components.ToArray())
        {
            if (c is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
            {
                RunGuarded(s, "OnCollisionEnter", () => s.OnCollisionEnter(collision));
            }
        }
    }

    // ---------------------------------------------------------------- lifecycle bookkeeping

    internal long NextOrder() => ++_order;

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = NextOrder();
        if (c is Script s)
        {
            _scripts.Add(s);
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
        if (active)
        {
            foreach (var c in obj.Components.ToArray())
            {
                Awaken(c);
            }
        }
        else
        {
            foreach (var c in obj.Components.ToArray())
            {
                Disable(c);
            }
            Routines.StopOn(obj);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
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
            RunGuarded(c, "Awake", c.Awake);
        }
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        if (!c.EnableCalled && !c.Destroyed)
        {
            c.EnableCalled = true;
            RunGuarded(c, "OnEnable", c.OnEnable);
        }
    }

    private void Disable(Component c)
    {
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            RunGuarded(c, "OnDisable", c.OnDisable);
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
        foreach (var obj in old.RootObjects.ToArray())
        {
            DestroyNow(obj);
        }
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].SceneUnloaded(old);
        }
        CompactAfterDestroy();
        ActiveScene = next;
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

    // ---------------------------------------------------------------- finding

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

    // ---------------------------------------------------------------- destroying

    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive())
        {
            return;
        }
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((obj!, Time.TimeExact + delay));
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
            _delayedDestroys.Add((component!, Time.TimeExact + delay));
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
        CompactAfterDestroy();
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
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
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (due <= now)
            {
                _delayedDestroys.RemoveAt(i);
                if (target is SceneObject o)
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
        Disable(c);
        if (c.Awoken)
        {
            RunGuarded(c, "OnDestroy", c.OnDestroy);
        }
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
        var tree = obj.SelfAndDescendants().ToList();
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
                    RunGuarded(c, "OnDestroy", c.OnDestroy);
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
        _scripts.RemoveAll(static s => s.Destroyed);
        TimedCalls.CancelDestroyed();
        ActiveScene.RemoveDestroyed();
        PersistentScene.RemoveDestroyed();
        _delayedDestroys.RemoveAll(d => d.Target is SceneObject { IsDestroyed: true } || d.Target is Component { IsDestroyed: true });
    }

    // ---------------------------------------------------------------- templates

    /// <summary>A deep copy of <paramref name="template"/>'s tree in the active scene; references inside the tree point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent) => InstantiateCore(template, parent, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
        => InstantiateCore(template, parent, (position, rotation));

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

    // ---------------------------------------------------------------- call tables

    private static bool Has(Script s, Calls flag) => (s_calls.GetOrAdd(s.GetType(), Overrides) & flag) != 0;

    private static Calls Overrides(Type type)
    {
        Calls calls = Calls.None;
        Check(nameof(Script.Start), Calls.Start);
        Check(nameof(Script.Update), Calls.Update);
        Check(nameof(Script.LateUpdate), Calls.LateUpdate);
        Check(nameof(Script.FixedUpdate), Calls.FixedUpdate);
        Check(nameof(Script.OnGUI), Calls.OnGui);
        Check(nameof(Script.OnTriggerEnter), Calls.TriggerEnter);
        Check(nameof(Script.OnTriggerExit), Calls.TriggerExit);
        Check(nameof(Script.OnCollisionEnter), Calls.CollisionEnter);
        Check(nameof(Script.OnApplicationQuit), Calls.Quit);
        return calls;

        void Check(string name, Calls flag)
        {
            var m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(mi => mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Script));
            if (m != null && m.DeclaringType != typeof(Script))
            {
                calls |= flag;
            }
        }
    }

    [Flags]
    private enum Calls
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
        FixedUpdate = 8,
        OnGui = 16,
        TriggerEnter = 32,
        TriggerExit = 64,
        CollisionEnter = 128,
        Quit = 256,
    }

    private enum Phase
    {
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnGUI,
        ApplicationQuit,
    }
}
