using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>A first play from the privacy gate through the menu and the preloader into the street and a room.</summary>
public sealed class FirstPlayWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    private const string FirstPlay = ToTheStreet + """
        17.0 shot outdoor.png
        17.5 tap 1790,1020
        19.5 shot living.png
        20.0 tap 130,1020
        22.0 shot back.png

        """;

    [WindowFact]
    public void A_first_play_goes_from_the_privacy_gate_through_menu_and_preloader_into_the_street_and_the_living_room_and_back()
    {
        var r = Run(22.8, P("last.png"), FirstPlay);
        var scenes = Regex.Matches(r.Stdout, @"scene: (.+?) \(([\d.]+) s\)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(new[] { "splash", "menu", "OutDoor", "LivingKitchen", "OutDoor" }, scenes);

        using (var menu = ProgramRunner.LoadPng(P("menu.png")))
            Assert.False(Math.Abs(menu.GetPixel(300, 100).Red - Plum.Red) < 10 && Math.Abs(menu.GetPixel(300, 100).Blue - Plum.Blue) < 10, "the data notice is still up");
        using (var pre = ProgramRunner.LoadPng(P("preloader.png")))
            Assert.True(DarkTextPixels(pre, 560, 720, 420, 480) > 50, "no percentage on the preloader");
        // The street has its grey road along the bottom, the living room its warm wooden floor.
        var road = new SKColor(122, 133, 144);
        using (var outdoor = ProgramRunner.LoadPng(P("outdoor.png"))) AssertNear(road, outdoor, 1000, 700, 12); // clear of the parked bus
        using (var living = ProgramRunner.LoadPng(P("living.png")))
        {
            var floor = living.GetPixel(640, 700);
            Assert.True(floor.Red > 200 && floor.Red - floor.Blue > 60, $"no wooden floor in the living room: {floor}");
        }
        using (var back = ProgramRunner.LoadPng(P("back.png"))) AssertNear(road, back, 1000, 700, 12);
    }
}
