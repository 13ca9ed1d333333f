/*
 * Checks how TextLayout wraps text into lines, using the shipped fonts at size 40. Lay runs one
 * layout and returns it with its font, and Lines cuts the wrapped pieces out of the text for
 * comparison. The last test calls Update directly, since it needs to repeat it on the same layout.
 */
using KavoHome.Desktop.Render;
using KavoHome.Desktop.Text;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fonts are loaded before
    /// each one and released by Dispose after it.
    /// </summary>
    private readonly Fonts _fonts = Fonts.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), new Log());

    public void Dispose() => _fonts.Dispose();

    private (TextLayout Layout, FontStashSharp.SpriteFontBase Font) Lay(string text, float width)
    {
        var font = _fonts.Get(40)!;
        var layout = new TextLayout();
        layout.Update(text, font, 40, width);
        return (layout, font);
    }

    /// <summary>
    /// A line holds only a start and a length into the layout's text, not a string of its own.
    /// </summary>
    private static string[] Lines(TextLayout l) => l.Lines.Select(x => l.Text.Substring(x.Start, x.Length)).ToArray();

    [Fact]
    public void Words_wrap_inside_the_width_and_every_line_fits()
    {
        var (l, font) = Lay("Kavo Home shows ads and counts how the game is played, to keep it free.", 500);
        Assert.True(l.LineCount >= 3, string.Join(" | ", Lines(l)));
        foreach (var line in l.Lines) Assert.InRange(line.Width, 1, 500);
        // The space at which a line breaks belongs to neither line, so joining with one space
        // gives the text back.
        Assert.Equal("Kavo Home shows ads and counts how the game is played, to keep it free.", string.Join(" ", Lines(l)));
        Assert.Equal(l.LineCount * font.LineHeight, l.Height);
    }

    /// <summary>
    /// Spaces at the start are dropped while inner and trailing ones stay, an empty line keeps its
    /// place, and width 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", 2000, new[] { "one", "two" })]
    [InlineData("one\n\nthree", 2000, new[] { "one", "", "three" })]
    [InlineData("short", 2000, new[] { "short" })]
    [InlineData("  padded   words  ", 2000, new[] { "padded   words  " })]
    [InlineData("no limit at all", 0, new[] { "no limit at all" })]
    public void Line_breaks_blank_lines_and_no_limit(string text, float width, string[] expected)
    {
        var (l, _) = Lay(text, width);
        Assert.Equal(expected, Lines(l));
    }

    [Fact]
    public void A_word_wider_than_the_box_is_broken_rather_than_spilling_out()
    {
        var (l, _) = Lay("Supercalifragilistic", 120);
        Assert.True(l.LineCount > 1);
        // Joined with nothing between: breaking inside a word adds no hyphen and loses no letter.
        Assert.Equal("Supercalifragilistic", string.Concat(Lines(l)));
        foreach (var line in l.Lines) Assert.InRange(line.Width, 1, 120);

        var (tiny, _) = Lay("W W", 1); // not even one letter fits: one letter a line, no endless loop
        Assert.Equal(new[] { "W", "W" }, Lines(tiny));
    }

    [Fact]
    public void The_same_text_size_and_width_are_not_laid_out_again()
    {
        var font = _fonts.Get(40)!;
        var layout = new TextLayout();
        var text = "a few words to wrap";
        layout.Update(text, font, 40, 150);
        // Copied, so that the later comparison does not hold the layout's own list against itself.
        var lines = layout.Lines.ToArray();
        var (bytes, _) = KavoHome.Platform.Tests.SteadyAllocation.Of(() => { for (int i = 0; i < 100; i++) layout.Update(text, font, 40, 150); });
        Assert.Equal(0, bytes);
        Assert.Equal(lines, layout.Lines.ToArray());
        // A new width alone must bring a new layout, here down to one line.
        layout.Update(text, font, 40, 2000);
        Assert.Equal(1, layout.LineCount);
    }
}
