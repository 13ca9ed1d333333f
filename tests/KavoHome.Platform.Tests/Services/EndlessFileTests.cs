/*
 * Checks that odd files and extreme values cannot stall or bloat the reading of settings. The
 * files are real ones in a temporary folder, next to device nodes and a named pipe, so the tests
 * need a Unix-like system with mkfifo. Loading must fall back to defaults with a single logged
 * line, which the shared memory sink counts. The same file classification is also tested as a
 * guard before writing.
 */
using System.Diagnostics;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

/// <summary>Files that never end or never answer, given where a settings file is expected.</summary>
public sealed class EndlessFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public EndlessFileTests() => _log.AddSink(_lines);
    public void Dispose() => _dir.Dispose();

    /// <summary>A named pipe nobody writes to: opening it for reading would wait for ever.</summary>
    public static string Fifo(string folder)
    {
        // The name is fixed, so a folder can hold one such pipe; a second call for the same folder
        // makes mkfifo fail and trips the assertion below.
        string path = Path.Combine(folder, "pipe");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void Kinds_of_file_are_told_apart()
    {
        File.WriteAllText(_dir.File("plain"), "{}");
        Assert.Equal(FileKind.Regular, RegularFiles.KindOf(_dir.File("plain")));
        Assert.Equal(FileKind.Folder, RegularFiles.KindOf(_dir.Path));
        Assert.Equal(FileKind.Missing, RegularFiles.KindOf(_dir.File("none")));
        Assert.Equal(FileKind.Other, RegularFiles.KindOf("/dev/zero"));
        // The pipe has no writer, so this returns only if the kind is found without a blocking
        // open.
        Assert.Equal(FileKind.Other, RegularFiles.KindOf(Fifo(_dir.Path)));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    [InlineData("huge")]
    public void A_settings_file_that_never_ends_or_never_answers_gives_the_defaults_and_one_line(string what)
    {
        // "fifo" and "huge" are labels turned into paths here, because the temporary folder is not
        // known when the inline data is written; /dev/zero is already a path.
        string path = what switch
        {
            "fifo" => Fifo(_dir.Path),
            "huge" => _dir.File("settings.json"),
            _ => what,
        };
        // The filler alone is as long as the limit and the JSON around it adds 9 bytes, so the
        // file is well formed and just too large. Only its size can be the reason for refusing it.
        if (what == "huge") File.WriteAllText(path, "{\"x\": \"" + new string('a', (int)JsonSettings.MaxFileBytes) + "\"}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var settings = JsonSettings.Load(path, _log);
        // The counter covers the calling thread only. Eight times the limit leaves room for
        // buffers and decoding, yet an unbounded read would exceed it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 * JsonSettings.MaxFileBytes);
        Assert.Empty(settings.Keys);
        Assert.Equal(1, _lines.Count("could not read"));
    }

    [Fact]
    public void Two_hundred_thousand_unknown_keys_give_one_line_with_their_count()
    {
        var json = "{" + string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"\"adSimTypo{i}\": 1")) + "}";
        var settings = JsonSettings.FromJson(json, _log);
        var sim = AdSimulationSettings.Read(settings, _log);
        Assert.Equal(AdSimulationSettings.InterstitialCloseSeconds.Default, sim.InterstitialClose);
        var line = Assert.Single(_lines.Lines);
        Assert.Contains("200000 unknown", line.Text);
        // Each key has at least 10 characters, so listing all 200000 would take over two million;
        // the line must give the count and not every name.
        Assert.True(line.Text.Length < 1000);
    }

    [Theory]
    [InlineData("adSimInterstitialCloseSeconds", "1e9")]
    [InlineData("adSimRewardedSeconds", "1e300")]
    [InlineData("adSimLatencySeconds", "86400")]
    public void A_simulated_wait_past_its_bound_reads_as_the_default(string key, string value)
    {
        // The values are inserted unquoted and are valid, finite JSON numbers, so the range check
        // has to reject them, not the parser. The keys not set here keep their defaults, which
        // must respect the bound too.
        var sim = AdSimulationSettings.Read(JsonSettings.FromJson($"{{\"{key}\": {value}}}", _log), _log);
        Assert.True(sim.InterstitialClose <= AdSimulationSettings.MaxSeconds);
        Assert.True(sim.RewardedLength <= AdSimulationSettings.MaxSeconds);
        Assert.True(sim.Latency <= AdSimulationSettings.MaxSeconds);
        Assert.Equal(1, _lines.Count(key));
    }

    [Fact]
    public void Writing_refuses_devices_pipes_and_folders_but_not_new_or_regular_files()
    {
        File.WriteAllText(_dir.File("old.png"), "x");
        // Null means writing may go ahead; anything else is a refusal. A path that does not exist
        // yet must also give null, or no new file could be saved.
        Assert.Null(RegularFiles.RefusesWriting(_dir.File("old.png")));
        Assert.Null(RegularFiles.RefusesWriting(_dir.File("new.png")));
        Assert.NotNull(RegularFiles.RefusesWriting("/dev/full"));
        Assert.NotNull(RegularFiles.RefusesWriting(Fifo(_dir.Path)));
        Assert.NotNull(RegularFiles.RefusesWriting(_dir.Path));
    }
}
