/*
 * Checks that logging survives a failing sink and that log files stay bounded. Console output goes
 * to a StringWriter, so the tests can count the complaints: one per broken sink, however many
 * lines follow. A MemoryLogSink added after the broken one shows that later sinks still get every
 * line. The rotation test writes to a temporary folder, which it deletes even when a check fails.
 */
namespace KavoHome.Platform.Tests.Core;

public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        /// <summary>
        /// Counted before the throw, so a failed write is included.
        /// </summary>
        public int Calls;
        public void Write(LogLevel level, string text) { Calls++; throw new IOException("No space left on device"); }
    }

    /// <summary>
    /// Where /dev/full does not exist the test returns early and checks nothing.
    /// </summary>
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
        Assert.Single(said);
        Assert.Contains("/dev/full", said[0]);
        Assert.Contains("console only", said[0]);
        // Sinks after the broken one still get every line.
        Assert.Equal(50, memory.Lines.Count);
        // The using declaration disposes the sink again at the end of the method, so a second
        // Dispose must be harmless too.
        sink.Dispose(); // flushing the broken file must not throw either
    }

    [Fact]
    public void The_log_file_is_rotated_past_its_size_and_only_a_few_old_files_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("kh-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "kavohome.log");
            // 5001 bytes against a limit of 4000, so opening the sink must already move this file
            // aside.
            File.WriteAllText(path, new string('x', 5000) + "\n"); // a big file from an earlier run
            // The block closes the sink before the files are listed and read.
            using (var sink = new FileLogSink(path, maxBytes: 4000, keptFiles: 2))
            {
                Assert.True(File.Exists(Path.Combine(dir, "kavohome.1.log")), "rotated at start");
                // Each line is over 60 characters, so 300 of them exceed 18,000 bytes: enough for
                // several rotations, and more old files than the two that may stay.
                for (int i = 0; i < 300; i++) sink.Write(LogLevel.Info, $"line {i} " + new string('y', 60));
            }
            var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "kavohome.1.log", "kavohome.2.log", "kavohome.log" }, files);
            // The extra 200 bytes leave room for the line that crosses the limit. The 5001-byte
            // file would fail here, so it must be gone by now.
            foreach (var f in Directory.GetFiles(dir)) Assert.True(new FileInfo(f).Length < 4000 + 200, $"{f}: {new FileInfo(f).Length} bytes");
            // The newest line is in the current file, the one before the rotation in the newest old one.
            Assert.Contains("line 299 ", File.ReadAllText(path));
            // The oldest lines went with the dropped files.
            Assert.DoesNotContain("line 0 ", string.Concat(Directory.GetFiles(dir).Select(File.ReadAllText)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_sink_that_throws_is_reported_once_and_left_out_while_the_others_go_on()
    {
        var console = new StringWriter();
        var log = new Log(console);
        var bad = new ThrowingSink();
        var memory = new MemoryLogSink();
        // The bad sink goes in first, so its exception comes before the memory sink's turn on the
        // same line.
        log.AddSink(bad);
        log.AddSink(memory);
        log.Info("one");
        log.Error("two");
        log.Warning("three");
        // Three lines were logged but only the first reached the bad sink: one throw takes it out
        // for good.
        Assert.Equal(1, bad.Calls);
        Assert.Equal(3, memory.Lines.Count);
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains("No space left on device", said[0]);
    }
}
