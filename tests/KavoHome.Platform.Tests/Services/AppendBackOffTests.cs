/*
 * Pumps an unthreaded event sink, on a clock the test steps, against a path where no append can
 * succeed, and checks that retries grow rarer and the lasting failure is reported once.
 */
using System.Text.Json;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class AppendBackOffTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public AppendBackOffTests() => _log.AddSink(_lines);
    public void Dispose() => _dir.Dispose();

    private sealed record Line(int N) : IJsonEvent
    {
        public void WriteFields(Utf8JsonWriter w) => w.WriteNumber("n", N);
    }

    [Fact]
    public void A_disk_that_refuses_appends_is_asked_by_the_back_off_not_once_a_second()
    {
        // A file where the folder should be: every append fails, as on a full or read-only disk.
        File.WriteAllText(_dir.File("blocked"), "not a folder");
        var files = new DesktopFileSystem(_dir.Path, _dir.File("cache"), _log);
        long now = 0;
        using var sink = new FileEventSink("engine", _ => files, Path.Combine(_dir.File("blocked"), "analytics.jsonl"), _log, threaded: false, nowMs: () => now);
        sink.Send(new Line(1));
        // The 600 pumps are one simulated second apart. Retrying at every pump would log hundreds
        // of failures, which the upper bound of 8 catches; the lower bound of 2 catches a sink
        // that gives up after its first try.
        for (int second = 0; second < 600; second++)
        {
            sink.Pump();
            now += 1000;
        }
        // 5 s, then doubling: tries at 0, 5, 15, 35, 75, 155, 315 s in ten minutes.
        Assert.InRange(_lines.Count("could not append"), 2, 8);
        Assert.Equal(1, _lines.Count("cannot be written now"));
    }
}
