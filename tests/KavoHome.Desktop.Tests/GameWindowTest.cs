using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The real game in a window from a data folder of its own, for the window tests: one class per room or concern, so
/// that the classes run side by side (each run starts its own Xvfb). Taps use canvas pixels (1920x1080 at 16:9,
/// origin top left, y down); the privacy card is centred with its accept button 220 px right of and 245 px below
/// the centre.
/// </summary>
public abstract class GameWindowTest : IDisposable
{
    protected const string AcceptTap = "0.5 tap 1180,785\n";
    protected static readonly SKColor Teal = new(0x2A, 0x9D, 0x8F), Plum = new(0x6D, 0x59, 0x7A), White = new(0xFF, 0xFF, 0xFF);

    protected readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-game-").FullName;

    protected GameWindowTest(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    protected string P(string name) => Path.Combine(_root, name);

    protected ProgramRunner.Result Run(double seconds, string shot, string? script = null, string? size = null, bool debug = false, params string[] extra)
    {
        // The runs are offline; without this remote switch the no-internet watchdog would cover the game after 10 s.
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(Path.Combine(P("data"), "remote-config.json"), "{ \"Internet\": \"false\" }");
        var args = new List<string> { "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--offline", "--screenshot", shot };
        if (size != null) args.AddRange(["--size", size]);
        if (debug) args.Add("--debug");
        args.AddRange(extra);
        if (script != null)
        {
            var path = P("script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
            File.WriteAllText(path, script);
            args.Add("--input");
            args.Add(path);
        }
        var r = ProgramRunner.RunWindow(args.ToArray());
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);
        Assert.Contains("Kavo Home closed", r.Stdout);
        return r;
    }

    /// <summary>A data folder whose grown-up has already agreed to the privacy notice, with these values stored too.</summary>
    protected void Consented(params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(P("data"));
        using var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log());
        store.SetInt("PrivacyPolicy", 1);
        store.SetInt("privacy", 1);
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    protected static void AssertNear(SKColor expected, SKBitmap bmp, int x, int y, int tolerance = 6)
    {
        var c = bmp.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - expected.Red) <= tolerance && Math.Abs(c.Green - expected.Green) <= tolerance && Math.Abs(c.Blue - expected.Blue) <= tolerance,
            $"pixel {x},{y} is {c}, expected about {expected}");
    }

    protected static int DarkTextPixels(SKBitmap bmp, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (bmp.GetPixel(x, y) is { Red: < 110, Green: < 130, Blue: < 140 }) n++;
        return n;
    }

    protected static double SceneTime(ProgramRunner.Result r, string scene)
    {
        var m = Regex.Match(r.Stdout, $@"scene: {Regex.Escape(scene)} \(([\d.]+) s\)");
        Assert.True(m.Success, $"scene '{scene}' never showed");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Canvas taps of a first play: accept the policy, close the data notice (its tick 160 px right of and 245 px below the centre),
    /// press play (slid in to 400 px left of and 45 px below the centre), tap the ready preloader, walk into the
    /// living room (forward arrow, lower right) and back (back arrow, lower left).
    /// </summary>
    protected const string ToTheStreet = AcceptTap + """
        6.0 tap 1120,785
        6.5 shot menu.png
        7.0 tap 560,585
        9.0 shot preloader.png
        15.0 tap 960,540

        """;

    protected static int PixelsNear(SKBitmap bmp, SKColor c, int tolerance = 8)
    {
        int n = 0;
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var p = bmp.GetPixel(x, y);
                if (Math.Abs(p.Red - c.Red) <= tolerance && Math.Abs(p.Green - c.Green) <= tolerance && Math.Abs(p.Blue - c.Blue) <= tolerance) n++;
            }
        return n;
    }
}
