using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// In the street: open the trophies (top right), close them, then carry dad (left of the ball) onto the cart:
/// the ride scores "Cart" +30 and a toast comes up high in the middle with the trophy's title.
/// </summary>
public sealed class TrophyWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void The_trophy_panel_opens_in_a_room_and_a_scored_ride_shows_a_toast()
    {
        var r = Run(20.3, P("last.png"), ToTheStreet + """
            16.5 tap 1809,111
            17.5 shot panel.png
            18.0 tap 1659,111
            18.8 drag 1580,760 1239,695 1.0
            19.8 wait Achievements: notice in view: Cart Ride
            20.1 shot toast.png
            """);
        Assert.Contains("dictionaryToQue: 1", r.Stdout);
        using (var panel = ProgramRunner.LoadPng(P("panel.png")))
        {
            AssertNear(Plum, panel, 200, 110, 12); // the panel's header band
            Assert.True(DarkTextPixels(panel, 330, 600, 190, 230) > 200, "no achievement name on the first row");
        }
        using var toast = ProgramRunner.LoadPng(P("toast.png"));
        // High in the middle, under the row of the star bar and the hearts counter.
        var pill = toast.GetPixel(560, 196);
        Assert.True(pill.Red > 235 && pill.Green > 220 && pill.Blue > 200, $"no toast high in the middle: {pill}");
        Assert.True(DarkTextPixels(toast, 620, 760, 138, 173) > 60, "no achievement title on the toast");
    }
}
