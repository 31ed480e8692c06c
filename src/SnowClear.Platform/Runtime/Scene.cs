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

    public IEnumerable<SceneObject> RootObjects => _objects.Where(o => o.Transform.Parent == null);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationOrder = Runtime.NextOrder() };
        _objects.Add(obj);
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
    }

    /// <summary>Makes room for <paramref name="more"/> objects beyond those now in the scene and those already reserved.</summary>
    internal void Reserve(int more)
    {
        _reserved += more;
        _objects.EnsureCapacity(_objects.Count + _reserved);
    }

    private int _reserved;

    internal void Remove(SceneObject obj) => _objects.RemoveByReference(obj);

    internal void RemoveDestroyed() => _objects.RemoveAll(static o => o.IsDestroyed);

    private Scene? _templates;

    /// <summary>
    /// Objects that serve only as templates to copy from: they belong to this scene's data, never
    /// get calls themselves and go when the scene goes.
    /// </summary>
    public Scene Templates => _templates ??= new Scene(Runtime, Name + " (templates)", -1);

    public SceneObject CreateTemplate(string name) => Templates.CreateObject(name);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
