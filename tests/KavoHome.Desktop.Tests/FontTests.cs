/*
 * Checks how the game picks its font: the first bundled font if it is sound, the second if the
 * first is missing or damaged, and none at all without a crash. Damaged makes the broken copies by
 * patching bytes at places that Table looks up in the font's own directory. A log sink shows which
 * way the loading went, and FontCheck is also run directly on whole and cut fonts.
 */
using System.Buffers.Binary;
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
        // The fallback writes a log line, so an empty sink shows that the first font was taken
        // without complaint.
        Assert.Empty(sink.Lines);
        foreach (var licence in new[] { "Quicksand-LICENSE.txt", "Andika-LICENSE.txt" })
            Assert.Contains("OFL", File.ReadAllText(Path.Combine(FontsDir, licence)));
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("seven bytes", "7 bytes is too short")]
    [InlineData("half", "runs past the end of the file")]
    [InlineData("a glyph past its table", "lies outside the glyf table")]
    [InlineData("a glyph made of itself", "is made of itself")]
    [InlineData("a character map past its table", "outside the cmap table")]
    public void A_missing_or_damaged_font_falls_back_to_the_second_with_a_log_line(string how, string why)
    {
        var dir = Directory.CreateTempSubdirectory("kh-fonts-").FullName;
        File.Copy(Path.Combine(FontsDir, "Andika-Regular.ttf"), Path.Combine(dir, "Andika-Regular.ttf"));
        // The folder always holds a good second font; the first is either left out or written with
        // its one fault.
        if (how != "missing") File.WriteAllBytes(Path.Combine(dir, "Quicksand-Bold.ttf"), Damaged(how));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Each of these made the font library read past the file's end: the check must turn them away first.
        using var fonts = Fonts.Load(dir, log);
        Assert.EndsWith("Andika-Regular.ttf", fonts.Path);
        Assert.NotNull(fonts.Get(24));
        // The reason must match as well as the file name, so a font turned away by some other
        // check than the one aimed at fails the test.
        Assert.Single(sink.Lines, l => l.Text.Contains("Quicksand-Bold.ttf unusable") && l.Text.Contains(why));
        Assert.Equal(1, sink.Count("using Andika-Regular.ttf instead"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("Andika-Regular.ttf")]
    public void The_bundled_fonts_pass_the_check_and_a_cut_copy_of_them_fails_it(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontsDir, name));
        // Null means no fault was found. Among the cut lengths below, 11 and 12 lie on either side
        // of the 12-byte header's end.
        Assert.Null(FontCheck.Problem(bytes));
        // Cut anywhere, a font loses tables or glyphs the library would read.
        foreach (int length in new[] { 0, 11, 12, 100, bytes.Length / 3, bytes.Length / 2, bytes.Length * 9 / 10 })
            Assert.NotNull(FontCheck.Problem(bytes[..length]));
    }

    /// <summary>Quicksand with one fault of the kind named.</summary>
    private static byte[] Damaged(string how)
    {
        var font = File.ReadAllBytes(Path.Combine(FontsDir, "Quicksand-Bold.ttf"));
        switch (how)
        {
            // Starts with the TrueType version number but ends before the 12-byte header is
            // complete.
            case "seven bytes": return new byte[] { 0, 1, 0, 0, 9, 9, 9 };
            // The table directory at the front survives the cut and still names tables that lay in
            // the lost half.
            case "half": return font[..(font.Length / 2)];
            case "a glyph past its table":
            {
                // Entry i of loca is where glyph i starts and entry i + 1 where it ends, so the
                // second glyph's end is entry 2: byte 4 with 2-byte entries, byte 8 with 4-byte
                // ones.
                var (loca, _) = Table(font, "loca");
                // The 16-bit field at byte 50 of the head table gives the loca format: 0 for
                // 2-byte entries, 1 for 4-byte ones.
                bool shortOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 0;
                // The second glyph's end far past the glyf table.
                if (shortOffsets) BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 4), 0xFFFF);
                else BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 8), 0x7FFFFFF0);
                return font;
            }
            case "a glyph made of itself":
            {
                // Glyph 0 becomes a part of glyph 0.
                var (glyf, _) = Table(font, "glyf");
                var (loca, _) = Table(font, "loca");
                bool shortOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 0;
                // Short loca entries hold half the offset, hence the doubling: an entry of 10
                // means byte 20 of glyf.
                int at = glyf + (shortOffsets ? 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca)) : (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca)));
                // A negative contour count marks a glyph built from other glyphs. The count and
                // four 2-byte bounds fill 10 bytes, so the first part's flags follow at 10 and its
                // glyph number at 12.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), -1);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 10), 0x0001); // words for its offsets, no more parts
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), 0);
                return font;
            }
            case "a character map past its table":
            {
                var (cmap, _) = Table(font, "cmap");
                // After cmap's 4-byte header comes the first 8-byte encoding record, whose last 4
                // bytes, at 8, are the offset of its subtable.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 8), 0x00FFFFFF);
                return font;
            }
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>Where a table lies in a TrueType file, from its directory.</summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        // The table count is at byte 4, and 16-byte records follow the 12-byte header: tag,
        // checksum, offset at 8, length at 12. The third record (i = 2) thus starts at byte 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        // A missing table stops the test here, before any bytes are patched at a wrong place.
        throw new InvalidDataException($"no {tag} table");
    }

    [Fact]
    public void With_no_font_at_all_texts_are_skipped_not_a_crash()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The fresh Guid makes sure the folder does not exist. Load still returns an object, whose
        // Get gives null, so code that draws text has to expect null.
        using var fonts = Fonts.Load(Path.Combine(Path.GetTempPath(), "no-such-fonts-" + Guid.NewGuid()), log);
        Assert.Null(fonts.Get(24));
        Assert.True(sink.Lines.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("texts are not drawn")));
    }
}
