using KavoHome.Desktop.Art;

namespace KavoHome.Desktop.Render;

/// <summary>
/// A raster made ready for its texture off the window's thread: its pixels blue-first (the order the renderer's
/// textures take on the software renderer's fast path, see <see cref="BgraTextures"/>), whether it covers fully and
/// its tile cover. The first frame's pictures are prepared so while the window opens, and that frame only copies them
/// to the GPU.
/// </summary>
public sealed class PreparedRaster
{
    private PreparedRaster(byte[] blueFirst, bool opaque, TileCover? cover)
    {
        BlueFirst = blueFirst;
        Opaque = opaque;
        Cover = cover;
    }

    public byte[] BlueFirst { get; }
    public bool Opaque { get; }
    public TileCover? Cover { get; }
    /// <summary>Its texture, when the window put it on the GPU ahead of the frame that draws it (see <see cref="SpriteTextures.UploadAhead"/>).</summary>
    internal Microsoft.Xna.Framework.Graphics.Texture2D? Texture { get; set; }

    /// <summary>
    /// Runs on any thread, before the window has a graphics device (whether the blue-first textures work is known only
    /// then; where they do not, the upload takes the image's own pixels instead).
    /// </summary>
    public static PreparedRaster Of(SpriteImage image)
    {
        var swapped = new byte[image.Pixels.Length];
        BgraTextures.SwapRedBlue(image.Pixels, swapped);
        var (opaque, cover) = Coverage(image);
        return new PreparedRaster(swapped, opaque, cover);
    }

    /// <summary>Only big rasters can hide what lies behind them (small ones are not scanned): wholly opaque, or their tile cover.</summary>
    public static (bool Opaque, TileCover? Cover) Coverage(SpriteImage image)
    {
        if (image.Width * image.Height < SpriteTextures.OccluderPixels) return (false, null);
        if (image.IsOpaque) return (true, null);
        return (false, TileCover.Of(image.Pixels, image.Width, image.Height));
    }
}
