namespace KavoHome.Platform;

/// <summary>
/// A list of parameterless listeners (a button's click). Listeners may be added or removed while it fires;
/// the change applies from the next firing. A throwing listener is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners;
    private readonly Component _owner;
    private Action[] _snapshot = Array.Empty<Action>();
    private int _snapshotCount;
    private bool _dirty = true;
    private int _depth;

    internal UiEvent(Component owner, List<Action> listeners)
    {
        _owner = owner;
        _listeners = listeners;
    }

    public int ListenerCount => _listeners.Count;
    /// <summary>The listeners as they stand, for checks that every button calls something alive.</summary>
    public IReadOnlyList<Action> Listeners => _listeners;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener, nameof(listener));
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes one registration of this listener (same method on the same object).</summary>
    public void RemoveListener(Action listener)
    {
        if (listener != null && _listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        var list = Snapshot(out int count);
        _depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { list[i](); }
                catch (Exception e)
                {
                    _owner.Engine.Log.Error($"click listener {list[i].Method.DeclaringType?.Name}.{list[i].Method.Name} on {_owner.GameObject} threw {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally { _depth--; }
    }

    private Action[] Snapshot(out int count)
    {
        if (_dirty)
        {
            // A nested firing must not overwrite the array the outer one is walking.
            if (_depth > 0 || _snapshot.Length < _listeners.Count) _snapshot = new Action[Math.Max(_listeners.Count, 4)];
            _listeners.CopyTo(_snapshot);
            Array.Clear(_snapshot, _listeners.Count, _snapshot.Length - _listeners.Count);
            _snapshotCount = _listeners.Count;
            _dirty = false;
        }
        count = _snapshotCount;
        return _snapshot;
    }
}
