using System.Numerics;

namespace KavoHome.Platform;

public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public IReadOnlyList<SceneDefinition> Scenes { get; init; } = Array.Empty<SceneDefinition>();
    public Log? Log { get; init; }
}

/// <summary>
/// One engine instance: the object world, the clock, the scene manager, the sequence runner and the
/// subsystems, all made in the constructor in one order (input, services pump, UI, tweens, audio, physics,
/// toasts; see <see cref="Systems"/>). Nothing here is static, so tests can run several side by side; the one
/// class-wide thing, <see cref="Current"/>, is per flow of work (each test has its own).
///
/// A frame (<see cref="RunFrame"/>, or <see cref="Update"/> then drawing then <see cref="EndFrame"/>):
/// starts of last frame's arrivals; fixed steps for the game time accumulated (none while the time scale is 0);
/// input; frame updates; sequences and delayed calls; tweens; late updates; then, after drawing, end-of-frame
/// waits, destruction, and a scene change if one was asked for.
/// </summary>
public sealed partial class Engine
{
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<(GameObject Target, double At)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private long _nextSerial;
    private bool _started;

    private static readonly AsyncLocal<Engine?> Running = new();

    /// <summary>
    /// The engine this flow of work (a thread and the tasks it starts) last made, started, stepped or added to; null
    /// before any. A game keeps its class-wide values per engine and finds them through this, so two engines in one
    /// process never share them.
    /// </summary>
    public static Engine? Current => Running.Value;

