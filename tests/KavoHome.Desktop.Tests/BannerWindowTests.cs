using System.Globalization;
using System.Text;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The real game in the window with the simulated networks' banner up: a walk from the street through the living
/// room and the parents' room into the bathroom (paid, so it scrolls), each room at its start view and at both ends.
/// While the banner shows the rooms are drawn smaller beside it, at the window's shape, so the band of the banner's
/// height across the whole window holds the banner and the plain background only: no wall, fixture or floor of the
/// room lies under it, however it is scrolled. Taps are canvas px (1080 tall, origin top left) of the room as drawn
/// beside the banner.
/// </summary>
public abstract class BannerWindowTests(ITestOutputHelper output, int width, int height, int bannerPosition) : GameWindowTest(output)
{
    private const float BannerShare = BesideBanner.Share;
    /// <summary>The frame's colour around the room, and the test banner's face.</summary>
    private static readonly SKColor Background = new(0x2F, 0x48, 0x58), BannerFace = new(237, 242, 255);

    private bool Top => bannerPosition == 0;

    private static bool IsBackground(SKColor c) =>
        Math.Abs(c.Red - Background.Red) + Math.Abs(c.Green - Background.Green) + Math.Abs(c.Blue - Background.Blue) <= 24;
    private int CanvasWidth => (int)MathF.Round(1080f * width / height);

    private string At(float x, float y) => BesideBanner.Tap(CanvasWidth, x, y, Top);

    private static readonly string[] Shots =
    [
        "street", "living_start", "living_left", "living_right", "md_start", "md_left", "md_right", "bath_start", "bath_left", "bath_right",
    ];

    private string Walk()
    {
        var s = new StringBuilder();
        void Line(double t, string what) => s.Append(CultureInfo.InvariantCulture, $"{t:0.0} {what}\n");
        int cw = CanvasWidth;
        // The menu keeps its own layout; from the street on, the rooms stand beside the banner.
        Line(5.5, FormattableString.Invariant($"tap {cw / 2 - 400},585"));
        Line(13.5, FormattableString.Invariant($"tap {cw / 2},540"));
        Line(14.3, "shot street.png");
        double t = 14.6;
        foreach (var room in new[] { "living", "md", "bath" })
        {
            Line(t, "tap " + At(cw - 130, 1020)); // the way on, in the floor strip at the right
            Line(t + 1.5, $"shot {room}_start.png");
            Line(t + 1.7, $"wheel {At(cw / 2f, 300)} 40");
            Line(t + 2.4, $"shot {room}_left.png");
            Line(t + 2.6, $"wheel {At(cw / 2f, 300)} -40");
            Line(t + 3.3, $"shot {room}_right.png");
            t += 3.6;
        }
        return s.ToString();
    }

