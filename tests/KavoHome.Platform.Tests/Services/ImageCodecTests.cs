/*
 * Checks the image codec on pictures made in memory. Checker paints the source for the PNG and
 * JPEG tests, which encode it, decode it and compare: byte for byte with PNG, within a range with
 * JPEG. TwoFrameGif assembles a small animation by hand, whose frames, delays and colours the GIF
 * test then expects back. Bytes that cannot be decoded must give null and an error text, not an
 * exception.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class ImageCodecTests
{
    private readonly SkiaImageCodec _codec = new();

    private static DecodedImage Checker(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel, row after row: with w = 16, the pixel at (3, 2) starts at
                // (2 * 16 + 3) * 4 = 140.
                int i = (y * w + x) * 4;
                // Integer division makes 4x4 squares: (1, 1) gives 0 + 0, which is dark; (5, 1)
                // gives 1 + 0, which is light.
                bool dark = ((x / 4) + (y / 4)) % 2 == 0;
                // Green and blue rise by 8 per pixel and fit a byte up to coordinate 31 (248); a
                // larger picture would wrap to 0. The right half gets alpha 100, so a round trip
                // covers partly transparent pixels too.
                px[i] = (byte)(dark ? 20 : 230); px[i + 1] = (byte)(x * 8); px[i + 2] = (byte)(y * 8); px[i + 3] = (byte)(x < w / 2 ? 255 : 100);
            }
        return new DecodedImage(w, h, px);
    }

    [Fact]
    public void Png_round_trip_is_exact_including_alpha()
    {
        var original = Checker(16, 12);
        var back = _codec.Decode(_codec.EncodePng(original), out var error);
        Assert.Null(error);
        Assert.Equal((16, 12), (back!.Width, back.Height));
        // Colours multiplied by alpha and divided back would lose low bits where alpha is 100, so
        // this equality also rules that out.
        Assert.Equal(original.Rgba, back.Rgba);
    }

    [Fact]
    public void Jpeg_quality_trades_size_for_fidelity()
    {
        var original = Checker(32, 32);
        var low = _codec.EncodeJpeg(original, 10);
        var high = _codec.EncodeJpeg(original, 95);
        // Every JPEG file starts with these two bytes.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, high[..2]);
        Assert.True(low.Length < high.Length, $"quality 10 gave {low.Length} bytes, 95 gave {high.Length}");
        var decoded = _codec.Decode(high, out _)!;
        Assert.Equal((32, 32), (decoded.Width, decoded.Height));
        var (r, _, _, a) = decoded.GetPixel(1, 1);
        Assert.InRange(r, 0, 60); // a dark square stays dark
        Assert.Equal(255, a);     // JPEG has no alpha
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })] // a PNG signature and nothing else
    [InlineData(new byte[] { 60, 104, 116, 109, 108, 62 })]                               // "<html>"
    public void Undecodable_bytes_fail_with_an_error(byte[] data)
    {
        Assert.Null(_codec.Decode(data, out var error));
        Assert.StartsWith("Cannot decode image", error);
        Assert.Null(_codec.DecodeGif(data, out error));
        Assert.NotNull(error);
    }

    /// <summary>A 2x1 GIF with two frames (red then blue left pixel) and delays of 100 and 250 ms.</summary>
    internal static byte[] TwoFrameGif()
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        // Sizes are two bytes, low byte first. The top bit of 0x80 announces the global table, and
        // its low three bits of 0 mean 2^(0 + 1) = 2 colours.
        b.AddRange(new byte[] { 2, 0, 1, 0, 0x80, 0, 0 });            // 2x1, global table of 2 colours
        b.AddRange(new byte[] { 255, 0, 0, 0, 0, 255 });               // red, blue
        b.AddRange(new byte[] { 0x21, 0xFF, 11 }); b.AddRange("NETSCAPE2.0"u8.ToArray()); b.AddRange(new byte[] { 3, 1, 0, 0, 0 });
        // Only the low byte of the delay is written, so delayCs must stay at 255 or below.
        void Frame(int delayCs, byte lzw0, byte lzw1)
        {
            b.AddRange(new byte[] { 0x21, 0xF9, 4, 0x04, (byte)delayCs, 0, 0, 0 });  // keep the frame, delay in 1/100 s
            // Only the left pixel is drawn, so the test reads (0, 0) and leaves (1, 0) alone.
            b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0 });              // 1x1 at (0,0)
            // Minimum code size 2 makes the codes three bits wide, packed from the low bit up:
            // 0x44, 0x01 reads as 4 (clear), 0 (index), 5 (end).
            b.AddRange(new byte[] { 2, 2, lzw0, lzw1, 0 });                           // clear, index, end
        }
        Frame(10, 0x44, 0x01); // index 0: red
        Frame(25, 0x4C, 0x01); // index 1: blue
        b.Add(0x3B);
        return b.ToArray();
    }

    [Fact]
    public void Gif_frames_come_with_their_delays()
    {
        var gif = _codec.DecodeGif(TwoFrameGif(), out var error);
        Assert.Null(error);
        Assert.Equal((2, 1), (gif!.Width, gif.Height));
        Assert.Equal(new[] { 100, 250 }, gif.Frames.Select(f => f.DelayMs));
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))gif.Frames[0].Image.GetPixel(0, 0));
        Assert.Equal((0, 0, 255, 255), ((int, int, int, int))gif.Frames[1].Image.GetPixel(0, 0));
        // The first frame also works as a still picture.
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))_codec.Decode(TwoFrameGif(), out _)!.GetPixel(0, 0));
    }
}
