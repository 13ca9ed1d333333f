using System.Globalization;

namespace KavoHome.Desktop.Options;

/// <summary>What the command line asked for. Every field has a sensible default for a family's machine.</summary>
public sealed class DesktopOptions
{
    public string DataDir { get; set; } = DefaultFolder("XDG_DATA_HOME", ".local/share");
    public string CacheDir { get; set; } = DefaultFolder("XDG_CACHE_HOME", ".cache");
    /// <summary>Folder holding sprites/, fonts/ and sounds/; by default the one beside the program.</summary>
    public string AssetsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>Real seconds after the first frame at which the program ends by itself; null = run until closed.</summary>
    public double? ExitAfter { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public bool SeedGiven { get; set; }
    public bool Offline { get; set; }
    public bool Mute { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>--size was given: it wins over the size the window had last time.</summary>
    public bool SizeGiven { get; set; }
    public string? InputScriptPath { get; set; }
    public string? ContactSheetPath { get; set; }
    /// <summary>A folder to write every clip and the music into as WAV files, then exit.</summary>
    public string? SoundSheetDir { get; set; }
    /// <summary>The settings file for the services; null = settings.json in the data folder.</summary>
    public string? SettingsPath { get; set; }
    /// <summary>Null runs the game; otherwise one of <see cref="DemoScenes"/>.</summary>
    public string? Demo { get; set; }
    /// <summary>The developer's keys: F2 colliders, F3 frame times, F7 an interstitial, F8 a rewarded video.</summary>
    public bool Debug { get; set; }
    /// <summary>Every frame drawn whole, even where the back buffer keeps the last one (to compare against).</summary>
    public bool WholeFrames { get; set; }
    /// <summary>Each frame drawn in part is drawn again whole and the two compared, differences logged (a check, slow).</summary>
    public bool CheckRedraw { get; set; }
    /// <summary>Opens the ad test panel over the menu, for grown-ups trying the ad layer.</summary>
    public bool AdTest { get; set; }
    /// <summary>An icon theme folder to write the game's icons into (the install script's), then exit.</summary>
    public string? WriteIconsDir { get; set; }

    /// <summary>The stand-ins behind --demo: the window's own check scene, a renderer load, an empty stage, a bare window.</summary>
    public static readonly string[] DemoScenes = { "scene", "stress", "empty", "bare" };

    public const string Usage = """
        Usage: KavoHome [options]
          --data-dir DIR        persistent data folder (default: $XDG_DATA_HOME/KavoHome)
          --cache-dir DIR       cache folder for rasterised art (default: DIR/cache with --data-dir, else $XDG_CACHE_HOME/KavoHome)
          --assets DIR          folder with sprites/, fonts/ and sounds/ (default: beside the program)
          --exit-after SECONDS  end by itself after this many seconds of the game running
          --screenshot PATH     write a PNG of the last frame just before exit
          --seed N              seed of the game's random source
          --offline             behave as if there were no network
          --mute                no sound or music
          --size WxH            window size in pixels (default 1280x720)
          --input FILE          play a timed script of taps, drags and keys (see src/Desktop/README.md)
          --settings FILE       settings file (default: settings.json in the data folder)
          --contact-sheet PATH  write one PNG with every sprite and its name, then exit
          --sound-sheet DIR     write every sound and the music as WAV files (and levels.tsv) into DIR, then exit
          --demo[=NAME]         show a stand-in scene instead of the game: scene (default), stress
                                (600 sprites, 100 texts), empty, or bare (only a window of the same
                                library, the yardstick for start-up)
          --debug               answer the developer keys: F2 colliders, F3 frame times,
                                F7 an interstitial, F8 a rewarded video (off: the keys do nothing)
          --ad-test             open the ad test panel over the menu
          --whole-frames        draw every frame whole (by default only what changed is drawn again
                                where the back buffer keeps the last frame)
          --check-redraw        draw each frame drawn in part again whole and log where they differ (slow)
          --write-icons DIR     write the game's icon into the icon theme folder DIR, then exit
          --version             show the version
          --help                show this text
        """;

    /// <summary>
    /// With XDG_DATA_HOME=/data the result is /data/KavoHome; with the variable unset or empty it
    /// is .local/share/KavoHome under the user's home. Only the path is built, no folder is
    /// created.
    /// </summary>
    private static string DefaultFolder(string xdgVariable, string homeRelative)
    {
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(root, "KavoHome");
    }
}

/// <summary>The outcome of reading the command line: options, or a message and an exit code.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error, bool HelpRequested, bool VersionRequested = false)
{
    public bool Ok => Options != null;
}

public static class OptionsParser
{
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool cacheGiven = false, dataGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            string Next()
            {
                if (value != null) return value;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{flag} needs a value");
                return args[++i];
            }

            try
            {
                switch (flag)
                {
                    case "--help": case "-h": return new ParseResult(null, null, true);
                    case "--version": NoValue(flag, value); return new ParseResult(null, null, false, true);
                    case "--write-icons": o.WriteIconsDir = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--data-dir": o.DataDir = Path.GetFullPath(NonEmpty(flag, Next())); dataGiven = true; break;
                    case "--cache-dir": o.CacheDir = Path.GetFullPath(NonEmpty(flag, Next())); cacheGiven = true; break;
                    case "--assets": o.AssetsDir = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--exit-after":
                    {
                        var s = Next();
                        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs < 0)
                            throw new FormatException($"--exit-after wants a number of seconds of 0 or more, not '{s}'");
                        o.ExitAfter = secs;
                        break;
                    }
                    case "--screenshot": o.ScreenshotPath = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--seed":
                    {
                        var s = Next();
                        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new FormatException($"--seed wants a whole number, not '{s}'");
                        o.Seed = seed;
                        o.SeedGiven = true;
                        break;
                    }
                    case "--offline": NoValue(flag, value); o.Offline = true; break;
                    case "--mute": NoValue(flag, value); o.Mute = true; break;
                    case "--debug": NoValue(flag, value); o.Debug = true; break;
                    case "--ad-test": NoValue(flag, value); o.AdTest = true; break;
                    case "--whole-frames": NoValue(flag, value); o.WholeFrames = true; break;
                    case "--check-redraw": NoValue(flag, value); o.CheckRedraw = true; break;
                    case "--size":
                    {
                        var s = Next();
                        if (!TryParseSize(s, out int w, out int h))
                            throw new FormatException($"--size wants WIDTHxHEIGHT between 160x120 and 7680x4320, like 1280x720, not '{s}'");
                        o.Width = w;
                        o.Height = h;
                        o.SizeGiven = true;
                        break;
                    }
                    case "--input": o.InputScriptPath = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--contact-sheet": o.ContactSheetPath = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--sound-sheet": o.SoundSheetDir = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--settings": o.SettingsPath = Path.GetFullPath(NonEmpty(flag, Next())); break;
                    case "--demo":
                    {
                        var name = value ?? "scene";
                        if (Array.IndexOf(DesktopOptions.DemoScenes, name) < 0)
                            throw new FormatException($"--demo wants one of {string.Join(", ", DesktopOptions.DemoScenes)}, not '{name}'");
                        o.Demo = name;
                        break;
                    }
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
            catch (FormatException e)
            {
                return new ParseResult(null, e.Message, false);
            }
        }
        // A data folder given for a run (tests, automation, a second profile) keeps its cache beside it.
        if (dataGiven && !cacheGiven) o.CacheDir = Path.Combine(o.DataDir, "cache");
        // Said at once, rather than a launch that plays from memory every time.
        if (Platform.Services.SqlitePreferenceStore.FolderProblem(o.DataDir) is { } tooLong)
            return new ParseResult(null, $"the data folder {o.DataDir[..40]}... cannot hold the game's store: {tooLong}", false);
        return new ParseResult(o, null, false);
    }

    /// <summary>
    /// Accepts digits only, with no sign or spaces, around a single x: "1280x720" gives 1280 and
    /// 720, "1280x720x2" has three parts and fails. Use the out values only when the result is
    /// true, since "100x720" returns false with 100 and 720 already stored.
    /// </summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 7680 && height is >= 120 and <= 4320;
    }

    /// <summary>
    /// Runs before Path.GetFullPath, which throws an ArgumentException on an empty path; Parse
    /// catches only FormatException, so "--data-dir=" would otherwise escape it.
    /// </summary>
    private static string NonEmpty(string flag, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{flag} needs a non-empty value") : v;

    private static void NoValue(string flag, string? value)
    {
        if (value != null) throw new FormatException($"{flag} takes no value");
    }
}
