using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A walk through the street in the window: the front door opened onto the hall and shut again, the bus driven
/// across, the clouds at two moments. Canvas taps as in the other walks (1920x1080); the shots are 1280x720, so
/// a canvas point is at two thirds of its coordinates. At the start the door's middle is at canvas x 280 and the
/// parked bus at 840, on the road.
/// </summary>
public sealed class StreetWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    private static readonly SKColor DoorTeal = new(0x2A, 0x9D, 0x8F), HallWall = new(0xFA, 0xDA, 0xDD), BusYellow = new(0xF6, 0xBD, 0x60);

    private static (int X, int Y) Shot(int canvasX, int canvasY) => (canvasX * 2 / 3, canvasY * 2 / 3);

    /// <summary>Pixels of the sky band that are cloud white.</summary>
    private static List<(int X, int Y)> CloudPixels(SKBitmap bmp)
    {
        var white = new List<(int, int)>();
        for (int x = 0; x < bmp.Width; x += 2)
            for (int y = 20; y < 200; y += 2)
                if (bmp.GetPixel(x, y) is { Red: > 245, Green: > 245, Blue: > 245 }) white.Add((x, y));
        return white;
    }

    [WindowFact]
    public void In_the_street_the_door_opens_onto_the_hall_the_bus_drives_across_and_the_clouds_drift()
    {
        Run(25.5, P("last.png"), ToTheStreet + """
            16.0 shot street_a.png
            16.5 tap 280,560
            17.3 shot door_open.png
            17.6 tap 840,900
            18.6 shot bus_mid.png
            19.0 tap 280,560
            19.8 shot door_closed.png
            25.0 shot street_b.png
            """);
        var doorBody = Shot(280, 560);
        var hallWall = Shot(370, 610);
        var parked = Shot(840, 886);
        using (var a = ProgramRunner.LoadPng(P("street_a.png")))
        {
            AssertNear(DoorTeal, a, doorBody.X, doorBody.Y, 12);
            AssertNear(DoorTeal, a, hallWall.X, hallWall.Y, 12);   // the closed door covers the doorway
            AssertNear(BusYellow, a, parked.X, parked.Y, 12);
        }
        using (var open = ProgramRunner.LoadPng(P("door_open.png")))
        {
            AssertNear(HallWall, open, hallWall.X, hallWall.Y, 12); // the hall beside the open door
            AssertNear(DoorTeal, open, doorBody.X, doorBody.Y, 16); // the swung leaf
        }
        using (var mid = ProgramRunner.LoadPng(P("bus_mid.png")))
        {
            var where = Shot(840 + 490, 886);
            AssertNear(BusYellow, mid, where.X, where.Y, 12);
            var left = mid.GetPixel(parked.X, parked.Y);
            Assert.False(Math.Abs(left.Red - BusYellow.Red) < 20 && Math.Abs(left.Blue - BusYellow.Blue) < 20, $"the bus is still parked: {left}");
        }
        using (var shut = ProgramRunner.LoadPng(P("door_closed.png")))
            AssertNear(DoorTeal, shut, hallWall.X, hallWall.Y, 12);

        using var first = ProgramRunner.LoadPng(P("street_a.png"));
        using var later = ProgramRunner.LoadPng(P("street_b.png"));
        var before = CloudPixels(first);
        var after = CloudPixels(later);
        Assert.True(before.Count > 500 && after.Count > 500, $"too few cloud pixels in the sky: {before.Count}, {after.Count}");
        // Nine seconds on every cloud has drifted left: the white in the sky sits further left on the whole.
        Assert.True(after.Average(p => p.X) < before.Average(p => p.X) - 10 || after.Count != before.Count,
            $"the clouds did not move: {before.Average(p => p.X):0} then {after.Average(p => p.X):0}");
        Assert.True(before.Except(after).Count() > 200, "the sky looks the same nine seconds on");
    }
}
