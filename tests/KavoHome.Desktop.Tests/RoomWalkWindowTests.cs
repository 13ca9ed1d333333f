using System.Globalization;
using System.Text;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A walk from the parents' room through the bathroom into the baby room, with hearts enough for both locked
/// corners: dad given the glasses, the wardrobe opened, the marker held to the board; the bathroom arriving at its
/// covered corner, paid, wheeled to the shower and the tub splashed; the baby room's corner paid and its tape
/// recorder played. The walk is written in the room art's coordinates (x from the art's middle, y up from its
/// middle) and placed on the canvas by where each room is scrolled, so the same walk runs at every window shape.
/// </summary>
public abstract class RoomWalkWindowTests(ITestOutputHelper output, int width, int height) : GameWindowTest(output)
{
    private const float ArtHalf = 1920, Floor = -420, NotchPx = 150;

    /// <summary>The walk's script for a canvas this wide, and where in the art each shot's view starts.</summary>
    private sealed class RoomWalk
    {
        private readonly StringBuilder _script = new();
        private readonly int canvasWidth;
        public float Left;

        /// <summary>From a stored consent: play in the menu, then the preloader's tap into the street.</summary>
        public RoomWalk(int canvasWidth)
        {
            this.canvasWidth = canvasWidth;
            Left = -canvasWidth / 2f;
            Line(5.5, FormattableString.Invariant($"tap {canvasWidth / 2 - 400},585"));
            Line(13.5, FormattableString.Invariant($"tap {canvasWidth / 2},540"));
        }

        public readonly Dictionary<string, float> ViewLeft = new();
        public int Width => canvasWidth;

        private string At(float x, float y) => FormattableString.Invariant($"{(int)MathF.Round(x - Left)},{(int)MathF.Round(540 - y)}");
        private void Line(double t, string what) => _script.Append(CultureInfo.InvariantCulture, $"{t:0.0} {what}\n");

        public void Tap(double t, float x, float y) => Line(t, "tap " + At(x, y));
        public void Drag(double t, (float X, float Y) from, (float X, float Y) to, double seconds) =>
            Line(t, FormattableString.Invariant($"drag {At(from.X, from.Y)} {At(to.X, to.Y)} {seconds}"));
        public void Forward(double t) { Line(t, FormattableString.Invariant($"tap {canvasWidth - 130},1020")); Left = -canvasWidth / 2f; }
        /// <summary>The wheel, in notches (down, i.e. negative, moves the view right), as far as the art goes.</summary>
        public void Wheel(double t, int notches)
        {
            Line(t, FormattableString.Invariant($"wheel {canvasWidth / 2},300 {notches}"));
            Left = Math.Clamp(Left - notches * NotchPx, -ArtHalf, ArtHalf - canvasWidth);
        }
        public void AtRightEnd() => Left = ArtHalf - canvasWidth;
        public void Shot(double t, string name) { Line(t, "shot " + name); ViewLeft[name] = Left; }
        public override string ToString() => _script.ToString();
    }

    /// <summary>Shot pixels of a box of the room art (centre and size in art px) as the view of that shot saw it.</summary>
    private static SKRectI ArtBox(SKBitmap shot, RoomWalk walk, string name, float x, float y, float w, float h)
    {
        float scale = shot.Height / 1080f, left = walk.ViewLeft[name];
        return SKRectI.Round(new SKRect((x - w / 2 - left) * scale, (540 - y - h / 2) * scale, (x + w / 2 - left) * scale, (540 - y + h / 2) * scale));
    }

