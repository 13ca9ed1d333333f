using System.Numerics;

namespace KavoHome.Platform.Physics;

/// <summary>
/// The box world of one engine. Each fixed step: refresh world boxes of moved colliders, move bodies, sort
/// and sweep along x for overlapping pairs, push dynamic bodies out of solids, then report contacts and
/// triggers. The step works on its own lists and only then calls handlers, so handlers may change bodies,
/// colliders and the hierarchy freely; what they change is read at the next step.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    private const byte Static = 0, Kinematic = 1, Dynamic = 2;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // Query mirrors, by collider index: transform, the version its box was taken at, the box (Empty when
    // unusable) and the body. Queries scan these flat arrays instead of walking every collider object.
    private Transform[] _tf = new Transform[64];
    private int[] _ver = new int[64];
    private Aabb[] _qbox = new Aabb[64];
    private Rigidbody?[] _bodyOf = new Rigidbody?[64];
    // Colliders along x for the sweep. Leavers leave a hole (filled at the next sort), so leaving costs O(1);
    // [0, _settled) was in order at the last sort, later slots arrived since and are sorted and merged in.
    private Collider[] _sorted = new Collider[64];
    private Collider[] _mergeBuffer = Array.Empty<Collider>();
    private int _sortedCount, _settled, _holes;
    private readonly List<ContactRecord> _ending = new();
    private long _nextContactSerial;
    private readonly List<(Collider A, Collider B, bool Trigger)> _pairs = new();
    private readonly Dictionary<ulong, ContactRecord> _contactMap = new();
    private readonly List<ContactRecord> _contacts = new();
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<PhysicsEvent> _events = new();
    private int _nextId = 1;
    private int _stamp;
    private bool _delivering;
    private Vector2 _gravity = new(0, -9.81f);

    public PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>World units per second squared; (0, −9.81) unless changed.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _gravity = value; }
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    /// <summary>Contacts and trigger overlaps alive after the last step.</summary>
    public int ContactCount => _contactMap.Count;

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    // Ends caused by disabling or destroying between steps are told before the frame's updates.
    void IEngineSystem.BeforeUpdate() => Deliver();

    // ---- membership ----

    internal void Register(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        if (c.Id == 0) c.Id = _nextId++;
        int index = _colliders.Count;
        c.WorldIndex = index;
        _colliders.Add(c);
        if (index == _tf.Length)
        {
            int size = index * 2;
            Array.Resize(ref _tf, size);
            Array.Resize(ref _ver, size);
            Array.Resize(ref _qbox, size);
            Array.Resize(ref _bodyOf, size);
        }
        _tf[index] = c.Transform;
        _ver[index] = int.MinValue;
        _qbox[index] = Empty;
        _bodyOf[index] = null;
        if (_sortedCount == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        c.SortedIndex = _sortedCount;
        _sorted[_sortedCount++] = c;
        c.ShapeDirty = true;
        c.InWorld = false;
        c.Box = OutOfWorld;
        // The object's body, when it is in the world already, links here; one registered later finds this collider.
        var body = c.GameObject.WorldBody;
        if (body != null && body.World == this) Link(body, c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        EndContactsOf(c);
        int i = c.WorldIndex;
        int lastIndex = _colliders.Count - 1;
        var last = _colliders[lastIndex];
        _colliders[i] = last;
        last.WorldIndex = i;
        _tf[i] = _tf[lastIndex]; _ver[i] = _ver[lastIndex]; _qbox[i] = _qbox[lastIndex]; _bodyOf[i] = _bodyOf[lastIndex];
        _tf[lastIndex] = null!; _bodyOf[lastIndex] = null;
        _colliders.RemoveAt(lastIndex);
        if (c.SortedIndex >= 0)
        {
            _sorted[c.SortedIndex] = null!;
            c.SortedIndex = -1;
            _holes++;
        }
        c.Body?.Colliders.Remove(c);
        c.Body = null;
        c.World = null;
        c.WorldIndex = -1;
        c.InWorld = false;
    }

    internal void Register(Rigidbody b)
    {
        if (b.World != null) return;
        b.World = this;
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
        b.GameObject.WorldBody ??= b;
        var comps = b.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.World == this && c.Body == null) Link(b, c);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) return;
        int i = b.WorldIndex;
        var last = _bodies[^1];
        _bodies[i] = last;
        last.WorldIndex = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        foreach (var c in b.Colliders) { c.Body = null; _bodyOf[c.WorldIndex] = null; }
        b.Colliders.Clear();
        b.World = null;
        b.WorldIndex = -1;
        if (b.GameObject.WorldBody == b) b.GameObject.WorldBody = null;
    }

    private void Link(Rigidbody b, Collider c)
    {
        c.Body = b;
        _bodyOf[c.WorldIndex] = b;
        b.Colliders.Add(c);
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        Sync();
        Integrate(dt);
        SortAndSweep();
        _stamp++;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var (a, b, trigger) = _pairs[i];
            if (!a.Box.Overlaps(b.Box)) continue;
            if (!trigger && (PassesUnder(a, b) || PassesUnder(b, a))) continue;
            var normal = trigger ? Vector2.Zero : Resolve(a, b);
            Record(a, b, trigger, normal);
        }
        WriteBack();
        EndStaleContacts();
        Deliver();
    }

    private void Sync()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Refresh();
            _ver[i] = c.CachedVersion;
            _qbox[i] = c.HasBox ? c.Box : Empty;
            var body = c.Body;
            c.Mobility = body == null ? Static : body.BodyType switch
            {
                BodyType.Dynamic => Dynamic,
                BodyType.Kinematic => Kinematic,
                _ => Static,
            };
            c.InWorld = c.HasBox && (body == null || body.Simulated);
            if (!c.InWorld)
            {
                // Sorts past every real box, so sweeps never reach it; recomputed when it comes back.
                c.Box = OutOfWorld;
                c.ShapeDirty = true;
            }
            c.PrevBox = c.Box;
        }
    }

    private static readonly Aabb OutOfWorld = new(new Vector2(float.MaxValue), new Vector2(float.MaxValue));
    private static readonly Aabb Empty = new(new Vector2(float.MaxValue), new Vector2(float.MinValue));

    /// <summary>A collider's shape changed: its box is taken again at the next look.</summary>
    internal void Invalidate(int index)
    {
        if ((uint)index < (uint)_colliders.Count) _ver[index] = int.MinValue;
    }

    /// <summary>Catches the query mirrors up with transforms moved since the last look.</summary>
    private void SyncQueries()
    {
        var tf = _tf;
        var ver = _ver;
        for (int i = 0, n = _colliders.Count; i < n; i++)
        {
            int v = tf[i].Version;
            if (v == ver[i]) continue;
            var c = _colliders[i];
            c.Refresh();
            ver[i] = v;
            _qbox[i] = c.HasBox ? c.Box : Empty;
        }
    }

    private bool Queryable(int i) => _bodyOf[i] is not { } b || b.Simulated;

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PendingDelta = Vector2.Zero;
            if (!b.Simulated || b.BodyType == BodyType.Static) continue;
            if (b.BodyType == BodyType.Dynamic) b.Velocity += _gravity * (b.GravityScale * dt);
            var d = b.Velocity * dt;
            if (d != Vector2.Zero) Move(b, d);
        }
    }

    private static void Move(Rigidbody b, Vector2 d)
    {
        b.PendingDelta += d;
        var cs = b.Colliders;
        for (int i = 0; i < cs.Count; i++) if (cs[i].InWorld) cs[i].Box.Translate(d);
    }

    private void SortAlongX()
    {
        var s = _sorted;
        if (_holes > 0)
        {
            int w = 0, settled = 0;
            for (int i = 0; i < _sortedCount; i++)
            {
                var c = s[i];
                if (c == null) continue;
                if (i < _settled) settled++;
                s[w++] = c;
            }
            Array.Clear(s, w, _sortedCount - w);
            _sortedCount = w;
            _settled = settled;
            _holes = 0;
        }
        int n = _sortedCount;
        int arrivals = n - _settled;
        // Insertion sort: the order barely changes between steps, so this is close to linear. A crowd of
        // arrivals (a scene just built) is sorted on its own and merged in, which keeps that linear too.
        if (arrivals <= 32) InsertionSort(s, 0, n);
        else
        {
            InsertionSort(s, 0, _settled);
            Array.Sort(s, _settled, arrivals, ByMinX.Instance);
            Merge(s, _settled, n);
        }
        _settled = n;
        for (int i = 0; i < n; i++) s[i].SortedIndex = i;
    }

    private static void InsertionSort(Collider[] s, int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            var c = s[i];
            float key = c.Box.Min.X;
            int j = i - 1;
            while (j >= from && s[j].Box.Min.X > key) { s[j + 1] = s[j]; j--; }
            s[j + 1] = c;
        }
    }

    /// <summary>Merges the sorted runs [0, mid) and [mid, n); on equal keys the older run's collider comes first.</summary>
    private void Merge(Collider[] s, int mid, int n)
    {
        if (mid == 0) return;
        if (_mergeBuffer.Length < mid) _mergeBuffer = new Collider[Math.Max(mid, _mergeBuffer.Length * 2)];
        var left = _mergeBuffer;
        Array.Copy(s, 0, left, 0, mid);
        int a = 0, b = mid, w = 0;
        while (a < mid && b < n) s[w++] = left[a].Box.Min.X <= s[b].Box.Min.X ? left[a++] : s[b++];
        while (a < mid) s[w++] = left[a++];
        Array.Clear(left, 0, mid);
    }

    private sealed class ByMinX : IComparer<Collider>
    {
        public static readonly ByMinX Instance = new();
        public int Compare(Collider? x, Collider? y)
        {
            int c = x!.Box.Min.X.CompareTo(y!.Box.Min.X);
            return c != 0 ? c : x.Id.CompareTo(y.Id);
        }
    }

    private void SortAndSweep()
    {
        SortAlongX();
        var s = _sorted;
        int n = _sortedCount;

        _pairs.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = s[i];
            if (!a.InWorld) break;
            float maxX = a.Box.Max.X;
            for (int j = i + 1; j < n; j++)
            {
                var b = s[j];
                if (b.Box.Min.X > maxX) break;
                if ((a.Mobility | b.Mobility) == Static) continue;
                if (a.Box.Min.Y > b.Box.Max.Y || b.Box.Min.Y > a.Box.Max.Y) continue;
                if (a.GameObject == b.GameObject || a.QueryOnly || b.QueryOnly) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                if (!trigger && a.Mobility != Dynamic && b.Mobility != Dynamic) continue;
                _pairs.Add((a, b, trigger));
            }
        }
    }

    /// <summary>True when <paramref name="platform"/> is one-way and <paramref name="body"/>'s middle was below its top.</summary>
    private static bool PassesUnder(Collider body, Collider platform) =>
        platform.OneWay && body.Mobility == Dynamic && body.PrevBox.Center.Y < platform.PrevBox.Max.Y;

    /// <summary>Pushes the dynamic side(s) out along the axis of least penetration; returns the normal from b to a.</summary>
    private static Vector2 Resolve(Collider a, Collider b)
    {
        ref readonly var ba = ref a.Box;
        ref readonly var bb = ref b.Box;
        float left = ba.Max.X - bb.Min.X, right = bb.Max.X - ba.Min.X;   // a pushed left / right
        float down = ba.Max.Y - bb.Min.Y, up = bb.Max.Y - ba.Min.Y;      // a pushed down / up
        float px = MathF.Min(left, right), py = MathF.Min(down, up);

        // A body that was clear of the other along one axis before this step came in from that side:
        // landing on the corner of a shelf puts it on the shelf rather than beside it.
        bool clearX = a.PrevBox.Max.X <= b.PrevBox.Min.X || b.PrevBox.Max.X <= a.PrevBox.Min.X;
        bool clearY = a.PrevBox.Max.Y <= b.PrevBox.Min.Y || b.PrevBox.Max.Y <= a.PrevBox.Min.Y;
        bool alongY = clearY != clearX ? clearY : py <= px;

        Vector2 n;
        float depth;
        if (alongY)
        {
            bool aAbove = clearY ? b.PrevBox.Max.Y <= a.PrevBox.Min.Y : up <= down;
            n = aAbove ? Vector2.UnitY : -Vector2.UnitY;
            depth = aAbove ? up : down;
        }
        else
        {
            bool aRight = clearX ? b.PrevBox.Max.X <= a.PrevBox.Min.X : right <= left;
            n = aRight ? Vector2.UnitX : -Vector2.UnitX;
            depth = aRight ? right : left;
        }
        if (depth < 0) depth = 0;

        var bodyA = a.Body;
        var bodyB = b.Body;
        bool dynA = a.Mobility == Dynamic, dynB = b.Mobility == Dynamic;
        float shareA = dynA ? (dynB ? 0.5f : 1f) : 0f;
        float shareB = dynB ? (dynA ? 0.5f : 1f) : 0f;
        if (depth > 0)
        {
            if (shareA > 0) Move(bodyA!, n * (depth * shareA));
            if (shareB > 0) Move(bodyB!, -n * (depth * shareB));
        }

        // Stop the velocity into the contact: a dynamic body matches the other side's speed along the normal.
        var va = bodyA?.Velocity ?? Vector2.Zero;
        var vb = bodyB?.Velocity ?? Vector2.Zero;
        if (a.Mobility == Static) va = Vector2.Zero;
        if (b.Mobility == Static) vb = Vector2.Zero;
        float approach = Vector2.Dot(va - vb, n);
        if (approach < 0)
        {
            float na = Vector2.Dot(va, n), nb = Vector2.Dot(vb, n);
            if (dynA && dynB)
            {
                float mean = (na + nb) * 0.5f;
                bodyA!.Velocity = va + n * (mean - na);
                bodyB!.Velocity = vb + n * (mean - nb);
            }
            else if (dynA) bodyA!.Velocity = va + n * (nb - na);
            else if (dynB) bodyB!.Velocity = vb + n * (na - nb);
        }
        return n;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var d = b.PendingDelta;
            if (d == Vector2.Zero) continue;
            b.PendingDelta = Vector2.Zero;
            var t = b.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
            // The boxes were moved along with the body; only the version needs catching up.
            var cs = b.Colliders;
            int version = t.Version;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c.ShapeDirty) continue;
                c.CachedVersion = version;
                _ver[c.WorldIndex] = version;
                _qbox[c.WorldIndex] = c.Box;
            }
        }
    }

    // ---- contacts ----

    private static ulong Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void Record(Collider a, Collider b, bool trigger, Vector2 normal)
    {
        if (a.Id > b.Id) { (a, b) = (b, a); normal = -normal; }
        ulong key = Key(a, b);
        if (_contactMap.TryGetValue(key, out var rec))
        {
            rec.Stamp = _stamp;
            if (rec.Trigger == trigger)
            {
                rec.Normal = normal;
                Queue(trigger ? EventKind.TriggerStay : EventKind.ContactStay, rec);
                return;
            }
            // The kind changed under a live overlap: the old kind ends, the new one begins in this step.
            if (rec.Announced) Queue(rec.Trigger ? EventKind.TriggerLeave : EventKind.ContactEnd, rec, ended: true);
            rec.Generation++;
            rec.Announced = false;
            rec.Trigger = trigger;
            rec.Normal = normal;
            Queue(trigger ? EventKind.TriggerEnter : EventKind.ContactBegin, rec);
            return;
        }
        rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
        rec.A = a; rec.B = b; rec.Trigger = trigger; rec.Normal = normal; rec.Stamp = _stamp; rec.Live = true; rec.Announced = false;
        rec.Serial = _nextContactSerial++;
        _contactMap.Add(key, rec);
        _contacts.Add(rec);
        rec.IndexInA = Link(a, rec);
        rec.IndexInB = Link(b, rec);
        Queue(trigger ? EventKind.TriggerEnter : EventKind.ContactBegin, rec);
    }

    /// <summary>Ends what was not seen this step and drops ended records from the list, returning them to the pool.</summary>
    private void EndStaleContacts()
    {
        int w = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var rec = _contacts[i];
            if (rec.Live && rec.Stamp == _stamp) { _contacts[w++] = rec; continue; }
            if (rec.Live) Release(rec);
            _recordPool.Push(rec);
        }
        _contacts.RemoveRange(w, _contacts.Count - w);
    }

    /// <summary>
    /// Ends a leaving collider's contacts, oldest first as the step would, from its own list: a floor with thousands
    /// of things on it costs its own contacts, not every contact in the world.
    /// </summary>
    private void EndContactsOf(Collider c)
    {
        var mine = c.Contacts;
        if (mine == null || mine.Count == 0) return;
        _ending.Clear();
        _ending.AddRange(mine);
        if (_ending.Count > 1) _ending.Sort(static (x, y) => x.Serial.CompareTo(y.Serial));
        foreach (var rec in _ending) Release(rec);
        _ending.Clear();
    }

    /// <summary>Queues the end of a record; the step's sweep of the list returns it to the pool.</summary>
    private void Release(ContactRecord rec)
    {
        // A contact whose begin was never told (ended by a handler earlier in the same pass) ends silently.
        if (rec.Announced) Queue(rec.Trigger ? EventKind.TriggerLeave : EventKind.ContactEnd, rec, ended: true);
        _contactMap.Remove(Key(rec.A, rec.B));
        Unlink(rec.A, rec.IndexInA);
        Unlink(rec.B, rec.IndexInB);
        rec.Live = false;
        rec.Generation++;
        rec.A = rec.B = null!;
    }

    private static int Link(Collider c, ContactRecord rec)
    {
        var list = c.Contacts ??= new List<ContactRecord>(4);
        list.Add(rec);
        return list.Count - 1;
    }

    // Swap-removal: the order of a collider's own list does not matter (its ends are sorted when told).
    private static void Unlink(Collider c, int index)
    {
        var list = c.Contacts!;
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        if (moved.A == c) moved.IndexInA = index; else moved.IndexInB = index;
        list.RemoveAt(last);
    }

    private void Queue(EventKind kind, ContactRecord rec, bool ended = false) =>
        _events.Add(new PhysicsEvent(kind, rec.A, rec.B, rec.Normal, ended ? null : rec, rec.Generation));

    // ---- delivery ----

    private void Deliver()
    {
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            // Handlers may queue more (a disabled collider ends its contacts); those are told in this same pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Record != null)
                {
                    if (!e.Record.Live || e.Record.Generation != e.Generation) continue;
                    e.Record.Announced = true;
                }
                // Both sides hear of an event once it has started, even if the first side's handler ends it.
                DeliverTo(e.A, e.B, e.Kind, e.Normal);
                DeliverTo(e.B, e.A, e.Kind, -e.Normal);
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    private void DeliverTo(Collider self, Collider other, EventKind kind, Vector2 normal)
    {
        var o = self.GameObject;
        if (o.IsDestroyed || o.Dying) return;
        var flag = kind switch
        {
            EventKind.ContactBegin => ComponentCallbacks.ContactBegin,
            EventKind.ContactStay => ComponentCallbacks.ContactStay,
            EventKind.ContactEnd => ComponentCallbacks.ContactEnd,
            EventKind.TriggerEnter => ComponentCallbacks.TriggerEnter,
            EventKind.TriggerStay => ComponentCallbacks.TriggerStay,
            _ => ComponentCallbacks.TriggerLeave,
        };
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & flag) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin: c.OnContactBegin(new Collision(self, other, normal)); break;
                    case EventKind.ContactStay: c.OnContactStay(new Collision(self, other, normal)); break;
                    case EventKind.ContactEnd: c.OnContactEnd(new Collision(self, other, normal)); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerLeave(other); break;
                }
            }
            catch (Exception ex) { _engine.Lifecycle.Report(c, kind.ToString(), ex); }
            if (o.IsDestroyed) return;
        }
    }

    // ---- queries ----

    /// <summary>
    /// Every collider the ray from <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="distance"/>, nearest first, triggers included; a collider containing the origin is hit at 0.
    /// Fills <paramref name="results"/> (cleared first) and returns the count.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit> results)
    {
        results.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return 0;
        SyncQueries();
        float len = direction.Length();
        var dir = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector2.Zero;
        if (!(distance >= 0)) distance = 0;
        float invX = dir.X != 0 ? 1f / dir.X : float.PositiveInfinity;
        float invY = dir.Y != 0 ? 1f / dir.Y : float.PositiveInfinity;

        // The box around the whole ray rejects most colliders with four comparisons.
        float endX = dir.X == 0 ? origin.X : origin.X + dir.X * distance;
        float endY = dir.Y == 0 ? origin.Y : origin.Y + dir.Y * distance;
        float loX = MathF.Min(origin.X, endX), hiX = MathF.Max(origin.X, endX);
        float loY = MathF.Min(origin.Y, endY), hiY = MathF.Max(origin.Y, endY);

        var boxes = _qbox;
        for (int i = 0, count = _colliders.Count; i < count; i++)
        {
            ref readonly var box = ref boxes[i];
            if (box.Min.X > hiX || box.Max.X < loX || box.Min.Y > hiY || box.Max.Y < loY) continue;
            if (box.Contains(origin))
            {
                if (Queryable(i)) results.Add(new RaycastHit(_colliders[i], origin, Vector2.Zero, 0));
                continue;
            }
            if (dir == Vector2.Zero) continue;

            float tMin, tMax;
            Vector2 n;
            if (dir.X != 0)
            {
                float t1 = (box.Min.X - origin.X) * invX, t2 = (box.Max.X - origin.X) * invX;
                if (t1 < t2) { tMin = t1; tMax = t2; n = -Vector2.UnitX; } else { tMin = t2; tMax = t1; n = Vector2.UnitX; }
            }
            else
            {
                if (origin.X < box.Min.X || origin.X > box.Max.X) continue;
                tMin = float.NegativeInfinity; tMax = float.PositiveInfinity; n = Vector2.Zero;
            }
            if (dir.Y != 0)
            {
                float t1 = (box.Min.Y - origin.Y) * invY, t2 = (box.Max.Y - origin.Y) * invY;
                Vector2 ny = -Vector2.UnitY;
                if (t1 > t2) { (t1, t2) = (t2, t1); ny = Vector2.UnitY; }
                if (t1 > tMin) { tMin = t1; n = ny; }
                if (t2 < tMax) tMax = t2;
            }
            else if (origin.Y < box.Min.Y || origin.Y > box.Max.Y) continue;
            if (tMin > tMax || tMin < 0 || tMin > distance || !Queryable(i)) continue;
            results.Add(new RaycastHit(_colliders[i], origin + dir * tMin, n, tMin));
        }

        // Few hits: an insertion sort, allocating nothing. Equal distances come in collider id order, which a
        // collider keeps when switched off and on, so stacked boxes always answer in the same order.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].Distance > h.Distance || (results[j].Distance == h.Distance && results[j].Collider.Id > h.Collider.Id)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>
    /// Every collider in the world as of now (moved ones included), for a debug view: its world box, whether it is
    /// solid, a trigger or a one-way top, and its object. Fills <paramref name="results"/> (cleared first); nothing
    /// is kept or computed for this while no one asks.
    /// </summary>
    public int GetOutlines(List<ColliderOutline> results)
    {
        results.Clear();
        SyncQueries();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!Queryable(i) || !(_qbox[i].Max.X >= _qbox[i].Min.X)) continue;
            var c = _colliders[i];
            var kind = c.IsTrigger ? ColliderKind.Trigger : c.OneWay ? ColliderKind.OneWay : ColliderKind.Solid;
            results.Add(new ColliderOutline(_qbox[i], kind, c.GameObject));
        }
        return results.Count;
    }

    /// <summary>Every collider whose box contains <paramref name="point"/>, triggers included, in collider id order (first registration).</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results)
    {
        results.Clear();
        SyncQueries();
        for (int i = 0; i < _colliders.Count; i++)
            if (_qbox[i].Contains(point) && Queryable(i)) results.Add(_colliders[i]);
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Id > c.Id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
        return results.Count;
    }

    // ---- records ----

    internal sealed class ContactRecord
    {
        public Collider A = null!, B = null!;
        public bool Trigger, Live, Announced;
        public Vector2 Normal;
        public int Stamp, Generation;
        /// <summary>Where this record sits in A's and B's own lists.</summary>
        public int IndexInA, IndexInB;
        /// <summary>Creation order, so ends come oldest first.</summary>
        public long Serial;
    }

    private enum EventKind : byte { ContactBegin, ContactStay, ContactEnd, TriggerEnter, TriggerStay, TriggerLeave }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector2 Normal, ContactRecord? Record, int Generation);
}
