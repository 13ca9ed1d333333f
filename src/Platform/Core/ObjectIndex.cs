/*
 * Finds game objects by name, path or tag, and components by type. Callers report each change
 * through the Added, Removed, Renamed, Retagged and Component methods, which keep the buckets
 * current. Name and tag entries carry a stamp, and Live compares it with the object's present one
 * to tell whether the entry still counts. Component buckets are keyed by exact runtime type, and
 * AssignableTypes links a requested base type or interface to them.
 */
namespace KavoHome.Platform;

/// <summary>
/// Name, tag and component-type indexes. Each bucket keeps objects in creation order, so "the first one"
/// is stable; look-ups filter for active objects and allocate nothing. Leaving a bucket costs O(1): the entry
/// goes stale (its object destroyed, renamed or retagged since) and is skipped, and a bucket is compacted once
/// half of it is stale, so building and leaving big scenes stays linear.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, Bucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentBucket> _byType = new();
    /// <summary>
    /// Requested type to the exact types that satisfy it. Keys are not removed from _byType, so the
    /// types listed here can be looked up there directly.
    /// </summary>
    private readonly Dictionary<Type, Type[]> _assignable = new();

    /// <summary>An object in a bucket as of one of its names (or tags): stale once the object moved on.</summary>
    private readonly struct Entry
    {
        public readonly GameObject Object;
        public readonly int Stamp;
        public Entry(GameObject o, int stamp) { Object = o; Stamp = stamp; }
    }

    private sealed class Bucket
    {
        public readonly List<Entry> Items = new();
        public int Stale;
    }

    private sealed class ComponentBucket
    {
        public readonly List<Component> Items = new();
        public int Stale;
    }

    /// <summary>
    /// A stamp rather than a name comparison, so an object renamed away and back does not count
    /// twice: its entry with stamp 3 stays stale while the new one with stamp 5 is live.
    /// </summary>
    private static bool Live(in Entry e, bool byName) =>
        !e.Object.IsDestroyed && e.Stamp == (byName ? e.Object.NameStamp : e.Object.TagStamp);

    public void Added(GameObject o)
    {
        Insert(_byName, o.Name, new Entry(o, o.NameStamp));
        Insert(_byTag, o.Tag, new Entry(o, o.TagStamp));
    }

    /// <summary>
    /// The object must already be marked destroyed. A compaction triggered here drops only entries
    /// that are not live, and then resets the stale count.
    /// </summary>
    public void Removed(GameObject o)
    {
        Left(_byName, o.Name, true);
        Left(_byTag, o.Tag, false);
    }

    public void Renamed(GameObject o, string old)
    {
        // The stamp goes up first, so the old entry is already stale if Left compacts the bucket.
        // The object must hold its new name by now, since the insert reads it.
        o.NameStamp++;
        Left(_byName, old, true);
        Insert(_byName, o.Name, new Entry(o, o.NameStamp));
    }

    public void Retagged(GameObject o, string old)
    {
        o.TagStamp++;
        Left(_byTag, old, false);
        Insert(_byTag, o.Tag, new Entry(o, o.TagStamp));
    }

    // Activation is read at look-up time; nothing to move.
    public void ActivationChanged(GameObject o) { }

    public void ComponentAdded(Component c)
    {
        var t = c.GetType();
        if (!_byType.TryGetValue(t, out var bucket))
        {
            _byType[t] = bucket = new ComponentBucket();
            // A new exact type may satisfy requests that were answered before, so those answers
            // are dropped and rebuilt on demand.
            _assignable.Clear();
        }
        bucket.Items.Add(c);
    }

    /// <summary>The component is already marked destroyed: its entry is skipped from now on.</summary>
    public void ComponentRemoved(Component c)
    {
        if (!_byType.TryGetValue(c.GetType(), out var bucket)) return;
        // Compaction needs more than 16 stale entries and more than half the bucket. With 20 items
        // the 17th removal triggers it; with 40 items it takes the 21st.
        if (++bucket.Stale > 16 && bucket.Stale * 2 > bucket.Items.Count)
        {
            bucket.Items.RemoveAll(static x => x.IsDestroyed);
            bucket.Stale = 0;
        }
    }

    public GameObject? FindByName(string name)
    {
        if (name == null) return null;
        int slash = name.LastIndexOf('/');
        if (slash >= 0) return FindByPath(name, slash);
        return FirstActive(_byName, name, true);
    }

    private GameObject? FindByPath(string path, int slash)
    {
        // The last segment picks the bucket, so "Room/Desk/Lamp" only examines objects named
        // "Lamp".
        if (!_byName.TryGetValue(path[(slash + 1)..], out var bucket)) return null;
        string trimmed = path.TrimStart('/');
        var list = bucket.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i].Object;
            // The slash put before the path makes it match whole segments: "Desk/Lamp" fits
            // "Room/Desk/Lamp" but not "Room/BigDesk/Lamp".
            if (Live(list[i], true) && o.ActiveInHierarchyCache && (o.Path == trimmed || o.Path.EndsWith("/" + trimmed, StringComparison.Ordinal))) return o;
        }
        return null;
    }

    public GameObject? FindByTag(string tag) => tag == null ? null : FirstActive(_byTag, tag, false);

    public int FindAllByTag(string tag, List<GameObject> results)
    {
        // Cleared before the tag is checked, so a null or unknown tag gives an empty list and 0,
        // not leftovers from an earlier search.
        results.Clear();
        if (tag != null && _byTag.TryGetValue(tag, out var bucket))
        {
            var list = bucket.Items;
            for (int i = 0; i < list.Count; i++)
                if (Live(list[i], false) && list[i].Object.ActiveInHierarchyCache) results.Add(list[i].Object);
        }
        return results.Count;
    }

    public T? FindComponent<T>() where T : class
    {
        // Buckets are searched one exact type after another. For a base type or interface the
        // result is therefore the first match within the first type that has one, not the oldest
        // component overall.
        foreach (var t in AssignableTypes(typeof(T)))
        {
            var list = _byType[t].Items;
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
            var list = _byType[t].Items;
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

    private static GameObject? FirstActive(Dictionary<string, Bucket> index, string key, bool byName)
    {
        if (!index.TryGetValue(key, out var bucket)) return null;
        var list = bucket.Items;
        for (int i = 0; i < list.Count; i++)
            if (Live(list[i], byName) && list[i].Object.ActiveInHierarchyCache) return list[i].Object;
        return null;
    }

    private static void Insert(Dictionary<string, Bucket> index, string key, Entry e)
    {
        if (!index.TryGetValue(key, out var bucket)) index[key] = bucket = new Bucket();
        var list = bucket.Items;
        long serial = e.Object.Serial;
        if (list.Count == 0 || list[^1].Object.Serial < serial) { list.Add(e); return; }
        // An older object renamed into the bucket goes to its place in creation order.
        int lo = 0, hi = list.Count;
        // Finds the first entry whose serial is not lower. For serials 2, 5, 9 and a new 7, the
        // search moves lo to 2, and 7 goes between 5 and 9.
        while (lo < hi) { int mid = (lo + hi) / 2; if (list[mid].Object.Serial < serial) lo = mid + 1; else hi = mid; }
        list.Insert(lo, e);
    }

    /// <summary>
    /// Counts one entry as stale and compacts at the same threshold as ComponentRemoved. An emptied
    /// bucket is removed from the index, so names no longer used do not pile up.
    /// </summary>
    private static void Left(Dictionary<string, Bucket> index, string key, bool byName)
    {
        if (!index.TryGetValue(key, out var bucket)) return;
        if (++bucket.Stale <= 16 || bucket.Stale * 2 <= bucket.Items.Count) return;
        // Two static lambdas, because a single one would have to capture byName and allocate a
        // closure.
        if (byName) bucket.Items.RemoveAll(static e => !Live(e, true));
        else bucket.Items.RemoveAll(static e => !Live(e, false));
        bucket.Stale = 0;
        if (bucket.Items.Count == 0) index.Remove(key);
    }
}
