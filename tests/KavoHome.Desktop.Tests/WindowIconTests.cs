using KavoHome.Desktop.Install;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// What the window takes from its library beyond the public calls: the icon (task bars and switchers read it from
/// the X server) and the blue-first textures (reached by reflection, so an upgrade could turn them off unseen).
/// </summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-icon-").FullName;

    public WindowIconTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_window_has_the_game_icon_and_the_fast_texture_path()
    {
        var program = ProgramRunner.ShellCommand("--demo=empty", "--data-dir", Path.Combine(_root, "data"), "--cache-dir", Path.Combine(_root, "cache"), "--exit-after", "600");
        // Asked for until the window is there, however slow the start; the program is closed once the answer is in.
        var r = ProgramRunner.RunWindowScript(
            $"{program} & pid=$!; for i in $(seq 1 1200); do icon=$(xprop -name 'Kavo Home' _NET_WM_ICON 2>/dev/null | head -c 300); " +
            "case $icon in *CARDINAL*) break ;; esac; sleep 0.1; done; echo \"ICON: $icon\"; kill -TERM $pid; wait $pid");
        _out.WriteLine(r.All);
        Assert.Contains("ICON: _NET_WM_ICON(CARDINAL)", r.Stdout);
        Assert.Contains($"Icon ({AppIcon.WindowSize} x {AppIcon.WindowSize}):", r.Stdout);
        Assert.DoesNotContain("the icon could not be set", r.Stdout);
        Assert.Contains("textures: blue-first, the software renderer's fast path", r.Stdout);
    }
}
