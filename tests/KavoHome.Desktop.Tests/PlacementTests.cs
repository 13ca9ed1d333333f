using System.Numerics;
using KavoHome.Desktop.Render;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public sealed class PlacementTests
{
    /// <summary>Canvas px (y up, 1080 tall) to the screen of a window <paramref name="k"/> times the canvas, the picture's corner at (x, y) from the top left.</summary>
    private static Matrix3x2 Canvas(float k, float x, float y, bool mirrored = false) =>
        new(mirrored ? -k : k, 0, 0, -k, x * k, y * k);

    [Theory]
    [InlineData(4f / 3, 300, 200, 340, 250, 453, 333)]    // 2560x1440: 453.33 x 333.33 screen px (was drawn from a 454 x 334 raster, filtered)
    [InlineData(4f / 3, 100.25f, 700, 340, 250, 453, 333)] // ... standing on a fraction of a canvas pixel
    [InlineData(4f / 3, 301, 201, 340.2f, 250.5f, 454, 334)] // 453.6 x 334
    [InlineData(2f / 3, 301, 201, 340, 250, 227, 167)]    // 1280x720: 226.67 x 166.67
    [InlineData(1f, 300, 200, 340, 250, 340, 250)]        // 1920x1080: whole pixels, as before
    [InlineData(1f, 300.5f, 200.25f, 339.7f, 250.4f, 340, 250)]
    public void An_upright_picture_is_drawn_one_to_one_from_a_raster_of_its_rounded_size_within_half_a_pixel_of_its_place(float k, float x, float y, float w, float h, int rasterWidth, int rasterHeight)
    {
        var at = Placement.Of(new Rect(0, -h, w, 0), Canvas(k, x, y));
        int rw = SpriteTextures.RasterSize(at.Width), rh = SpriteTextures.RasterSize(at.Height);

        Assert.Equal((rasterWidth, rasterHeight), (rw, rh));
        // Shown pixel for pixel: sampled without filtering, and a big one drawn by its tile cover (same test).
        Assert.True(at.ShowsOneToOne(rw, rh));
        Assert.InRange(at.Pixels.X - x * k, -0.5f, 0.5f);
        Assert.InRange(at.Pixels.Y - y * k, -0.5f, 0.5f);
        Assert.InRange(rw - w * k, -0.5f, 0.5f);
        Assert.InRange(rh - h * k, -0.5f, 0.5f);
    }

    [Fact]
    public void A_raster_made_for_a_nearby_size_is_shown_one_to_one_only_where_it_spans_the_rounded_edges()
    {
        // 453.7 px wide from x = 0.6: its edges round to 1 and 454, a span of 453.
        var at = Placement.Of(new Rect(0, -100, 453.7f, 0), Canvas(1, 0.6f, 0));
        Assert.True(at.ShowsOneToOne(453, 100));
        Assert.True(at.ShowsOneToOne(454, 100)); // its own rounded size
        Assert.False(at.ShowsOneToOne(455, 100));
        Assert.False(at.ShowsOneToOne(318, 70)); // a carried picture shrunk to 0.7 is drawn scaled
    }

    [Fact]
    public void A_mirrored_picture_is_upright_and_lands_on_the_same_pixels_while_a_turned_one_is_filtered()
    {
        var plain = Placement.Of(new Rect(0, -250, 340, 0), Canvas(4f / 3, 300, 200));
        // Mirrored about its right edge: the same screen rectangle, drawn right to left.
        var mirrored = Placement.Of(new Rect(0, -250, 340, 0), Canvas(4f / 3, 640, 200, mirrored: true));
        Assert.True(mirrored.Upright && mirrored.MirroredX && !mirrored.MirroredY);
        Assert.Equal(plain.Pixels, mirrored.Pixels);
        Assert.True(mirrored.ShowsOneToOne(453, 333));

        var turned = Placement.Of(new Rect(0, -250, 340, 0), Matrix3x2.CreateRotation(0.01f) * Canvas(4f / 3, 300, 200));
        Assert.False(turned.Upright);
        Assert.False(turned.ShowsOneToOne(SpriteTextures.RasterSize(turned.Width), SpriteTextures.RasterSize(turned.Height)));
    }
}
