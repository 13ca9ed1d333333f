using System.Text.RegularExpressions;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The real program in a real window (under Xvfb here), played by input scripts and read back from its screenshots.
/// These run the stand-in scene (--demo), whose layout is known to the pixel; the <see cref="GameWindowTest"/> classes play the game.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private static readonly SKColor Wall = new(0xFC, 0xE7, 0xC8), Floor = new(0xE3, 0xB9, 0x8A);
    internal static readonly SKColor ButtonIdle = new(0x2A, 0x9D, 0x8F), ButtonTapped = new(0xF4, 0xA2, 0x61);
    private static readonly SKColor Marker = new(0x2F, 0x48, 0x58);

    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-window-").FullName;

    public WindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);

    private string Script(string text)
    {
        var path = P("script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    private ProgramRunner.Result Run(params string[] args)
    {
        var r = ProgramRunner.RunWindow(args);
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        return r;
    }

    internal static void AssertColor(SKColor expected, SKBitmap shot, int x, int y, int tolerance = 4)
    {
        var c = shot.GetPixel(x, y);
        bool near = Math.Abs(c.Red - expected.Red) <= tolerance && Math.Abs(c.Green - expected.Green) <= tolerance && Math.Abs(c.Blue - expected.Blue) <= tolerance;
        Assert.True(near, $"pixel {x},{y} is {c}, expected about {expected}");
    }

    private static int DistinctColours(SKBitmap shot)
    {
        var set = new HashSet<uint>();
        for (int y = 0; y < shot.Height; y += 3)
            for (int x = 0; x < shot.Width; x += 3) set.Add((uint)shot.GetPixel(x, y));
        return set.Count;
    }

    /// <summary>The button's top-left inside corner in a viewport of this height, clear of its label.</summary>
    internal static (int X, int Y) ButtonCornerInside(int width, int height)
    {
        float ppu = height / 10f;
        float left = width / 2f - 1.7f * ppu, top = height / 2f - (0.3f + 0.8f) * ppu;
        return ((int)(left + 0.25f * ppu), (int)(top + 0.2f * ppu));
    }

    [WindowFact]
    public void A_tap_on_the_button_shows_in_the_screenshot_and_the_program_ends_cleanly_without_sound()
    {
        var shot = P("tap.png");
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "1.5", "--seed", "3",
            "--input", Script("0.4 tap 960,508\n"), "--screenshot", shot);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("first frame drawn", r.Stdout);
        Assert.Contains("Kavo Home closed", r.Stdout);
        Assert.Single(Regex.Matches(r.All, "audio: (no audio device|\\d+ sounds ready)"));
        Assert.True(File.Exists(Path.Combine(P("data"), "kavohome.log")));

        using var bmp = ProgramRunner.LoadPng(shot);
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        Assert.True(DistinctColours(bmp) > 20, "the frame is not blank");
        AssertColor(Wall, bmp, 20, 20);
        AssertColor(Floor, bmp, 20, 700);
        var (bx, by) = ButtonCornerInside(1280, 720);
        AssertColor(ButtonTapped, bmp, bx, by);
        // The tap's toast: a dark pill with white letters near the bottom, over the floor.
        int dark = 0, white = 0;
        for (int x = 440; x < 840; x++)
            for (int y = 590; y < 670; y++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red < 70 && c.Green < 70 && c.Blue < 80) dark++;
                else if (c is { Red: > 230, Green: > 230, Blue: > 230 }) white++;
            }
        Assert.True(dark > 5000 && white > 300, $"no toast pill: {dark} dark, {white} white pixels");
    }

    [WindowFact]
    public void Without_a_tap_the_button_keeps_its_colour_and_the_stage_draws_text()
    {
        var shot = P("idle.png");
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "0.5", "--mute", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("audio: muted", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(shot);
        var (bx, by) = ButtonCornerInside(1280, 720);
        AssertColor(ButtonIdle, bmp, bx, by);
        // The title's dark letters sit on the wall in the top band.
        int dark = 0;
        for (int x = 400; x < 880; x++)
            for (int y = 70; y < 150; y += 2)
                if (bmp.GetPixel(x, y).Red < 120) dark++;
        Assert.True(dark > 500, $"only {dark} dark title pixels");
        // The shelf (a scroll view 1600 canvas px wide) clips the bar that crosses its right edge.
        AssertColor(Marker, bmp, 1100, 581);
        AssertColor(Floor, bmp, 1200, 581);
        // The picture made at run time (a checkerboard) is drawn by its raw image.
        var checker = bmp.GetPixel(110, 85);
        Assert.True(Near(checker, new SKColor(0xF6, 0xBD, 0x60), 6) || Near(checker, new SKColor(0x8A, 0xB1, 0x7D), 6), $"checkerboard pixel is {checker}");
    }

    [WindowFact]
    public void The_wheel_scrolls_the_shelf_under_the_pointer_and_the_clip_moves_with_it()
    {
        var shot = P("wheel.png");
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "0.6", "--mute",
            "--input", Script("0.2 wheel 960,756 -2\n0.3 wheel 960,200 -5\n"), "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        using var bmp = ProgramRunner.LoadPng(shot);
        // Two notches down moved the strip 300 canvas px (200 screen px) left; the turn over the wall moved nothing.
        AssertColor(Marker, bmp, 1000, 581);
        AssertColor(Floor, bmp, 1140, 581);
        AssertColor(Floor, bmp, 1200, 581);
    }

    [WindowTheory]
    [InlineData(1000, 1000, 1000, 750)] // narrower than 4:3: bars above and below, stage 4:3
    [InlineData(1600, 600, 1440, 600)]  // wider than 2.4:1: bars at the sides
    [InlineData(1500, 700, 1500, 700)]  // wide: more stage sideways, nothing stretched
    public void Other_window_shapes_never_stretch_the_stage(int w, int h, int viewW, int viewH)
    {
        var shot = P($"size-{w}x{h}.png");
        // A fixed seed: the tap's sparkles fly where the seed says, never over the corner looked at.
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "0.4", "--mute", "--seed", "3",
            "--size", $"{w}x{h}", "--input", Script($"0.1 tap {1080f * viewW / viewH / 2:0},508\n"), "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        using var bmp = ProgramRunner.LoadPng(shot);
        Assert.Equal((viewW, viewH), (bmp.Width, bmp.Height));
        AssertColor(Wall, bmp, 5, 5);
        var (bx, by) = ButtonCornerInside(viewW, viewH);
        AssertColor(ButtonTapped, bmp, bx, by);
        // The button is as many pixels wide as its height says: 3.4 of 10 units.
        int row = (int)(viewH / 2f - 0.3f * viewH / 10f) - (int)(0.6f * viewH / 10f);
        int left = Enumerable.Range(0, viewW).First(x => Near(bmp.GetPixel(x, row), ButtonTapped));
        int right = Enumerable.Range(0, viewW).Last(x => Near(bmp.GetPixel(x, row), ButtonTapped));
        Assert.InRange(right - left + 1, 0.34 * viewH - 3, 0.34 * viewH + 3);
    }

    private static bool Near(SKColor a, SKColor b, int tolerance = 4) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [WindowFact]
    public void F11_goes_fullscreen_and_the_game_runs_on()
    {
        var shot = P("full.png");
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "1.0", "--mute", "--debug",
            "--input", Script("0.1 key f11\n0.2 key f3\n"), "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("window: fullscreen 1920x1080", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(shot);
        Assert.Equal((1920, 1080), (bmp.Width, bmp.Height));
        AssertColor(Wall, bmp, 1900, 20);
        // The debug text (white over black) is drawn in the top-left corner after F3.
        int white = DebugTextPixels(bmp);
        Assert.True(white > 30, $"no debug text ({white} white pixels)");
    }

    /// <summary>White pixels where the F3 frame-time text stands, in the top-left corner.</summary>
    private static int DebugTextPixels(SkiaSharp.SKBitmap bmp)
    {
        int white = 0;
        for (int x = 8; x < 200; x++)
            for (int y = 8; y < 40; y++)
                if (bmp.GetPixel(x, y) is { Red: > 240, Green: > 240, Blue: > 240 }) white++;
        return white;
    }

    [WindowFact]
    public void Without_debug_the_developer_keys_do_nothing()
    {
        var shot = P("child.png");
        var r = Run("--demo", "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "1.0", "--mute",
            "--input", Script("0.1 key f3\n0.2 key f2\n0.3 key f7\n0.4 key f8\n"), "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("a test ad covers the game", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(shot);
        int white = DebugTextPixels(bmp);
        Assert.True(white <= 30, $"debug text drawn without --debug ({white} white pixels)");
    }

    [WindowFact]
    public void A_warm_start_rasterises_nothing_and_sprites_are_drawn_at_their_place()
    {
        var assets = P("assets");
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var sub in new[] { "fonts", "sounds" })
        {
            Directory.CreateDirectory(Path.Combine(assets, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub))) File.Copy(f, Path.Combine(assets, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(assets, "sprites"));
        string Square(string colour) => $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" rx="12" fill="{colour}"/></svg>""";
        File.WriteAllText(Path.Combine(assets, "sprites", "a.svg"), Square("#6D597A"));
        File.WriteAllText(Path.Combine(assets, "sprites", "b.svg"), Square("#ff0000"));
        File.WriteAllText(Path.Combine(assets, "sprites", "c.svg"), "<svg broken");

        string[] Args(string shot) => new[] { "--demo", "--assets", assets, "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "0.3", "--mute", "--screenshot", shot };
        var cold = Run(Args(P("cold.png")));
        var warm = Run(Args(P("warm.png")));
        Assert.Equal(0, cold.ExitCode);
        Assert.Equal(0, warm.ExitCode);
        Assert.Contains("(2 sprites rasterised, 0 from cache)", cold.Stdout);
        Assert.Contains("(0 sprites rasterised, 2 from cache)", warm.Stdout);
        // The warm start found the first frame's pictures already read by the workers, and made ready for their
        // upload there; the cold one left the runtime a list of the code its start compiled.
        Assert.Contains("; 0 read ahead (0 ready for upload, 0 uploaded while the game was made);", cold.Stdout);
        Assert.Contains("; 2 read ahead (2 ready for upload, 0 uploaded while the game was made);", warm.Stdout);
        Assert.True(new FileInfo(Path.Combine(P("cache"), "startup-scene.jitprofile")).Length > 0);
        Assert.Single(Regex.Matches(cold.All, "sprite 'c'"));

        _out.WriteLine($"cold first frame: {FirstFrame(cold)} ms, warm: {FirstFrame(warm)} ms");
        using var bmp = ProgramRunner.LoadPng(P("warm.png"));
        // Three sprites stand on the floor at x = -2.4, 0, 2.4 units, y = -2: a purple, b red, c magenta (broken).
        AssertColor(new SKColor(0x6D, 0x59, 0x7A), bmp, 640 - 173, 504);
        AssertColor(new SKColor(255, 0, 0), bmp, 640, 504);
        AssertColor(new SKColor(255, 0, 255), bmp, 640 + 173, 504);
    }

    /// <summary>
    /// The window opens at a small size and is then made the size asked for; its first scene frame, on a warm start
    /// with everything ready at once, still fills the whole window (the GL driver had taken the new size).
    /// </summary>
    [WindowFact]
    public void A_warm_starts_first_scene_frame_fills_the_whole_window()
    {
        string[] Args(string shot) => new[] { "--data-dir", P("data"), "--cache-dir", P("cache"), "--exit-after", "0", "--mute", "--offline", "--screenshot", shot };
        Assert.Equal(0, Run(Args(P("cold.png"))).ExitCode);
        for (int i = 0; i < 2; i++)
        {
            var warm = Run(Args(P($"warm{i}.png")));
            Assert.Equal(0, warm.ExitCode);
            Assert.Matches(@"; [1-9]\d* read ahead", warm.Stdout);
            using var bmp = ProgramRunner.LoadPng(P($"warm{i}.png"));
            // The corners away from the GL origin (bottom left) show the dimmed sky, not black.
            foreach (var (x, y) in new[] { (1270, 10), (10, 10), (1270, 710) })
                Assert.True(bmp.GetPixel(x, y) is { Red: > 40 } or { Green: > 40 } or { Blue: > 40 }, $"pixel {x},{y} of warm start {i} is {bmp.GetPixel(x, y)}");
        }
    }

    /// <summary>
    /// Asked to close while playing, or right at the launch screen while the game is still being made (the store
    /// may still be opening): the program ends cleanly either way, with its store on disk.
    /// </summary>
    [WindowTheory]
    [InlineData(1.5)]
    [InlineData(0.0)]
    public void Being_asked_to_close_ends_the_program_cleanly_with_exit_code_0(double afterFirstFrame)
    {
        var r = ProgramRunner.RunWindowAndTerminate(afterFirstFrame, "--data-dir", P("data"), "--cache-dir", P("cache"), "--mute");
        _out.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"first frame drawn \d+ ms after start \(the launch screen", r.Stdout);
        Assert.Contains("Kavo Home closed", r.Stdout);
        Assert.Contains("Kavo Home closed", File.ReadAllText(Path.Combine(P("data"), "kavohome.log")));
        Assert.DoesNotContain("[Error]", r.All);
        Assert.True(File.Exists(Path.Combine(P("data"), "preferences.db")));
        if (afterFirstFrame == 0) return;
        Assert.Contains("window: asked to close", r.Stdout);
        Assert.Contains("scene: splash", r.Stdout); // the game, not the demo
        // The launch screen came first, then the splash drawn.
        int launch = FirstFrame(r);
        int scene = int.Parse(Regex.Match(r.Stdout, @"first scene frame drawn (\d+) ms").Groups[1].Value);
        Assert.True(launch < scene, $"launch screen at {launch} ms, first scene frame at {scene} ms");
        // The game's code sets itself up as it loads: on a worker, not holding up the window.
        Assert.Matches(@"steps ended at: .*game code \d+", r.Stdout);
        Assert.DoesNotContain("game code (on the window's thread)", r.Stdout);
    }

    private static int FirstFrame(ProgramRunner.Result r) =>
        int.Parse(Regex.Match(r.Stdout, @"first frame drawn (\d+) ms").Groups[1].Value);
}

/// <summary>Flags that end the program before any window opens; these need no display.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void An_unknown_flag_prints_the_usage_and_exits_2()
    {
        var r = ProgramRunner.RunHeadless("--fly-away");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--fly-away'", r.Stderr);
        Assert.Contains("Usage: KavoHome", r.Stderr);
    }

    [Fact]
    public void A_bad_input_script_is_refused_at_start_naming_its_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kh-bad-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "0.5 tap 10,10\n0.7 jump 4,4\n");
        try
        {
            var r = ProgramRunner.RunHeadless("--input", path, "--exit-after", "1");
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("line 2", r.Stderr);
            Assert.Contains("unknown action 'jump'", r.Stderr);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_reported_once_and_the_program_runs_on()
    {
        if (!File.Exists("/dev/full")) return; // a Linux device that fails every write as a full disk does
        var dir = Directory.CreateTempSubdirectory("kh-full-log-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.CreateSymbolicLink(Path.Combine(data, "kavohome.log"), "/dev/full");
            var r = ProgramRunner.RunHeadless("--data-dir", data, "--cache-dir", Path.Combine(dir, "cache"), "--contact-sheet", Path.Combine(dir, "sheet.png"));
            Assert.True(r.ExitCode == 0, r.All);
            Assert.Equal(1, r.Stderr.Split('\n').Count(l => l.Contains("cannot be written", StringComparison.Ordinal)));
            Assert.Contains("logging to the console only", r.Stderr);
            Assert.True(File.Exists(Path.Combine(dir, "sheet.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_contact_sheet_flag_writes_a_png_and_exits_without_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("kh-sheet-").FullName;
        try
        {
            var assets = Path.Combine(dir, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "sprites"));
            File.WriteAllText(Path.Combine(assets, "sprites", "dot.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="5" fill="#2A9D8F"/></svg>""");
            var sheet = Path.Combine(dir, "sheet.png");
            var r = ProgramRunner.RunHeadless("--assets", assets, "--cache-dir", Path.Combine(dir, "cache"), "--data-dir", Path.Combine(dir, "data"), "--contact-sheet", sheet);
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("contact sheet of 1 sprites", r.Stdout);
            using var bmp = ProgramRunner.LoadPng(sheet);
            Assert.Equal(new SKColor(0x2A, 0x9D, 0x8F), bmp.GetPixel(100, 100));
        }
        finally { Directory.Delete(dir, true); }
    }
}
