/*
 * Runs the game in its window under a timed script that presses F2 twice on the street, and counts
 * pixels near the two outline colours in screenshots taken before, between and after the presses.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>The F2 key's outlines of every collider over the street.</summary>
public sealed class ColliderOverlayWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void F2_outlines_every_collider_in_the_street_and_F2_again_takes_the_outlines_away()
    {
        Run(19.8, P("last.png"), ToTheStreet + """
            16.0 shot plain.png
            16.5 key f2
            17.5 shot boxes.png
            18.0 key f2
            19.0 shot again.png
            """, debug: true);
        // Drops the alpha, as the screenshot pixels are matched by their red, green and blue.
        SKColor Of(Microsoft.Xna.Framework.Color c) => new(c.R, c.G, c.B);
        var solid = Of(KavoHome.Desktop.Render.ColliderOverlay.SolidColour);
        var oneWay = Of(KavoHome.Desktop.Render.ColliderOverlay.OneWayColour);
        using var plain = ProgramRunner.LoadPng(P("plain.png"));
        using var boxes = ProgramRunner.LoadPng(P("boxes.png"));
        using var again = ProgramRunner.LoadPng(P("again.png"));
        // The street may hold such colours itself, so the plain shot sets the baseline: with 150
        // solid pixels there, the F2 shot needs at least 351.
        int plainSolid = PixelsNear(plain, solid), plainOneWay = PixelsNear(plain, oneWay);
        _out.WriteLine($"solid {plainSolid} -> {PixelsNear(boxes, solid)} -> {PixelsNear(again, solid)}, one-way {plainOneWay} -> {PixelsNear(boxes, oneWay)}");
        // The floor, the things and the dog house's step are outlined (and named) while F2 is on.
        Assert.True(PixelsNear(boxes, solid) > plainSolid + 200, "no solid boxes drawn");
        Assert.True(PixelsNear(boxes, oneWay) > plainOneWay + 20, "no one-way top drawn");
        // This shot comes 3 seconds after the plain one, so a small surplus passes: up to 170 for
        // a baseline of 150.
        Assert.InRange(PixelsNear(again, solid), 0, plainSolid + 20);
    }
}
