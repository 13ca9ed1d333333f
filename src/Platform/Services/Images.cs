using SkiaSharp;

namespace KavoHome.Platform.Services;

/// <summary>A decoded picture: straight (not premultiplied) RGBA, 4 bytes a pixel, rows top to bottom.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}x{height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} image needs {width * height * 4} RGBA bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

public sealed record GifFrame(DecodedImage Image, int DelayMs);

/// <summary>The frames of an animation, each a whole picture (earlier frames already composed in).</summary>
/// <param name="DroppedFrames">Frames past the frame budget, not decoded (the animation plays the ones kept).</param>
public sealed record GifAnimation(int Width, int Height, IReadOnlyList<GifFrame> Frames, int DroppedFrames = 0);

/// <summary>PNG/JPEG decode and encode, animated GIF decode. Undecodable bytes give null and an error text.</summary>
public interface IImageCodec
{
    DecodedImage? Decode(ReadOnlySpan<byte> data, out string? error);
    byte[] EncodePng(DecodedImage image);
    /// <summary>JPEG with a quality of 1 (smallest) to 100 (best); alpha is dropped.</summary>
    byte[] EncodeJpeg(DecodedImage image, int quality);
    /// <summary>Every frame with its delay as stored in the file (a still image gives one frame with delay 0).</summary>
    GifAnimation? DecodeGif(ReadOnlySpan<byte> data, out string? error);

    // Work the game hands to the thread pool goes through these, so a codec that keeps count of its work (a test's)
    // sees it from the moment it is asked for, not only once a busy pool gets round to it.
    Task<(DecodedImage? Image, string? Error)> DecodeOnWorker(byte[] data) => Task.Run(() => (Decode(data, out var error), error));
    Task<(GifAnimation? Animation, string? Error)> DecodeGifOnWorker(byte[] data) => Task.Run(() => (DecodeGif(data, out var error), error));
    Task<byte[]> EncodeJpegOnWorker(DecodedImage image, int quality) => Task.Run(() => EncodeJpeg(image, quality));
}

public sealed class SkiaImageCodec : IImageCodec
{
    /// <summary>
    /// Pictures larger than this many pixels are refused from their header, before a pixel is decoded: every picture
    /// the game decodes is a downloaded icon, and a tiny file can claim a canvas that fills the machine.
    /// </summary>
    public const long MaxPixels = 2048L * 2048;
    /// <summary>An animation keeps at most this many frames...</summary>
    public const int MaxGifFrames = 300;
    /// <summary>...and at most this many pixels over all its frames (64 MB of RGBA); frames past either are dropped.</summary>
    public const long MaxGifPixels = 16L * 1024 * 1024;

    public DecodedImage? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        using var codec = OpenCodec(data, out error);
        if (codec == null) return null;
        var info = RgbaInfo(codec.Info.Width, codec.Info.Height);
        var pixels = new byte[info.BytesSize];
        var result = DecodeInto(codec, info, pixels, new SKCodecOptions(0));
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            error = $"Cannot decode image: {result}";
            return null;
        }
        return new DecodedImage(info.Width, info.Height, pixels);
    }

    public GifAnimation? DecodeGif(ReadOnlySpan<byte> data, out string? error)
    {
        using var codec = OpenCodec(data, out error);
        if (codec == null) return null;
        var info = RgbaInfo(codec.Info.Width, codec.Info.Height);
        var frameInfos = codec.FrameInfo;
        int declared = Math.Max(1, frameInfos.Length);
        long canvas = (long)info.Width * info.Height;
        int count = (int)Math.Min(Math.Min(declared, MaxGifFrames), Math.Max(1, MaxGifPixels / canvas));
        var frames = new List<GifFrame>(count);
        for (int i = 0; i < count; i++)
        {
            var pixels = new byte[info.BytesSize];
            int required = i < frameInfos.Length ? frameInfos[i].RequiredFrame : -1;
            // A frame drawn over an earlier one starts from that frame's finished picture.
            if (required >= 0 && required < frames.Count) Buffer.BlockCopy(frames[required].Image.Rgba, 0, pixels, 0, pixels.Length);
            var result = DecodeInto(codec, info, pixels, new SKCodecOptions(i, required >= 0 && required < frames.Count ? required : -1));
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                if (frames.Count > 0) break; // keep the frames that decoded
                error = $"Cannot decode image: {result}";
                return null;
            }
            int delay = i < frameInfos.Length ? frameInfos[i].Duration : 0;
            frames.Add(new GifFrame(new DecodedImage(info.Width, info.Height, pixels), delay));
        }
        return new GifAnimation(info.Width, info.Height, frames, declared - count);
    }

    public byte[] EncodePng(DecodedImage image) => Encode(image, SKEncodedImageFormat.Png, 100);

    public byte[] EncodeJpeg(DecodedImage image, int quality) => Encode(image, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private static byte[] Encode(DecodedImage image, SKEncodedImageFormat format, int quality)
    {
        // A picture without transparency (a screenshot) is written as RGB, a quarter smaller than RGBA.
        var info = IsOpaque(image.Rgba) ? new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque) : RgbaInfo(image.Width, image.Height);
        using var sk = SKImage.FromPixelCopy(info, image.Rgba)
                       ?? throw new InvalidOperationException($"Could not wrap a {image.Width}x{image.Height} image for encoding.");
        using var data = sk.Encode(format, quality)
                         ?? throw new InvalidOperationException($"Could not encode a {image.Width}x{image.Height} image as {format}.");
        return data.ToArray();
    }

    private static SKCodec? OpenCodec(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (data.IsEmpty) { error = "Cannot decode image: no data"; return null; }
        // The codec owns the stream, and the stream holds its own reference to the copied bytes.
        using var skData = SKData.CreateCopy(data);
        var stream = new SKMemoryStream(skData);
        var codec = SKCodec.Create(stream, out var result);
        if (codec == null)
        {
            stream.Dispose();
            error = $"Cannot decode image: {result}";
            return null;
        }
        long pixels = (long)codec.Info.Width * codec.Info.Height;
        if (pixels <= 0 || pixels > MaxPixels)
        {
            error = $"Cannot decode image: {codec.Info.Width}x{codec.Info.Height} is too large";
            codec.Dispose();
            return null;
        }
        return codec;
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    private static SKImageInfo RgbaInfo(int w, int h) => new(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    private static unsafe SKCodecResult DecodeInto(SKCodec codec, SKImageInfo info, byte[] pixels, SKCodecOptions options)
    {
        fixed (byte* p = pixels) return codec.GetPixels(info, (IntPtr)p, info.RowBytes, options);
    }
}
