using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The busiest room, the living room, for ten seconds in a full-HD window under the software renderer, read off its
/// own "frames in LivingKitchen" line and the closing summary. What is checked is the work a frame asks for, which
/// no load changes: the room is drawn in about 60 batches (one per texture or state change; pictures that fell out
/// of the atlas make hundreds) and the renderer allocates next to nothing a frame. Its figure is all it allocated
/// over the room's steady frames divided by their number: 81 bytes at first, 2.5 to 4 KB since the renderer began
/// making about 1.5 MB once in the room (2,424 B over 620 frames at load 51); an object made every frame for each of
/// the room's few hundred sprites would be more than 8 KB a frame. The frame rate and the CPU a frame are only
/// written to the output: bench/window/fps.sh measures them.
/// </summary>
public sealed class FrameRateWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void The_living_room_in_a_full_hd_window_draws_in_few_batches_and_the_renderer_allocates_next_to_nothing()
    {
        Consented(("TotalHearts", 120));
        var r = Run(27, P("last.png"), """
            5.5 tap 560,585
            13.5 tap 960,540
            16.0 tap 1790,1020
            """, "1920x1080");

        var m = Regex.Match(r.Stdout, @"frames in LivingKitchen: (\d+);.*\(([\d.]+) fps\), p95 ([\d.]+) ms; ([\d.]+) ms of CPU a frame; (\d+) bytes allocated a frame \((\d+) by the renderer\)");
        Assert.True(m.Success, "no frame figures for the living room");
        double At(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        var summary = Regex.Match(r.Stdout, @"(\d+) batches a frame");
        Assert.True(summary.Success, "no summary line");
        int batches = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"living room at 1920x1080: {At(2)} fps (interval p95 {At(3)} ms), {At(4)} ms of CPU a frame over {At(1)} frames, " +
                       $"{At(5)} bytes allocated a frame ({At(6)} by the renderer), {batches} batches a frame; load {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?")}");
        // The 1.5 MB made once is spread over the frames drawn, which a busy machine draws fewer of: what the
        // renderer made in all is held against that once plus 4 KB a frame drawn (an object a sprite a frame is more).
        double rendererBytes = At(6) * At(1);
        Assert.InRange(rendererBytes, 0, 2.0 * 1024 * 1024 + 4 * 1024 * At(1));
        Assert.InRange(batches, 1, 120);
    }
}
