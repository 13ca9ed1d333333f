using KavoHome.Desktop.Render;
using Microsoft.Xna.Framework;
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

    [Fact]
    public void Tiles_of_a_kind_are_drawn_as_few_rectangles_that_cover_exactly_those_tiles()
    {
        // Four columns by three rows, the last ones ragged: a solid wall down the left two columns, a solid sill along
        // the bottom row, a clear pane between, a partly covered strip above it.
        const int w = 230, h = 170;
        var kinds = new[,]
        {
            { Kind.Solid, Kind.Solid, Kind.Partial, Kind.Partial },
            { Kind.Solid, Kind.Solid, Kind.Clear, Kind.Clear },
            { Kind.Solid, Kind.Solid, Kind.Solid, Kind.Solid },
        };
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var kind = kinds[y / TileCover.Size, x / TileCover.Size];
                px[(y * w + x) * 4 + 3] = kind == Kind.Solid ? (byte)255 : kind == Kind.Partial && x % 7 == 0 ? (byte)90 : (byte)0;
            }
        var cover = TileCover.Of(px, w, h)!;

        foreach (var kind in new[] { Kind.Solid, Kind.Partial })
        {
            var blocks = cover.BlocksOf(kind).ToArray();
            var hits = new int[w * h];
            foreach (var b in blocks)
                for (int y = b.Top; y < b.Bottom; y++)
                    for (int x = b.Left; x < b.Right; x++) hits[y * w + x]++;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    Assert.True(hits[y * w + x] == (kinds[y / TileCover.Size, x / TileCover.Size] == kind ? 1 : 0), $"{kind} pixel {x},{y} covered {hits[y * w + x]} times");
        }
        // The wall is one block down both rows above the sill, the sill one block: runs merge downwards while alike.
        Assert.Equal(new[] { new Rectangle(0, 0, 128, 128), new Rectangle(0, 128, 230, 42) }, cover.BlocksOf(Kind.Solid).ToArray());
        Assert.Equal(new[] { new Rectangle(128, 0, 102, 64) }, cover.BlocksOf(Kind.Partial).ToArray());
    }

    [Theory]
    [InlineData(255)] // solid all over: it hides what is behind it whole
    [InlineData(0)]
    [InlineData(128)] // see-through all over: blended whole
    public void A_picture_whose_tiles_are_all_alike_has_no_cover_to_split(byte alpha) =>
        Assert.Null(TileCover.Of(Pixels((_, _) => alpha), W, H));
}
