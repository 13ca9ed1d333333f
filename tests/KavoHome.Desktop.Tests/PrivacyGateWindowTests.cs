using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The privacy gate from a fresh data folder: the panel over the dimmed splash, the tap that accepts it, the
/// splash's four seconds, the menu, and the consent remembered at the next start.
/// </summary>
public sealed class PrivacyGateWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void A_fresh_data_folder_shows_the_privacy_panel_over_the_dimmed_splash()
    {
        var r = Run(1.2, P("privacy.png"));
        Assert.Equal(0, SceneTime(r, "splash"), 1);
        using var bmp = ProgramRunner.LoadPng(P("privacy.png"));
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        AssertNear(Teal, bmp, 300, 100);   // the card's header band
        AssertNear(White, bmp, 640, 450);  // its white body
        // The heading and the wrapped body text are drawn in the card's dark blue.
        Assert.True(DarkTextPixels(bmp, 440, 840, 175, 235) > 400, "no heading");
        Assert.True(DarkTextPixels(bmp, 250, 1030, 290, 350) > 1500, "no body text");
        // Behind the card the sky is dimmed: no pixel outside it is as light as the undimmed sky.
        var corner = bmp.GetPixel(20, 300);
        Assert.True(corner.Red < 130 && corner.Blue < 190, $"the splash is not dimmed: {corner}");
        Assert.DoesNotContain("scene: menu", r.Stdout);
    }

    [WindowFact]
    public void Accepting_the_policy_opens_the_menu_four_seconds_later_and_the_next_start_remembers_it()
    {
        var r = Run(6.0, P("menu.png"), AcceptTap);
        double menuAt = SceneTime(r, "menu");
        Assert.InRange(menuAt, 4.4, 5.4); // tap released at 0.6 s, then the splash's 4 s bar
        using (var bmp = ProgramRunner.LoadPng(P("menu.png")))
        {
            // The first visit to the menu shows the data notice card (plum band, white body, text).
            AssertNear(Plum, bmp, 300, 100);
            AssertNear(White, bmp, 640, 450);
            Assert.True(DarkTextPixels(bmp, 250, 1030, 300, 390) > 1500, "no notice text");
        }

        // Consent was written to the preference store and the store closed: the splash goes straight to its bar.
        var again = Run(1.0, P("again.png"));
        using var next = ProgramRunner.LoadPng(P("again.png"));
        var band = next.GetPixel(300, 100);
        Assert.False(Math.Abs(band.Red - Teal.Red) < 20 && Math.Abs(band.Green - Teal.Green) < 20, $"the privacy card showed again ({band})");
        Assert.True(next.GetPixel(640, 450).Red < 245, "the privacy card's white body showed again");
        Assert.Contains("scene: splash", again.Stdout);
    }
}
