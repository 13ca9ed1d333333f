using System.Diagnostics;
using System.Text.Json;
using KavoHome.Game.analytics;
using KavoHome.Platform;
using KavoHome.Platform.Services;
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

    /// <summary>A launch: a fresh engine whose data folder is a real folder on disk.</summary>
    private static Engine Launch(string dataFolder)
    {
        var engine = new Engine();
        engine.Services.Files = new DesktopFileSystem(dataFolder, Path.Combine(dataFolder, "cache"), engine.Log);
        return engine;
    }

    private static double Send(Engine engine, int count)
    {
        var log = AnalyticsLog.For(engine);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) log.Custom("ad_event", "placement", "banner-" + i);
        return sw.Elapsed.TotalMilliseconds;
    }

    private double TimeInFreshFolder(int count)
    {
        var engine = Launch(Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N")));
        Send(engine, 50); // JIT and first file look-up out of the figure
        return Send(engine, count);
    }

    private static double Median(Func<double> run) => new[] { run(), run(), run() }.Order().ElementAt(1);

    [Fact]
    public void Ten_thousand_events_cost_about_ten_times_a_thousand_and_memory_keeps_only_the_latest()
    {
        // Medians of three, fresh folders each: the machine is shared.
        double small = Median(() => TimeInFreshFolder(1000));
        double big = Median(() => TimeInFreshFolder(10_000));
        _out.WriteLine($"1,000 events {small:0.0} ms, 10,000 events {big:0.0} ms: {big / small:0.0} times (shared machine)");
        // In line with their number is 10 times; rewriting the whole file for each event made it 22 (and 46 s).
        Assert.True(big < 16 * small, $"1,000 events {small:0.0} ms, 10,000 events {big:0.0} ms");

        var engine = Launch(Path.Combine(_root, "big"));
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
        var first = AnalyticsLog.For(Launch(data));
        first.Custom("Self Retention", "AssignAdIds", "0.5");
        first.Custom("ad_event", "placement", "menu");
        var second = AnalyticsLog.For(Launch(data));
        second.Custom("Self Retention", "AssignAdIds", "1.5");
        Assert.Single(second.Events); // memory is per launch, the file is not

        var lines = File.ReadAllLines(Path.Combine(data, AnalyticsLog.FileName));
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "Self Retention", "ad_event", "Self Retention" }, parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.Equal(new[] { "0.5", "menu", "1.5" }, parsed.Select(p => p.EnumerateObject().Last().Value.GetString()));
    }
}
