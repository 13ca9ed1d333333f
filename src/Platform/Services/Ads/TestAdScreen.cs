namespace KavoHome.Platform.Services;

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Banner sizes in dp and where they land on a screen. The screen is taken as 400 dp tall (a phone held
/// sideways), so a banner keeps its share of the screen whatever the window's size.
/// </summary>
public static class BannerGeometry
{
    public const float ScreenHeightDp = 400f;

    public static float PixelsPerDp(float screenHeight) => Math.Max(0.01f, screenHeight / ScreenHeightDp);

    /// <summary>Width and height in dp of a banner of <paramref name="size"/> on a screen <paramref name="screenWidthDp"/> wide.</summary>
    public static (float Width, float Height) SizeDp(BannerSizeKind size, float screenWidthDp) => size switch
    {
        BannerSizeKind.Standard => (320, 50),
        BannerSizeKind.MediumRectangle => (300, 250),
        BannerSizeKind.AnchoredAdaptive => (screenWidthDp, Math.Clamp(MathF.Round(ScreenHeightDp * 0.15f), 50, 90)),
        // The smart size is 50 dp tall on screens 400 to 720 dp tall.
        _ => (screenWidthDp, 50),
    };

    public static PixelRect Place(BannerSizeKind size, AdAnchor anchor, float screenWidth, float screenHeight)
    {
        float ppd = PixelsPerDp(screenHeight);
        var (wDp, hDp) = SizeDp(size, screenWidth / ppd);
        float w = Math.Min(wDp * ppd, screenWidth), h = Math.Min(hDp * ppd, screenHeight);
        float left = 0, centreX = (screenWidth - w) / 2, right = screenWidth - w;
        float top = 0, middle = (screenHeight - h) / 2, bottom = screenHeight - h;
        return anchor switch
        {
            AdAnchor.Bottom => new PixelRect(centreX, bottom, w, h),
            AdAnchor.TopLeft => new PixelRect(left, top, w, h),
            AdAnchor.TopRight => new PixelRect(right, top, w, h),
            AdAnchor.BottomLeft => new PixelRect(left, bottom, w, h),
            AdAnchor.BottomRight => new PixelRect(right, bottom, w, h),
            AdAnchor.Center => new PixelRect(centreX, middle, w, h),
            _ => new PixelRect(centreX, top, w, h),
        };
    }
}

/// <summary>One banner of a simulated network, as the window draws it.</summary>
public sealed class TestBanner
{
    internal TestBanner(string network, string adUnitId, BannerSizeKind size, AdAnchor anchor)
    {
        Network = network;
        AdUnitId = adUnitId;
        Size = size;
        Anchor = anchor;
    }

    public string Network { get; }
    public string AdUnitId { get; }
    public BannerSizeKind Size { get; }
    public AdAnchor Anchor { get; }
    public Color Background { get; internal set; } = new(0.93f, 0.95f, 1f);
    /// <summary>Loaded and not hidden: on the screen.</summary>
    public bool IsVisible { get; internal set; }
    /// <summary>A tap on the banner, as a finger on a phone would give it.</summary>
    internal Action? Tapped;

    public PixelRect Rect(float screenWidth, float screenHeight) => BannerGeometry.Place(Size, Anchor, screenWidth, screenHeight);

    public void Tap() => Tapped?.Invoke();
}

public enum TestAdKind { Interstitial, Rewarded }

/// <summary>
/// A full-screen test ad. It covers the game until closed: an interstitial offers its close button after a short
/// countdown; a rewarded video counts down its length and grants the reward only when it reached the end.
/// </summary>
public sealed class TestFullScreenAd
{
    private readonly Func<double> _clock;
    private readonly Action<TestFullScreenAd> _closed;
    private readonly Action<TestFullScreenAd> _clicked;

    internal TestFullScreenAd(string network, TestAdKind kind, string adUnitId, double length, Func<double> clock,
                              Action<TestFullScreenAd> closed, Action<TestFullScreenAd> clicked)
    {
        Network = network;
        Kind = kind;
        AdUnitId = adUnitId;
        Length = length;
        _clock = clock;
        _closed = closed;
        _clicked = clicked;
        ShownAt = clock();
    }

    public string Network { get; }
    public TestAdKind Kind { get; }
    public string AdUnitId { get; }
    public double ShownAt { get; }
    /// <summary>Interstitial: seconds until it may be closed. Rewarded: the video's length.</summary>
    public double Length { get; }
    public bool IsClosed { get; private set; }

    public double SecondsLeft => Math.Max(0, Length - (_clock() - ShownAt));
    /// <summary>A rewarded video may be left at any time (without its reward); an interstitial after its countdown.</summary>
    public bool CanClose => !IsClosed && (Kind == TestAdKind.Rewarded || SecondsLeft <= 0);
    /// <summary>The countdown reached its end before the ad was closed.</summary>
    public bool WatchedToTheEnd => IsClosed ? !_closedEarly : SecondsLeft <= 0;
    private bool _closedEarly;

    /// <summary>The close button. Does nothing while it is not offered.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        _closedEarly = SecondsLeft > 0;
        IsClosed = true;
        _closed(this);
        return true;
    }

    /// <summary>A tap on the ad itself (not its close button).</summary>
    public void Click()
    {
        if (!IsClosed) _clicked(this);
    }
}

/// <summary>
/// What the simulated networks have on the screen: their banners and at most one full-screen ad. The window draws
/// it and gives it the pointer while a full-screen ad is up; the game reads it to keep clear of the banners.
/// </summary>
public sealed class TestAdScreen
{
    private readonly List<TestBanner> _banners = new();

    public IReadOnlyList<TestBanner> Banners => _banners;
    public TestFullScreenAd? FullScreen { get; private set; }

    internal void Add(TestBanner banner) => _banners.Add(banner);
    internal void Remove(TestBanner banner) => _banners.Remove(banner);

    internal bool TryPresent(TestFullScreenAd ad)
    {
        if (FullScreen != null) return false;
        FullScreen = ad;
        return true;
    }

    internal void Dismiss(TestFullScreenAd ad)
    {
        if (FullScreen == ad) FullScreen = null;
    }
}
