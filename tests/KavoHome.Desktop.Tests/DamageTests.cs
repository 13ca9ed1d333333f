using KavoHome.Desktop.Render;
using Microsoft.Xna.Framework;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// Which tiles a frame draws again, from its draws and the last frame's. A view of 300x200 at (10, 20) of the back
/// buffer: tiles are the back buffer's 64 px squares, so the view's first column of tiles is only 54 px wide.
/// </summary>
public sealed class DamageTests
{
    private static readonly object Sky = new(), Cloud = new(), Bird = new(), Sun = new(), Label = new();

    private static DrawOp Quad(object owner, int x, int y, int w, int h, float rotation = 0, byte shade = 255) => new()
    {
        Owner = owner,
        Source = new Rectangle(0, 0, w, h),
        Position = new Vector2(x, y),
        Scale = Vector2.One,
        Rotation = rotation,
        Colour = new Color(shade, shade, shade, (byte)255),
        Bounds = DrawOp.QuadBounds(new Vector2(x, y), new Rectangle(0, 0, w, h), Vector2.Zero, Vector2.One, rotation),
    };

    private static List<Rectangle> Between(DrawOp[] before, DrawOp[] now, bool settle = false)
    {
        var d = new Damage();
        d.Reset(10, 20, 300, 200);
        d.Compare(before, now);
        if (settle) d.Settle(now);
        return d.Rectangles();
    }

    // View pixels of the tiles from back-buffer column c0 to c1 and row r0 to r1 (inclusive), cut to the view.
    private static Rectangle Tiles(int c0, int r0, int c1, int r1)
    {
        var px = Rectangle.Intersect(new Rectangle(c0 * 64, r0 * 64, (c1 - c0 + 1) * 64, (r1 - r0 + 1) * 64), new Rectangle(10, 20, 300, 200));
        return new Rectangle(px.X - 10, px.Y - 20, px.Width, px.Height);
    }

    private static readonly DrawOp[] Still = { Quad(Sky, 0, 0, 300, 200), Quad(Cloud, 100, 30, 40, 20), Quad(Label, 200, 150, 30, 10), Quad(Label, 232, 150, 30, 10) };

    public static TheoryData<string, DrawOp[], Rectangle[]> Cases => new()
    {
        { "nothing changed", Still, Array.Empty<Rectangle>() },
        // The cloud from view 100..140 (back buffer 110..150, tiles 1-2) to 160..200 (170..210, tiles 2-3), rows 50..70 (tile 0-1).
        { "a cloud moved: its old and new tiles", new[] { Still[0], Quad(Cloud, 160, 30, 40, 20), Still[2], Still[3] }, new[] { Tiles(1, 0, 3, 1) } },
        { "a bird added between the cloud and the label: only its tiles", new[] { Still[0], Still[1], Quad(Bird, 20, 150, 10, 10), Still[2], Still[3] }, new[] { Tiles(0, 2, 0, 2) } },
        { "the cloud dropped: only where it was", new[] { Still[0], Still[2], Still[3] }, new[] { Tiles(1, 0, 2, 1) } },
        { "one glyph of a text changed colour", new[] { Still[0], Still[1], Still[2], Quad(Label, 232, 150, 30, 10, shade: 40) }, new[] { Tiles(3, 2, 4, 2) } },
        { "a text drew one glyph more", new[] { Still[0], Still[1], Still[2], Still[3], Quad(Label, 264, 150, 30, 10) }, new[] { Tiles(4, 2, 4, 2) } },
        { "the backdrop changed: everything", new[] { Quad(Sky, 0, 0, 300, 200, shade: 200), Still[1], Still[2], Still[3] }, new[] { Tiles(0, 0, 4, 3) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_tiles_where_draws_differ_are_drawn_again(string what, DrawOp[] now, Rectangle[] expected)
    {
        Assert.True(expected.SequenceEqual(Between(Still, now)), what);
    }

    [Fact]
    public void A_turned_picture_touching_a_changed_tile_is_drawn_again_whole_and_groups_become_rectangles()
    {
        // A turned sun over tiles 2-3 x 0-1 of the back buffer stays put; a bird in tile (2, 0) flaps; another bird
        // blinks in tile (0, 2), two tiles away from anything else: two groups.
        var sun = Quad(Sun, 140, 10, 60, 60, rotation: 0.3f);
        DrawOp[] before = { Still[0], sun, Quad(Bird, 120, 0, 8, 8), Quad(Cloud, 20, 150, 10, 10) };
        DrawOp[] now = { Still[0], sun, Quad(Bird, 122, 0, 8, 8), Quad(Cloud, 20, 150, 10, 10, shade: 40) };

        Assert.Equal(new[] { Tiles(2, 0, 2, 0), Tiles(0, 2, 0, 2) }, Between(before, now));
        var settled = Between(before, now, settle: true);
        var sunTiles = Rectangle.Intersect(sun.Bounds, new Rectangle(0, 0, 300, 200));
        Assert.Contains(settled, r => r.Contains(sunTiles));
        Assert.Equal(2, settled.Count);
        // An L of marked tiles is filled out to its rectangle.
        var d = new Damage();
        d.Reset(0, 0, 256, 256);
        d.Add(new Rectangle(0, 0, 10, 10));
        d.Add(new Rectangle(70, 70, 10, 10));
        d.Add(new Rectangle(140, 70, 10, 10));
        d.Settle(ReadOnlySpan<DrawOp>.Empty);
        Assert.Equal(new[] { new Rectangle(0, 0, 192, 128) }, d.Rectangles());
    }
}