    /// <summary>Makes this the <see cref="Current"/> engine of the calling flow (set only on a change: no allocation a frame).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(Running.Value, this)) Running.Value = this;
    }

    public Engine(EngineOptions? options = null)
    {
        MakeCurrent();
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Random = new Random(options.Seed);
        Seed = options.Seed;
        Time = new Clock();
        Index = new ObjectIndex();
        Lifecycle = new Lifecycle(this);
        Messages = new MessageDispatcher(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this, options.Scenes);

        // The systems, in the order they are stepped at each point of the frame. Input latches the pointer before
        // anything reads it; finished service work lands before the UI and the components look; the UI takes its
        // press before physics tells last frame's late contact ends; tweens then audio after the updates.
        Input = AddSystem(new PointerInput(this));
        AddSystem(new ServicesPump(this));
        Ui = AddSystem(new UiSystem(this));
        Tweens = AddSystem(new Tweens.TweenRunner(this));
        Audio = AddSystem(new AudioSystem(this));
        Physics = AddSystem(new Physics.PhysicsWorld(this));
        Toasts = AddSystem(new ToastLayer(this));
        Touch = new TouchArbiter(this);
    }

    public Log Log { get; }
    public Random Random { get; }
    public int Seed { get; }
    public Clock Time { get; }
    public SceneManager Scenes { get; }
    internal ObjectIndex Index { get; }
    internal Lifecycle Lifecycle { get; }
    internal MessageDispatcher Messages { get; }
    internal SequenceRunner Sequences { get; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>The game asked to quit; the host closes the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested");
    }
    public bool IsPaused { get; private set; }

    /// <summary>The systems in stepping order; made once, in the constructor, so the frame loop never changes.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    private T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>Loads the scene with build index 0 (or <paramref name="firstScene"/>) at once.</summary>
    public void Start(int firstScene = 0)
    {
        MakeCurrent();
        if (_started) return;
        _started = true;
        if (Scenes.SceneCount > 0) Scenes.LoadNow(firstScene);
    }

    // ---- objects ----

    /// <summary>A new active object, under <paramref name="parent"/> or at the scene root, with local values zero.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        MakeCurrent();
        var o = new GameObject(this, name, _nextSerial++);
        Index.Added(o);
        if (parent != null)
        {
            // Straight under its parent: never a root on the way, so making many objects stays linear.
            o.SetSceneInitial(parent.GameObject.Scene ?? Scenes.ActiveScene, asRoot: false);
            // Its flag as it will be under the parent, so joining it changes nothing there is to tell.
            o.ActiveInHierarchyCache = parent.GameObject.ActiveInHierarchyCache;
            o.Transform.SetParent(parent, false);
        }
        else
        {
            o.SetSceneInitial(Scenes.ActiveScene, asRoot: true);
        }
        o.ActiveInHierarchyCache = o.ComputeActiveInHierarchy();
        return o;
    }

    /// <summary>
    /// Copies <paramref name="template"/> and its children with their components and field values. The copy keeps
    /// the template's local values under <paramref name="parent"/>, or its world placement when there is no parent.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCopier.Copy(this, template, parent, null);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation = 0, Transform? parent = null) =>
        ObjectCopier.Copy(this, template, parent, (position, rotation));

    /// <summary>Opens a batch: components added before <see cref="EndBatch"/> are created together, in order.</summary>
    public void BeginBatch() => Lifecycle.BeginBatch();
    public void EndBatch() => Lifecycle.EndBatch();

    /// <summary>Destroys the object and its children at the end of this frame, or <paramref name="delay"/> game seconds later.</summary>
    public void Destroy(GameObject? target, float delay = 0)
    {
        if (target == null || target.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((target, Time.Time + delay)); return; }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed || target.DestroyQueued) return;
        target.DestroyQueued = true;
        _componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys now: disables go to the whole tree first, then every component is destroyed, parents first.</summary>
    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed || o.Dying) return;
        o.Dying = true;
        Lifecycle.RefreshActivation(o);
        TearDown(o);
        var t = o.Transform;
        if (t.Parent != null) Transform.RemoveKeepingOrder(t.Parent.Children, t);
        else o.Scene?.RemoveRoot(o);
    }

    private void TearDown(GameObject o)
    {
        o.Dying = true;
        Sequences.StopAllOf(o, cancelDelayedCalls: true);
        foreach (var c in o.Components.ToArray()) Lifecycle.DestroyComponentNow(c);
        foreach (var child in o.Transform.Children.ToArray()) TearDown(child.GameObject);
        o.IsDestroyed = true;
        Index.Removed(o);
    }

    // ---- look-ups (none of them allocate) ----

    /// <summary>The first active object of this name (or "a/b" path), else null.</summary>
    public GameObject? Find(string name)
    {
        NameLookupObserver?.Invoke(name);
        return Index.FindByName(name);
    }

    /// <summary>Told every name that <see cref="Find"/> is asked for; scene checks use it to learn which names must be unique.</summary>
    public Action<string>? NameLookupObserver { get; set; }
    public GameObject? FindWithTag(string tag) => Index.FindByTag(tag);
    public int FindGameObjectsWithTag(string tag, List<GameObject> results) => Index.FindAllByTag(tag, results);
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Index.FindAllByTag(tag, list);
        return list.ToArray();
    }
    public T? FindObjectOfType<T>() where T : class => Index.FindComponent<T>();
    public int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Index.FindComponents(results, includeInactive);

    // ---- the frame ----

    /// <summary>A whole frame: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        Update(unscaledDeltaTime);
        EndFrame();
    }

    public void Update(float unscaledDeltaTime)
    {
        MakeCurrent();
        if (!_started) Start();
        Time.BeginFrame(unscaledDeltaTime);
        Lifecycle.BeginFrame();

        float step = Time.FixedDeltaTime;
        // A long hitch is not caught up in full: at most 10 steps a frame keep the game responsive.
        int steps = 0;
        while (Time.FixedAccumulator >= step && step > 0)
        {
            Time.FixedAccumulator -= step;
            if (++steps > 10) { Time.FixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, dt) => s.FixedStep(dt), step);
            }
            finally { Time.InFixedStep = false; }
        }

        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.BeforeUpdate(), 0);
        Lifecycle.RunUpdate();
        Sequences.Step();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.AfterUpdate(), 0);
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.LateUpdate(), 0);
    }

    /// <summary>After drawing: end-of-frame waits, destruction, scene change, list upkeep.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Sequences.StepEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.EndOfFrame(), 0);

        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (Time.Time >= at || target.IsDestroyed) { _delayedDestroys.RemoveAt(i); Destroy(target); }
        }
        // Destroying may queue more (OnDestroy handlers); run until quiet.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray(); _destroyQueue.Clear();
            foreach (var o in objects) DestroyNow(o);
            var comps = _componentDestroyQueue.ToArray(); _componentDestroyQueue.Clear();
            foreach (var c in comps) Lifecycle.DestroyComponentNow(c);
        }

        Scenes.EndOfFrame();
        Lifecycle.Sweep();
        Sequences.Sweep();
    }

    public void SetFocus(bool hasFocus)
    {
        MakeCurrent();
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Lifecycle.DeliverFocus(hasFocus);
    }

    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.DeliverPause(paused);
    }

    /// <summary>Forces a full garbage collection, as the preloader asks between scenes.</summary>
    public void CollectGarbage() => GC.Collect();

    internal void NotifySceneUnloading()
    {
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], static (s, _) => s.SceneUnloading(), 0);
    }

    private void RunSystem(IEngineSystem system, Action<IEngineSystem, float> call, float dt)
    {
        try { call(system, dt); }
        catch (Exception e) { Log.Error($"{system.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
