using System.Text.RegularExpressions;
using KavoHome.Desktop.Host;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>The window's size, place and fullscreen choice kept between runs, and a quiet clean start.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-place-").FullName;

    public WindowPlacementTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    [Theory]
    [InlineData("1280,720,100,80,0", 1280, 720, 100, 80, false)]
    [InlineData("800,600,-5,40,1", 800, 600, -5, 40, true)]
    public void A_stored_placement_reads_back(string text, int w, int h, int x, int y, bool full)
    {
        var p = WindowPlacement.Parse(text);
        Assert.Equal(new WindowPlacement(w, h, x, y, full), p);
        Assert.Equal(text, p!.Value.Format());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1280,720")]
    [InlineData("1280,720,0,0,2")]
    [InlineData("0,720,0,0,0")]
    [InlineData("wide,720,0,0,0")]
    public void A_missing_or_damaged_placement_is_none(string? text) => Assert.Null(WindowPlacement.Parse(text));

    [Theory]
    // Too small: grown to the minimum. Too big for a smaller display: shrunk to it. Off the display: moved onto it.
    [InlineData(200, 100, 50, 50, 1920, 1080, 640, 360, 50, 50)]
    [InlineData(2560, 1440, 0, 0, 1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(1280, 720, 3000, -200, 1920, 1080, 1280, 720, 640, 0)]
    [InlineData(1280, 720, 100, 100, 1920, 1080, 1280, 720, 100, 100)]
    public void A_placement_is_fitted_to_the_display(int w, int h, int x, int y, int dw, int dh, int ew, int eh, int ex, int ey)
    {
        var fitted = new WindowPlacement(w, h, x, y, true).FitTo(dw, dh);
        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, true), fitted);
    }

    [WindowFact]
    public void Fullscreen_is_remembered_and_a_clean_start_says_only_what_it_must()
    {
        var f11 = P("f11.txt");
        File.WriteAllText(f11, "0.5 key f11\n");
        var shot = P("second.png");
        string Run(params string[] extra) => ProgramRunner.ShellCommand(new[] { "--data-dir", P("data"), "--cache-dir", P("cache"), "--offline", "--seed", "4", "--exit-after", "1.5" }.Concat(extra).ToArray());
        var r = ProgramRunner.RunWindowScript($"{Run("--input", f11)}; echo '--- second run'; {Run("--screenshot", shot)}");
        _out.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        var runs = r.All.Split("--- second run");
        Assert.Contains("window: fullscreen 1920x1080", runs[0]);
        Assert.Contains("window: as last time, 1280x720 at ", r.Stdout.Split("--- second run")[1]);
        using var bmp = ProgramRunner.LoadPng(shot);
        Assert.Equal((1920, 1080), (bmp.Width, bmp.Height));

        // A first start on a clean folder: no remote settings file is no warning, and no sound card is one line
        // (the sound library's own errors kept off the console).
        // (the sound library's own errors kept off the console): one line a run.
        Assert.DoesNotContain("ALSA lib", r.All);
        Assert.DoesNotContain("Remote configuration", r.Stderr);
        Assert.Contains("Remote configuration: fetch failed", r.Stdout);
        Assert.Equal(2, Regex.Matches(r.All, "audio: (no audio device|\\d+ sounds ready|sounds coming)").Count);
    }
}
