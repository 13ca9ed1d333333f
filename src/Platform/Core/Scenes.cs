namespace KavoHome.Platform;

/// <summary>A scene the game can load: a name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Engine> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<Engine> Build { get; }
}

/// <summary>A loaded scene: its name, build index and root objects in draw order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Position in the game's scene set; -1 for the holder of objects that survive loads.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => Roots.Count;
    public GameObject GetRoot(int index) => Roots[index].GameObject;

    internal void AddRoot(GameObject o)
    {
        if (o.IsSceneRoot) return;
        o.IsSceneRoot = true;
        Roots.Add(o.Transform);
    }

    internal void RemoveRoot(GameObject o)
    {
        if (!o.IsSceneRoot) return;
        o.IsSceneRoot = false;
        Transform.RemoveKeepingOrder(Roots, o.Transform);
    }
    internal int RootIndexOf(GameObject o) => Roots.IndexOf(o.Transform);

    public override string ToString() => $"scene '{Name}' ({BuildIndex})";
}

/// <summary>An asynchronous scene load: progress runs to 0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

/// <summary>A request that completes at the end of the frame it was made in.</summary>
public sealed class FrameOperation : IPendingOperation
{
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Loads and replaces scenes. Every change is carried out at the end of the frame, never in the middle of an update.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private const float AsyncProgressPerFrame = 0.3f;

    private readonly Engine _engine;
    private readonly List<SceneDefinition> _definitions = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private readonly List<FrameOperation> _frameOps = new();
    private int _pendingLoad = -1;

    internal SceneManager(Engine engine, IEnumerable<SceneDefinition> scenes)
    {
        _engine = engine;
        _definitions.AddRange(scenes);
        Persistent = new Scene(PersistentSceneName, -1);
        ActiveScene = new Scene("", -1);
    }

    /// <summary>The holder of objects marked to survive loads.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    /// <summary>A load was asked for and has not yet replaced the active scene.</summary>
    public bool LoadPending => _pendingLoad >= 0 || _asyncLoads.Count > 0;
    public int SceneCount => _definitions.Count;
    public event Action<Scene>? SceneLoaded;
    /// <summary>
    /// Raised when assets nothing references may be released: when the game asks, and after every scene load. The
    /// desktop host then frees the pictures of sprites that <see cref="CollectReferencedAssets"/> does not name.
    /// </summary>
    public event Action? UnusedAssetsReleaseRequested;

    /// <summary>The sprites and textures held by the loaded objects (active scene and survivors), inactive ones included.</summary>
    public AssetReferences CollectReferencedAssets() => AssetReferences.Collect(new[] { Persistent, ActiveScene });

    public int BuildIndexOf(string name) => _definitions.FindIndex(d => d.Name == name);
    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _definitions.Count ? _definitions[buildIndex].Name : null;

    public void LoadScene(string name) => LoadScene(Resolve(name));
    public void LoadScene(int buildIndex)
    {
        if (!Valid(buildIndex)) return;
        _pendingLoad = buildIndex;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(Resolve(name));
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!Valid(buildIndex)) { op.IsDone = true; return op; }
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Unloading a scene that is not the active one only completes; the active scene goes when another replaces it.</summary>
    public FrameOperation UnloadSceneAsync(string name) => NewFrameOp();
    public FrameOperation UnloadSceneAsync(int buildIndex) => NewFrameOp();

    public FrameOperation UnloadUnusedAssets()
    {
        UnusedAssetsReleaseRequested?.Invoke();
        return NewFrameOp();
    }

    /// <summary>Moves the object's root into the scene that survives loads.</summary>
    public void DontDestroyOnLoad(GameObject o)
    {
        var root = o.Transform.Root.GameObject;
        root.MoveToScene(Persistent);
    }

    private FrameOperation NewFrameOp()
    {
        var op = new FrameOperation();
        _frameOps.Add(op);
        return op;
    }

    private int Resolve(string name)
    {
        int i = BuildIndexOf(name);
        if (i < 0) _engine.Log.Error($"Scene '{name}' is not in the game's scene set");
        return i;
    }

    private bool Valid(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _definitions.Count) return true;
        if (buildIndex != -1) _engine.Log.Error($"Scene build index {buildIndex} is not in the game's scene set (0..{_definitions.Count - 1})");
        return false;
    }

    /// <summary>End of frame: finish requests and carry out at most one scene change.</summary>
    internal void EndOfFrame()
    {
        foreach (var op in _frameOps) op.IsDone = true;
        _frameOps.Clear();

        SceneLoadOperation? activate = null;
        foreach (var op in _asyncLoads)
        {
            op.Progress = Math.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            if (activate == null && op.Progress >= 0.9f && op.AllowSceneActivation) activate = op;
        }
        if (activate != null)
        {
            _asyncLoads.Remove(activate);
            LoadNow(activate.BuildIndex);
            activate.Progress = 1f;
            activate.IsDone = true;
            _pendingLoad = -1;
            return;
        }
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            LoadNow(index);
        }
    }

    /// <summary>Replaces the current scene at once. Used for the first scene and at the end of a frame.</summary>
    internal void LoadNow(int buildIndex)
    {
        var def = _definitions[buildIndex];
        var old = ActiveScene;
        _engine.NotifySceneUnloading();
        // Tear down back to front so children and later objects go first.
        for (int i = old.Roots.Count - 1; i >= 0; i--)
            if (i < old.Roots.Count) _engine.DestroyNow(old.Roots[i].GameObject);
        old.IsLoaded = false;

        var scene = new Scene(def.Name, buildIndex);
        ActiveScene = scene;
        _engine.Lifecycle.BeginBatch();
        try { def.Build(_engine); }
        catch (Exception e) { _engine.Log.Error($"Building scene '{def.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { _engine.Lifecycle.EndBatch(); }
        _engine.Log.Debug($"Loaded scene '{def.Name}' ({buildIndex})");
        SceneLoaded?.Invoke(scene);
        // What only the old scene showed can go now, so memory does not grow room after room.
        UnusedAssetsReleaseRequested?.Invoke();
    }
}