    private static double Share(SKBitmap b, SKRectI r, Func<SKColor, bool> like)
    {
        int n = 0, all = 0;
        for (int y = Math.Max(0, r.Top); y < Math.Min(b.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(b.Width, r.Right); x++, all++)
                if (like(b.GetPixel(x, y))) n++;
        return all == 0 ? 0 : n / (double)all;
    }

    /// <summary>The share of a box's pixels that differ clearly between two shots of the same view.</summary>
    private static double ChangedShare(SKBitmap a, SKBitmap b, SKRectI r)
    {
        int n = 0, all = 0;
        for (int y = Math.Max(0, r.Top); y < Math.Min(a.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(a.Width, r.Right); x++, all++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
            }
        return all == 0 ? 0 : n / (double)all;
    }

    // The covers' plum (drawn at 0.93 over the wall), the glasses' dark blue rims, the board's chalk.
    private static bool CoverPlum(SKColor c) => c.Red is > 85 and < 135 && c.Green is > 70 and < 110 && c.Blue is > 100 and < 150 && c.Blue > c.Green + 15;
    private static bool Rim(SKColor c) => c.Red < 80 && c.Green is > 50 and < 100 && c.Blue is > 70 and < 115 && c.Blue > c.Red + 20;
    private static bool Chalk(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;

    private static RoomWalk RoomsWalk(int canvasWidth)
    {
        var w = new RoomWalk(canvasWidth);
        w.Forward(14.5);                       // the living room
        w.Forward(16.9);                       // the parents' room, in its middle
        w.Shot(18.5, "md_start.png");
        w.Wheel(18.8, -2);
        w.Drag(19.3, (470, Floor + 239), (950, Floor + 348), 1.0); // the glasses from the night table to dad's eyes
        w.Shot(20.8, "md_glasses.png");
        w.Wheel(21.0, -8);                     // the wardrobe at the right end
        w.Shot(21.4, "md_shut.png");
        w.Tap(21.6, 1440, Floor + 320);
        w.Tap(22.0, 1680, Floor + 320);
        w.Shot(22.7, "md_wardrobe.png");
        w.Wheel(22.9, 16);                     // the board at the left end
        w.Shot(23.3, "md_blank.png");
        w.Drag(23.5, (-1620, Floor + 55), (-1640, Floor + 545), 0.8); // the marker from under the board onto it
        w.Shot(26.6, "md_board.png");
        w.Forward(27.0);                       // the bathroom: held at its covered corner
        w.AtRightEnd();
        w.Shot(28.6, "bath_cover.png");
        w.Tap(29.0, 1650, Floor + 480 - 63);   // the offer's tick
        w.Shot(29.8, "bath_paid.png");
        w.Wheel(30.0, 16);
        w.Shot(30.5, "bath_shower.png");
        w.Tap(30.8, -1400, Floor + 130);       // the tub
        w.Shot(31.1, "bath_splash.png");
        w.Tap(31.5, -1700, Floor + 490);       // the shower, off
        w.Shot(32.0, "bath_dry.png");
        w.Forward(32.4);                       // the baby room: held at its covered corner
        w.AtRightEnd();
        w.Shot(34.0, "baby_cover.png");
        w.Tap(34.3, 1700, Floor + 480 - 54);
        w.Shot(35.0, "baby_paid.png");
        w.Tap(35.3, 1700, Floor + 62);         // the tape recorder
        w.Shot(35.9, "baby_notes.png");
        return w;
    }

    [WindowFact]
    public void Glasses_wardrobe_board_water_and_both_corners_look_right_in_the_window()
    {
        Directory.CreateDirectory(P("data"));
        using (var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("privacy", 1);
            store.SetInt("TotalHearts", 120);
        }
        var walk = RoomsWalk((int)MathF.Round(1080f * width / height));
        var r = Run(36.3, P("last.png"), walk.ToString(), $"{width}x{height}");
        Assert.Contains("glasses attach", r.Stdout);
        SKBitmap Shot(string name) => ProgramRunner.LoadPng(P(name));
        SKRectI Box(SKBitmap b, string name, float x, float y, float w, float h) => ArtBox(b, walk, name, x, y, w, h);

        using (var worn = Shot("md_glasses.png"))
        {
            // Dad's eyes are 348 art px above his feet: the rims are drawn there, over his face.
            double rims = Share(worn, Box(worn, "md_glasses.png", 950, Floor + 348, 130, 52), Rim);
            _out.WriteLine($"rims {rims:P1}");
            Assert.True(rims > 0.04, $"no glasses on dad's face: {rims:P1} rim pixels");
        }
        using (var shut = Shot("md_shut.png"))
        using (var open = Shot("md_wardrobe.png"))
        {
            double doors = ChangedShare(shut, open, Box(shut, "md_shut.png", 1560, Floor + 320, 440, 500));
            _out.WriteLine($"doors {doors:P1}");
            Assert.True(doors > 0.3, $"the wardrobe did not open: {doors:P1} of its front changed");
        }
        using (var blank = Shot("md_blank.png"))
        using (var drawn = Shot("md_board.png"))
        {
            var picture = Box(blank, "md_blank.png", -1640, Floor + 380 + 182, 340, 200);
            double before = Share(blank, picture, Chalk), after = Share(drawn, picture, Chalk);
            _out.WriteLine($"chalk {before:P1} -> {after:P1}");
            Assert.True(after > before + 0.02, $"the board shows no new picture: chalk {before:P1} -> {after:P1}");
        }
        // Below the offer, the cover's own stripes from the start; once paid, the corner's wall and what stands there.
        void CoveredThenOpen(string room, string covered, string paid, float x, float y)
        {
            using var up = Shot(covered);
            using var open = Shot(paid);
            var corner = Box(up, covered, x, y, 300, 200);
            double before = Share(up, corner, CoverPlum), after = Share(open, corner, CoverPlum);
            _out.WriteLine($"{room} plum {before:P1} -> {after:P1}");
            Assert.True(before > 0.5, $"the {room} does not open at its covered corner: {before:P1} plum");
            Assert.True(after < 0.05, $"the {room}'s cover is still up after paying: {after:P1} plum");
        }
        CoveredThenOpen("bathroom", "bath_cover.png", "bath_paid.png", 1650, Floor + 150);
        using (var running = Shot("bath_shower.png"))
        using (var splash = Shot("bath_splash.png"))
        using (var dry = Shot("bath_dry.png"))
        {
            double water = ChangedShare(running, dry, Box(running, "bath_shower.png", -1640, Floor + 480, 90, 300));
            _out.WriteLine($"water {water:P1}");
            Assert.True(water > 0.05, $"no water under the running shower: {water:P1} of its stream changed when it stopped");
            double bubbles = ChangedShare(running, splash, Box(running, "bath_shower.png", -1400, Floor + 330, 600, 200));
            _out.WriteLine($"bubbles {bubbles:P1}");
            Assert.True(bubbles > 0.01, $"no splash over the tub: {bubbles:P1} changed");
        }
        CoveredThenOpen("baby room", "baby_cover.png", "baby_paid.png", 1700, Floor + 300);
        using (var paid = Shot("baby_paid.png"))
        using (var notes = Shot("baby_notes.png"))
        {
            double note = ChangedShare(paid, notes, Box(paid, "baby_paid.png", 1700, Floor + 190, 200, 200));
            _out.WriteLine($"note {note:P1}");
            Assert.True(note > 0.01, $"no note over the tape recorder: {note:P1} changed");
        }
        using (var store = SqlitePreferenceStore.Open(Path.Combine(P("data"), SqlitePreferenceStore.FileName), new Log()))
        {
            Assert.Equal(1, store.GetInt("BathRoom", 0));
            Assert.Equal(1, store.GetInt("BabyPart", 0));
            Assert.Equal(0, store.GetInt("TotalHearts", -1));
        }
    }
}

// One class per window shape, so that the three walks run side by side.
public sealed class RoomWalkAt720pWindowTests(ITestOutputHelper output) : RoomWalkWindowTests(output, 1280, 720);

public sealed class RoomWalkAt1440pWindowTests(ITestOutputHelper output) : RoomWalkWindowTests(output, 2560, 1440);

public sealed class RoomWalkAt4By3WindowTests(ITestOutputHelper output) : RoomWalkWindowTests(output, 1024, 768);
