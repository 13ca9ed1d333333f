using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Capture;

/// <summary>
/// Reads back the frame just drawn (before it is presented). Asked for rarely (sharing, --screenshot), so it
/// allocates its buffers on demand rather than holding a frame's worth of memory all the time.
/// </summary>
public static class FrameCapture
{
    public static RgbImage Capture(GraphicsDevice device, Rectangle area)
    {
        var pp = device.PresentationParameters;
        area = Rectangle.Intersect(area, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight));
        if (area.Width <= 0 || area.Height <= 0) throw new InvalidOperationException("nothing to capture: the drawing area is empty");
        var pixels = new Color[area.Width * area.Height];
        device.GetBackBufferData(area, pixels, 0, pixels.Length);
        var rgb = new byte[pixels.Length * 3];
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 3)
        {
            var c = pixels[i];
            rgb[j] = c.R; rgb[j + 1] = c.G; rgb[j + 2] = c.B;
        }
        return new RgbImage(area.Width, area.Height, rgb);
    }
}
