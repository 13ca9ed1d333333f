using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// In the living room grandpa is carried onto the armchair and sits; in the parents' room the girl is
/// carried onto the bed and sleeps with her face on the sheet.
/// </summary>
public sealed class SeatWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void A_character_carried_onto_a_chair_sits_and_one_carried_onto_a_bed_sleeps()
    {
        Run(23.8, P("last.png"), ToTheStreet + """
            16.0 tap 1790,1020
            17.5 drag 902,750 1252,700 1.0
            19.5 shot chair.png
            20.0 tap 1790,1020
            21.5 drag 240,720 750,700 1.0
            23.5 shot bed.png
            """);
        var shirt = new SKColor(138, 177, 125);
        using (var chair = ProgramRunner.LoadPng(P("chair.png")))
        {
            // The living room starts scrolled to 0.4; the dining chairs are then under the forward arrow, so grandpa
            // goes to the armchair beside him.
            AssertNear(shirt, chair, 825, 470, 10);                  // grandpa's shirt on the armchair, sitting on its cushion
            Assert.True(chair.GetPixel(601, 480).Red > 240, "grandpa is still where he stood");
        }
        using var bed = ProgramRunner.LoadPng(P("bed.png"));
        var face = bed.GetPixel(328, 456);
        Assert.True(face.Red < 140 && face.Green < 90 && face.Blue < 60, $"no sleeping face on the sheet: {face}");
        var where = bed.GetPixel(160, 520);
        Assert.False(where.Red > 230 && where.Green < 130 && where.Blue < 110, $"the girl's dress is still beside the bed: {where}");
    }
}
