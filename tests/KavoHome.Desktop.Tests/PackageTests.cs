using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A published folder as a player gets it (<c>KAVO_PACKAGE</c> names it; CI publishes one from its clean clone):
/// it starts on its own under X and draws the game, and installs and uninstalls cleanly.
/// </summary>
public sealed class PackageTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-package-").FullName;

    public PackageTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string Package => Environment.GetEnvironmentVariable("KAVO_PACKAGE")!;

    [PackageFact]
    public void The_published_program_starts_alone_and_draws_the_game()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Offline, without the no-internet notice that would cover the game after a while.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), "{ \"Internet\": \"false\" }");
        var shot = Path.Combine(_root, "shot.png");
        string Q(string a) => "'" + a.Replace("'", "'\\''") + "'";
        var r = ProgramRunner.RunWindowScript(string.Join(' ', new[] { Path.Combine(Package, "KavoHome"), "--data-dir", data, "--cache-dir", Path.Combine(_root, "cache"),
            "--exit-after", "4", "--seed", "5", "--offline", "--screenshot", shot }.Select(Q)));
        _out.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("first scene frame drawn", r.Stdout);
        Assert.True(File.Exists(shot), "no screenshot");
        using var bmp = ProgramRunner.LoadPng(shot);
        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 4)
            for (int x = 0; x < bmp.Width; x += 4) colours.Add((uint)bmp.GetPixel(x, y));
        // The launch screen is one colour; the splash and menu have hundreds.
        Assert.True(colours.Count > 50, $"the last frame is blank: {colours.Count} colours");
    }

    [PackageFact]
    public void The_published_folder_installs_and_uninstalls_in_a_fresh_home()
    {
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        var install = InstallTests.ShIn(home, Path.Combine(Package, "install.sh"));
        Assert.True(install.ExitCode == 0, install.All);
        var installed = Path.Combine(home, ".local/share/kavohome-game");
        var version = InstallTests.ShIn(home, "-c", $"'{installed}/KavoHome' --version");
        Assert.StartsWith("Kavo Home ", version.Stdout);
        var uninstall = InstallTests.ShIn(home, Path.Combine(installed, "uninstall.sh"));
        Assert.True(uninstall.ExitCode == 0, uninstall.All);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }
}

/// <summary>Runs only when <c>KAVO_PACKAGE</c> names a published folder.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KAVO_PACKAGE"))) Skip = "KAVO_PACKAGE names no published folder";
    }
}