    [WindowFact]
    public void The_banner_lies_over_no_part_of_a_room_at_its_start_view_or_either_end()
    {
        var data = Directory.CreateDirectory(P("data")).FullName;
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("privacy", 1);
            store.SetInt("BathRoom", 1);
        }
        // No interstitial fills: the room moves bring no card over the rooms looked at.
        File.WriteAllText(Path.Combine(data, "settings.json"), FormattableString.Invariant($$"""
            { "pingTarget": "127.0.0.1", "adsForFamily": false, "adSimLatencySeconds": 0.3, "adSimFillInterstitial": 0, "bannerPosition": {{bannerPosition}}, "bannerType": 1 }
            """));
        // The machine may have no internet at all; the watchdog would then cover the game.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "Internet": "false" }""");
        File.WriteAllText(P("walk.txt"), Walk());
        var args = new[] { "--data-dir", data, "--cache-dir", P("cache"), "--exit-after", "26.5", "--seed", "5", "--size", $"{width}x{height}",
                           "--input", P("walk.txt"), "--screenshot", P("last.png") };
        var r = width > 1920 || height > 1080 ? ProgramRunner.RunWindowOnScreen($"{width}x{height}", args) : ProgramRunner.RunWindow(args);
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);
        string log = File.ReadAllText(Path.Combine(data, "kavohome.log"));
        Assert.Contains("Ads : Loaded Banner", log);
        Assert.Contains("BathRoom", log); // the walk reached the bathroom

        var keep = Environment.GetEnvironmentVariable("KAVO_KEEP_SHOTS");
        foreach (var name in Shots)
        {
            using var shot = ProgramRunner.LoadPng(P(name + ".png"));
            if (!string.IsNullOrEmpty(keep)) File.Copy(P(name + ".png"), Path.Combine(keep, $"{width}x{height}-{(Top ? "top" : "bottom")}-{name}.png"), true);
            int band = (int)MathF.Ceiling(shot.Height * BannerShare), bannerWidth = (int)MathF.Round(320 * shot.Height / 400f);
            int y0 = Top ? 0 : shot.Height - band, y1 = Top ? band : shot.Height;
            int bannerLeft = (shot.Width - bannerWidth) / 2;
            // The banner's own face at its middle.
            AssertNear(BannerFace, shot, shot.Width / 2, (y0 + y1) / 2, 12);
            // Beside it, across the whole band, the frame's plain colour: the room lies wholly outside the band.
            int room = 0, all = 0;
            for (int y = y0 + 1; y < y1 - 1; y += 2)
                for (int x = 1; x < shot.Width - 1; x += 2)
                {
                    if (x >= bannerLeft - 2 && x <= bannerLeft + bannerWidth + 2) continue;
                    all++;
                    if (!IsBackground(shot.GetPixel(x, y))) room++;
                }
            _out.WriteLine($"{name}: {room} of {all} band pixels beside the banner are not the background");
            Assert.True(room <= all / 200, $"{name}: {room} of {all} pixels beside the banner show the room, not the background");
            // And the room is there, from just past the band.
            int drawn = 0, row = 0;
            for (int y = Top ? y1 + 2 : y0 - 12; y < (Top ? y1 + 12 : y0 - 2); y += 2)
                for (int x = shot.Width / 8; x < shot.Width * 7 / 8; x += 2, row++)
                    if (!IsBackground(shot.GetPixel(x, y))) drawn++;
            _out.WriteLine($"{name}: {drawn} of {row} pixels just past the band show the room");
            Assert.True(drawn > row / 20, $"{name}: only {drawn} of {row} pixels just past the banner's band show the room");
        }
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshots in {P("")}"));
    }
}

public sealed class BannerAtTheTopAt720pWindowTests(ITestOutputHelper output) : BannerWindowTests(output, 1280, 720, 0);

public sealed class BannerAtTheTopAt4By3WindowTests(ITestOutputHelper output) : BannerWindowTests(output, 1024, 768, 0);

public sealed class BannerAtTheTopAt21By9WindowTests(ITestOutputHelper output) : BannerWindowTests(output, 2560, 1080, 0);

public sealed class BannerAtTheBottomAt720pWindowTests(ITestOutputHelper output) : BannerWindowTests(output, 1280, 720, 1);

/// <summary>Where the window shows a point of a room drawn beside a standard banner (smaller, at the window's shape).</summary>
public static class BesideBanner
{
    /// <summary>A standard banner is 50 dp of a screen taken as 400 dp tall; the room keeps the rest.</summary>
    public const float Share = 50f / 400, Scale = 1 - Share;

    /// <summary>A point of the room's canvas (px, origin top left) in the window's canvas px, with the banner at the top or bottom.</summary>
    public static (float X, float Y) Point(float canvasWidth, float x, float y, bool top = true) =>
        (canvasWidth / 2 + Scale * (x - canvasWidth / 2), (top ? 1080 * Share : 0) + Scale * y);

    /// <summary>The same as a script's tap position.</summary>
    public static string Tap(float canvasWidth, float x, float y, bool top = true)
    {
        var (sx, sy) = Point(canvasWidth, x, y, top);
        return FormattableString.Invariant($"{(int)MathF.Round(sx)},{(int)MathF.Round(sy)}");
    }
}
