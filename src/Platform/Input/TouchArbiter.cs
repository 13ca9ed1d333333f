using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform;

/// <summary>Who a press belongs to.</summary>
public enum TouchOwner : byte
{
    /// <summary>Nothing that takes touches is under the pointer.</summary>
    Nobody,
    /// <summary>A raycast-target graphic is drawn in front: its button (if any) or scroll view has the press.</summary>
    Ui,
    /// <summary>A thing is drawn in front: its object has the press (pointer events, carrying).</summary>
    Thing,
}

/// <summary>The arbiter's answer for one pointer position.</summary>
public readonly struct TouchDecision
{
    internal TouchDecision(TouchOwner owner, Graphic? graphic, Button? button, Collider? thing)
    {
        Owner = owner; Graphic = graphic; Button = button; Thing = thing;
    }

    public TouchOwner Owner { get; }
    /// <summary>The front-most raycast-target graphic under the pointer, whoever won (so a caller can tell what a thing must be in front of).</summary>
    public Graphic? Graphic { get; }
    /// <summary>When the UI won: the nearest enabled button at or above <see cref="Graphic"/>, else null.</summary>
    public Button? Button { get; }
    /// <summary>When a thing won: its collider.</summary>
    public Collider? Thing { get; }
    public GameObject? ThingObject => Thing?.GameObject;
}

/// <summary>
/// Decides every press in one place by what is drawn in front, so that no two systems claim one touch.
/// The candidates under the pointer are the front-most raycast-target graphic and the colliders of objects that
/// take touches: objects the game says are carryable (<see cref="IsCarryable"/>) and objects with a pointer
/// handler. Colliders of anything else (floors, surfaces, seat and bed boxes) are invisible here, so a button
/// drawn over them still gets its taps. The one drawn in front wins: overlays and edge buttons, drawn after the
/// room, always; a fixture button only where nothing carryable is drawn over it.
/// UI buttons, per-object pointer events and the game's drag-and-drop all ask <see cref="Current"/>.
/// </summary>
public sealed class TouchArbiter
{
    private readonly Engine _engine;
    private readonly List<Collider> _under = new(16);
    private readonly List<Transform> _chainA = new(), _chainB = new();
    private long _cachedFrame = -1;
    private Vector2 _cachedAt;
    private TouchDecision _cached;

    public TouchArbiter(Engine engine) => _engine = engine;

    /// <summary>The game's rule of what a finger can pick up; null while nothing is carryable (no play scene).</summary>
    public Func<GameObject, bool>? IsCarryable { get; set; }

    /// <summary>The decision at the pointer's position this frame (worked out once a frame and position).</summary>
    public TouchDecision Current => At(_engine.Input.ScreenPosition);

    /// <summary>The decision at a screen position (pixels, origin top left), with the scene as it is now.</summary>
    public TouchDecision At(Vector2 screen)
    {
        long frame = _engine.Time.FrameCount;
        if (frame == _cachedFrame && screen == _cachedAt) return _cached;
        _cached = Decide(screen);
        _cachedFrame = frame;
        _cachedAt = screen;
        return _cached;
    }

    /// <summary>Forgets the decision of this frame: something moved that the next question must see.</summary>
    public void Invalidate() => _cachedFrame = -1;

    private TouchDecision Decide(Vector2 screen)
    {
        var ui = _engine.Ui;
        ui.EnsureLayout();
        var graphic = ui.HitTest(screen);
        var thing = FrontThingAt(_engine.Input.ScreenToWorld(screen));
        if (thing != null && (graphic == null || DrawnInFront(thing.Transform, graphic.Transform)))
            return new TouchDecision(TouchOwner.Thing, graphic, null, thing);
        if (graphic != null) return new TouchDecision(TouchOwner.Ui, graphic, UiSystem.ButtonOf(graphic), null);
        return default;
    }

    /// <summary>
    /// Whether <paramref name="o"/> may take a press decided as <paramref name="decision"/> (a thing found near the
    /// finger rather than under it, say): never under a button's press, and only when drawn in front of the graphic hit.
    /// </summary>
    public bool Allows(in TouchDecision decision, GameObject o)
    {
        if (decision.Button != null) return false;
        return decision.ThingObject == o || decision.Graphic == null || DrawnInFront(o.Transform, decision.Graphic.Transform);
    }

    private Collider? FrontThingAt(Vector2 world)
    {
        if (_engine.Physics.OverlapPoint(world, _under) == 0) return null;
        Collider? best = null;
        for (int i = 0; i < _under.Count; i++)
        {
            var c = _under[i];
            if (!TakesTouches(c.GameObject)) continue;
            if (best == null || DrawnInFront(c.Transform, best.Transform)) best = c;
        }
        _under.Clear();
        return best;
    }

    private bool TakesTouches(GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & ComponentCallbacks.Pointer) != 0 && c.IsActiveAndEnabled) return true;
        }
        return IsCarryable?.Invoke(o) == true;
    }

    /// <summary>
    /// Orders hits of the same distance with the one drawn in front first (a finger means what it sees);
    /// nearer hits stay before farther ones.
    /// </summary>
    public void FrontFirst(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance == h.Distance && DrawnInFront(h.Collider.Transform, hits[j].Collider.Transform))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// True when <paramref name="a"/> is drawn after (in front of) <paramref name="b"/>: canvases in their drawing
    /// order (sort order, then creation), and inside one tree children after parents, later siblings after earlier.
    /// Objects on no canvas are not drawn and count as behind every canvas.
    /// </summary>
    public bool DrawnInFront(Transform a, Transform b)
    {
        if (a == b) return false;
        var ca = OutermostCanvas(a);
        var cb = OutermostCanvas(b);
        if (ca != cb)
        {
            if (ca == null) return false;
            if (cb == null) return true;
            if (ca.SortOrder != cb.SortOrder) return ca.SortOrder > cb.SortOrder;
            return ca.GameObject.Serial > cb.GameObject.Serial;
        }
        return HierarchyAfter(a, b);
    }

    private static Canvas? OutermostCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private bool HierarchyAfter(Transform a, Transform b)
    {
        Chain(a, _chainA);
        Chain(b, _chainB);
        int n = Math.Min(_chainA.Count, _chainB.Count);
        int k = 0;
        while (k < n && _chainA[k] == _chainB[k]) k++;
        if (k == n) return _chainA.Count > _chainB.Count; // one holds the other: the descendant is in front
        var ta = _chainA[k];
        var tb = _chainB[k];
        if (k > 0) return ta.GetSiblingIndex() > tb.GetSiblingIndex();
        var sa = ta.GameObject.Scene;
        var sb = tb.GameObject.Scene;
        if (sa != sb)
        {
            // Objects that survive loads (the overlay canvas among them) are drawn over the scene's own.
            var persistent = _engine.Scenes.Persistent;
            bool pa = sa == persistent, pb = sb == persistent;
            if (pa != pb) return pa;
            return (sa?.BuildIndex ?? 0) > (sb?.BuildIndex ?? 0);
        }
        return ta.GetSiblingIndex() > tb.GetSiblingIndex();

        static void Chain(Transform t, List<Transform> chain)
        {
            chain.Clear();
            for (var p = t; p != null; p = p.Parent) chain.Add(p);
            chain.Reverse();
        }
    }
}
