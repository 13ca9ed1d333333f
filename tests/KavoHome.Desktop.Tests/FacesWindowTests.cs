using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The family's faces and dressing up in the window, at 16:9 and 4:3: a tap on grandpa in the living room gives his
/// laughing face for a moment, then his own face again; in the parents' room dad is set in the rocking chair and the
/// straw hat from the wardrobe, let go over his face, sits on his head. Points are canvas px of each shape (1920 or
/// 1440 wide); the parents' room is wheeled to its right end, where the wardrobe is.
/// </summary>
public sealed class FacesWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowTheory]
    // size, canvas width, play button x, grandpa's x in the living room, the wardrobe's left door, dad, the chair, the hat, dad's face seated
    [InlineData("1280x720", 1920, 560, 902, "1440,645", "1035,860", "705,640", "1448,672", "668,560")]
    [InlineData("1024x768", 1440, 420, 662, "959,633", "560,860", "211,690", "968,668", "190,565")]
    public void A_tap_makes_grandpa_laugh_for_a_moment_and_a_hat_let_go_on_dad_seated_sits_on_his_head(
        string size, int w, int play, int grandpa, string door, string dad, string chair, string hat, string face)
    {
        Consented();
        string forward = $"{w - 130},1020";
        var script = $"""
            5.5 tap {play},585
            13.5 tap {w / 2},540
            16.0 tap {forward}
            17.8 shot before.png
            18.0 tap {grandpa},800
            18.3 shot tickle.png
            21.0 shot after.png
            21.5 tap {forward}
            24.0 wheel {w / 2},540 -4
            24.3 wheel {w / 2},540 -4
            24.6 wheel {w / 2},540 -4
            26.0 tap {door}
            27.0 drag {dad} {chair} 1.0
            29.0 shot seated.png
            29.5 drag {hat} {face} 0.8
            31.0 shot hat_seated.png

            """;
        var r = Run(32, P("last.png"), script, size);
        Assert.Contains("dad_stand", r.Stdout); // the rocking chair's "sat down" line: dad sits

        using var before = ProgramRunner.LoadPng(P("before.png"));
        using var tickle = ProgramRunner.LoadPng(P("tickle.png"));
        using var after = ProgramRunner.LoadPng(P("after.png"));
        float k = before.Width / (float)w;
        // Grandpa's mouth (his feet on the floor line at canvas y 960, his picture 420 tall): blinks do not reach it.
        var mouth = Box(k, grandpa - 24, grandpa + 24, 648, 684);
        int laughing = Changed(before, tickle, mouth), back = Changed(before, after, mouth);
        _out.WriteLine($"mouth pixels changed: {laughing} laughing, {back} after");
        Assert.True(laughing >= 12, $"the tap gave no laughing mouth: {laughing} pixels changed");
        Assert.True(back <= 2, $"the face did not come back: {back} pixels still changed");
        Assert.True(DarkMouth(tickle, mouth) > 0 && DarkMouth(after, mouth) == 0, "the open mouth is not there while laughing only");

        using var seated = ProgramRunner.LoadPng(P("seated.png"));
        using var worn = ProgramRunner.LoadPng(P("hat_seated.png"));
        var (fx, fy) = Point(face);
        // Over the seated face, up to the top of the head.
        var head = Box(k, fx - 90, fx + 90, fy - 120, fy - 10);
        int bare = HatPixels(seated, head, out _), hatted = HatPixels(worn, head, out float middle);
        _out.WriteLine($"hat pixels over the seated head: {bare} before, {hatted} after, middle x {middle}");
        Assert.True(bare <= 20, $"something hat-coloured was over dad's head before: {bare}");
        Assert.True(hatted >= 400 * k * k / (4f / 9), $"the hat is not on dad's seated head: {hatted} pixels");
        Assert.InRange(middle, (fx - 35) * k, (fx + 35) * k);
    }

    private static (int X, int Y) Point(string xy)
    {
        var p = xy.Split(',');
        return (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static SKRectI Box(float k, float x0, float x1, float y0, float y1) => new((int)(x0 * k), (int)(y0 * k), (int)(x1 * k), (int)(y1 * k));

    private static int Changed(SKBitmap a, SKBitmap b, SKRectI box)
    {
        int n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
            }
        return n;
    }

    // The laughing mouth's dark inside (#7A2626); the plain face's smile is a lighter line.
    private static int DarkMouth(SKBitmap b, SKRectI box)
    {
        int n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
                if (b.GetPixel(x, y) is { Red: >= 95 and <= 150, Green: <= 70, Blue: <= 70 }) n++;
        return n;
    }

    // The straw hat's gold and its coral band.
    private static int HatPixels(SKBitmap b, SKRectI box, out float middle)
    {
        int n = 0;
        long sum = 0;
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
            {
                var c = b.GetPixel(x, y);
                bool gold = Math.Abs(c.Red - 0xF6) < 14 && Math.Abs(c.Green - 0xBD) < 14 && Math.Abs(c.Blue - 0x60) < 14;
                bool band = Math.Abs(c.Red - 0xE7) < 14 && Math.Abs(c.Green - 0x6F) < 14 && Math.Abs(c.Blue - 0x51) < 14;
                if (!gold && !band) continue;
                n++;
                sum += x;
            }
        middle = n == 0 ? -1 : sum / (float)n;
        return n;
    }
}
