namespace KavoHome.Desktop.Host;

/// <summary>
/// Where the stage goes in a window. The stage is always 1080 canvas pixels tall; a wider window shows more of
/// it sideways, up to <see cref="MaxAspect"/>, and a narrower one than <see cref="MinAspect"/> gets bars above and
/// below. Nothing is ever stretched.
/// </summary>
public static class ViewportFit
{
    public const float MinAspect = 4f / 3f;
    public const float MaxAspect = 2.4f;

    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float aspect = windowWidth / (float)windowHeight;
        if (aspect < MinAspect)
        {
            int h = Math.Max(1, (int)MathF.Round(windowWidth / MinAspect));
            return (0, (windowHeight - h) / 2, windowWidth, h);
        }
        if (aspect > MaxAspect)
        {
            int w = Math.Max(1, (int)MathF.Round(windowHeight * MaxAspect));
            return ((windowWidth - w) / 2, 0, w, windowHeight);
        }
        return (0, 0, windowWidth, windowHeight);
    }
}
