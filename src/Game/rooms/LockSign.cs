using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>
/// On a cover: while it is up, its sign at the screen's edge shows the hearts the child has against the price, a
/// heart for each tenth of it, and a tap on the sign brings the offer. A child who comes in with hearts enough finds the
/// offer up already. When the cover goes, the sign and the cards go with it. Where a room has two covers their offers
/// open in the same place, so one is up at a time: the first built greets the child, a tap on the other sign swaps them.
/// </summary>
public sealed class LockSign : Component
{
    public const int Slots = 10;
    /// <summary>A heart not yet earned: the same heart, pale.</summary>
    public static readonly Color EmptyHeart = new(0.55f, 0.5f, 0.55f, 0.45f);

    public GameObject? Sign, Offer, NoHearts;
    public int Price;
    /// <summary>The offer comes up on arrival with hearts enough (a room held still, whose cover may be out of view).</summary>
    public bool Greets = true;
    /// <summary>
    /// The sign stands in the floor strip: beside the way out, or past a counter that a banner sent down beside it, or
    /// hidden where neither place is clear of the strip's other controls.
    /// </summary>
    public bool YieldsToCounters;
    /// <summary>The sign's side (<see cref="EdgeAnchor.Left"/> or <see cref="EdgeAnchor.Right"/>), its place beside the way out and its width, in canvas px.</summary>
    public int Side;
    public float NearInset, Width;
    /// <summary>Clear of one another and of the neighbours in the strip, canvas px.</summary>
    public const float Gap = 20;
    private readonly List<CounterPlace> counters = new();
    public readonly List<Image> Hearts = new(Slots);
    private int shown = -1;

    /// <summary>How many of the sign's hearts <paramref name="have"/> hearts fill against <paramref name="price"/>.</summary>
    public static int Filled(int have, int price) => price <= 0 ? Slots : Math.Clamp((int)((long)have * Slots / price), 0, Slots);

    protected override void Start()
    {
        if (Greets && CanPay(Engine, Price) && !OtherOfferUp()) Open();
    }

    private readonly List<LockSign> others = new();

    private bool OtherOfferUp()
    {
        others.Clear();
        Engine.FindObjectsOfType(others);
        bool up = others.Exists(o => o != this && o.Offer is { ActiveSelf: true });
        others.Clear();
        return up;
    }

    /// <summary>Where in the strip the sign stands now (its inset from its edge), or null where it has no clear place.</summary>
    private float? StripInset(GameObject sign)
    {
        var canvas = sign.GetComponentInParent<Canvas>();
        if (canvas == null) return NearInset;
        float width = canvas.CanvasWidth;
        Engine.FindObjectsOfType(counters);
        others.Clear();
        Engine.FindObjectsOfType(others);
        // Beside the way out, else just past a neighbour on its side (a counter sent down, the camera), nearest the edge first.
        Span<float> places = stackalloc float[8];
        int n = 0;
        places[n++] = NearInset;
        if (Side == EdgeAnchor.Left) places[n++] = popups.PopupsUi.CameraInset + layout.RoomBuilder.ArrowHalfWidth + Gap + Width / 2;
        foreach (var c in counters)
            if (n < places.Length && c.InStrip && c.GetComponent<EdgeAnchor>() is { } a && a.Side == Side && c.GetComponent<UIRect>() is { } r)
                places[n++] = a.Inset + r.LocalRect.Width * Math.Abs(c.Transform.LocalScale.X) / 2 + Gap + Width / 2;
        places[..n].Sort();
        float? found = null;
        foreach (float place in places[..n])
            if (Clear(place)) { found = place; break; }
        counters.Clear();
        others.Clear();
        return found;

        // The span from the canvas's left edge of a control this far from its edge.
        (float A, float B) Span(int side, float inset, float w) =>
            side == EdgeAnchor.Left ? (inset - w / 2, inset + w / 2) : (width - inset - w / 2, width - inset + w / 2);
        bool Hits((float A, float B) x, int side, float inset, float w)
        {
            var (a, b) = Span(side, inset, w);
            return x.A < b + Gap && a - Gap < x.B;
        }
        bool Clear(float inset)
        {
            var x = Span(Side, inset, Width);
            if (x.A < 0 || x.B > width) return false;
            const float arrow = 2 * layout.RoomBuilder.ArrowHalfWidth;
            if (Hits(x, EdgeAnchor.Left, layout.RoomBuilder.EdgeButtonInset, arrow) || Hits(x, EdgeAnchor.Right, layout.RoomBuilder.EdgeButtonInset, arrow)
                || Hits(x, EdgeAnchor.Left, popups.PopupsUi.CameraInset, arrow))
                return false;
            foreach (var c in counters)
                if (c.InStrip && c.GetComponent<EdgeAnchor>() is { } a && c.GetComponent<UIRect>() is { } r
                    && Hits(x, a.Side, a.Inset, r.LocalRect.Width * Math.Abs(c.Transform.LocalScale.X)))
                    return false;
            // The right-hand sign gives way to the left-hand one where they would meet.
            if (Side == EdgeAnchor.Right)
                foreach (var o in others)
                    if (o != this && o.YieldsToCounters && o.Side != Side && o.Sign is { ActiveSelf: true } other
                        && other.GetComponent<EdgeAnchor>() is { } a && Hits(x, o.Side, a.Inset, o.Width))
                        return false;
            return true;
        }
    }

    private void CloseOthers()
    {
        others.Clear();
        Engine.FindObjectsOfType(others);
        foreach (var o in others)
            if (o != this) o.Close();
        others.Clear();
    }

    /// <summary>The stored hearts cover <paramref name="price"/>: the offer greets the child.</summary>
    public static bool CanPay(Engine engine, int price) => EconomySystem.Stored(engine) >= price;

    protected override void Update()
    {
        if (Sign is { IsDestroyed: false } sign)
        {
            float? inset = YieldsToCounters ? StripInset(sign) : null;
            bool show = !YieldsToCounters || inset != null;
            if (inset is { } at && sign.GetComponent<EdgeAnchor>() is { } anchor) anchor.Inset = at;
            if (sign.ActiveSelf != show) sign.SetActive(show);
        }
        int have = EconomySystem.Stored(Engine);
        if (have == shown) return;
        shown = have;
        int filled = Filled(have, Price);
        for (int i = 0; i < Hearts.Count; i++) Hearts[i].Color = i < filled ? Color.White : EmptyHeart;
    }

    protected override void OnDisable()
    {
        Sign?.SetActive(false);
        Close();
        shown = -1;
    }

    /// <summary>The sign's tap: the offer, in place of the message if that was up.</summary>
    public void Open()
    {
        CloseOthers();
        NoHearts?.SetActive(false);
        Offer?.SetActive(true);
    }

    /// <summary>The offer's close: back to the sign alone.</summary>
    public void Close()
    {
        Offer?.SetActive(false);
        NoHearts?.SetActive(false);
    }
}

/// <summary>On the not-enough-hearts message: shows how many hearts are still missing for the price.</summary>
public sealed class HeartsMissing : Component
{
    public int Price;
    public Text? Count;
    private int shown = -1;

    protected override void OnEnable() => Show();
    protected override void Update() => Show();

    private void Show()
    {
        if (Count == null) return;
        int missing = Math.Max(0, Price - EconomySystem.Stored(Engine));
        if (missing == shown) return;
        shown = missing;
        Count.Value = missing.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
