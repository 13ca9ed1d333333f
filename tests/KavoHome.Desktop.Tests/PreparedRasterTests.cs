/*
 * Checks the pixel work done on a picture before it becomes a texture: swapping red and blue, and
 * finding out whether the picture is opaque or needs a tile cover. Both tests build their input
 * with Pixels; the second compares PreparedRaster.Of with the separate results of SwapRedBlue and
 * Coverage, so the combined path must agree with its parts.
 */
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Render;

namespace KavoHome.Desktop.Tests;

public sealed class PreparedRasterTests
{
    /// <summary>
    /// Makes four bytes a pixel in red, green, blue, alpha order. The colour casts wrap past 255.
    /// Red and blue first coincide at pixel 93, beyond the 67 pixels of the longest swap test, so
    /// an untouched pixel there cannot pass as swapped.
    /// </summary>
    private static byte[] Pixels(int count, Func<int, byte> alpha)
    {
        var px = new byte[count * 4];
        for (int i = 0; i < count; i++)
        {
            px[i * 4] = (byte)(i * 7);
            px[i * 4 + 1] = (byte)(i * 13 + 1);
            px[i * 4 + 2] = (byte)(i * 29 + 2);
            px[i * 4 + 3] = alpha(i);
        }
        return px;
    }

    /// <summary>Whole words of four pixels, the pixels left over, and none.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(67)]
    public void Swapping_trades_red_and_blue_of_every_pixel_and_keeps_green_and_alpha(int count)
    {
        var rgba = Pixels(count, i => (byte)(255 - i));
        var swapped = new byte[rgba.Length + 4]; // a longer target keeps what lies past the pixels
        swapped[^1] = 99;
        BgraTextures.SwapRedBlue(rgba, swapped);
        for (int i = 0; i < count; i++)
            Assert.Equal((rgba[i * 4 + 2], rgba[i * 4 + 1], rgba[i * 4], rgba[i * 4 + 3]), (swapped[i * 4], swapped[i * 4 + 1], swapped[i * 4 + 2], swapped[i * 4 + 3]));
        Assert.Equal(99, swapped[^1]);
        var back = new byte[rgba.Length];
        // Swapping twice must restore the input. The slice leaves out the four extra bytes, which
        // would not fit in the target.
        BgraTextures.SwapRedBlue(swapped.AsSpan(0, rgba.Length), back);
        Assert.Equal(rgba, back);
    }

    /// <summary>A small picture is not scanned; a big one is opaque or carries the cover its pixels give.</summary>
    [Theory]
    [InlineData(100, 100, false, false, false)]
    [InlineData(300, 300, false, true, false)]
    [InlineData(300, 300, true, false, true)]
    public void A_prepared_raster_is_what_the_window_would_have_made_of_the_picture(int w, int h, bool holes, bool opaque, bool covered)
    {
        // With holes, i % w is the column, so the leftmost 70 columns of each row are fully
        // transparent.
        var image = new SpriteImage(w, h, Pixels(w * h, i => holes && i % w < 70 ? (byte)0 : (byte)255));
        var ready = PreparedRaster.Of(image);
        var expected = new byte[image.Pixels.Length];
        BgraTextures.SwapRedBlue(image.Pixels, expected);
        Assert.Equal(expected, ready.BlueFirst);
        // The 100x100 row is solid yet expects Opaque to be false: for an unscanned picture, false
        // means unknown, not transparent.
        Assert.Equal((opaque, covered), (ready.Opaque, ready.Cover != null));
        var (o, c) = PreparedRaster.Coverage(image);
        Assert.Equal(o, ready.Opaque);
        // Only the row with holes has a cover, so only there are the solid and partial blocks
        // compared.
        if (covered)
        {
            Assert.Equal(c!.BlocksOf(TileCover.Kind.Solid).ToArray(), ready.Cover!.BlocksOf(TileCover.Kind.Solid).ToArray());
            Assert.Equal(c.BlocksOf(TileCover.Kind.Partial).ToArray(), ready.Cover.BlocksOf(TileCover.Kind.Partial).ToArray());
        }
    }
}
