using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The rooms' ad locks and the big banner in the real window on the simulated networks: the kite's present on the
/// street under its padlock, the rewarded card a tap on it brings, the kite out after the video (16:9); the ad test
/// panel over the menu with the big banner beside it (4:3). Taps are canvas pixels, in the street of the street drawn
/// beside the banner.
/// </summary>
public sealed class AdLockWindowTests : IDisposable
{
    // The kite's present's padlock, in the street's canvas px, and where the 1280x720 window shows it beside the banner.
    private static readonly (float X, float Y) Padlock = BesideBanner.Point(1920, 1509, 811.5f);
    private static readonly int PadlockX = (int)MathF.Round(Padlock.X * 2 / 3), PadlockY = (int)MathF.Round(Padlock.Y * 2 / 3);

    private static readonly string Walk = $"""
        0.5 tap 1180,785
        6.0 tap 1120,785
        7.0 tap 560,585
        15.0 tap 960,540
        17.5 wheel {BesideBanner.Tap(1920, 960, 540)} -12
        19.0 shot locked.png
        19.5 tap {BesideBanner.Tap(1920, 1509, 810)}
        21.0 shot rewarded.png
        24.0 key escape
        26.0 shot open.png

        """;

    // The play sign and the panel's buttons share the palette's teal.
    private static readonly SKColor PlaySign = new(0x2A, 0x9D, 0x8F);
    private static readonly SKColor BigBanner = new(237, 242, 255);

    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-adlocks-").FullName;

    public AdLockWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    private string Data(string name)
    {
        var data = Directory.CreateDirectory(P(name)).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            { "pingTarget": "127.0.0.1", "adSimLatencySeconds": 0.3, "adSimInterstitialCloseSeconds": 2, "adSimRewardedSeconds": 3 }
            """);
        // The machine may have no internet at all; the watchdog would then cover the game.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "Internet": "false" }""");
        return data;
    }

    private static int Near(SKBitmap bmp, SKColor c, int x0, int y0, int radius, int tolerance = 24)
    {
        int n = 0;
        for (int y = Math.Max(0, y0 - radius); y <= Math.Min(bmp.Height - 1, y0 + radius); y++)
            for (int x = Math.Max(0, x0 - radius); x <= Math.Min(bmp.Width - 1, x0 + radius); x++)
            {
                var p = bmp.GetPixel(x, y);
                if (Math.Abs(p.Red - c.Red) <= tolerance && Math.Abs(p.Green - c.Green) <= tolerance && Math.Abs(p.Blue - c.Blue) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_padlocked_present_brings_a_rewarded_card_and_its_kite_comes_out_after_the_video()
    {
        var data = Data("walk");
        File.WriteAllText(P("walk.txt"), Walk);
        var r = ProgramRunner.RunWindow("--data-dir", data, "--cache-dir", P("cache"), "--exit-after", "27", "--seed", "5",
                                        "--size", "1280x720", "--input", P("walk.txt"), "--screenshot", P("last.png"));
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);
        string log = File.ReadAllText(Path.Combine(data, "kavohome.log"));
        Assert.Contains("Ads : Request RewardedVideo null null", log);
        Assert.Contains("Rewarded Ad Showed Give Reward", log);
        Assert.Equal(1, log.Split("window: a test ad covers the game").Length - 1);
        Assert.DoesNotContain("Rewarded Video Ad Failed", log);

        // The play sign of the padlock on the present's corner, then the card over everything, then no padlock.
        using (var locked = ProgramRunner.LoadPng(P("locked.png")))
            Assert.True(Near(locked, PlaySign, PadlockX, PadlockY, 12) > 20, "no padlock with a play sign on the kite's present");
        using (var card = ProgramRunner.LoadPng(P("rewarded.png")))
            Assert.True(Near(card, PlaySign, PadlockX, PadlockY, 12) < 5, "the game shows through the rewarded card");
        using (var open = ProgramRunner.LoadPng(P("open.png")))
            Assert.True(Near(open, PlaySign, PadlockX, PadlockY, 12) < 5, "the padlock is still there after the video");
    }

    [WindowFact]
    public void The_ad_test_panel_opens_over_the_menu_with_the_big_banner_at_the_bottom_right()
    {
        var data = Data("panel");
        File.WriteAllText(P("panel.txt"), "0.5 tap 940,785\n10.0 shot panel.png\n");
        var r = ProgramRunner.RunWindow("--data-dir", data, "--cache-dir", P("cache"), "--exit-after", "11", "--seed", "5", "--ad-test",
                                        "--size", "1024x768", "--input", P("panel.txt"), "--screenshot", P("last.png"));
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(P("panel.png"));
        int banner = Near(bmp, BigBanner, 900, 650, 20, tolerance: 8), buttons = Near(bmp, PlaySign, 60, 200, 20);
        _out.WriteLine($"big banner {banner}, button teal {buttons}");
        Assert.True(banner > 1000, "no big banner at the bottom right");
        // A button of the panel shows whole at the left, clear of the big banner (its label aside).
        Assert.True(buttons > 1200, "no test panel button at the left, or one covered");
    }
}
