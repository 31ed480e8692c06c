using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime;

/// <summary>One loaded scene: the objects a scene builder made, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public GameRuntime Runtime { get; }

    /// <summary>False while a background load builds it; its scripts get no calls until it goes live.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The scene is being torn down for the next one: its scripts are disabled and destroyed with it.</summary>
    public bool IsUnloading { get; internal set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Goes up whenever an object joins or leaves the scene or a component joins or leaves one of
    /// its objects, so lists made from what the scene holds (a renderer's) know when to be made again.
    /// </summary>
    public int Version { get; private set; }

    internal void Touch() => Version++;

    // Found every frame (the camera that draws, the sun, a spawner counting its herd), so kept
    // listed in the scene's order and listed again only when the Version moves.
    private int _listedVersion = -1;
    private readonly List<Camera> _cameras = new(8);
    private readonly List<Light> _lights = new(8);
    private readonly Dictionary<string, (int Version, List<SceneObject> Objects)> _tagged = new(StringComparer.Ordinal);

    /// <summary>Every camera on the scene's objects, in object then component order.</summary>
    internal List<Camera> Cameras
    {
        get
        {
            ListRenderingParts();
            return _cameras;
        }
    }

    /// <summary>Every light on the scene's objects, in object then component order.</summary>
    internal List<Light> Lights
    {
        get
        {
            ListRenderingParts();
            return _lights;
        }
    }

    /// <summary>The scene's objects carrying <paramref name="tag"/>, in order, active or not.</summary>
    internal List<SceneObject> Tagged(string tag)
    {
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_tagged, tag, out bool known);
        if (!known)
        {
            // Room for a herd or a drop of cones joining in play without the list growing then.
            entry = (-1, new List<SceneObject>(32));
        }
        if (entry.Version != Version)
        {
            entry.Version = Version;
            entry.Objects.Clear();
            foreach (var o in _objects)
            {
                if (o.Tag == tag)
                {
                    entry.Objects.Add(o);
                }
            }
        }
        return entry.Objects;
    }

    private void ListRenderingParts()
    {
        if (_listedVersion == Version)
        {
            return;
        }
        _listedVersion = Version;
        _cameras.Clear();
        _lights.Clear();
        foreach (var o in _objects)
        {
            // By index: the components' list is seen through an interface, whose enumerator is an object.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Camera camera)
                {
                    _cameras.Add(camera);
                }
                else if (c is Light light)
                {
                    _lights.Add(light);
                }
            }
        }
    }

    public IEnumerable<SceneObject> RootObjects => _objects.Where(o => o.Transform.Parent == null);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationOrder = Runtime.NextOrder() };
        _objects.Add(obj);
        Version++;
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        return obj;
    }

    public SceneObject CreateObject(string name, Transform parent) => CreateObject(name, parent.SceneObject);

    internal void Adopt(SceneObject obj)
    {
        obj.Scene.Remove(obj);
        obj.Scene = this;
        _objects.Add(obj);
        Version++;
    }

    /// <summary>Makes room for <paramref name="more"/> objects beyond those now in the scene and those already reserved.</summary>
    internal void Reserve(int more)
    {
        _reserved += more;
        _objects.EnsureCapacity(_objects.Count + _reserved);
    }

    private int _reserved;

    internal void Remove(SceneObject obj)
    {
        _objects.RemoveByReference(obj);
        Version++;
    }

    internal void RemoveDestroyed()
    {
        if (_objects.RemoveAll(static o => o.IsDestroyed) > 0)
        {
            Version++;
        }
    }

    private Scene? _templates;

    /// <summary>
    /// Objects that serve only as templates to copy from: they belong to this scene's data, never
    /// get calls themselves and go when the scene goes.
    /// </summary>
    public Scene Templates => _templates ??= new Scene(Runtime, Name + " (templates)", -1);

    /// <summary>The templates made so far, without making the holder.</summary>
    internal Scene? TemplatesIfMade => _templates;

    public SceneObject CreateTemplate(string name) => Templates.CreateObject(name);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
