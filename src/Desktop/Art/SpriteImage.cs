namespace KavoHome.Desktop.Art;

/// <summary>Premultiplied RGBA pixels, row by row, top row first.</summary>
public sealed class SpriteImage
{
    public SpriteImage(int width, int height, byte[] pixels, bool isPlaceholder = false)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
        IsPlaceholder = isPlaceholder;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>True for the magenta stand-in of a missing or broken file.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>
    /// What the renderer made of these pixels ahead of their upload, on a worker while the window opened (see
    /// <see cref="SpriteCache.ReadAhead"/>), or null.
    /// </summary>
    public object? Prepared { get; internal set; }

    /// <summary>Every pixel fully covered (worked out on first ask).</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Pixels);
    private bool? _opaque;

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    public static SpriteImage Placeholder(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 0; px[i + 2] = 255; px[i + 3] = 255; }
        return new SpriteImage(width, height, px, isPlaceholder: true);
    }
}
