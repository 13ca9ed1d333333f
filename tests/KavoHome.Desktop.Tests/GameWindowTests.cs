using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The real game in the window from a fresh data folder: the privacy gate, the tap that accepts it, the splash's
/// four seconds, the menu, and the consent remembered at the next start. Taps use canvas pixels (1920x1080 at
/// 16:9, origin top left, y down); the privacy card is centred with its accept button 220 px right of and 245 px
/// below the centre.
/// </summary>
public sealed partial class GameWindowTests : IDisposable
{
    private const string AcceptTap = "0.5 tap 1180,785\n";
    private static readonly SKColor Teal = new(0x2A, 0x9D, 0x8F), Plum = new(0x6D, 0x59, 0x7A), White = new(0xFF, 0xFF, 0xFF);

    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-game-").FullName;

    public GameWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    private ProgramRunner.Result Run(double seconds, string shot, string? script = null, string? size = null)
    {
        // The runs are offline; without this remote switch the no-internet watchdog would cover the game after 10 s.
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(Path.Combine(P("data"), "remote-config.json"), "{ \"Internet\": \"false\" }");
        var args = new List<string> { "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--offline", "--screenshot", shot };
        if (size != null) args.AddRange(["--size", size]);
        if (script != null)
        {
            var path = P("script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
            File.WriteAllText(path, script);
            args.Add("--input");
            args.Add(path);
        }
        var r = ProgramRunner.RunWindow(args.ToArray());
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stdout);
        Assert.Contains("Kavo Home closed", r.Stdout);
        return r;
    }

