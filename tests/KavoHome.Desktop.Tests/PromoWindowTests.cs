using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The promotions in the real window, from caches a past run left in the data folder (the game runs offline):
/// the more-apps page behind the menu's more-games button, and the promo window over the preloader.
/// </summary>
public sealed class PromoWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-promo-").FullName;

    public PromoWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // KAVO_KEEP_SHOTS=DIR keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("KAVO_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var shot in Directory.EnumerateFiles(_root, "*.png")) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    private static byte[] SolidPng(SKColor colour)
    {
        using var bmp = new SKBitmap(128, 128);
        bmp.Erase(colour);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static string Descriptor(params (string Title, string Id)[] apps) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["Version"] = 1,
        ["AppsList-Android"] = apps.Select((a, i) => new Dictionary<string, string> { ["AppTitle"] = a.Title, ["IconUrl"] = $"https://cdn.example/{i}.png", ["Id"] = a.Id }).ToList(),
    });

    private static readonly SKColor Red = new(0xE7, 0x3C, 0x3C), Teal = new(0x2A, 0x9D, 0x8F), Gold = new(0xF6, 0xBD, 0x60), Plum = new(0x6D, 0x59, 0x7A);

    private static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [WindowFact]
    public void The_more_apps_page_and_the_preloader_promo_window_show_the_cached_apps()
    {
        var data = P("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"moreGamesUrl":"https://example.com/more-games","useDesktopOpener":false}""");
        // Offline, the no-internet watchdog would cover the game at 10 s unless switched off remotely.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{"showAds":true,"Internet":"false"}""");
        File.WriteAllText(Path.Combine(data, "Ostrell_MoreApps.json"), Descriptor(("Red Racer", "com.maker.red"), ("Teal Town", "com.maker.teal"), ("Gold Farm", "com.maker.gold")));
        var colours = new[] { Red, Teal, Gold };
        for (int i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(data, $"MoreAppIcon_{i}.png"), SolidPng(colours[i]));
        File.WriteAllText(Path.Combine(data, "Ostrell_SelfCrossPromo.json"), Descriptor(("Gold Farm", "com.maker.gold")));
        File.WriteAllBytes(Path.Combine(data, "SelfCrossPromo_0.png"), SolidPng(Gold));

        // Accept the policy, close the data notice, tap more games (left column, third button), look, close the
        // page (its cross, top right), press play and look at the preloader.
        var script = P("script.txt");
        File.WriteAllText(script, """
            0.5 tap 1180,785
            7.0 tap 1120,785
            8.0 tap 110,650
            9.0 shot page.png
            9.5 tap 1750,160
            10.0 tap 560,585
            12.0 shot promo.png
            """);
        var r = ProgramRunner.RunWindow("--data-dir", data, "--cache-dir", P("cache"), "--exit-after", "12.5", "--seed", "5", "--offline",
                                        "--input", script, "--screenshot", P("last.png"));
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);

        // 1280x720: canvas pixels times 2/3.
        using (var page = ProgramRunner.LoadPng(P("page.png")))
        {
            Assert.True(Near(page.GetPixel(250, 115), Plum), $"no page header: {page.GetPixel(250, 115)}");
            // The menu around the card is dimmed, not blacked out by the list's clip.
            var outside = page.GetPixel(30, 700);
            Assert.True(outside.Red + outside.Green + outside.Blue > 150, $"the frame outside the list is black: {outside}");
            // Tile centres 340 canvas px apart from the list's left edge; the icons sit 50 px above the tile centre.
            for (int i = 0; i < 3; i++)
            {
                var icon = page.GetPixel((int)((130 + 170 + 340 * i) * 2 / 3f), 347);
                Assert.True(Near(icon, colours[i], 20), $"tile {i} does not show its cached icon: {icon}");
            }
        }
        using (var promo = ProgramRunner.LoadPng(P("promo.png")))
        {
            Assert.True(Near(promo.GetPixel(640, 337), Gold, 20), $"the promo window does not show the cached app: {promo.GetPixel(640, 337)}");
            var dimmed = promo.GetPixel(100, 100);
            Assert.True(dimmed.Red + dimmed.Green + dimmed.Blue > 60, $"the preloader behind the window is black: {dimmed}");
        }
    }
}
