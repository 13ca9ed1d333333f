/*
 * Draws a grid of all the sprites a SpriteCache can name and saves it as a PNG. Each sprite gets a
 * square cell with a label strip below; its native size decides the scale, and the cache then
 * rasterises it at that pixel size. A broken sprite does not stop the sheet, because the cache
 * answers with a placeholder.
 */
using KavoHome.Platform;
using SkiaSharp;

namespace KavoHome.Desktop.Art;

/// <summary>One PNG with every sprite of the folder, each fitted into a cell with its name under it, for art review.</summary>
public static class ContactSheet
{
    private const int Cell = 200, Picture = 176, Label = 28, Columns = 8;

    /// <returns>The number of sprites on the sheet.</returns>
    public static int Write(SpriteCache sprites, string? fontPath, string outputPath, Log log)
    {
        var names = sprites.Names();
        // Twenty sprites give 8 columns and (20 + 7) / 8 = 3 rows; none at all still gives one
        // cell, which holds the "no sprites" text.
        int cols = Math.Clamp(names.Count, 1, Columns);
        int rows = Math.Max(1, (names.Count + cols - 1) / cols);
        using var bitmap = new SKBitmap(new SKImageInfo(cols * Cell, rows * (Cell + Label), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));

        using var typeface = (fontPath != null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 15);
        using var ink = new SKPaint { Color = new SKColor(0x2F, 0x48, 0x58), IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(0xD8, 0xD2, 0xC4), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };

        if (names.Count == 0) canvas.DrawText("no sprites", 12, Cell / 2f, SKTextAlign.Left, font, ink);
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            float x0 = i % cols * Cell, y0 = i / cols * (Cell + Label);
            canvas.DrawRect(x0 + 4, y0 + 4, Cell - 8, Cell + Label - 8, frame);

            // A sprite without a known size counts as square, so its placeholder fills the whole
            // 176 × 176 picture area.
            var native = sprites.NativeSize(name) ?? new SKSize(1, 1);
            // The smaller ratio keeps the proportions: 400 × 100 scales by 0.44 to 176 × 44. Small
            // sprites are enlarged the same way.
            float scale = Math.Min(Picture / native.Width, Picture / native.Height);
            int w = Math.Max(1, (int)MathF.Round(native.Width * scale)), h = Math.Max(1, (int)MathF.Round(native.Height * scale));
            var img = sprites.Get(name, w, h);
            using var sk = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            // A straight copy works because both sides hold premultiplied RGBA at four bytes a
            // pixel, in rows of w × 4 bytes.
            System.Runtime.InteropServices.Marshal.Copy(img.Pixels, 0, sk.GetPixels(), img.Pixels.Length);
            using var skImage = SKImage.FromBitmap(sk);
            canvas.DrawImage(skImage, x0 + (Cell - w) / 2f, y0 + (Cell - h) / 2f, new SKSamplingOptions(SKFilterMode.Linear));

            // Each pass drops two characters and adds the ellipsis, so the label shrinks by one:
            // "abcdef", "abcd…", "abc…". It stops at four characters even if still too wide.
            string label = name;
            while (label.Length > 4 && font.MeasureText(label) > Cell - 12) label = label[..^2] + "…";
            canvas.DrawText(label, x0 + Cell / 2f, y0 + Cell + Label / 2f, SKTextAlign.Center, font, ink);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var fs = File.Create(outputPath))
            data.SaveTo(fs);
        log.Info($"contact sheet of {names.Count} sprites written to {outputPath}");
        return names.Count;
    }
}
