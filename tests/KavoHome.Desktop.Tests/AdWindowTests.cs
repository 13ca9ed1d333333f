using System.Globalization;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The real game in the window with the simulated networks: the banner in the street, an interstitial after the
/// second room move and a rewarded video asked for with F8, each a labelled test card the game stands still behind.
/// The probe pings loopback, so MAX serves first; taps are canvas pixels (1920x1080, origin top left), in the rooms
/// of the room drawn beside the banner. The interstitial is closed by its cross, the rewarded video by the back key.
/// </summary>
public sealed class AdWindowTests : IDisposable
{
    private static readonly string Forward = BesideBanner.Tap(1920, 1790, 1020);

    private static readonly string Script = $"""
        0.5 tap 1180,785
        6.0 tap 1120,785
        7.0 tap 560,585
        15.0 tap 960,540
        17.0 shot banner.png
        17.5 tap {Forward}
        19.5 tap {Forward}
        21.0 shot inter-count.png
        23.0 shot inter-close.png
        23.5 tap 1630,206
        25.0 shot after-inter.png
        26.0 key f8
        27.5 shot rewarded.png
        30.0 shot rewarded-done.png
        30.5 key escape
        32.0 shot back.png

        """;

    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-ads-").FullName;

    public AdWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    private static void AssertNear(SKColor expected, SKBitmap bmp, int x, int y, int tolerance = 12)
    {
        var c = bmp.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - expected.Red) <= tolerance && Math.Abs(c.Green - expected.Green) <= tolerance && Math.Abs(c.Blue - expected.Blue) <= tolerance,
            $"pixel {x},{y} is {c}, expected about {expected}");
    }

    [WindowFact]
    public void A_banner_an_interstitial_and_a_rewarded_video_show_as_test_ads_and_the_game_waits_behind_the_cards()
    {
        var data = Directory.CreateDirectory(P("data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            { "pingTarget": "127.0.0.1", "adsForFamily": false, "adSimLatencySeconds": 0.3,
              "adSimInterstitialCloseSeconds": 2, "adSimRewardedSeconds": 3 }
            """);
        // The machine may have no internet at all; the watchdog would then cover the game.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "Internet": "false" }""");
        File.WriteAllText(P("script.txt"), Script);

        var r = ProgramRunner.RunWindow("--data-dir", data, "--cache-dir", P("cache"), "--exit-after", "33", "--seed", "5", "--debug",
                                        "--input", P("script.txt"), "--screenshot", P("last.png"));
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        string log = File.ReadAllText(Path.Combine(data, "kavohome.log"));
        Assert.DoesNotContain("[Error]", r.Stdout);
        Assert.Contains("Ads : Loaded Banner null null", log);
        Assert.Contains("Ads : Show Interstitial Applovin AL", log);
        Assert.Contains("Rewarded ad received reward", log);
        Assert.Contains("Rewarded ad dismissed", log); // closed by the back key
        Assert.Equal(2, log.Split("window: a test ad covers the game").Length - 1);
        Assert.Contains("Is From Ad ? :  ", log);

        // The banner strip at the top centre, its orange edge below it.
        using (var bmp = ProgramRunner.LoadPng(P("banner.png")))
        {
            AssertNear(new SKColor(237, 242, 255), bmp, 640, 12);
            AssertNear(new SKColor(0xF4, 0xA2, 0x61), bmp, 640, 87);
        }
        // The interstitial: no close button during its countdown, then the red one in the card's corner.
        using (var bmp = ProgramRunner.LoadPng(P("inter-count.png")))
        {
            AssertNear(new SKColor(0xFF, 0xF6, 0xE8), bmp, 640, 600);
            AssertNear(new SKColor(0xF4, 0xA2, 0x61), bmp, 1086, 137);
        }
        using (var bmp = ProgramRunner.LoadPng(P("inter-close.png")))
            AssertNear(new SKColor(0xE7, 0x6F, 0x51), bmp, 1070, 120);
        // The rewarded video's bar: part full while it plays, full at the end.
        using (var bmp = ProgramRunner.LoadPng(P("rewarded.png")))
        {
            AssertNear(new SKColor(0x8A, 0xB1, 0x7D), bmp, 300, 418);
            AssertNear(new SKColor(0xE8, 0xDC, 0xC8), bmp, 980, 418);
        }
        using (var bmp = ProgramRunner.LoadPng(P("rewarded-done.png")))
            AssertNear(new SKColor(0x8A, 0xB1, 0x7D), bmp, 980, 418);
        // Back in the parents' room: no card over the game.
        using (var bmp = ProgramRunner.LoadPng(P("back.png")))
            Assert.NotEqual(new SKColor(0xFF, 0xF6, 0xE8), bmp.GetPixel(640, 600));
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshots in {_root}"));
    }
}
