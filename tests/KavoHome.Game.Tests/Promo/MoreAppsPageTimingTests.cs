using System.Collections.Concurrent;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;

namespace KavoHome.Game.Tests.Promo;

/// <summary>Records on which thread each picture is decoded.</summary>
internal sealed class ThreadRecordingCodec : IImageCodec
{
    private readonly IImageCodec _inner = new SkiaImageCodec();
    public readonly ConcurrentBag<int> DecodeThreads = new();
    public DecodedImage? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        DecodeThreads.Add(Environment.CurrentManagedThreadId);
        return _inner.Decode(data, out error);
    }
    public byte[] EncodePng(DecodedImage image) => _inner.EncodePng(image);
    public byte[] EncodeJpeg(DecodedImage image, int quality) => _inner.EncodeJpeg(image, quality);
    public GifAnimation? DecodeGif(ReadOnlySpan<byte> data, out string? error) => _inner.DecodeGif(data, out error);
}

public class MoreAppsPageTimingTests
{
    public const int Apps = 50;

    /// <summary>A data folder holding a descriptor of 50 apps and their 256 px icons, as a past run left it.</summary>
    public static string FiftyCachedApps()
    {
        var data = PromoWorld.NewDataFolder();
        var apps = Enumerable.Range(0, Apps).Select(i => new App($"com.maker.a{i}", $"App {i}", $"https://cdn.example/{i}.png")).ToArray();
        File.WriteAllText(Path.Combine(data, "Ostrell_MoreApps.json"), Descriptor(1, apps));
        for (int i = 0; i < Apps; i++) File.WriteAllBytes(Path.Combine(data, $"MoreAppIcon_{i}.png"), Icon(i));
        return data;
    }

    /// <summary>A 256 px icon with some detail, so it compresses like a real one.</summary>
    private static byte[] Icon(int seed)
    {
        var rgba = new byte[256 * 256 * 4];
        var random = new Random(seed);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int x = (i / 4) % 256, y = (i / 4) / 256;
            rgba[i] = (byte)(x + seed * 13); rgba[i + 1] = (byte)(y ^ seed); rgba[i + 2] = (byte)random.Next(256); rgba[i + 3] = 255;
        }
        return new SkiaImageCodec().EncodePng(new DecodedImage(256, 256, rgba));
    }

    /// <summary>
    /// The tap and the page's first frame read the 50 cached files on the main thread (the file service is not shared
    /// between threads) and show every entry; the pictures are decoded on workers, at most two reaching the screen a
    /// frame. What the main thread allocates in that frame is the files' bytes and the page itself (about 0.5 MB):
    /// one icon decoded there would add 256 KB, all of them 12.5 MB. The time it takes is in bench/
    /// (MoreAppsPageBenchmarks).
    /// </summary>
    [Fact]
    public void Opening_the_page_with_50_cached_apps_shows_them_at_the_first_frame_and_decodes_icons_off_the_main_thread()
    {
        using var world = new PromoWorld((e, w) =>
        {
            SceneKit.MainCamera(e, Palette.Sky);
            PromoUi.MoreAppsPage(e, SceneKit.Canvas(e, "Canvas").Transform, null);
        }, dataFolder: FiftyCachedApps(), before: w => w.Network.IsReachable = false);
        var codec = new ThreadRecordingCodec();
        world.Engine.Services.Images = codec;
        world.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ShowCrossPromotion_Kavo.instance!.ShowCrossPromo();
        world.Step(); // the first frame of the page: its scene start, the list, the layout
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long files = Directory.GetFiles(world.DataFolder, "MoreAppIcon_*").Sum(f => new FileInfo(f).Length);
        var entries = new List<ItemView>();
        world.Engine.FindObjectsOfType(entries);
        Assert.Equal(Apps, entries.Count);
        Assert.True(allocated < files + 1024 * 1024, $"the first frame allocated {allocated} bytes on the main thread for {files} bytes of icon files");

        // At most two new icons reach the screen a frame: each is a texture upload in the window.
        int shown = 0;
        world.RunUntil(() =>
        {
            int now = entries.Count(v => v.icon!.Sprite!.Texture != null);
            Assert.InRange(now - shown, 0, 2);
            shown = now;
            return now == Apps;
        }, what: "every icon decoded");
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(Apps, codec.DecodeThreads.Count);
        Assert.DoesNotContain(main, codec.DecodeThreads);
    }
}
