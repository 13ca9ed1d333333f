using KavoHome.Desktop.Render;
using Kind = KavoHome.Desktop.Render.TileCover.Kind;

namespace KavoHome.Desktop.Tests;

public sealed class TileCoverTests
{
    private const int W = 150, H = 100; // three columns (the last 22 px wide) by two rows (the last 36 px tall)

    private static byte[] Pixels(Func<int, int, byte> alpha)
    {
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) px[(y * W + x) * 4 + 3] = alpha(x, y);
        return px;
    }

    [Fact]
    public void Each_tile_is_solid_partial_or_clear_by_its_own_pixels_up_to_the_picture_edge()
    {
        // A solid wall on the left, a window with one half-covered pixel in the middle, clear sky on the right but
        // for the very last pixel of the picture.
        var cover = TileCover.Of(Pixels((x, y) => x < 64 ? (byte)255 : x == 100 && y == 70 ? (byte)128 : x == W - 1 && y == H - 1 ? (byte)255 : (byte)0), W, H)!;

        Assert.Equal((3, 2), (cover.Columns, cover.Rows));
        Assert.Equal(new[] { Kind.Solid, Kind.Clear, Kind.Clear }, new[] { cover[0, 0], cover[1, 0], cover[2, 0] });
        Assert.Equal(new[] { Kind.Solid, Kind.Partial, Kind.Partial }, new[] { cover[0, 1], cover[1, 1], cover[2, 1] });
    }

    [Theory]
    [InlineData(255)] // solid all over: it hides what is behind it whole
    [InlineData(0)]
    [InlineData(128)] // see-through all over: blended whole
    public void A_picture_whose_tiles_are_all_alike_has_no_cover_to_split(byte alpha) =>
        Assert.Null(TileCover.Of(Pixels((_, _) => alpha), W, H));
}
