using SkiaSharp;

namespace KavoHome.Desktop.Capture;

/// <summary>Packed 8-bit RGB pixels, top row first: a drawn frame as the game shares it.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException($"expected {width * height * 3} bytes for {width}x{height}");
        Width = width;
        Height = height;
        // The array is kept, not copied, so later changes by the caller show in the image.
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // Rows follow each other without padding: in an image 10 wide, x 2 and y 1 start at byte
        // 36.
        get { int i = (y * Width + x) * 3; return (Rgb[i], Rgb[i + 1], Rgb[i + 2]); }
    }

    public byte[] EncodePng()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var rgba = new byte[Width * Height * 4];
        for (int s = 0, d = 0; s < Rgb.Length; s += 3, d += 4)
        {
            rgba[d] = Rgb[s]; rgba[d + 1] = Rgb[s + 1]; rgba[d + 2] = Rgb[s + 2]; rgba[d + 3] = 255;
        }
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes a PNG through a temporary file, so a reader never sees half an image.</summary>
    public void SavePng(string path)
    {
        // Only a regular file (or a new one) is replaced: never a device node such as /dev/full, never a folder.
        if (Platform.Services.RegularFiles.RefusesWriting(path) is { } why) throw new IOException($"{path} is not written: {why}");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, EncodePng());
        File.Move(tmp, path, overwrite: true);
    }
}
