using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// Frames drawn in part against the same frames drawn whole (<c>--check-redraw</c>), over a walk with things that
/// drift, turn, blink and scroll: the street's sun, the living room dragged sideways, the frame-time corner switched on
/// and off again, the window going fullscreen (a new back buffer, made afresh by the driver a little later), and the
/// rooms after it. Any pixel a moved thing leaves behind, any place a turned picture is cut differently, or a frame
/// drawn in part on a buffer that lost the last one, shows as a frame that differed.
/// </summary>
public sealed class RedrawWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void Frames_drawn_in_part_match_the_same_frames_drawn_whole_pixel_for_pixel()
    {
        Consented(("TotalHearts", 120));
        var r = Run(27, P("last.png"), """
            5.5 tap 560,585
            13.5 tap 960,540
            15.0 key f3
            16.0 tap 1790,1020
            18.0 drag 1500,600 700,600 0.6
            19.0 key f3
            20.0 tap 1790,1020
            21.0 key f11
            22.5 tap 1790,1020
            25.0 tap 1790,1020
            """, "1280x720", debug: true, "--check-redraw");

        Assert.Contains("back buffer kept", r.Stdout);
        Assert.Contains("window: fullscreen 1920x1080", r.Stdout);
        var check = Regex.Match(r.Stdout, @"redraw check: (\d+) frames drawn in part compared with the same frames drawn whole, (\d+) differed");
        Assert.True(check.Success, "no redraw check line");
        int compared = int.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture);
        // How many frames a 27 s walk gets depends on the machine's load (8 a second at a load of 100), and a busy
        // machine draws more of them whole (more moved between two draws): a few dozen still cover every step of it,
        // and on a machine slower still, a quarter of the frames it drew.
        var summary = Regex.Match(r.Stdout, @"(?m)^frames (\d+); frame work");
        Assert.True(summary.Success, "no summary line");
        int drawn = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(compared >= Math.Min(25, drawn / 4), $"only {compared} of {drawn} frames were drawn in part");
        Assert.DoesNotContain("pixels drawn in part differ", r.Stdout);
        Assert.Equal("0", check.Groups[2].Value);
        foreach (var room in new[] { "OutDoor", "LivingKitchen", "MomDadRoom", "BathRoom", "Baby Room" }) SceneTime(r, room);
    }
}
