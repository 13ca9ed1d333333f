using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A click and a key whose press and release reach the window together (xdotool sends them back to back, as a
/// touchpad tap does) still count: the demo's button takes the tap, F11 goes fullscreen.
/// </summary>
public sealed class QuickPressTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-quick-").FullName;

    public QuickPressTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_click_and_a_key_inside_one_frame_are_a_tap_and_a_key_press()
    {
        var data = Path.Combine(_root, "data");
        var shot = Path.Combine(_root, "shot.png");
        var log = Path.Combine(data, "kavohome.log");
        // No end of its own: the script closes it once the key has taken it fullscreen, however slow the machine
        // (each wait looks for its log line for up to two minutes, only against a hang).
        var program = ProgramRunner.ShellCommand("--demo", "--seed", "3", "--data-dir", data, "--cache-dir", Path.Combine(_root, "cache"), "--mute", "--screenshot", shot);
        var r = ProgramRunner.RunWindowScript(
            $"{program} & pid=$!; for i in $(seq 1 1200); do grep -q 'first scene frame drawn' '{log}' 2>/dev/null && break; sleep 0.1; done; " +
            "wid=$(xdotool search --sync --name 'Kavo Home' | head -1); sleep 0.3; " +
            "xdotool mousemove --window $wid 640 339 click 1; sleep 0.5; xdotool key F11; " +
            $"for i in $(seq 1 1200); do grep -q 'window: fullscreen' '{log}' 2>/dev/null && break; sleep 0.1; done; sleep 0.5; kill -TERM $pid; wait $pid");
        _out.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("window: fullscreen 1920x1080", r.Stdout);
        Assert.Contains("window: asked to close", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(shot);
        var (bx, by) = WindowTests.ButtonCornerInside(1920, 1080);
        WindowTests.AssertColor(WindowTests.ButtonTapped, bmp, bx, by);
    }
}
