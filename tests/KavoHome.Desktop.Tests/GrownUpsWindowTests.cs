using System.Globalization;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The grown-ups' gate, their corner and the photo album with two pictures, in the window at 16:9 and 4:3; and a
/// picture taken with a room's camera, read back from the frame the window drew. Runs with --debug, under which the
/// gate's right answer is always its middle button, so a script can pass it.
/// </summary>
public sealed class GrownUpsWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    private static readonly SKColor Slate = new(0x2F, 0x48, 0x58);

    private static string Line(double t, string what) => string.Create(CultureInfo.InvariantCulture, $"{t:0.0} {what}\n");

    /// <summary>Two pictures in the album's folder: a red one at 16:9 and a blue one at 4:3.</summary>
    private void TwoPictures()
    {
        var folder = Path.Combine(P("data"), "Quillmere");
        Directory.CreateDirectory(folder);
        var codec = new SkiaImageCodec();
        byte[] Plain(int w, int h, byte r, byte g, byte b)
        {
            var rgba = new byte[w * h * 4];
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            return codec.EncodePng(new DecodedImage(w, h, rgba));
        }
        File.WriteAllBytes(Path.Combine(folder, "TempImages202611_1200.png"), Plain(320, 180, 0xE7, 0x6F, 0x51));
        File.WriteAllBytes(Path.Combine(folder, "TempImages202612_1200.png"), Plain(240, 180, 0x2A, 0x9D, 0x8F));
    }

    [WindowTheory]
    [InlineData("1280x720", 1920)]
    [InlineData("1024x768", 1440)]
    public void The_gate_the_corner_and_the_album_with_two_pictures(string size, int canvasWidth)
    {
        Consented();
        TwoPictures();
        int w = canvasWidth;
        // The corner and album cards are 1700 (+60) px wide: narrower windows show them scaled to fit.
        float k = Math.Min(1f, w / 1760f);
        string At(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{(int)(w / 2 + x * k)},{(int)(540 - y * k)}");
        var script = Line(6.0, $"tap {w - 110},970")      // the grown-ups' button
                     + Line(6.8, "shot gate.png")
                     + Line(7.0, $"tap {w / 2},{(int)(540 + 90 * Math.Min(1f, w / 1480f))}") // the middle answer
                     + Line(7.8, "shot corner.png")
                     + Line(8.0, "tap " + At(100, 190))   // the photo album
                     + Line(8.8, "shot album.png");
        var r = Run(9.5, P("last.png"), script, size, debug: true);
        Assert.Contains("Gate: passed for the grown-ups' corner", r.Stdout);
        Assert.DoesNotContain("Album: ", r.Stdout.Replace("Album: deleted", ""));

        using var gate = ProgramRunner.LoadPng(P("gate.png"));
        using var corner = ProgramRunner.LoadPng(P("corner.png"));
        using var album = ProgramRunner.LoadPng(P("album.png"));
        var (W, H) = (gate.Width, gate.Height);
        // The gate: the plum band of its card over the dimmed menu, with its question and three answer buttons.
        Assert.True(DarkTextPixels(gate, W / 5, 4 * W / 5, H / 4, H / 2) > 300, "no question on the gate");
        // The corner: its slate header band.
        AssertNear(Slate, corner, W / 4, (int)(H / 2 - 420 * k * H / 1080f), 10);
        // The album: the newest picture (teal, 4:3) is shown large in the middle.
        AssertNear(new SKColor(0x2A, 0x9D, 0x8F), album, W / 2, H / 2, 8);
        int teal = 0;
        for (int x = 0; x < W; x += 4)
            if (album.GetPixel(x, H / 2) is var c && Math.Abs(c.Red - 0x2A) < 10 && Math.Abs(c.Green - 0x9D) < 10) teal++;
        Assert.True(teal * 4 > W / 4, $"the picture is small: {teal * 4} px of {W} across");
        foreach (var name in new[] { "gate.png", "corner.png", "album.png" })
            File.Copy(P(name), Path.Combine(ShotsFolder(), $"{Path.GetFileNameWithoutExtension(name)}-{size}.png"), overwrite: true);
    }

    [WindowFact]
    public void The_rooms_camera_keeps_the_frame_the_window_drew()
    {
        Consented();
        // Play, the preloader's tap into the street, then the camera in the floor strip.
        var script = Line(5.5, "tap 560,585") + Line(13.5, "tap 960,540") + Line(16.0, "shot street.png") + Line(16.5, "tap 570,1020");
        var r = Run(18.5, P("last.png"), script, debug: true);
        Assert.Contains("Screenshot: kept", r.Stdout);
        var kept = Directory.GetFiles(Path.Combine(P("data"), "Quillmere"), "TempImages*.png");
        using var picture = ProgramRunner.LoadPng(Assert.Single(kept));
        using var street = ProgramRunner.LoadPng(P("street.png"));
        Assert.Equal((street.Width, street.Height), (picture.Width, picture.Height));
        // The same street, the camera's own buttons hidden for the picture.
        int same = 0, all = 0;
        for (int y = 0; y < street.Height * 3 / 4; y += 8)
            for (int x = 0; x < street.Width; x += 8, all++)
                if (Near(street.GetPixel(x, y), picture.GetPixel(x, y))) same++;
        Assert.True(same > all * 0.8, $"only {same} of {all} sampled pixels match the street");
        File.Copy(kept[0], Path.Combine(ShotsFolder(), "camera-picture.png"), overwrite: true);
    }

    private static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) < 24 && Math.Abs(a.Green - b.Green) < 24 && Math.Abs(a.Blue - b.Blue) < 24;

    /// <summary>Where the shots are kept for a person to look at.</summary>
    private static string ShotsFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kavohome-grownups-shots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
