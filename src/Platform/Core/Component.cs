using System.Collections;

namespace KavoHome.Platform;

/// <summary>
/// Base of every behaviour on a scene object.
///
/// Lifecycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (at once for an object
///   made during a frame; after the whole tree for a scene build or a copy). Runs even when disabled.</item>
/// <item><see cref="OnEnable"/>: every time the component becomes enabled and its object active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, at the beginning of the first frame after the first enable; a component
///   enabled during a frame starts in the next frame.</item>
/// <item>each frame: <see cref="FixedUpdate"/> (0..n times, 50 Hz game time), then physics contacts and
///   triggers, pointer events, <see cref="Update"/>, timed sequences and delayed calls, <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or before destruction, if it was enabled.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame of the destroy request (or after its delay),
///   only if it had been created. Nothing is delivered afterwards.</item>
/// </list>
/// <see cref="OnApplicationFocus"/> and <see cref="OnApplicationPause"/> reach every created component that
/// overrides them. Everything runs on the main thread; a throwing method is logged and the frame goes on.
/// Deactivating the object ends its timed sequences; they do not resume on reactivation.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    internal bool Awoken, Started, EnableDelivered, Listed, DestroyQueued, InBatch;
    /// <summary>Has ever started a sequence or a delayed call, so stopping its sequences has something to look for.</summary>
    internal bool UsedSequences;
    internal ComponentTypeInfo Info = null!;
    private GameObject _gameObject = null!;

    public GameObject GameObject => _gameObject;
    public Transform Transform => _gameObject.Transform;
    public Engine Engine => _gameObject.Engine;
    public string Name => _gameObject.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && EnableDelivered && !IsDestroyed;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Info = ComponentTypeInfo.Of(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- conveniences that read like the behaviour texts ----

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);
    protected Log Log => Engine.Log;
    protected Clock Time => Engine.Time;

    // ---- timed sequences ----

    /// <summary>Starts a sequence now (it runs to its first wait at once).</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) => Engine.Sequences.Start(this, routine, name);

    /// <summary>Starts the public or private parameterless method of this name that returns an IEnumerator.</summary>
    public Sequence StartSequence(string methodName) => Engine.Sequences.StartByName(this, methodName);

    public void StopSequence(string name) => Engine.Sequences.StopByName(this, name);
    public void StopSequence(Sequence? sequence) { if (sequence != null) Engine.Sequences.Stop(sequence); }
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> game seconds.</summary>
    public void Invoke(string methodName, float seconds) => Engine.Sequences.Invoke(this, methodName, seconds);
    public void CancelInvoke(string methodName) => Engine.Sequences.CancelInvoke(this, methodName);
    public void CancelInvoke() => Engine.Sequences.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Engine.Sequences.IsInvoking(this, methodName);

    // ---- objects ----

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Engine.Instantiate(template, parent);
    public void Destroy(GameObject target, float delay = 0) => Engine.Destroy(target, delay);
    public void Destroy(Component target) => Engine.Destroy(target);

    public override string ToString() => $"{GetType().Name} on {_gameObject}";
}
