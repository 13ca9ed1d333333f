namespace KavoHome.Desktop.Render;

/// <summary>
/// The sizes one sprite has been asked for lately, to tell a size it is held at from one it passes through in a
/// tween. Frames are counted as drawn: on a slow machine the game runs several updates a draw, and a size asked for
/// in every drawn frame must still settle, or the picture stays drawn scaled from a raster of another size.
/// </summary>
public sealed class SizeWants
{
    private readonly List<Want> _wants = new(2);

    private sealed class Want
    {
        public int Width, Height;
        public double Since;
        public long LastDraw;
    }

    /// <summary>
    /// Records that <paramref name="width"/>×<paramref name="height"/> was asked for in drawn frame
    /// <paramref name="draw"/> at <paramref name="now"/> seconds; true once it has been asked for in every drawn frame
    /// for <paramref name="settleSeconds"/>.
    /// </summary>
    public bool Note(int width, int height, long draw, double now, double settleSeconds)
    {
        Want? free = null;
        foreach (var want in _wants)
        {
            if (want.Width == width && want.Height == height)
            {
                if (want.LastDraw < draw - 1) want.Since = now;
                want.LastDraw = draw;
                return now - want.Since >= settleSeconds;
            }
            if (want.LastDraw < draw - 1) free = want;
        }
        if (free == null) { free = new Want(); _wants.Add(free); }
        free.Width = width;
        free.Height = height;
        free.Since = now;
        free.LastDraw = draw;
        return false;
    }
}
