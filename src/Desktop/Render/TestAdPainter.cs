using System.Globalization;
using FontStashSharp;
using KavoHome.Desktop.Text;
using KavoHome.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Draws what the simulated ad networks have on the screen: their banners, and a full-screen card for an
/// interstitial (close button after its countdown) or a rewarded video (counts down to its reward). Every one is
/// plainly labelled as a test ad. Texts that change are taken from tables, so a steady frame allocates nothing.
/// </summary>
public sealed class TestAdPainter : IDisposable
{
    /// <summary>
    /// Indexed by whole seconds from 0 to 99; the reader clamps to this range, so a longer
    /// countdown shows 99 until it drops below that.
    /// </summary>
    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly Color Ink = new(0x26, 0x46, 0x53), Tag = new(0xF4, 0xA2, 0x61), Green = new(0x8A, 0xB1, 0x7D), Card = new(0xFF, 0xF6, 0xE8);

    private readonly SpriteBatch _batch;
    private readonly Fonts _fonts;
    private readonly Texture2D _white, _disc;
    // Measured once per text and size: the texts are few and fixed, and a steady frame must not allocate.
    private readonly Dictionary<(string Text, float Size), Vector2> _sizes = new();

    public TestAdPainter(GraphicsDevice device, SpriteBatch batch, Fonts fonts)
    {
        _batch = batch;
        _fonts = fonts;
        _white = Shapes.White(device);
        _disc = Shapes.Disc(device, 128, soft: false);
    }

    /// <summary>The close button of a full-screen card, in viewport pixels (also where a tap closes it).</summary>
    public static Rectangle CloseButton(int width, int height)
    {
        var card = CardRect(width, height);
        // Sized from the height alone. At 1920×1080 the card is (192, 108, 1536, 864) and size is
        // 118, so with a gap of 39 the button's corner lands at (1571, 147).
        int size = (int)(height * 0.11f);
        return new Rectangle(card.Right - size - size / 3, card.Top + size / 3, size, size);
    }

    private static Rectangle CardRect(int width, int height)
    {
        int w = (int)(width * 0.8f), h = (int)(height * 0.8f);
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>Draws what the ad networks show over the game; false when nothing is up.</summary>
    public bool Draw(TestAdScreen screen, int width, int height)
    {
        var banners = screen.Banners;
        var full = screen.FullScreen;
        bool any = full != null;
        for (int i = 0; i < banners.Count && !any; i++) any = banners[i].IsVisible;
        if (!any) return false;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsVisible) DrawBanner(banners[i], width, height);
        if (full != null) DrawFullScreen(full, width, height);
        _batch.End();
        return true;
    }

    private void DrawBanner(TestBanner banner, int width, int height)
    {
        var r = banner.Rect(width, height);
        var bg = new Color(banner.Background.R, banner.Background.G, banner.Background.B);
        bool dark = banner.Background.R + banner.Background.G + banner.Background.B < 1.5f;
        var ink = dark ? Color.White : Ink;
        Shapes.Box(_batch, _white, r.X, r.Y, r.Width, r.Height, bg);
        float edge = MathF.Max(2, r.Height * 0.04f);
        Shapes.Box(_batch, _white, r.X, r.Y + r.Height - edge, r.Width, edge, Tag);
        // "Test ad" on an orange tag at the left, the network and format beside it.
        // The lettering of a strip banner's height, so a tall medium rectangle is labelled like a strip across its middle.
        float line = MathF.Min(r.Height, r.Width * 50f / 320f);
        var tagFont = _fonts.Get(line * 0.3f);
        if (tagFont == null) return;
        const string tag = "Test ad";
        var tagSize = Measure(tagFont, tag);
        float pad = line * 0.15f;
        Shapes.RoundedBox(_batch, _disc, _white, r.X + pad, r.Y + (r.Height - tagSize.Y - pad) / 2, tagSize.X + pad * 2, tagSize.Y + pad, pad, Tag);
        tagFont.DrawText(_batch, new StringSegment(tag), new Vector2(r.X + pad * 2, r.Y + (r.Height - tagSize.Y) / 2), Color.White);
        string label = banner.Network == SimulatedMax.NetworkLabel ? "MAX banner"
            : banner.Size == BannerSizeKind.MediumRectangle ? "AdMob 300x250" : "AdMob banner";
        var labelSize = Measure(tagFont, label);
        float x = MathF.Max(r.X + tagSize.X + pad * 4, r.X + (r.Width - labelSize.X) / 2);
        tagFont.DrawText(_batch, new StringSegment(label), new Vector2(x, r.Y + (r.Height - labelSize.Y) / 2), ink);
    }

