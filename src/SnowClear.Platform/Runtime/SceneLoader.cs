namespace SnowClear.Platform.Runtime;

/// <summary>A scene of the build list: its name and the builder that lays it out.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>A background scene load. Progress holds at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>True when the scene could not be loaded; the current scene stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>While false, a loaded scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal Scene? Staged { get; set; }

    internal override Func<GameRuntime, bool> Begin(GameRuntime runtime) => _ => IsDone;
}

/// <summary>The ordered build list and the switches between its scenes.</summary>
public sealed class SceneLoader
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneDefinition> _buildList = [];
    private int? _pendingIndex;
    private SceneLoadOperation? _async;

    internal SceneLoader(GameRuntime runtime) => _runtime = runtime;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised with the scene's name just before it is built (a background load builds early).</summary>
    public event Action<string>? SceneBuilding;

    public int SceneCount => _buildList.Count;
    public int ActiveSceneIndex => _runtime.ActiveScene.BuildIndex;
    public string ActiveSceneName => _runtime.ActiveScene.Name;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public string GetSceneName(int buildIndex) => (uint)buildIndex < (uint)_buildList.Count ? _buildList[buildIndex].Name : "";

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Known(buildIndex))
        {
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            UnknownName(name);
            return;
        }
        LoadScene(index);
    }

    /// <summary>Builds the scene in the background; it replaces the current one once allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!Known(buildIndex))
        {
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        if (_async != null && !_async.IsDone)
        {
            _runtime.Log.Error($"Scene load of '{GetSceneName(buildIndex)}' ignored: another load is under way.");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _async = op;
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            UnknownName(name);
            return new SceneLoadOperation(-1) { Failed = true, IsDone = true };
        }
        return LoadSceneAsync(index);
    }

    /// <summary>Loads the first scene of a fresh run straight away.</summary>
    public void LoadFirst(int buildIndex)
    {
        if (Known(buildIndex) && Build(buildIndex) is { } scene)
        {
            Activate(scene);
        }
    }

    /// <summary>While set, switches wait: a replay's last frame keeps its scene (the dialog it ended on) on screen.</summary>
    public bool HoldSwitches { get; set; }

    internal void ApplyPending()
    {
        if (HoldSwitches)
        {
            return;
        }
        if (_pendingIndex is int index)
        {
            _pendingIndex = null;
            if (_async is { IsDone: false } stale)
            {
                // An immediate load wins over a background one still waiting.
                stale.Failed = true;
                stale.IsDone = true;
                _async = null;
            }
            if (Build(index) is { } scene)
            {
                Activate(scene);
            }
            return;
        }
        if (_async is not { IsDone: false } op)
        {
            return;
        }
        if (op.Staged == null)
        {
            op.Staged = Build(op.BuildIndex);
            if (op.Staged == null)
            {
                op.Failed = true;
                op.IsDone = true;
                _async = null;
                return;
            }
            op.Progress = 0.9f;
        }
        if (op.AllowSceneActivation)
        {
            Activate(op.Staged);
            op.Progress = 1f;
            op.IsDone = true;
            _async = null;
        }
    }

    private void UnknownName(string name)
        => _runtime.Log.Error($"Scene '{name}' is not in the build list; staying in '{ActiveSceneName}'.");

    private bool Known(int buildIndex)
    {
        if ((uint)buildIndex < (uint)_buildList.Count)
        {
            return true;
        }
        _runtime.Log.Error($"Scene index {buildIndex} is not in the build list; staying in '{ActiveSceneName}'.");
        return false;
    }

    private Scene? Build(int buildIndex)
    {
        var def = _buildList[buildIndex];
        SceneBuilding?.Invoke(def.Name);
        var scene = new Scene(_runtime, def.Name, buildIndex);
        try
        {
            def.Build(scene);
            return scene;
        }
        catch (Exception e) when (!_runtime.RethrowScriptErrors)
        {
            _runtime.Log.Error($"Scene '{def.Name}' failed to build: {e}");
            return null;
        }
    }

    private void Activate(Scene scene)
    {
        _runtime.SwitchTo(scene);
        SceneLoaded?.Invoke(scene);
    }
}
