/*
 * Runs the real install.sh and uninstall.sh through sh, with HOME pointing into a temporary
 * folder, and checks what they leave on disk. The constructor fills that home with another
 * program's files and builds the package; xUnit makes a new instance for each test, so no test
 * sees another's folders. The install tests mostly take a Snapshot first, run the scripts with Sh
 * and let AssertSame compare the home afterwards. Uninstalling runs the copy of the script in the
 * Installed folder, so an install has to come first. The last two tests check the program's
 * version and its built-in icon.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using KavoHome.Desktop.Install;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The install and uninstall scripts in a fresh temporary home, with a package made of the built program (a tiny
/// launcher that runs it), and the icon and version they rely on.
/// </summary>
public sealed class InstallTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kh-install-").FullName;
    private string Home => Path.Combine(_root, "home");
    private string Package => Path.Combine(_root, "package");
    private string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public InstallTests()
    {
        Directory.CreateDirectory(Home);
        // What a user already has: a menu entry and an icon of another program, a file in the home.
        Write(Path.Combine(Home, ".local/share/applications/other.desktop"), "[Desktop Entry]\nName=Other\n");
        Write(Path.Combine(Home, ".local/share/icons/hicolor/48x48/apps/other.png"), "png");
        Write(Path.Combine(Home, "notes.txt"), "keep me");

        Directory.CreateDirectory(Package);
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, script), Path.Combine(Package, script));
        var launcher = Path.Combine(Package, "KavoHome");
        // exec and "$@" pass the arguments and the exit code straight through, so the scripts can
        // treat this file as the program itself.
        Write(launcher, $"#!/bin/sh\nexec dotnet '{ProgramRunner.ProgramDll}' \"$@\"\n");
        // A file written as text has no execute permission, and without it the scripts could not
        // start the launcher. Unix file modes are not supported on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A file in a subfolder, looked for after installing to show that the package's folders
        // are copied too.
        Write(Path.Combine(Package, "assets/readme.txt"), "the program's own files");
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so the folder may
        // then stay behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The first argument goes to sh as it is, so "-c" followed by a command works as well as a
    /// script's path.
    /// </summary>
    private ProgramRunner.Result Sh(string script, params string[] args) => ShIn(Home, script, args);

    /// <summary>A shell script run as a user whose home is <paramref name="home"/>, with no display.</summary>
    internal static ProgramRunner.Result ShIn(string home, string script, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // Values inherited from the developer's session could lead the scripts to folders outside
        // the temporary home, so both are taken out and only HOME decides.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CACHE_HOME");
        psi.Environment.Remove("DISPLAY");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs. Waiting for the exit first could hang, as a
        // script that fills a pipe nobody reads stops there.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // The run is not timed, so the duration is given as zero.
        return new ProgramRunner.Result(p.ExitCode, stdout.Result, stderr.Result, TimeSpan.Zero);
    }

    /// <summary>Every entry under the home with its kind and the hash of its bytes.</summary>
    private Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(Home, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Home, entry);
            // Folders are entries too, so an empty one left behind shows up as a difference. The
            // word "dir" can't equal a hash of 64 hex digits, so a file replaced by a folder
            // counts as changed.
            all[relative] = Directory.Exists(entry) ? "dir" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
        }
        return all;
    }

    /// <summary>
    /// The program and the player's data live in separate folders, which lets uninstall remove the
    /// first and keep the second.
    /// </summary>
    private string Installed => Path.Combine(Home, ".local/share/kavohome-game");
    private string DataFolder => Path.Combine(Home, ".local/share/KavoHome");

    private static void AssertSame(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        // The three lists are built only to make the failure message useful: it names the paths
        // that were added, removed or changed.
        var added = after.Keys.Except(before.Keys).Order().ToList();
        var removed = before.Keys.Except(after.Keys).Order().ToList();
        var changed = before.Keys.Intersect(after.Keys).Where(k => before[k] != after[k]).ToList();
        Assert.True(added.Count + removed.Count + changed.Count == 0,
            $"added: {string.Join(", ", added)}; removed: {string.Join(", ", removed)}; changed: {string.Join(", ", changed)}");
    }

    [Fact]
    public void Install_adds_the_program_a_menu_entry_and_icons_and_uninstall_leaves_the_home_as_it_was()
    {
        var before = Snapshot();
        var install = Sh(Path.Combine(Package, "install.sh"));
        Assert.True(install.ExitCode == 0, install.All);
        // This version is written out by hand and has to be raised together with the program's.
        Assert.Contains("Kavo Home 0.9.0", install.Stdout);

        var entry = File.ReadAllText(Path.Combine(Home, ".local/share/applications/kavohome.desktop"));
        Assert.Contains($"Exec=\"{Installed}/KavoHome\"", entry);
        Assert.Contains("Icon=kavohome", entry);
        Assert.True(File.Exists(Path.Combine(Installed, "assets/readme.txt")));
        // AppIcon.ThemeSizes is the list the test goes by: a size added there is expected in the
        // icon theme as well, drawn at exactly that many pixels.
        foreach (int size in AppIcon.ThemeSizes)
        {
            using var png = ProgramRunner.LoadPng(Path.Combine(Home, $".local/share/icons/hicolor/{size}x{size}/apps/kavohome.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        Assert.True(File.Exists(Path.Combine(Home, ".local/share/icons/hicolor/scalable/apps/kavohome.svg")));
        Assert.False(Directory.Exists(DataFolder), "installing makes no data folder");

        // The installed script is run, not the package's, so it has to remove the very folder it
        // lies in.
        var uninstall = Sh(Path.Combine(Installed, "uninstall.sh"));
        Assert.True(uninstall.ExitCode == 0, uninstall.All);
        AssertSame(before, Snapshot());
    }

    [Fact]
    public void In_an_empty_home_uninstall_also_takes_away_the_folders_install_made()
    {
        // Drops the other program's files made by the constructor, so that .local and all below it
        // are created by the install and must go again with it.
        Directory.Delete(Home, true);
        Directory.CreateDirectory(Home);
        Assert.True(Sh(Path.Combine(Package, "install.sh")).ExitCode == 0);
        Assert.True(Directory.Exists(Path.Combine(Home, ".local/share/icons/hicolor/512x512/apps")));
        var uninstall = Sh(Path.Combine(Installed, "uninstall.sh"));
        Assert.True(uninstall.ExitCode == 0, uninstall.All);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Home));
    }

    [Fact]
    public void The_game_data_stays_unless_purge_is_asked_for_and_installing_again_keeps_it()
    {
        var before = Snapshot();
        Assert.True(Sh(Path.Combine(Package, "install.sh")).ExitCode == 0);
        // Stands in for a player's saved game and cached sprites, both written after the install
        // and so unknown to it.
        Write(Path.Combine(DataFolder, "prefs.db"), "hearts");
        Write(Path.Combine(Home, ".cache/KavoHome/sprites/a.px"), "pixels");

        var again = Sh(Path.Combine(Package, "install.sh"));
        Assert.True(again.ExitCode == 0, again.All);
        // Installing over an existing copy must still list the program's folder exactly once in
        // installed.txt.
        Assert.Single(File.ReadAllLines(Path.Combine(Installed, "installed.txt")), l => l == "dir " + Installed);
        var keep = Sh(Path.Combine(Installed, "uninstall.sh"));
        Assert.True(keep.ExitCode == 0, keep.All);
        Assert.Equal("hearts", File.ReadAllText(Path.Combine(DataFolder, "prefs.db")));
        Assert.False(Directory.Exists(Installed));

        // The uninstall script went away with the program, so it takes another install to run it
        // with --purge.
        Assert.True(Sh(Path.Combine(Package, "install.sh")).ExitCode == 0);
        var purge = Sh(Path.Combine(Installed, "uninstall.sh"), "--purge");
        Assert.True(purge.ExitCode == 0, purge.All);
        Assert.False(Directory.Exists(DataFolder));
        // The test itself made .cache, so it removes it before comparing. The delete is not
        // recursive and throws if purge left anything inside.
        Directory.Delete(Path.Combine(Home, ".cache"));
        AssertSame(before, Snapshot());
    }

    [Fact]
    public void A_failed_install_takes_back_what_it_added()
    {
        var before = Snapshot();
        // A launcher that cannot draw the icons.
        Write(Path.Combine(Package, "KavoHome"), "#!/bin/sh\n[ \"$1\" = --write-icons ] && exit 1\necho 'Kavo Home 0'\n");
        // The launcher fails only when its first argument is --write-icons and answers any other
        // call with a version line, so the install breaks at the icons.
        var r = Sh(Path.Combine(Package, "install.sh"));
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("taking back", r.Stderr);
        // The files of the other program must survive the clean-up too, not just the new ones
        // disappear.
        AssertSame(before, Snapshot());
    }

    [Fact]
    public void Version_is_the_assembly_version_and_touches_no_data_folder()
    {
        var r = Sh("-c", $"dotnet '{ProgramRunner.ProgramDll}' --version");
        Assert.Equal(0, r.ExitCode);
        var version = typeof(AppIcon).Assembly.GetName().Version!;
        // A plus sign and hex digits may follow the three numbers, so both "0.9.0" and
        // "0.9.0+1a2b" have the right form.
        Assert.Matches(new Regex($"^Kavo Home {version.Major}\\.{version.Minor}\\.{version.Build}(\\+[0-9a-f]+)?$"), r.Stdout.Trim());
        Assert.NotEqual(new Version(1, 0, 0, 0), version);
        Assert.False(Directory.Exists(DataFolder));
    }

    [Fact]
    public void The_window_icon_built_into_the_program_is_the_svg_drawn_at_window_size()
    {
        using var stream = typeof(AppIcon).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        var built = new MemoryStream();
        stream!.CopyTo(built);
        var expected = AppIcon.WindowIconBmp(Assets);
        // The bytes must match exactly. If they don't, the newly drawn icon is saved to the temp
        // folder, so that updating the built-in one is a plain copy.
        if (!built.ToArray().AsSpan().SequenceEqual(expected))
        {
            var fresh = Path.Combine(Path.GetTempPath(), "kavohome-Icon.bmp");
            File.WriteAllBytes(fresh, expected);
            Assert.Fail($"src/Desktop/Install/Icon.bmp is not assets/icon/kavohome.svg as drawn now: copy {fresh} over it");
        }
        // Corners of the rounded tile are clear, its middle is covered.
        int Alpha(int x, int y) => expected[14 + 108 + ((AppIcon.WindowSize - 1 - y) * AppIcon.WindowSize + x) * 4 + 3];
        // Alpha skips the 14 and 108 bytes of the bitmap's headers and takes the last of each
        // pixel's four bytes. Rows are stored from the bottom up, so y = 0, the top, is the last
        // row in the data.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(AppIcon.WindowSize / 2, AppIcon.WindowSize / 2));
    }
}
