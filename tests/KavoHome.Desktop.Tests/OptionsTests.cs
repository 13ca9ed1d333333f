/*
 * Turns argument arrays into options through OptionsParser.Parse and checks the outcome: Options
 * is read when parsing succeeds, while a refusal leaves Ok false and a reason in Error. Refusals
 * are matched by a fragment of their text, so the rest of a message can be reworded freely. Two
 * further tests call their subjects directly: the filter that drops developer keys and the fit of
 * a viewport into a window. The tests share no state and open no window.
 */
using KavoHome.Desktop.Host;
using KavoHome.Desktop.Options;

namespace KavoHome.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void A_data_folder_given_without_a_cache_folder_keeps_its_cache_beside_it()
    {
        // With only a data folder given, the cache path is derived from it: "/tmp/d" gives
        // "/tmp/d/cache".
        Assert.Equal("/tmp/d/cache", OptionsParser.Parse(new[] { "--data-dir", "/tmp/d" }).Options!.CacheDir);
        // An explicit cache folder wins over the derived one, even though it comes before
        // --data-dir here; a parser that derived the cache while reading --data-dir would
        // overwrite it.
        Assert.Equal("/tmp/c", OptionsParser.Parse(new[] { "--cache-dir", "/tmp/c", "--data-dir", "/tmp/d" }).Options!.CacheDir);
        Assert.EndsWith("KavoHome", OptionsParser.Parse(Array.Empty<string>()).Options!.CacheDir);
    }

    [Fact]
    public void A_data_folder_too_deep_for_the_store_is_refused_with_a_clear_line()
    {
        // Five names of 100 characters, four slashes between them and the leading "/tmp/" make a
        // path of 509 characters. Each name is moderate by itself, so it is the total length that
        // is refused.
        var deep = "/tmp/" + string.Join("/", Enumerable.Repeat(new string('d', 100), 5));
        var r = OptionsParser.Parse(new[] { "--data-dir", deep });
        Assert.False(r.Ok);
        Assert.Contains("choose a shorter folder", r.Error);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // Both spellings of a value are covered: a separate argument, and "--cache-dir=/tmp/c"
        // joined by an equals sign. The seed of -7 shows that a value may begin with a dash.
        var r = OptionsParser.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--cache-dir=/tmp/c", "--exit-after", "2.5", "--screenshot", "/tmp/s.png",
            "--seed", "-7", "--offline", "--mute", "--size", "800x600", "--input", "/tmp/i.txt", "--contact-sheet", "/tmp/cs.png",
            "--assets", "/tmp/a",
        });
        // Passing r.Error as the message makes a failure print the parser's own reason.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/c", o.CacheDir);
        Assert.Equal(2.5, o.ExitAfter);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        // SeedGiven is kept apart from Seed, so a caller can tell a chosen seed from the number's
        // default.
        Assert.True(o.SeedGiven && o.Offline && o.Mute);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("/tmp/i.txt", o.InputScriptPath);
        Assert.Equal("/tmp/cs.png", o.ContactSheetPath);
        Assert.Equal("/tmp/a", o.AssetsDir);
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_with_sound_and_no_time_limit()
    {
        var o = OptionsParser.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // Null means no limit, which differs from 0, a value the parser's "0 or more" wording
        // allows.
        Assert.Null(o.ExitAfter);
        Assert.False(o.Mute || o.Offline);
        Assert.EndsWith("KavoHome", o.DataDir);
    }

    /// <summary>
    /// The rows cover unknown names, missing values, values of the wrong form or range, and values
    /// given to switches. After --data-dir, "--mute" is not swallowed as a folder name, yet "-1"
    /// after --exit-after does get as far as the range check. "10x10" has the right form and is
    /// still refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "game.sav" }, "unknown option 'game.sav'")]
    [InlineData(new[] { "--exit-after" }, "--exit-after needs a value")]
    [InlineData(new[] { "--exit-after", "soon" }, "not 'soon'")]
    [InlineData(new[] { "--exit-after", "-1" }, "0 or more")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--size", "1280" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "10x10" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--data-dir", "--mute" }, "--data-dir needs a value")]
    [InlineData(new[] { "--mute=yes" }, "--mute takes no value")]
    [InlineData(new[] { "--demo=party" }, "--demo wants one of scene, stress, empty, bare, not 'party'")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string fragment)
    {
        var r = OptionsParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(fragment, r.Error);
    }

    /// <summary>
    /// Demo stays null for the ordinary game. A bare --demo picks "scene", and a name can be given
    /// only after an equals sign in these rows, so a following "--mute" remains a flag of its own.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--demo" }, "scene")]
    [InlineData(new[] { "--demo=stress", "--mute" }, "stress")]
    [InlineData(new[] { "--demo=empty" }, "empty")]
    public void The_game_runs_unless_a_demo_scene_is_asked_for(string[] args, string? demo)
    {
        var r = OptionsParser.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(demo, r.Options!.Demo);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--debug" }, true, false)]
    [InlineData(new[] { "--ad-test", "--mute" }, false, true)]
    public void The_developer_keys_and_the_ad_test_panel_are_off_unless_asked_for(string[] args, bool debug, bool adTest)
    {
        var o = OptionsParser.Parse(args).Options!;
        Assert.Equal((debug, adTest), (o.Debug, o.AdTest));
        // Independent of the row's arguments: a switch with a value attached is refused even when
        // the value reads as yes.
        Assert.False(OptionsParser.Parse(new[] { "--debug=yes" }).Ok);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--whole-frames" }, true, false)]
    [InlineData(new[] { "--check-redraw", "--mute" }, false, true)]
    public void Frames_are_drawn_in_part_and_unchecked_unless_asked_otherwise(string[] args, bool whole, bool check)
    {
        var o = OptionsParser.Parse(args).Options!;
        Assert.Equal((whole, check), (o.WholeFrames, o.CheckRedraw));
        // The same rule as for --debug: this switch takes no value, so "=1" fails instead of being
        // ignored.
        Assert.False(OptionsParser.Parse(new[] { "--whole-frames=1" }).Ok);
    }

    [Fact]
    public void Without_debug_the_developer_keys_are_dropped_and_fullscreen_still_answers()
    {
        // The host keys are flags, so one value can hold the fullscreen toggle together with all
        // developer keys. Allowed must clear only the developer bits when debug is off, and return
        // the value unchanged when it is on.
        var all = KavoHome.Desktop.Input.HostKeys.ToggleFullscreen | KavoHome.Desktop.Input.DeveloperKeys.All;
        Assert.Equal(KavoHome.Desktop.Input.HostKeys.ToggleFullscreen, KavoHome.Desktop.Input.DeveloperKeys.Allowed(all, debug: false));
        Assert.Equal(all, KavoHome.Desktop.Input.DeveloperKeys.Allowed(all, debug: true));
    }

    [Fact]
    public void A_settings_file_can_be_given()
    {
        Assert.Equal("/tmp/s.json", OptionsParser.Parse(new[] { "--settings", "/tmp/s.json" }).Options!.SettingsPath);
        Assert.Null(OptionsParser.Parse(Array.Empty<string>()).Options!.SettingsPath);
    }

    /// <summary>
    /// Expected values are the viewport's left, top, width and height. A 1000x1000 window is
    /// narrower than 4:3, so the height becomes 1000 / (4/3) = 750 and the remaining 250 is split
    /// into bars of 125. At 3000x1000 the width stops at 2.4 x 1000 = 2400, leaving 300 on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]     // 16:9 as it is
    [InlineData(1920, 800, 0, 0, 1920, 800)]     // wider: more stage sideways
    [InlineData(1000, 1000, 0, 125, 1000, 750)]  // square: bars above and below
    [InlineData(600, 1000, 0, 275, 600, 450)]    // portrait
    [InlineData(3000, 1000, 300, 0, 2400, 1000)] // beyond 2.4:1: bars at the sides
    public void Other_aspects_letterbox_or_widen_but_never_stretch(int w, int h, int x, int y, int vw, int vh)
    {
        var v = ViewportFit.Fit(w, h);
        Assert.Equal((x, y, vw, vh), v);
        float aspect = v.Width / (float)v.Height;
        // The margin of 0.01 allows for whole-pixel sizes and float division, as several rows sit
        // exactly on a limit.
        Assert.InRange(aspect, ViewportFit.MinAspect - 0.01f, ViewportFit.MaxAspect + 0.01f);
    }
}
