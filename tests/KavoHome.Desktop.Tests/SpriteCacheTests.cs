/*
 * Draws small SVG files through SpriteCache, and once through ContactSheet, using real files in a
 * temporary folder. The tests write a picture, ask one cache for it at a given size, then often
 * build a second cache over the same folders to play the next program start, so that only what
 * reached the disk carries over. Results are judged by pixels, by the cache's counters (drawn,
 * read from disk, rebuilt, read ahead) and by the log lines caught in a memory sink.
 */
using KavoHome.Desktop.Art;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public sealed class SpriteCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so a fresh GUID keeps one case's cached
    /// files away from another's counters.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kh-sprites-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    /// <summary>
    /// Write needs the sprites folder to exist. The cache folder is left for the cache under test
    /// to create.
    /// </summary>
    public SpriteCacheTests()
    {
        Directory.CreateDirectory(Sprites);
        _log.AddSink(_sink);
    }

    private string Sprites => Path.Combine(_root, "sprites");
    private string Cache => Path.Combine(_root, "cache");

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Left half red, right half blue, on a 20x10 view box.
    private const string Halves = """
        <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
          <rect x="0" y="0" width="10" height="10" fill="#ff0000"/>
          <rect x="10" y="0" width="10" height="10" fill="#0000ff"/>
        </svg>
        """;

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Sprites, name + ".svg"), text);

    /// <summary>
    /// Pixels hold four bytes each, R, G, B, A, row after row without padding. In a 64 wide picture
    /// (5, 16) starts at byte (16 * 64 + 5) * 4 = 4116.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(SpriteImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
    }

    [Fact]
    public async Task The_next_start_reads_the_first_frames_pictures_ahead_and_skips_what_no_longer_fits()
    {
        Write("halves", Halves);
        Write("other", Halves.Replace("#0000ff", "#00ff00"));
        var first = new SpriteCache(Sprites, Cache, _log);
        var a = first.Get("halves", 64, 32, remember: false);
        first.Get("other", 30, 15, remember: false);
        // This ends the recording: the two sizes asked for so far make the list's two lines, while
        // the later 10x5 only gets its cache file.
        first.FirstFrameDrawn();
        first.Get("halves", 10, 5, remember: false); // after the first frame: not listed
        Assert.Equal(0, first.ReadAheadHits);

        // A damaged list line or one reaching outside the folder is passed over.
        var list = Path.Combine(Cache, "sprites", "first-frame.txt");
        Assert.Equal(2, File.ReadAllLines(list).Length);
        File.AppendAllLines(list, new[] { "../outside-4x4.px", "junk", "abc-0x9.px" });
        Write("other", Halves.Replace("#0000ff", "#ffff00")); // edited since: its listed file no longer fits

        var next = new SpriteCache(Sprites, Cache, _log);
        await next.ReadAhead();
        var b = next.Get("halves", 64, 32, remember: false);
        next.Get("other", 30, 15, remember: false);
        next.Get("halves", 10, 5, remember: false);
        Assert.Equal(a.Pixels, b.Pixels);
        // A picture read ahead counts as a disk hit too. So 64x32 gives one of each, 10x5 gives
        // the second disk hit from its own file, and the edited picture is the one drawn.
        Assert.Equal((1, 2, 1), (next.ReadAheadHits, next.DiskHits, next.Rasterized));
        // A stale picture or a bad list line is ordinary and passed over quietly; only a cache
        // file with spoilt contents earns the log line.
        Assert.False(_sink.Contains("damaged"));
    }

    [Fact]
    public async Task What_is_read_ahead_is_made_ready_by_the_workers_and_a_damaged_file_falls_back_to_its_drawing_with_one_line()
    {
        Write("halves", Halves);
        Write("other", Halves.Replace("#0000ff", "#00ff00"));
        var first = new SpriteCache(Sprites, Cache, _log);
        first.Get("halves", 64, 32, remember: false);
        var drawn = first.Get("other", 30, 15, remember: false);
        first.FirstFrameDrawn();
        // Cache file names end in the size, so the pattern finds the file of "other" alone.
        var damaged = Directory.GetFiles(Path.Combine(Cache, "sprites"), "*-30x15.px").Single();
        var bytes = File.ReadAllBytes(damaged);
        // One byte changes and the length stays, so the damage shows only if the contents are
        // checked.
        bytes[^3] ^= 0xFF;
        File.WriteAllBytes(damaged, bytes);

        var next = new SpriteCache(Sprites, Cache, _log);
        var prepared = new System.Collections.Concurrent.ConcurrentBag<(int Width, int Thread)>();
        // The callback runs on worker threads, hence the concurrent bag. What it returns comes
        // back as the image's Prepared value.
        await next.ReadAhead(image =>
        {
            prepared.Add((image.Width, Environment.CurrentManagedThreadId));
            return $"ready {image.Width}";
        });
        // Everything was done before the first frame asks: the good file read, checked and prepared; the damaged one left out.
        Assert.Equal(64, prepared.Single().Width);
        Assert.NotEqual(Environment.CurrentManagedThreadId, prepared.Single().Thread);
        var a = next.Get("halves", 64, 32, remember: false);
        var b = next.Get("other", 30, 15, remember: false);
        Assert.Equal("ready 64", a.Prepared);
        Assert.Null(b.Prepared);
        // "halves" is the read-ahead hit and the disk hit; "other" counts as both rebuilt and
        // drawn.
        Assert.Equal((1, 1, 1, 1), (next.ReadAheadHits, next.DiskHits, next.Rebuilt, next.Rasterized));
        Assert.Equal(drawn.Pixels, b.Pixels);
        Assert.Equal(1, _sink.Count("is damaged"));
        Assert.Single(prepared); // asked once, not again at the first frame
    }

    [Fact]
    public void A_cold_cache_rasterises_at_the_asked_size_and_a_warm_one_rasterises_nothing()
    {
        Write("halves", Halves);
        var cold = new SpriteCache(Sprites, Cache, _log);
        var a = cold.Get("halves", 64, 32);
        Assert.Equal((64, 32, false), (a.Width, a.Height, a.IsPlaceholder));
        // The colours meet at x = 32 in the 64 wide picture, so x = 5 and x = 60 lie well clear of
        // any blended edge.
        Assert.Equal((255, 0, 0, 255), Pixel(a, 5, 16));
        Assert.Equal((0, 0, 255, 255), Pixel(a, 60, 16));
        Assert.Equal(1, cold.Rasterized);
        Assert.Same(a, cold.Get("halves", 64, 32));
        Assert.Equal(1, cold.MemoryHits);

        // A new instance starts with nothing in memory, so this picture can only come from the
        // disk or be drawn.
        var warm = new SpriteCache(Sprites, Cache, _log);
        var b = warm.Get("halves", 64, 32);
        Assert.Equal((0, 1), (warm.Rasterized, warm.DiskHits));
        Assert.Equal(a.Pixels, b.Pixels);

        warm.Get("halves", 40, 20); // a new size is a new entry
        Assert.Equal(1, warm.Rasterized);
        Assert.Equal(new SkiaSharp.SKSize(20, 10), warm.NativeSize("halves"));
    }

    [Fact]
    public void An_edited_file_is_drawn_again()
    {
        Write("halves", Halves);
        new SpriteCache(Sprites, Cache, _log).Get("halves", 20, 10);
        // The new text has the same name and length as the old, so the edit has to be noticed some
        // other way.
        Write("halves", Halves.Replace("#ff0000", "#00ff00"));
        var again = new SpriteCache(Sprites, Cache, _log);
        var img = again.Get("halves", 20, 10);
        Assert.Equal(1, again.Rasterized);
        Assert.Equal((0, 255, 0, 255), Pixel(img, 2, 5));
    }

    [Theory]
    [InlineData("truncate")]
    [InlineData("flip")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_rebuilt(string damage)
    {
        Write("halves", Halves);
        var first = new SpriteCache(Sprites, Cache, _log).Get("halves", 32, 16);
        // Single holds because one Get writes one file, and no first-frame list appears without
        // FirstFrameDrawn.
        var file = Directory.GetFiles(Path.Combine(Cache, "sprites")).Single();
        var bytes = File.ReadAllBytes(file);
        bytes = damage switch
        {
            "truncate" => bytes[..(bytes.Length / 2)],
            "flip" => bytes.Select((b, i) => i == bytes.Length - 3 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "garbage" => System.Text.Encoding.UTF8.GetBytes(new string('x', bytes.Length)),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(file, bytes);

        var cache = new SpriteCache(Sprites, Cache, _log);
        var img = cache.Get("halves", 32, 16);
        // A damaged file is no disk hit: it counts as rebuilt, and its picture as drawn.
        Assert.Equal((1, 1, 0), (cache.Rebuilt, cache.Rasterized, cache.DiskHits));
        Assert.Equal(first.Pixels, img.Pixels);
        Assert.Equal(1, _sink.Count("is damaged"));
        // and the rebuilt file serves the next start
        var next = new SpriteCache(Sprites, Cache, _log);
        next.Get("halves", 32, 16);
        Assert.Equal((0, 1), (next.Rasterized, next.DiskHits));
    }

    [Theory]
    [InlineData("broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("notsvg", "this is not a picture")]
    [InlineData("missing", null)]
    public void A_missing_or_broken_svg_logs_one_line_and_gives_a_magenta_placeholder(string name, string? text)
    {
        if (text != null) Write(name, text);
        var cache = new SpriteCache(Sprites, Cache, _log);
        var img = cache.Get(name, 30, 12);
        // The second size shows that the log line comes once per name, not once per size.
        var other = cache.Get(name, 50, 50);
        Assert.True(img.IsPlaceholder);
        Assert.Equal((30, 12), (img.Width, img.Height));
        Assert.Equal((50, 50), (other.Width, other.Height));
        Assert.Equal((255, 0, 255, 255), Pixel(img, 29, 11));
        Assert.Equal(1, _sink.Lines.Count(l => l.Text.Contains($"sprite '{name}'")));
        Assert.Equal(0, cache.Rasterized);
        // Placeholders must not reach the disk, or a later start could show magenta for a picture
        // since repaired. The folder itself may not exist when nothing was stored.
        Assert.Empty(Directory.Exists(Path.Combine(Cache, "sprites")) ? Directory.GetFiles(Path.Combine(Cache, "sprites")) : Array.Empty<string>());
    }

    [Fact]
    public void Names_are_the_svg_file_names_and_a_path_is_never_a_name()
    {
        Write("b-door", Halves);
        Write("a-lamp", Halves);
        File.WriteAllText(Path.Combine(Sprites, "notes.txt"), "");
        var cache = new SpriteCache(Sprites, Cache, _log);
        Assert.Equal(new[] { "a-lamp", "b-door" }, cache.Names());
        // This path leads to a real file, a-lamp.svg, so the placeholder shows the name was
        // refused, not that the file was missing.
        Assert.True(cache.Get("../sprites/a-lamp", 4, 4).IsPlaceholder);
    }

    [Fact]
    public void The_contact_sheet_shows_every_sprite_placeholders_included()
    {
        Write("halves", Halves);
        Write("broken", "<svg");
        var output = Path.Combine(_root, "sheet.png");
        var cache = new SpriteCache(Sprites, Cache, _log);
        // The font is read from the assets folder beside the test assembly, so the build has to
        // put it there.
        int n = ContactSheet.Write(cache, Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf"), output, _log);
        Assert.Equal(2, n);
        using var sheet = SkiaSharp.SKBitmap.Decode(output);
        Assert.Equal((400, 228), (sheet.Width, sheet.Height));
        // First cell (broken, sorted first) has magenta in its middle; second has red and blue.
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 255), sheet.GetPixel(100, 100));
        // Two cells share 400 px, so the second spans 200 to 400 with its middle at 300: 250 falls
        // in the red half, 350 in the blue.
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 0), sheet.GetPixel(250, 100));
        Assert.Equal(new SkiaSharp.SKColor(0, 0, 255), sheet.GetPixel(350, 100));
    }
}
