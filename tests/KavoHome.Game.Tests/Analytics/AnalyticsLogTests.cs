using System.Text.Json;
using KavoHome.Game.analytics;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tests;
using Xunit.Abstractions;

namespace KavoHome.Game.Tests.Analytics;

public sealed class AnalyticsLogTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-analytics-").FullName;

    public AnalyticsLogTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The disk, counting the bytes read and written: the cost of an event that does not depend on the machine's load.</summary>
    private sealed class CountingFiles(IFileSystem disk) : IFileSystem
    {
        public long Bytes;
        public string PersistentDataPath => disk.PersistentDataPath;
        public string TemporaryCachePath => disk.TemporaryCachePath;
        public bool FileExists(string path) => disk.FileExists(path);
        public long FileSize(string path) => disk.FileSize(path);
        public bool DirectoryExists(string path) => disk.DirectoryExists(path);
        public string? ReadAllText(string path) => Count(disk.ReadAllText(path));
        public byte[]? ReadAllBytes(string path) { var b = disk.ReadAllBytes(path); Bytes += b?.Length ?? 0; return b; }
        public bool WriteAllText(string path, string text) { Count(text); return disk.WriteAllText(path, text); }
        public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) { Bytes += bytes.Length; return disk.WriteAllBytes(path, bytes); }
        public bool AppendAllText(string path, string text) { Count(text); return disk.AppendAllText(path, text); }
        public bool Move(string from, string to) => disk.Move(from, to);
        public bool Delete(string path) => disk.Delete(path);
        public bool CreateDirectory(string path) => disk.CreateDirectory(path);
        private string? Count(string? text) { Bytes += text?.Length ?? 0; return text; }
    }

    /// <summary>A launch: a fresh engine whose data folder is a real folder on disk.</summary>
    private static (Engine Engine, CountingFiles Files) Launch(string dataFolder)
    {
        var engine = new Engine();
        var files = new CountingFiles(new DesktopFileSystem(dataFolder, Path.Combine(dataFolder, "cache"), engine.Log));
        engine.Services.Files = files;
        return (engine, files);
    }

    /// <summary>Reports <paramref name="count"/> events; returns the bytes the reporting thread allocated for them.</summary>
    private static long Send(Engine engine, int count)
    {
        var log = AnalyticsLog.For(engine);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) log.Custom("ad_event", "placement", "banner-" + i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        // Written apart from the reports (a worker's, or the frame's pump): stored before the bytes are counted.
        Assert.True(log.Flush());
        return bytes;
    }

    /// <summary>Bytes allocated reporting, and bytes of file traffic, for <paramref name="count"/> events in a fresh folder.</summary>
    private (long Allocated, long Bytes) Cost(int count)
    {
        var (engine, files) = Launch(Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N")));
        Send(engine, 50); // the first look at the file out of the figure
        files.Bytes = 0;
        return (Send(engine, count), files.Bytes);
    }

    [Fact]
    public void Ten_thousand_events_cost_about_ten_times_a_thousand_and_memory_keeps_only_the_latest()
    {
        var (smallAllocated, smallBytes) = Cost(1000);
        var (bigAllocated, bigBytes) = Cost(10_000);
        _out.WriteLine($"1,000 events {smallAllocated} B allocated / {smallBytes} B written, 10,000 events {bigAllocated} B / {bigBytes} B");
        // The file traffic is exact: ten times the events, ten times the bytes (rewriting the file each time made it
        // about a hundred). The lines differ only in their number's digits.
        Assert.InRange((double)bigBytes / smallBytes, 9.5, 11.5);
        // The reporting thread's own work, counted in what it allocates: about the same for every event (8.7 times
        // here, buffers growing in steps), where work that grows with the events reported so far (a copy of them per
        // report) would make it about a hundred. The times are in bench/ (AnalyticsBenchmarks).
        Assert.InRange((double)bigAllocated / smallAllocated, 5, 15);

        var (engine, _) = Launch(Path.Combine(_root, "big"));
        Send(engine, 10_000);
        var events = AnalyticsLog.For(engine).Events;
        Assert.Equal(AnalyticsLog.Kept, events.Count);
        Assert.Equal("banner-9999", events[^1].Value);
        Assert.Equal("banner-" + (10_000 - AnalyticsLog.Kept), events[0].Value);
    }

    [Fact]
    public void A_restart_keeps_the_earlier_lines_and_adds_after_them()
    {
        var data = Path.Combine(_root, "data");
        var first = AnalyticsLog.For(Launch(data).Engine);
        first.Custom("Self Retention", "AssignAdIds", "0.5");
        first.Custom("ad_event", "placement", "menu");
        var second = AnalyticsLog.For(Launch(data).Engine);
        first.Flush();
        second.Custom("Self Retention", "AssignAdIds", "1.5");
        second.Flush();
        Assert.Single(second.Events); // memory is per launch, the file is not

        var lines = File.ReadAllLines(Path.Combine(data, AnalyticsLog.FileName));
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "Self Retention", "ad_event", "Self Retention" }, parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.Equal(new[] { "0.5", "menu", "1.5" }, parsed.Select(p => p.GetProperty("params").GetProperty(p.GetProperty("event").GetString() == "ad_event" ? "placement" : "AssignAdIds").GetString()));
    }

    [Fact]
    public void Ending_the_launch_stores_every_event_still_queued()
    {
        var data = Path.Combine(_root, "quit");
        var engine = Launch(data).Engine;
        var log = AnalyticsLog.For(engine);
        for (int i = 0; i < 2000; i++) log.Custom("ad_event", "placement", "quit-" + i);

        KavoGame.EndLaunch(engine); // no Flush: the window closing is all a launch gets

        var lines = File.ReadAllLines(Path.Combine(data, AnalyticsLog.FileName));
        Assert.Equal(2000, lines.Length);
        Assert.Equal("quit-1999", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("params").GetProperty("placement").GetString());
    }
}
