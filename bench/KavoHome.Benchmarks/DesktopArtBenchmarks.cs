using BenchmarkDotNet.Attributes;
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Render;
using KavoHome.Desktop.Text;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// The window's CPU-side art work: a sprite rasterised from its SVG (what a cold start pays per sprite and size),
/// the same read back from the disk cache (a warm start), and a paragraph wrapped into lines (done only when a
/// text, its size or its box changes).
/// </summary>
[MemoryDiagnoser]
public class DesktopArtBenchmarks
{
    private const string Body = "Kavo Home shows ads and counts how the game is played, to keep it free.\nPlease read our privacy policy and tap the tick to agree.";
    private string _assets = null!, _cacheDir = null!;
    private SpriteCache _warm = null!;
    private Fonts _fonts = null!;
    private FontStashSharp.SpriteFontBase _font = null!;
    private readonly Log _log = new();

    [Params("btn_play", "panel_privacy")]
    public string Sprite { get; set; } = "btn_play";

    [GlobalSetup]
    public void Setup()
    {
        _assets = GameAssets.FindAssetsFolder() ?? throw new InvalidOperationException("assets folder not found");
        _cacheDir = Directory.CreateTempSubdirectory("kh-bench-cache-").FullName;
        _warm = new SpriteCache(Path.Combine(_assets, "sprites"), _cacheDir, _log);
        _warm.Get(Sprite, 240, 240, remember: false); // writes the disk copy
        _fonts = Fonts.Load(Path.Combine(_assets, "fonts"), _log);
        _font = _fonts.Get(27)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fonts.Dispose();
        Directory.Delete(_cacheDir, true);
    }

    [Benchmark(Description = "rasterise 240x240 from SVG")]
    public int Rasterise() => new SpriteCache(Path.Combine(_assets, "sprites"), null, _log).Get(Sprite, 240, 240, remember: false).Width;

    [Benchmark(Description = "240x240 from the disk cache")]
    public int FromDisk() => new SpriteCache(Path.Combine(_assets, "sprites"), _cacheDir, _log).Get(Sprite, 240, 240, remember: false).Width;

    [Benchmark(Description = "wrap a paragraph into 800 px")]
    public int Wrap()
    {
        var layout = new TextLayout();
        layout.Update(Body, _font, 27, 800);
        return layout.LineCount;
    }
}
