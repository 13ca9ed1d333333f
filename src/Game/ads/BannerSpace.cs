using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The part of the screen the standard banner may take, in canvas px (origin at the centre, y up: a full-screen
/// canvas's, or the given canvas's, which may be laid out below a banner), so that the layout keeps play controls out of it. Reserved whenever banners are on, loaded or not, so nothing jumps when
/// one arrives; the MAX banner that may take over sits at the top centre with the standard size.
/// </summary>
public static class BannerSpace
{
    /// <summary>The reserved areas: the standard banner's and, when it differs, the MAX banner's. Empty with banners off.</summary>
    public static int Reserved(Engine engine, Span<Rect> into)
    {
        var ads = AssignAdIds_Kavo.instance;
        if (ads == null || ads.showBanner == ShowBannerEnum.hideBanner || into.Length == 0) return 0;
        var size = (int)ads.bannerType switch { 1 => BannerSizeKind.Standard, 3 => BannerSizeKind.AnchoredAdaptive, _ => BannerSizeKind.Smart };
        into[0] = ToCanvas(engine, BannerGeometry.Place(size, ads.adsPosition, engine.Screen.Width, engine.Screen.Height));
        if (into.Length < 2) return 1;
        var max = ToCanvas(engine, BannerGeometry.Place(BannerSizeKind.Standard, AdAnchor.Top, engine.Screen.Width, engine.Screen.Height));
        if (max == into[0]) return 1;
        into[1] = max;
        return 2;
    }

    /// <summary>
    /// The banners on the screen now, at most <paramref name="into"/>'s length. A panel opened over the game keeps
    /// clear of these only: reserving the strip would shrink the privacy card before any network may start.
    /// </summary>
    public static int Showing(Engine engine, Span<Rect> into, Canvas? on = null)
    {
        var banners = engine.Services.AdScreen.Banners;
        int n = 0;
        for (int i = 0; i < banners.Count && n < into.Length; i++)
            if (banners[i].IsVisible) into[n++] = ToCanvas(engine, banners[i].Rect(engine.Screen.Width, engine.Screen.Height), on);
        return n;
    }

    /// <summary>
    /// How far the banners showing at the screen's top and bottom edges reach into it, in screen px (0 where none
    /// shows). The big 300x250 banner of the grown-ups' ad panel comes and goes with its panel and is no strip.
    /// </summary>
    public static (float Top, float Bottom) EdgeStrips(Engine engine)
    {
        var banners = engine.Services.AdScreen.Banners;
        float height = engine.Screen.Height, top = 0, bottom = 0;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsVisible || b.Size == BannerSizeKind.MediumRectangle) continue;
            var r = b.Rect(engine.Screen.Width, height);
            if (r.IsEmpty) continue;
            if (r.Y <= 0.5f) top = Math.Max(top, r.Y + r.Height);
            else if (r.Y + r.Height >= height - 0.5f) bottom = Math.Max(bottom, height - r.Y);
        }
        return (top, bottom);
    }

    /// <summary>Whether a canvas-px rectangle overlaps any reserved banner area.</summary>
    public static bool Covers(Engine engine, Rect canvasRect)
    {
        Span<Rect> areas = stackalloc Rect[2];
        return AnyOverlaps(areas[..Reserved(engine, areas)], canvasRect);
    }

    /// <summary>Whether a rectangle in px of <paramref name="on"/> (a full-screen canvas's without) overlaps any banner on the screen now.</summary>
    public static bool ShowingCovers(Engine engine, Rect canvasRect, Canvas? on = null)
    {
        Span<Rect> areas = stackalloc Rect[2];
        return AnyOverlaps(areas[..Showing(engine, areas, on)], canvasRect);
    }

    // Edges that only touch do not overlap.
    private static bool AnyOverlaps(ReadOnlySpan<Rect> areas, Rect r)
    {
        foreach (var a in areas)
            if (r.XMin < a.XMax && r.XMax > a.XMin && r.YMin < a.YMax && r.YMax > a.YMin) return true;
        return false;
    }

    private static Rect ToCanvas(Engine engine, PixelRect px, Canvas? on = null)
    {
        if (on != null)
        {
            var a = on.ScreenToCanvas(new Vector2(px.X, px.Y));
            var b = on.ScreenToCanvas(new Vector2(px.X + px.Width, px.Y + px.Height));
            return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        }
        float h = Math.Max(1, engine.Screen.Height), w = engine.Screen.Width;
        float s = Canvas.ReferenceHeight / h;
        var min = new Vector2((px.X - w / 2) * s, (h / 2 - (px.Y + px.Height)) * s);
        return new Rect(min.X, min.Y, min.X + px.Width * s, min.Y + px.Height * s);
    }
}
