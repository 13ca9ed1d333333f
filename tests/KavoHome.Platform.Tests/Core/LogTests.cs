/*
 * Checks that a log sink which fails does not stop the program or the other sinks, and that the
 * failure is reported only once on the console. One test uses a real file sink on a device that
 * refuses writes, the other a sink that throws. In both, a memory sink added after the failing one
 * counts the lines that still arrive.
 */
namespace KavoHome.Platform.Tests.Core;

public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;
        /// <summary>
        /// Counts before throwing, so a failed attempt is counted too.
        /// </summary>
        public void Write(LogLevel level, string text) { Calls++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_file_sink_on_a_full_disk_says_so_once_on_the_console_and_goes_quiet()
    {
        // /dev/full answers every write with "no space left", exactly like a full disk.
        if (!File.Exists("/dev/full")) return;
        var console = new StringWriter();
        using var sink = new FileLogSink("/dev/full", console);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(sink);
        log.AddSink(memory);
        for (int i = 0; i < 50; i++) log.Error("line " + i);
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Fifty lines fail to reach the file, but only one notice may appear.
        Assert.Single(said);
        Assert.Contains("/dev/full", said[0]);
        Assert.Contains("console only", said[0]);
        // Sinks after the broken one still get every line.
        Assert.Equal(50, memory.Lines.Count);
        // The using declaration disposes the sink again at the end, so a second Dispose must also
        // be harmless.
        sink.Dispose(); // flushing the broken file must not throw either
    }

    [Fact]
    public void A_sink_that_throws_is_reported_once_and_left_out_while_the_others_go_on()
    {
        var console = new StringWriter();
        var log = new Log(console);
        var bad = new ThrowingSink();
        var memory = new MemoryLogSink();
        log.AddSink(bad);
        log.AddSink(memory);
        log.Info("one");
        log.Error("two");
        log.Warning("three");
        // Only "one" reached the bad sink; "two" and "three" must skip it, while the memory sink
        // gets all three.
        Assert.Equal(1, bad.Calls);
        Assert.Equal(3, memory.Lines.Count);
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains("No space left on device", said[0]);
    }
}
