using SkiaSharp;
using Svg.Skia;

namespace KavoHome.Desktop.Art;

/// <summary>Turns SVG text into pixels with Svg.Skia, scaled to fill exactly the size asked for.</summary>
public static class SvgRasterizer
{
    /// <summary>The picture's own size (width/height or view box), or null when the file is not a drawable SVG.</summary>
    public static SKSize? IntrinsicSize(byte[] svg)
    {
        using var doc = Load(svg);
        var pic = doc?.Picture;
        if (pic == null) return null;
        var r = pic.CullRect;
        return r.Width > 0 && r.Height > 0 ? new SKSize(r.Width, r.Height) : null;
    }

    /// <summary>Premultiplied RGBA of the picture stretched to <paramref name="width"/>×<paramref name="height"/>; throws on a broken file.</summary>
    public static SpriteImage Rasterize(byte[] svg, int width, int height)
    {
        using var doc = Load(svg) ?? throw new InvalidDataException("not an SVG document");
        var pic = doc.Picture ?? throw new InvalidDataException("the SVG has nothing to draw");
        var bounds = pic.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the SVG has no size");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                    ?? throw new InvalidOperationException($"could not make a {width}x{height} drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(pic);
                canvas.Flush();
            }
        }
        return new SpriteImage(width, height, pixels);
    }

    private static SKSvg? Load(byte[] svg)
    {
        var doc = new SKSvg();
        try
        {
            using var ms = new MemoryStream(svg, writable: false);
            if (doc.Load(ms) == null) { doc.Dispose(); return null; }
            return doc;
        }
        catch
        {
            doc.Dispose();
            return null;
        }
    }
}
