using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A walk to the baby room (its corner already paid, so the room scrolls) with hearts to spare: two stars in the
/// street and four in the baby room fly to the bar, the sixth opens the gift box and its tap hands out the kite;
/// the radio plays and the tape recorder showers notes; then the play wall: the rolling pin rolls the dough flat,
/// the cutter carried onto it stamps cookie men where it is let go and at each tap, the flower goes into its puzzle, a bead slides along its rod.
/// The baby room starts in its middle (canvas x = art x + 960), is wheeled to its right end (art x) and its left end
/// (art x + 1920). Shots are 1280x720: a canvas point is at two thirds of its coordinates.
/// </summary>
public sealed class BabyRoomWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    private const string BabyWalk = """
        5.5 tap 560,585
        13.5 tap 960,540
        14.5 tap 560,615
        15.2 tap 1358,210
        16.5 tap 1790,1020
        19.5 tap 1790,1020
        22.5 tap 1790,1020
        25.5 tap 1790,1020
        27.2 shot baby_two_stars.png
        27.5 tap 1560,361
        28.0 wheel 960,540 -5
        28.2 wheel 960,540 -5
        28.4 wheel 960,540 -5
        29.0 tap 1670,882
        29.8 shot note_shower.png
        30.2 wheel 960,540 5
        30.4 wheel 960,540 5
        30.6 wheel 960,540 5
        30.8 wheel 960,540 5
        31.0 wheel 960,540 5
        31.5 tap 920,240
        32.5 tap 800,630
        32.72 shot star_flying.png
        33.5 shot star_in_bar.png
        34.0 tap 360,630
        35.3 tap 570,660
        37.0 shot box_open.png
        37.5 tap 960,600
        38.6 shot gift_given.png
        39.0 drag 680,423 230,406 1.0
        40.2 drag 230,406 330,410 1.5
        41.8 drag 330,410 130,400 1.5
        43.4 drag 130,400 300,410 1.5
        45.0 drag 300,410 160,406 1.5
        46.6 drag 160,406 300,406 1.5
        48.2 drag 300,406 160,406 1.5
        49.8 drag 160,406 300,406 1.5
        51.6 shot rolled.png
        52.0 drag 440,396 320,420 1.0
        53.3 tap 270,420
        53.8 tap 220,420
        54.3 tap 170,420
        55.0 drag 420,261 243,270 1.0
        56.2 drag 573,234 700,170 1.0
        57.4 shot play_done.png
        """;

    [WindowFact]
    public void In_the_baby_room_stars_fill_the_bar_the_gift_box_gives_its_toy_notes_shower_and_the_play_wall_plays()
    {
        Directory.CreateDirectory(P("data"));
        using (var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("privacy", 1);
            store.SetInt("TotalHearts", 120);
            store.SetInt("BabyPart", 1);
        }
        var r = Run(58, P("last.png"), BabyWalk);
        Assert.Contains("scene: Baby Room", r.Stdout);

        // Pixels of a colour in a rectangle of the 1280x720 shot.
        static int Count(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> like)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (like(b.GetPixel(x, y))) n++;
            return n;
        }
        static bool Gold(SKColor c) => c.Red > 230 && c.Green is > 160 and < 215 && c.Blue < 120;
        int Bar(string shot) { using var b = ProgramRunner.LoadPng(P(shot)); return Count(b, 840, 15, 1180, 65, Gold); }

        // Two, four, then six stars in the bar (the sixth opens the box).
        int two = Bar("baby_two_stars.png"), four = Bar("star_in_bar.png"), six = Bar("box_open.png");
        Assert.True(two > 150 && four > two * 3 / 2 && six > four * 5 / 4, $"gold in the bar: {two}, {four}, {six}");

        using (var open = ProgramRunner.LoadPng(P("box_open.png")))
        using (var given = ProgramRunner.LoadPng(P("gift_given.png")))
        {
            // The open box in the middle of the screen.
            static bool BoxRed(SKColor c) => c.Red > 200 && c.Green is > 90 and < 130 && c.Blue < 110;
            Assert.True(Count(open, 560, 330, 720, 470, BoxRed) > 2000, "the gift box did not open");
            // Where the kite waited wrapped (green paper), the kite itself once given.
            static bool Wrap(SKColor c) => c.Green > c.Red + 25 && c.Green > c.Blue + 25;
            int before = Count(open, 50, 590, 140, 635, Wrap), after = Count(given, 50, 590, 140, 635, Wrap);
            Assert.True(before > 1000 && after < before / 2, $"the kite was not given: wrapping {before} -> {after} px");
        }

        using (var shower = ProgramRunner.LoadPng(P("note_shower.png")))
        {
            // A note over the tape recorder (the notes are teal and plum, the wall pale).
            static bool Note(SKColor c) => c.Red < 130 && c.Blue > 80 && c.Green < 170;
            Assert.True(Count(shower, 1080, 420, 1190, 545, Note) > 60, "no note over the tape recorder");
        }

        using (var start = ProgramRunner.LoadPng(P("gift_given.png")))
        using (var rolled = ProgramRunner.LoadPng(P("rolled.png")))
        using (var done = ProgramRunner.LoadPng(P("play_done.png")))
        {
            static bool Dough(SKColor c) => c.Red > 230 && c.Green is > 195 and < 228 && c.Blue is > 125 and < 180;
            int ball = Count(start, 47, 230, 262, 305, Dough), flat = Count(rolled, 47, 230, 262, 305, Dough);
            Assert.True(flat > ball * 3 / 2 && flat > 2500, $"the dough was not rolled flat: {ball} -> {flat} px");
            // Cookie men are of the board's own brown: more of it on and over the board than before, under the cutter.
            static bool Cookie(SKColor c) => c.Red is > 200 and < 232 && c.Green is > 140 and < 180 && c.Blue is > 80 and < 125;
            int plain = Count(rolled, 47, 190, 262, 305, Cookie), stamped = Count(done, 47, 190, 262, 305, Cookie);
            Assert.True(stamped > plain + 500, $"no cookie men stamped on the board: {plain} -> {stamped} px");
            // The flower in its hole (yellow where the hole was dark green), the red bead at the right end of its rod.
            static bool Yellow(SKColor c) => c.Red > 230 && c.Green > 170 && c.Blue < 120;
            Assert.True(Count(done, 140, 160, 185, 200, Yellow) > 400, "the flower is not in its hole");
            static bool Red(SKColor c) => c.Red > 200 && c.Green < 130 && c.Blue < 110;
            Assert.True(Count(rolled, 365, 145, 400, 170, Red) > 300 && Count(done, 450, 145, 485, 170, Red) > 300, "the red bead did not slide");
        }
    }
}
