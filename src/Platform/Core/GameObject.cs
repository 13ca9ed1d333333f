namespace KavoHome.Platform;

/// <summary>
/// A named, tagged object in a scene with an active flag, a <see cref="Transform"/> and components.
/// Made through <see cref="Engine.CreateObject"/>; removed through <see cref="Engine.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new();

    public const string Untagged = "Untagged";

    internal GameObject(Engine engine, string name, long serial)
    {
        Engine = engine;
        _name = name ?? "";
        Serial = serial;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public Transform Transform { get; }
    /// <summary>Creation order; indexes keep objects in this order.</summary>
    public long Serial { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued, Dying;
    internal bool ActiveInHierarchyCache;
    /// <summary>This object's body while it is in the physics world, so its colliders link to it without a look-up.</summary>
    internal Physics.Rigidbody? WorldBody;
    /// <summary>Bumped on each rename / retag, so index entries made under the old one are known stale.</summary>
    internal int NameStamp, TagStamp;
    /// <summary>In its scene's root list (no parent).</summary>
    internal bool IsSceneRoot;

    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            var old = _name;
            _name = value;
            if (!IsDestroyed) Engine.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (!IsDestroyed) Engine.Index.Retagged(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed || Dying) return;
        _activeSelf = active;
        Engine.Lifecycle.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && !Dying && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchyCache);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component component)
    {
        Engine.MakeCurrent();
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        component.Attach(this);
        Components.Add(component);
        Engine.Index.ComponentAdded(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i].IsDestroyed) return Components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count; allocates nothing.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) results.Add(t);
        return results.Count;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object's component, else the first found depth-first among descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCache) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
        static void Collect(GameObject o, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchyCache) return;
            foreach (var c in o.Components) if (c is T t && !c.IsDestroyed) results.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, results, includeInactive);
        }
    }

    // ---- messages ----

    /// <summary>
    /// Calls the public parameterless method named <paramref name="message"/> on every component of this object
    /// that has one. Returns how many received it.
    /// </summary>
    public int SendMessage(string message) => Engine.Messages.Send(this, message);

    // ---- scene membership ----

    internal void SetSceneInitial(Scene scene, bool asRoot)
    {
        Scene = scene;
        if (asRoot) scene.AddRoot(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent == null) { Scene?.RemoveRoot(this); scene?.AddRoot(this); }
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    internal void OnParentChanged() => Engine.Lifecycle.RefreshActivation(this);

    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public override string ToString() => IsDestroyed ? $"'{Path}' (destroyed)" : $"'{Path}'";
}
