namespace KavoHome.Platform;

/// <summary>
/// Name, tag and component-type indexes. Each bucket keeps objects in creation order, so "the first one"
/// is stable; look-ups filter for active objects and allocate nothing.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, Type[]> _assignable = new();

    public void Added(GameObject o)
    {
        Insert(_byName, o.Name, o);
        Insert(_byTag, o.Tag, o);
    }

    public void Removed(GameObject o)
    {
        Remove(_byName, o.Name, o);
        Remove(_byTag, o.Tag, o);
    }

    public void Renamed(GameObject o, string old) { Remove(_byName, old, o); Insert(_byName, o.Name, o); }
    public void Retagged(GameObject o, string old) { Remove(_byTag, old, o); Insert(_byTag, o.Tag, o); }

    // Activation is read at look-up time; nothing to move.
    public void ActivationChanged(GameObject o) { }

    public void ComponentAdded(Component c)
    {
        var t = c.GetType();
        if (!_byType.TryGetValue(t, out var list))
        {
            _byType[t] = list = new List<Component>();
            _assignable.Clear();
        }
        list.Add(c);
    }

    public void ComponentRemoved(Component c)
    {
        if (_byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    public GameObject? FindByName(string name)
    {
        if (name == null) return null;
        int slash = name.LastIndexOf('/');
        if (slash >= 0) return FindByPath(name, slash);
        return FirstActive(_byName, name);
    }

    private GameObject? FindByPath(string path, int slash)
    {
        if (!_byName.TryGetValue(path[(slash + 1)..], out var list)) return null;
        string trimmed = path.TrimStart('/');
        foreach (var o in list)
            if (o.ActiveInHierarchyCache && (o.Path == trimmed || o.Path.EndsWith("/" + trimmed, StringComparison.Ordinal))) return o;
        return null;
    }

    public GameObject? FindByTag(string tag) => tag == null ? null : FirstActive(_byTag, tag);

    public int FindAllByTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (tag != null && _byTag.TryGetValue(tag, out var list))
            for (int i = 0; i < list.Count; i++)
                if (list[i].ActiveInHierarchyCache) results.Add(list[i]);
        return results.Count;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var t in AssignableTypes(typeof(T)))
        {
            var list = _byType[t];
            for (int i = 0; i < list.Count; i++)
                if (list[i].GameObject.ActiveInHierarchyCache && !list[i].IsDestroyed) return list[i] as T;
        }
        return null;
    }

    public int FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        foreach (var t in AssignableTypes(typeof(T)))
        {
            var list = _byType[t];
            for (int i = 0; i < list.Count; i++)
                if ((includeInactive || list[i].GameObject.ActiveInHierarchyCache) && !list[i].IsDestroyed) results.Add((T)(object)list[i]);
        }
        return results.Count;
    }

    private Type[] AssignableTypes(Type wanted)
    {
        if (_assignable.TryGetValue(wanted, out var types)) return types;
        types = _byType.Keys.Where(wanted.IsAssignableFrom).ToArray();
        _assignable[wanted] = types;
        return types;
    }

    private static GameObject? FirstActive(Dictionary<string, List<GameObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchyCache) return list[i];
        return null;
    }

    private static void Insert(Dictionary<string, List<GameObject>> index, string key, GameObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<GameObject>();
        if (list.Count == 0 || list[^1].Serial < o.Serial) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (list[mid].Serial < o.Serial) lo = mid + 1; else hi = mid; }
        list.Insert(lo, o);
    }

    private static void Remove(Dictionary<string, List<GameObject>> index, string key, GameObject o)
    {
        if (!index.TryGetValue(key, out var list)) return;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            long s = list[mid].Serial;
            if (s == o.Serial) { list.RemoveAt(mid); return; }
            if (s < o.Serial) lo = mid + 1; else hi = mid - 1;
        }
    }
}
