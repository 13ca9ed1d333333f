/*
 * Times the more-apps page against a cache folder that is filled once and then only read back
 * through fresh engines. Global setup writes the icons and the JSON list, and before each
 * iteration a new engine is started over that folder with the network reported unreachable. Each
 * benchmark then taps once and drives the frames by hand. Both need a page not yet opened, hence
 * one invocation for each iteration setup.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Benchmarks;

/// <summary>
/// Opening the more-apps page with 50 apps in its cache (256 px PNG icons on disk): the first frame of the page
/// from the tap, and the time until every icon has been decoded (off the main thread) and shown.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MoreAppsPageBenchmarks
{
    private const int Apps = 50;
    private string _data = "";
    private Engine _engine = null!;

    [GlobalSetup]
    public void Fill()
    {
        _data = Path.Combine(Path.GetTempPath(), "kavo-bench-promo-" + Environment.ProcessId);
        Directory.CreateDirectory(_data);
        var codec = new SkiaImageCodec();
        var list = new List<Dictionary<string, string>>();
        for (int i = 0; i < Apps; i++)
        {
            // The position in this list ties an app to its icon: entry 7 goes with
            // MoreAppIcon_7.png, so the order and the file numbering must change together.
            list.Add(new() { ["AppTitle"] = $"App {i}", ["IconUrl"] = $"https://cdn.example/{i}.png", ["Id"] = $"com.maker.a{i}" });
            // Flat colours and soft gradients, as app icons are: about 2 KB a file rather than noise's 260 KB.
            var rgba = new byte[256 * 256 * 4];
            for (int p = 0; p < rgba.Length; p += 4)
            {
                int x = (p / 4) % 256, y = (p / 4) / 256;
                // A white disc of radius 60 around (128, 118); outside it the colour depends on
                // the app and the row. The casts don't wrap for 50 apps: at i = 49 red is 236 and
                // blue 102, and green ends at 187 on row 255. Red would pass 255 from i = 54.
                bool disc = (x - 128) * (x - 128) + (y - 118) * (y - 118) < 60 * 60;
                rgba[p] = disc ? (byte)255 : (byte)(40 + i * 4);
                rgba[p + 1] = disc ? (byte)255 : (byte)(y / 2 + 60);
                rgba[p + 2] = disc ? (byte)255 : (byte)(200 - i * 2);
                rgba[p + 3] = 255;
            }
            File.WriteAllBytes(Path.Combine(_data, $"MoreAppIcon_{i}.png"), codec.EncodePng(new DecodedImage(256, 256, rgba)));
        }
        File.WriteAllText(Path.Combine(_data, "Ostrell_MoreApps.json"),
            JsonSerializer.Serialize(new Dictionary<string, object> { ["Version"] = 1, ["AppsList-Android"] = list }));
    }

    [IterationSetup]
    public void NewPage()
    {
        _engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Scenes = new[]
            {
                new SceneDefinition("page", e =>
                {
                    SceneKit.MainCamera(e, Palette.Sky);
                    PromoUi.MoreAppsPage(e, SceneKit.Canvas(e, "Canvas").Transform, null);
                }),
            },
        });
        _engine.Log.Enabled = false;
        var s = _engine.Services;
        s.Files = new DesktopFileSystem(_data, Path.Combine(_data, "cache"), _engine.Log);
        s.Network = new StubNetwork { IsReachable = false };
        GameAssets.RegisterDefaults(_engine, GameAssets.FindAssetsFolder());
        _engine.Start();
        // Starting the engine and its first frames stay outside the measured part, leaving the tap
        // and what follows it.
        for (int i = 0; i < 5; i++) _engine.RunFrame(1f / 60);
    }

    [Benchmark(Description = "tap to first frame of the page")]
    [InvocationCount(1)]
    public void FirstFrame()
    {
        ShowCrossPromotion_Kavo.instance!.ShowCrossPromo();
        _engine.RunFrame(1f / 60);
    }

    [Benchmark(Description = "tap to every icon shown")]
    [InvocationCount(1)]
    public int AllIconsShown()
    {
        ShowCrossPromotion_Kavo.instance!.ShowCrossPromo();
        var views = new List<ItemView>();
        int frames = 0;
        while (true)
        {
            _engine.RunFrame(1f / 60);
            frames++;
            views.Clear();
            _engine.FindObjectsOfType(views);
            // The count is checked first because TrueForAll is true for an empty list, which would
            // end the loop before any item exists.
            if (views.Count == Apps && views.TrueForAll(v => v.icon!.Sprite!.Texture != null)) return frames;
            // Frames run back to back without waiting for real time, so the limit only stops an
            // endless loop when an icon never gets its texture.
            if (frames > 10_000) throw new InvalidOperationException("icons never arrived");
        }
    }

    [GlobalCleanup]
    public void Clean()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
