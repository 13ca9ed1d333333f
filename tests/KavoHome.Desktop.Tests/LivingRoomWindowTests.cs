using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A walk through the living room and kitchen in the window, with hearts enough for both corners (the offer that
/// greets such a child is closed first, and each corner paid later from its sign): every fixture tapped open (fire,
/// lamps, clock, cradle, picture, oven, drawer, curtain, cupboards, fridge, cabinets, small oven, train), both
/// corners unlocked, the pizza baked in the shut oven, juice from the fridge drunk at the girl's
/// mouth and the cake bitten.
/// The room starts scrolled to 0.4 (canvas x = art x + 1152), then is wheeled to its left end (art x + 1920) and
/// its right end (art x). Shots are 1280x720: a canvas point is at two thirds of its coordinates.
/// </summary>
public sealed class LivingRoomWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    private const string LivingWalk = """
        5.5 tap 560,585
        13.5 tap 960,540
        16.0 tap 1790,1020
        18.5 shot living_closed.png
        18.8 tap 1230,390
        19.0 tap 462,600
        19.3 tap 162,435
        19.6 tap 332,300
        19.9 tap 1092,840
        20.2 tap 1212,286
        20.5 tap 1432,560
        20.8 tap 1622,490
        21.1 tap 1722,720
        22.0 shot living_open.png
        22.3 wheel 960,540 4
        22.6 wheel 960,540 4
        23.0 shot corner_closed.png
        23.3 tap 610,310
        24.0 tap 323,1020
        24.4 tap 960,590
        24.8 shot corner_open.png
        25.1 tap 320,300
        25.4 tap 140,390
        26.0 shot cupboard.png
        26.3 wheel 960,540 -5
        26.5 wheel 960,540 -5
        26.7 wheel 960,540 -5
        27.0 shot kitchen_closed.png
        27.3 tap 1450,680
        27.6 tap 900,295
        27.9 tap 855,830
        28.2 tap 1250,598
        28.5 tap 950,77
        28.8 tap 1597,1020
        29.1 tap 960,590
        29.4 tap 1640,250
        30.0 shot kitchen_open.png
        30.3 drag 800,660 470,420 0.8
        31.3 shot pizza_in.png
        31.6 tap 470,555
        32.4 shot baking.png
        32.7 tap 470,555
        33.3 shot baked.png
        33.5 drag 1490,740 1612,660 4.0
        35.0 shot eating.png
        38.2 shot eaten.png
        41.0 tap 1000,597
        41.4 tap 960,600
        41.8 tap 1040,620
        42.3 shot cake.png
        """;

    [WindowFact]
    public void In_the_living_room_every_fixture_opens_both_corners_open_for_hearts_and_food_is_eaten()
    {
        Directory.CreateDirectory(P("data"));
        using (var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("privacy", 1);
            store.SetInt("TotalHearts", 120);
        }
        var r = Run(43, P("last.png"), LivingWalk);
        Assert.Contains("scene: LivingKitchen", r.Stdout);

        static SKColor At(SKBitmap b, int canvasX, int canvasY) => b.GetPixel(canvasX * 2 / 3, canvasY * 2 / 3);
        using (var closed = ProgramRunner.LoadPng(P("living_closed.png")))
        using (var open = ProgramRunner.LoadPng(P("living_open.png")))
        {
            // The oven's window: light glass when shut, its dark inside when open.
            Assert.True(At(closed, 1622, 460).Red > 180, $"the oven is not shut at the start: {At(closed, 1622, 460)}");
            Assert.True(At(open, 1622, 460).Red < 90, $"the oven did not open: {At(open, 1622, 460)}");
        }
        using (var before = ProgramRunner.LoadPng(P("corner_closed.png")))
        using (var after = ProgramRunner.LoadPng(P("corner_open.png")))
        {
            // Under the corner's cover, then the bookshelf itself once 40 hearts are paid.
            var cover = At(before, 80, 700);
            Assert.True(cover.Blue > cover.Green, $"the play corner is not covered: {cover}");
            var shelf = At(after, 80, 700);
            Assert.True(shelf.Red > shelf.Blue + 40, $"the play corner did not open: {shelf}");
        }
        // The pizza on the oven's rack when put in, and still there when the door opens again after baking.
        foreach (var name in new[] { "pizza_in.png", "baked.png" })
        {
            using var shot = ProgramRunner.LoadPng(P(name));
            var pizza = At(shot, 470, 468);
            Assert.True(pizza.Red > 200 && pizza.Green < 150, $"no pizza on the oven's rack in {name}: {pizza}");
        }
        // The juice glass carried up to the girl's mouth by the fridge, then drunk up (its orange, not the gold of
        // the reward stars that may fly past).
        static int Juice(SKBitmap b)
        {
            int n = 0;
            for (int y = 400; y < 550; y++)
                for (int x = 990; x < 1110; x++)
                {
                    var c = b.GetPixel(x, y);
                    if (c.Red > 220 && c.Green is > 140 and < 176 && c.Blue is > 68 and < 125) n++;
                }
            return n;
        }
        using (var eating = ProgramRunner.LoadPng(P("eating.png")))
        using (var eaten = ProgramRunner.LoadPng(P("eaten.png")))
        {
            Assert.True(Juice(eating) > 800, $"no juice at the mouth: {Juice(eating)} juice pixels");
            Assert.True(Juice(eaten) < 400, $"the juice was not drunk: {Juice(eaten)} juice pixels left");
        }
        using (var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log()))
        {
            Assert.Equal(1, store.GetInt("LivingPart", 0));
            Assert.Equal(1, store.GetInt("lawnPart", 0));
            Assert.Equal(5, store.GetInt("TotalHearts", 0));
        }
    }
}
