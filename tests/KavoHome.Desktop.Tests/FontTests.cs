/*
 * Checks which font Fonts.Load settles on: the first bundled one, the second when the first cannot
 * be used, or none. A memory sink is added to the log before each load, since the messages under
 * test are written during it.
 */
using KavoHome.Desktop.Text;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public class FontTests
{
    private static string FontsDir => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Fact]
    public void The_first_bundled_font_loads_with_its_licence_beside_it()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var fonts = Fonts.Load(FontsDir, log);
        Assert.EndsWith("Quicksand-Bold.ttf", fonts.Path);
        Assert.NotNull(fonts.Get(32));
        // One logged line would fail this, so a fallback cannot pass unnoticed.
        Assert.Empty(sink.Lines);
        foreach (var licence in new[] { "Quicksand-LICENSE.txt", "Andika-LICENSE.txt" })
            Assert.Contains("OFL", File.ReadAllText(Path.Combine(FontsDir, licence)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_missing_or_damaged_font_falls_back_to_the_second_with_a_log_line(string how)
    {
        var dir = Directory.CreateTempSubdirectory("kh-fonts-").FullName;
        File.Copy(Path.Combine(FontsDir, "Andika-Regular.ttf"), Path.Combine(dir, "Andika-Regular.ttf"));
        // In the damaged case the first font exists but is only seven bytes long, so finding the
        // file is not enough: loading it has to fail over as well.
        if (how == "damaged") File.WriteAllBytes(Path.Combine(dir, "Quicksand-Bold.ttf"), new byte[] { 0, 1, 0, 0, 9, 9, 9 });
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var fonts = Fonts.Load(dir, log);
        Assert.EndsWith("Andika-Regular.ttf", fonts.Path);
        Assert.NotNull(fonts.Get(24));
        Assert.Equal(1, sink.Count("using Andika-Regular.ttf instead"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void With_no_font_at_all_texts_are_skipped_not_a_crash()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The fresh Guid makes sure the folder does not exist. Load still returns an object, and
        // Get then gives null, which code that draws text has to expect.
        using var fonts = Fonts.Load(Path.Combine(Path.GetTempPath(), "no-such-fonts-" + Guid.NewGuid()), log);
        Assert.Null(fonts.Get(24));
        Assert.True(sink.Lines.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("texts are not drawn")));
    }
}
