using KavoHome.Platform;
using Microsoft.Xna.Framework;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Where a local rectangle (y up) lands on screen through a draw matrix: its top-left corner and its two edges, and,
/// when it stays upright (scaled or mirrored, not turned), the whole pixels its edges round to. Rasters are made at
/// the drawn size rounded to whole pixels (<see cref="SpriteTextures.RasterSize"/>), so an upright picture is drawn
/// 1:1 from the rounded corner: sharp, and copied by a software renderer several times faster than a filtered one.
/// </summary>
public readonly struct Placement
{
    /// <summary>The screen point of the rectangle's (XMin, YMax) corner, and the screen edges from it to (XMax, YMax) and to (XMin, YMin).</summary>
    public readonly NVector2 Origin, Across, Down;
    /// <summary>Its edges run along the screen's axes.</summary>
    public readonly bool Upright;
    /// <summary>Upright and drawn right to left (or bottom to top): the picture's left (top) edge lands on the right (bottom).</summary>
    public readonly bool MirroredX, MirroredY;
    /// <summary>The whole pixels an upright rectangle's edges round to (empty when it is turned).</summary>
    public readonly Rectangle Pixels;

    private Placement(NVector2 origin, NVector2 across, NVector2 down)
    {
        Origin = origin;
        Across = across;
        Down = down;
        Upright = across.Y == 0 && down.X == 0;
        if (!Upright) { MirroredX = MirroredY = false; Pixels = Rectangle.Empty; return; }
        MirroredX = across.X < 0;
        MirroredY = down.Y < 0;
        float x0 = MathF.Min(origin.X, origin.X + across.X), x1 = MathF.Max(origin.X, origin.X + across.X);
        float y0 = MathF.Min(origin.Y, origin.Y + down.Y), y1 = MathF.Max(origin.Y, origin.Y + down.Y);
        int left = Snap(x0), top = Snap(y0);
        Pixels = new Rectangle(left, top, Snap(x1) - left, Snap(y1) - top);
    }

    public static Placement Of(Rect local, in Matrix3x2 m)
    {
        var o = NVector2.Transform(new NVector2(local.XMin, local.YMax), m);
        return new Placement(o, NVector2.Transform(new NVector2(local.XMax, local.YMax), m) - o,
                             NVector2.Transform(new NVector2(local.XMin, local.YMin), m) - o);
    }

    /// <summary>The drawn width and height in screen pixels (whatever the turn).</summary>
    public float Width => Across.Length();
    public float Height => Down.Length();

    /// <summary>
    /// True when pixels of <paramref name="width"/>×<paramref name="height"/> drawn 1:1 from the corner of
    /// <see cref="Pixels"/> show the picture in place: upright, and on each axis within half a pixel of the drawn size
    /// (a raster of the rounded size), or exactly the rounded edges' span (a raster made for a size nearby, shown
    /// while the picture's size changes, whose edges then still land within half a pixel).
    /// </summary>
    public bool ShowsOneToOne(int width, int height) =>
        Upright && Fits(Pixels.Width, Width, width) && Fits(Pixels.Height, Height, height);

    private static bool Fits(int span, float drawn, int size) => span == size || MathF.Abs(drawn - size) <= 0.5f;

    /// <summary>Rounds half up everywhere, so a rectangle's span does not change as it moves by whole pixels.</summary>
    public static int Snap(float v) => (int)MathF.Floor(v + 0.5f);
}
