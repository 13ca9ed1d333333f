using KavoHome.Desktop.Art;
using SkiaSharp;

namespace KavoHome.Desktop.Install;

/// <summary>
/// The game's icon, drawn once as <c>assets/icon/kavohome.svg</c>: rasterised for the desktop's icon theme at
/// install time, and (as <c>Icon.bmp</c>, made from the same file) built into the program for the window's own icon.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon's name in the icon theme and the desktop entry.</summary>
    public const string Name = "kavohome";

    /// <summary>The sizes desktops and launchers ask an icon theme for.</summary>
    public static readonly int[] ThemeSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The window's icon: large enough for a task switcher, small enough to load before the first frame.</summary>
    public const int WindowSize = 64;

    public static string SvgPath(string assetsDir) => Path.Combine(assetsDir, "icon", Name + ".svg");

    /// <summary>
    /// Writes the icon into an icon theme folder (<c>hicolor</c>): <c>NxN/apps/kavohome.png</c> at every size and
    /// <c>scalable/apps/kavohome.svg</c>. Returns the files written, theme-relative, in the order written.
    /// </summary>
    public static IReadOnlyList<string> WriteTheme(string assetsDir, string themeDir)
    {
        var svg = File.ReadAllBytes(SvgPath(assetsDir));
        var written = new List<string>();
        foreach (int size in ThemeSizes)
        {
            var relative = Path.Combine($"{size}x{size}", "apps", Name + ".png");
            WriteAtomically(Path.Combine(themeDir, relative), EncodePng(SvgRasterizer.Rasterize(svg, size, size)));
            written.Add(relative);
        }
        var scalable = Path.Combine("scalable", "apps", Name + ".svg");
        WriteAtomically(Path.Combine(themeDir, scalable), svg);
        written.Add(scalable);
        return written;
    }

    public static byte[] EncodePng(SpriteImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A 32-bit BMP with an alpha mask (a version 4 header, bottom-up rows): the one format the window library
    /// reads for a window icon without an image decoder.
    /// </summary>
    public static byte[] EncodeBmp(SpriteImage image)
    {
        const int fileHeader = 14, infoHeader = 108;
        int w = image.Width, h = image.Height, pixelBytes = w * h * 4;
        var bmp = new byte[fileHeader + infoHeader + pixelBytes];
        var s = bmp.AsSpan();
        "BM"u8.CopyTo(s);
        Write32(s, 2, bmp.Length);
        Write32(s, 10, fileHeader + infoHeader);
        Write32(s, 14, infoHeader);
        Write32(s, 18, w);
        Write32(s, 22, h);
        s[26] = 1; // planes
        s[28] = 32; // bits a pixel
        Write32(s, 30, 3); // bit fields
        Write32(s, 34, pixelBytes);
        Write32(s, 38, 2835); // 72 dpi
        Write32(s, 42, 2835);
        Write32(s, 54, 0x00FF0000);
        Write32(s, 58, 0x0000FF00);
        Write32(s, 62, 0x000000FF);
        Write32(s, 66, unchecked((int)0xFF000000));
        "BGRs"u8.CopyTo(s[70..]); // sRGB, written backwards as the format wants
        var px = image.Pixels;
        int o = fileHeader + infoHeader;
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = 0; x < w; x++, o += 4)
            {
                int i = (y * w + x) * 4;
                byte a = px[i + 3];
                // Stored straight, not premultiplied.
                s[o] = Unpremultiply(px[i + 2], a);
                s[o + 1] = Unpremultiply(px[i + 1], a);
                s[o + 2] = Unpremultiply(px[i], a);
                s[o + 3] = a;
            }
        }
        return bmp;
    }

    /// <summary>The window icon built into the program, made from the SVG as the build has it.</summary>
    public static byte[] WindowIconBmp(string assetsDir) =>
        EncodeBmp(SvgRasterizer.Rasterize(File.ReadAllBytes(SvgPath(assetsDir)), WindowSize, WindowSize));

    private static byte Unpremultiply(byte c, byte a) => a == 0 ? (byte)0 : (byte)Math.Min(255, (c * 255 + a / 2) / a);

    private static void Write32(Span<byte> s, int at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[at..], value);

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