    /// <summary>A data folder whose grown-up has already agreed to the privacy notice, with these values stored too.</summary>
    private void Consented(params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(P("data"));
        using var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log());
        store.SetInt("PrivacyPolicy", 1);
        store.SetInt("privacy", 1);
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    private static void AssertNear(SKColor expected, SKBitmap bmp, int x, int y, int tolerance = 6)
    {
        var c = bmp.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - expected.Red) <= tolerance && Math.Abs(c.Green - expected.Green) <= tolerance && Math.Abs(c.Blue - expected.Blue) <= tolerance,
            $"pixel {x},{y} is {c}, expected about {expected}");
    }

    private static int DarkTextPixels(SKBitmap bmp, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (bmp.GetPixel(x, y) is { Red: < 110, Green: < 130, Blue: < 140 }) n++;
        return n;
    }

    private static double SceneTime(ProgramRunner.Result r, string scene)
    {
        var m = Regex.Match(r.Stdout, $@"scene: {Regex.Escape(scene)} \(([\d.]+) s\)");
        Assert.True(m.Success, $"scene '{scene}' never showed");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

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

    /// <summary>
    /// Canvas taps of a first play: accept the policy, close the data notice (its tick 160 px right of and 245 px below the centre),
    /// press play (slid in to 400 px left of and 45 px below the centre), tap the ready preloader, walk into the
    /// living room (forward arrow, lower right) and back (back arrow, lower left).
    /// </summary>
    private const string ToTheStreet = AcceptTap + """
        6.0 tap 1120,785
        6.5 shot menu.png
        7.0 tap 560,585
        9.0 shot preloader.png
        15.0 tap 960,540

        """;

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

    /// <summary>
    /// From the street to the baby room and back, twice, at 1280x720: each room lets go of the pictures of the
    /// one before, so memory stays flat instead of growing with every room seen.
    /// </summary>
    [WindowFact]
    public void Walking_every_room_twice_keeps_memory_flat()
    {
        var walk = new System.Text.StringBuilder(ToTheStreet);
        double t = 17.5;
        for (int round = 0; round < 2; round++)
            foreach (var x in new[] { 1790, 130 })
                for (int i = 0; i < 4; i++, t += 2.4) walk.Append(CultureInfo.InvariantCulture, $"{t:0.0} tap {x},1020\n");
        var r = Run(t + 2.3, P("last.png"), walk.ToString());

        var rooms = Regex.Matches(r.Stdout, @"memory in (.+?): working set (\d+) MB, managed \d+ MB \(\d+ MB committed\), \d+ sprite textures \((\d+) MB\)")
            .Select(m => (Scene: m.Groups[1].Value, WorkingSet: int.Parse(m.Groups[2].Value), Textures: int.Parse(m.Groups[3].Value)))
            .Where(m => m.Scene is not ("splash" or "menu")).ToArray();
        Assert.Equal(17, rooms.Length);
        Assert.Equal(new[] { "OutDoor", "LivingKitchen", "MomDadRoom", "BathRoom", "Baby Room" }, rooms.Take(5).Select(m => m.Scene));
        int firstTextures = rooms.Take(5).Max(m => m.Textures), firstWorkingSet = rooms.Take(5).Max(m => m.WorkingSet);
        foreach (var room in rooms)
        {
            Assert.True(room.Textures <= firstTextures + 4, $"{room.Scene} holds {room.Textures} MB of pictures, the first walk at most {firstTextures} MB");
            // Flat room after room, and within the game's budget of 250 MB: every room measures 213-225 MB here
            // (Debug, alone; Release the same), up to ~14 MB more in a loaded parallel run.
            Assert.True(room.WorkingSet <= firstWorkingSet + 12 && room.WorkingSet <= 250,
                $"{room.Scene}: working set {room.WorkingSet} MB, the first walk at most {firstWorkingSet} MB");
        }
        Assert.Contains("pictures the loaded scenes no longer hold", r.Stdout);
    }

    /// <summary>
    /// In the street: open the trophies (top right), close them, then carry dad (left of the ball) onto the cart:
    /// the ride scores "Cart" +30 and a toast comes up high in the middle with the trophy's title.
    /// </summary>
    [WindowFact]
    public void The_trophy_panel_opens_in_a_room_and_a_scored_ride_shows_a_toast()
    {
        var r = Run(20.3, P("last.png"), ToTheStreet + """
            16.5 tap 1809,111
            17.5 shot panel.png
            18.0 tap 1659,111
            18.8 drag 1580,760 1239,695 1.0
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

    /// <summary>
    /// In the living room grandpa is carried onto the armchair and sits; in the parents' room the girl is
    /// carried onto the bed and sleeps with her face on the sheet.
    /// </summary>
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

    private static int PixelsNear(SKBitmap bmp, SKColor c, int tolerance = 8)
    {
        int n = 0;
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var p = bmp.GetPixel(x, y);
                if (Math.Abs(p.Red - c.Red) <= tolerance && Math.Abs(p.Green - c.Green) <= tolerance && Math.Abs(p.Blue - c.Blue) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void F2_outlines_every_collider_in_the_street_and_F2_again_takes_the_outlines_away()
    {
        Run(19.8, P("last.png"), ToTheStreet + """
            16.0 shot plain.png
            16.5 key f2
            17.5 shot boxes.png
            18.0 key f2
            19.0 shot again.png
            """);
        SKColor Of(Microsoft.Xna.Framework.Color c) => new(c.R, c.G, c.B);
        var solid = Of(KavoHome.Desktop.Render.ColliderOverlay.SolidColour);
        var oneWay = Of(KavoHome.Desktop.Render.ColliderOverlay.OneWayColour);
        using var plain = ProgramRunner.LoadPng(P("plain.png"));
        using var boxes = ProgramRunner.LoadPng(P("boxes.png"));
        using var again = ProgramRunner.LoadPng(P("again.png"));
        int plainSolid = PixelsNear(plain, solid), plainOneWay = PixelsNear(plain, oneWay);
        _out.WriteLine($"solid {plainSolid} -> {PixelsNear(boxes, solid)} -> {PixelsNear(again, solid)}, one-way {plainOneWay} -> {PixelsNear(boxes, oneWay)}");
        // The floor, the things and the dog house's step are outlined (and named) while F2 is on.
        Assert.True(PixelsNear(boxes, solid) > plainSolid + 200, "no solid boxes drawn");
        Assert.True(PixelsNear(boxes, oneWay) > plainOneWay + 20, "no one-way top drawn");
        Assert.InRange(PixelsNear(again, solid), 0, plainSolid + 20);
    }
}
