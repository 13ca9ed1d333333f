/*
 * Checks the size limits of the image codec with generated PNG and GIF files whose headers name
 * the wanted canvas. A refusal must give no image, an error that says "too large" and less than 1
 * MiB of managed allocation on the calling thread. The other tests pin the largest size still
 * accepted, how many frames of an animation are kept, and that a picture refused by the codec
 * reaches an HTTP caller as a data error.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

/// <summary>Pictures whose header claims more pixels than an icon may have are refused before a pixel is decoded.</summary>
public sealed class PictureBoundsTests
{
    private readonly SkiaImageCodec _codec = new();

    /// <summary>
    /// The bound is 2048x2048, or 4,194,304 pixels. The cases are far over it, over it by one
    /// column (4,196,352 pixels), and long but low (6,000,000 pixels).
    /// </summary>
    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(2049, 2048)]
    [InlineData(30000, 200)]
    public void A_png_claiming_more_than_an_icon_is_refused_without_allocating_its_pixels(int w, int h)
    {
        var png = HostilePictures.PngClaiming(w, h);
        // The counter covers managed memory of this thread alone, so the decoding has to run on
        // the calling thread for the check to mean anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var image = _codec.Decode(png, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(image);
        Assert.Contains("too large", error);
        // At four bytes a pixel even the smallest case would need over 16 million bytes, so 1 MiB
        // clearly separates a refusal from an allocation.
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated to refuse a {w}x{h} picture");
    }

    [Fact]
    public void An_icon_at_the_bound_still_decodes()
    {
        var image = _codec.Decode(HostilePictures.PngClaiming(2048, 2048), out var error);
        Assert.Null(error);
        Assert.Equal((2048, 2048), (image!.Width, image.Height));
    }

    [Fact]
    public void A_tiny_gif_with_a_huge_canvas_is_refused_without_allocating_its_pixels()
    {
        var gif = HostilePictures.GifClaiming(8000, 8000);
        // So short a file shows that its length says nothing about the canvas; the header has to
        // be judged.
        Assert.True(gif.Length < 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(_codec.DecodeGif(gif, out var error));
        // The still-picture path must refuse the same GIF, not just the animation path.
        Assert.Null(_codec.Decode(gif, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains("too large", error);
    }

    [Fact]
    public void An_animation_keeps_only_the_frames_its_pixel_budget_holds()
    {
        // 1024x1024 a frame: the budget holds 16 of its 40 frames.
        var gif = _codec.DecodeGif(HostilePictures.GifClaiming(1024, 1024, frames: 40), out var error);
        Assert.Null(error);
        Assert.Equal(SkiaImageCodec.MaxGifPixels / (1024 * 1024), gif!.Frames.Count);
        Assert.Equal(40 - gif.Frames.Count, gif.DroppedFrames);
        // 1000 frames of 2 pixels come to 2000 pixels, far below the pixel budget, so here the
        // limit on the number of frames decides.
        var many = _codec.DecodeGif(HostilePictures.GifClaiming(2, 1, frames: 1000), out _);
        Assert.Equal(SkiaImageCodec.MaxGifFrames, many!.Frames.Count);
        Assert.Equal(1000 - SkiaImageCodec.MaxGifFrames, many.DroppedFrames);
    }

    [Fact]
    public void A_huge_picture_from_a_server_is_a_data_error_not_a_picture()
    {
        using var server = new LocalHttpServer();
        server.Reply("/huge.png", 200, HostilePictures.PngClaiming(8192, 8192), "image/png");
        server.Reply("/huge.gif", 200, HostilePictures.GifClaiming(8000, 8000), "image/gif");
        // The replies must pass the default byte cap, or they would end as network errors before
        // reaching the codec.
        using var http = new DesktopHttpClient(new HttpClientOptions(), _codec);
        var png = http.GetImage(server.Url("/huge.png"));
        var gif = http.GetImage(server.Url("/huge.gif"));
        Pumping.Until(http.Pump, () => png.IsDone && gif.IsDone);
        foreach (var r in new[] { png, gif })
        {
            Assert.True(r.IsDataError, r.Error);
            Assert.Null(r.Image);
            Assert.Contains("too large", r.Error);
        }
    }
}