    private void DrawFullScreen(TestFullScreenAd ad, int width, int height)
    {
        // Multiplying scales alpha and colour together, giving the premultiplied value that
        // AlphaBlend expects.
        Shapes.Box(_batch, _white, 0, 0, width, height, new Color(0x13, 0x1A, 0x22) * 0.94f);
        var card = CardRect(width, height);
        // Card measures below are written for a height of 1080 and scaled by k; at 720 a 150
        // header becomes 100.
        float k = height / 1080f;
        Shapes.RoundedBox(_batch, _disc, _white, card.X, card.Y, card.Width, card.Height, 50 * k, Card);
        Shapes.RoundedBox(_batch, _disc, _white, card.X, card.Y, card.Width, 150 * k, 50 * k, Tag);
        // Covers the lower 50 of the 150 header, squaring off its bottom corners while the top
        // ones stay round.
        Shapes.Box(_batch, _white, card.X, card.Y + 100 * k, card.Width, 50 * k, Tag);

        bool rewarded = ad.Kind == TestAdKind.Rewarded;
        Centred("Test ad", card.Center.X, card.Y + 75 * k, 80 * k, Color.White);
        Centred(rewarded ? (ad.Network == SimulatedMax.NetworkLabel ? "MAX rewarded video" : "AdMob rewarded video")
                         : (ad.Network == SimulatedMax.NetworkLabel ? "MAX interstitial" : "AdMob interstitial"),
                card.Center.X, card.Y + 260 * k, 64 * k, Ink);

        // Rounded up, so 0.2 seconds left still reads 1 and 0 appears only when the time is up.
        int left = (int)Math.Ceiling(ad.SecondsLeft);
        string count = Seconds[Math.Clamp(left, 0, Seconds.Length - 1)];
        if (rewarded)
        {
            Centred(ad.WatchedToTheEnd ? "Reward earned!" : "Watch to the end for the reward", card.Center.X, card.Y + 400 * k, 48 * k, Ink);
            float barW = card.Width * 0.7f, barH = 40 * k, barX = card.Center.X - barW / 2, barY = card.Y + 500 * k;
            // With 12 of 30 seconds left this is 0.6; a length of zero counts as complete and
            // avoids the division.
            float done = ad.Length > 0 ? (float)Math.Clamp(1 - ad.SecondsLeft / ad.Length, 0, 1) : 1;
            Shapes.RoundedBox(_batch, _disc, _white, barX, barY, barW, barH, barH / 2, new Color(0xE8, 0xDC, 0xC8));
            // Never narrower than it is high, since both round ends together need that width; at
            // exactly 0 no fill is drawn.
            if (done > 0) Shapes.RoundedBox(_batch, _disc, _white, barX, barY, MathF.Max(barH, barW * done), barH, barH / 2, Green);
            if (!ad.WatchedToTheEnd) Centred(count, card.Center.X, card.Y + 640 * k, 90 * k, Ink);
        }
        else if (!ad.CanClose)
        {
            Centred("You can close this in", card.Center.X, card.Y + 420 * k, 48 * k, Ink);
            Centred(count, card.Center.X, card.Y + 540 * k, 110 * k, Ink);
        }
        else
        {
            Centred("Tap the cross to go back to the game", card.Center.X, card.Y + 450 * k, 48 * k, Ink);
        }

        // Tested apart from the branches above, so a rewarded ad gets the button too once it can
        // be closed.
        if (ad.CanClose)
        {
            var b = CloseButton(width, height);
            Shapes.RoundedBox(_batch, _disc, _white, b.X, b.Y, b.Width, b.Height, b.Width / 2f, new Color(0xE7, 0x6F, 0x51));
            Centred("X", b.Center.X, b.Center.Y, b.Height * 0.6f, Color.White);
        }
    }

    private void Centred(string text, float x, float y, float size, Color colour)
    {
        var font = _fonts.Get(size);
        if (font == null) return;
        var s = Measure(font, text);
        // Whole pixels keep glyphs from being blurred by the linear sampler.
        font.DrawText(_batch, new StringSegment(text), new Vector2(MathF.Round(x - s.X / 2), MathF.Round(y - s.Y / 2)), colour);
    }

    private Vector2 Measure(SpriteFontBase font, string text)
    {
        // Keyed by the font's own size, not the one requested, because the measurement belongs to
        // the font actually returned.
        var key = (text, font.FontSize);
        if (!_sizes.TryGetValue(key, out var size))
        {
            // A window resized again and again would add sizes without end; start over now and then.
            if (_sizes.Count > 512) _sizes.Clear();
            _sizes[key] = size = font.MeasureString(text);
        }
        return size;
    }

    public void Dispose()
    {
        // The batch and fonts were handed in and are left alone here.
        _white.Dispose();
        _disc.Dispose();
    }
}
