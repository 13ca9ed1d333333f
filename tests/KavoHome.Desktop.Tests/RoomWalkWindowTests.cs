using System.Globalization;
using System.Text;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A walk from the parents' room through the bathroom into the baby room, with hearts enough for both locked
/// parts: dad given the glasses, the wardrobe opened, the marker held to the board; the bathroom held at its left
/// end with the shower and tub in reach (the tub splashed, the shower turned off), its sign at the right edge
/// bringing the offer, paid, and its corner wheeled to; the baby room the same, its tape recorder played. The walk is written in the room art's coordinates (x from the art's middle, y up from its
/// middle) and placed on the canvas by where each room is scrolled, so the same walk runs at every window shape.
/// </summary>
public abstract class RoomWalkWindowTests(ITestOutputHelper output, int width, int height) : GameWindowTest(output)
{
    private const float ArtHalf = 1920, Floor = -420, NotchPx = 150;
    // The lock sign's middle (canvas px in from the right edge, above the middle) and the offer's tick.
    private const float SignInset = 130, SignY = 60, OfferTickY = 40 - 90;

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
        public void AtLeftEnd() => Left = -ArtHalf;
        /// <summary>A tap on the screen rather than the art: canvas px from the window's left and top.</summary>
        public void ScreenTap(double t, float x, float y) => Line(t, FormattableString.Invariant($"tap {(int)MathF.Round(x)},{(int)MathF.Round(y)}"));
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
    private static bool Padlock(SKColor c) => c.Red > 225 && c.Green is > 165 and < 210 && c.Blue is > 60 and < 130;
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
        w.Forward(27.0);                       // the bathroom: held at its left end, the sign at the right edge
        w.AtLeftEnd();
        w.Shot(28.6, "bath_start.png");
        w.Tap(28.8, -1400, Floor + 130);       // the tub
        w.Shot(29.1, "bath_splash.png");
        w.Tap(29.5, -1700, Floor + 490);       // the shower, off
        w.Shot(30.0, "bath_dry.png");
        w.ScreenTap(30.3, canvasWidth - SignInset, 540 - SignY); // the sign brings the offer
        w.Shot(30.8, "bath_offer.png");
        w.ScreenTap(31.0, canvasWidth / 2f, 540 - OfferTickY);
        w.Shot(31.6, "bath_paid.png");
        w.Wheel(31.8, -16);
        w.Shot(32.3, "bath_corner.png");
        w.Forward(32.6);                       // the baby room: held at its left end
        w.AtLeftEnd();
        w.Shot(34.2, "baby_start.png");
        w.ScreenTap(34.4, canvasWidth - SignInset, 540 - SignY);
        w.ScreenTap(34.9, canvasWidth / 2f, 540 - OfferTickY);
        w.Shot(35.5, "baby_paid.png");
        w.Wheel(35.7, -16);
        w.Shot(36.1, "baby_corner.png");
        w.Tap(36.3, 1700, Floor + 62);         // the tape recorder
        w.Shot(36.9, "baby_notes.png");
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
        var r = Run(37.3, P("last.png"), walk.ToString(), $"{width}x{height}");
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
        // The sign's padlock at the right edge while the part is shut, gone once it is paid; the part itself with no cover.
        void SignThenOpen(string room, string start, string paid, string corner, float x, float y)
        {
            using var up = Shot(start);
            using var open = Shot(paid);
            using var seen = Shot(corner);
            float scale = up.Height / 1080f;
            var sign = SKRectI.Round(new SKRect((walk.Width - SignInset - 60) * scale, (540 - SignY - 140) * scale, (walk.Width - SignInset + 60) * scale, (540 - SignY - 20) * scale));
            double before = Share(up, sign, Padlock), after = Share(open, sign, Padlock);
            _out.WriteLine($"{room} padlock {before:P1} -> {after:P1}");
            Assert.True(before > 0.15, $"no lock sign at the {room}'s right edge: {before:P1} gold");
            Assert.True(after < 0.05, $"the {room}'s lock sign is still up after paying: {after:P1} gold");
            double plum = Share(seen, Box(seen, corner, x, y, 300, 200), CoverPlum);
            _out.WriteLine($"{room} corner plum {plum:P1}");
            Assert.True(plum < 0.05, $"the {room}'s cover is still up after paying: {plum:P1} plum");
        }
        SignThenOpen("bathroom", "bath_start.png", "bath_paid.png", "bath_corner.png", 1650, Floor + 150);
        using (var running = Shot("bath_start.png"))
        using (var splash = Shot("bath_splash.png"))
        using (var dry = Shot("bath_dry.png"))
        {
            double water = ChangedShare(running, dry, Box(running, "bath_start.png", -1640, Floor + 480, 90, 300));
            _out.WriteLine($"water {water:P1}");
            Assert.True(water > 0.05, $"no water under the running shower: {water:P1} of its stream changed when it stopped");
            double bubbles = ChangedShare(running, splash, Box(running, "bath_start.png", -1400, Floor + 330, 600, 200));
            _out.WriteLine($"bubbles {bubbles:P1}");
            Assert.True(bubbles > 0.01, $"no splash over the tub: {bubbles:P1} changed");
        }
        SignThenOpen("baby room", "baby_start.png", "baby_paid.png", "baby_corner.png", 1700, Floor + 300);
        using (var paid = Shot("baby_corner.png"))
        using (var notes = Shot("baby_notes.png"))
        {
            double note = ChangedShare(paid, notes, Box(paid, "baby_corner.png", 1700, Floor + 190, 200, 200));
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
