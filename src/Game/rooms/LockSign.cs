using KavoHome.Game.progress;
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
    /// <summary>The sign stands in the floor strip and is hidden while a counter stands there.</summary>
    public bool YieldsToCounters;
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

    private bool CounterInStrip()
    {
        Engine.FindObjectsOfType(counters);
        bool down = counters.Exists(static c => c.InStrip);
        counters.Clear();
        return down;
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
            bool show = !YieldsToCounters || !CounterInStrip();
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
