/*
 * Checks that loading an input script and saving a screenshot refuse paths that are not regular
 * files, and that an oversized script is refused too, each with an IOException. The tests need a
 * Unix-like system with mkfifo and /dev, and work in a temporary folder that xUnit's new instance
 * per test keeps separate.
 */
using System.Diagnostics;
using KavoHome.Desktop.Capture;
using KavoHome.Desktop.Input;

namespace KavoHome.Desktop.Tests;

/// <summary>An input script or a screenshot pointed at a device, a pipe or a folder.</summary>
public sealed class EndlessInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kavo-endless-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Fifo()
    {
        string path = Path.Combine(_dir, "pipe");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        return path;
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    public void An_input_script_that_never_ends_or_never_answers_is_refused(string what)
    {
        // Reading /dev/zero would never reach an end, and opening a pipe nobody writes to would
        // block, so a missing check shows as a hang.
        string path = what == "fifo" ? Fifo() : what;
        var e = Assert.Throws<IOException>(() => InputScript.Load(path));
        Assert.Contains("not a regular file", e.Message);
    }

    [Fact]
    public void An_input_script_past_its_size_is_refused()
    {
        string path = Path.Combine(_dir, "big.txt");
        // One byte over the limit, since '#' takes one byte in UTF-8 and WriteAllText adds no byte
        // order mark.
        File.WriteAllText(path, new string('#', (int)InputScript.MaxFileBytes + 1));
        Assert.Contains("larger than", Assert.Throws<IOException>(() => InputScript.Load(path)).Message);
    }

    [Fact]
    public void A_screenshot_never_replaces_a_device_a_pipe_or_a_folder_and_says_it_failed()
    {
        var image = new RgbImage(2, 2, new byte[12]);
        string pipe = Fifo();
        foreach (var target in new[] { "/dev/full", pipe, _dir })
        {
            Assert.Throws<IOException>(() => image.SavePng(target));
            Assert.False(File.Exists(target + ".tmp"));
        }
        Assert.Equal("pipe", FileKind(pipe)); // still the pipe it was
        string fresh = Path.Combine(_dir, "shot.png");
        // The second save meets the first one's file: a regular file may be replaced.
        image.SavePng(fresh);
        image.SavePng(fresh);
        Assert.Equal(0x89, File.ReadAllBytes(fresh)[0]);
    }

    private static string FileKind(string path) =>
        Platform.Services.RegularFiles.KindOf(path) == Platform.Services.FileKind.Other ? "pipe" : "other";
}
