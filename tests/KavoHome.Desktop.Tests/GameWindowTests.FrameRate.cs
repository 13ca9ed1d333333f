using System.Globalization;
using System.Text.RegularExpressions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The busiest room, the living room, for ten seconds in a full-HD window under the software renderer, read off its
/// own "frames in LivingKitchen" line. The machine running the tests is shared and busy, so the floors are far
/// below what a quiet machine gives (60 fps, about 35 ms of CPU a frame over all the renderer's threads); the real
/// figures are written to the test output. The CPU a frame hardly moves with the load, and it is what a depth
/// buffer or textures in the slow byte order would raise to about 60 ms.
/// </summary>
public sealed partial class GameWindowTests
{
    [WindowFact]
    public void The_living_room_keeps_its_frame_rate_in_a_full_hd_window()
    {
        Consented(("TotalHearts", 120));
        var r = Run(27, P("last.png"), """
            5.5 tap 560,585
            13.5 tap 960,540
            16.0 tap 1790,1020
            """, "1920x1080");

        var m = Regex.Match(r.Stdout, @"frames in LivingKitchen: (\d+);.*\(([\d.]+) fps\), p95 ([\d.]+) ms; ([\d.]+) ms of CPU a frame");
        Assert.True(m.Success, "no frame figures for the living room");
        double At(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"living room at 1920x1080: {At(2)} fps (interval p95 {At(3)} ms), {At(4)} ms of CPU a frame over {At(1)} frames; load {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?")}");
        Assert.True(At(1) > 300, $"only {At(1)} frames drawn in ten seconds");
        Assert.True(At(2) >= 30, $"{At(2)} fps");
        Assert.True(At(4) <= 50, $"{At(4)} ms of CPU a frame");
    }
}
