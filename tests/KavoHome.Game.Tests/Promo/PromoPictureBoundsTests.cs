/*
 * Checks that the rotating promo's loader refuses an oversized icon while still caching its
 * neighbours, and that JPEG encoding stays on worker threads. A recording codec wraps the real
 * one, and a local server supplies the descriptor and icons. The test steps the world until the
 * good files exist, lets it settle, then inspects files, log, threads and link count.
 */
using System.Collections.Concurrent;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tests.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;
using Gif = KavoHome.Game.promo.GifCrossPromotionHandler_Kavo;

namespace KavoHome.Game.Tests.Promo;

/// <summary>Records on which thread pictures are encoded.</summary>
internal sealed class EncodeThreadCodec : IImageCodec
{
    private readonly IImageCodec _inner = new SkiaImageCodec();
    /// <summary>
    /// Workers may add at the same time, so the collection has to be thread-safe.
    /// </summary>
    public readonly ConcurrentBag<int> EncodeThreads = new();
    public DecodedImage? Decode(ReadOnlySpan<byte> data, out string? error) => _inner.Decode(data, out error);
    public byte[] EncodePng(DecodedImage image) => _inner.EncodePng(image);
    public byte[] EncodeJpeg(DecodedImage image, int quality)
    {
        EncodeThreads.Add(Environment.CurrentManagedThreadId);
        return _inner.EncodeJpeg(image, quality);
    }
    public GifAnimation? DecodeGif(ReadOnlySpan<byte> data, out string? error) => _inner.DecodeGif(data, out error);
}

public class PromoPictureBoundsTests
{
    private static void LoadingScene(Engine e, PromoWorld w)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        // Kept across scene loads, so the ad settings outlive the loading scene.
        e.Scenes.DontDestroyOnLoad(PromoWorld.AdConfiguration(e, w).GameObject);
        PromoUi.BuildLoaders(e);
    }

    [Fact]
    public void A_huge_icon_is_refused_the_others_are_cached_and_re_encoding_never_runs_on_the_main_thread()
    {
        var server = new LocalHttpServer();
        Serve(server, "/gif.json", Descriptor(1, Apps(server, 3)));
        ServeIcons(server, 3);
        // Must follow ServeIcons, which has already registered a good picture at this path.
        server.Reply("/icon/1.png", 200, HostilePictures.PngClaiming(8192, 8192), "image/png");
        var codec = new EncodeThreadCodec();
        int mainThread = Environment.CurrentManagedThreadId;
        // The codec goes in through the before hook, so the world wraps it in its work counter and
        // Settle can wait for its encodes.
        using var w = new PromoWorld(LoadingScene, server, settings: s => s[PromoSettings.MoreAppsDescriptorUrl.Key] = "",
            before: pw => pw.Engine.Services.Images = codec);
        w.RunUntil(() => w.Exists("StaticAds_0.jpg") && w.Exists("StaticAds_2.jpg"), what: "the two good icons cached");
        // Without settling, the missing StaticAds_1.jpg could merely be late.
        w.Settle();
        Assert.True(w.Exists("StaticAds_0.jpg"));
        Assert.True(w.Exists("StaticAds_2.jpg"));
        Assert.False(w.Exists("StaticAds_1.jpg"));
        Assert.Contains(w.Problems, p => p.Contains("icon 1") && p.Contains("too large"));
        // One encode per good icon; this also keeps the thread check below from passing on an
        // empty collection.
        Assert.Equal(2, codec.EncodeThreads.Count);
        Assert.DoesNotContain(mainThread, codec.EncodeThreads);
        Assert.Equal(3, Gif.videoLinks!.Count); // a refused icon still counts, as a failed download does
    }
}
