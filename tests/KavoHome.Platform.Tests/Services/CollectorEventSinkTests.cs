/*
 * Tests a sink that groups events into batches, keeps them in an outbox folder and posts them to
 * an HTTP collector, here a local server that can answer, fail or die. A test sends numbered
 * events, pumps the sink until a condition holds, then compares the numbers in the acknowledged
 * bodies or outbox files with those sent. Server handlers run beside the test thread, hence the
 * concurrent queues and the Volatile and Interlocked access to shared values.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class CollectorEventSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private static readonly Dictionary<string, object> UnderAge = new() { ["under_age"] = true };

    public CollectorEventSinkTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The number is the event's identity, so a lost, repeated or misplaced event shows up in a
    /// plain list of integers.
    /// </summary>
    private sealed record Numbered(int N) : IJsonEvent
    {
        public void WriteFields(Utf8JsonWriter w) => w.WriteNumber("n", N);
    }

    /// <summary>
    /// Retries start at 30 ms and are capped at 120 ms so that an outage and its recovery fit into
    /// a test. Sinks made with the default outbox share one folder, which lets a second sink find
    /// what the first left behind.
    /// </summary>
    private CollectorEventSink Sink(string url, int batch = 10, int cap = 10_000, string? outbox = null, TimeSpan? batchDelay = null) =>
        new("engine", new Uri(url), outbox ?? _folder.File("outbox"), _log, UnderAge)
        {
            SendingAllowed = true, BatchSize = batch, MaxStoredEvents = cap, BatchDelay = batchDelay ?? TimeSpan.FromMilliseconds(20),
            FirstRetry = TimeSpan.FromMilliseconds(30), MaxRetry = TimeSpan.FromMilliseconds(120),
        };

    /// <summary>A collector that takes every batch; the acknowledged bodies are kept.</summary>
    private static LocalHttpServer Collector(ConcurrentQueue<JsonElement> acked, int port = 0, Func<bool>? dieNow = null)
    {
        var server = new LocalHttpServer(port);
        server.Map("/collect", async (s, t) =>
        {
            server.Bodies.TryDequeue(out var body);
            if (dieNow?.Invoke() == true) { server.Dispose(); return; }  // killed with the batch read, no answer
            // The clone does not depend on its JsonDocument. The body is queued before the answer
            // is written, so a batch can be in acked while the sink still counts it as stored.
            acked.Enqueue(JsonDocument.Parse(body!).RootElement.Clone());
            await LocalHttpServer.Write(s, 200, Encoding.UTF8.GetBytes("{}"), "application/json", t);
        });
        return server;
    }

    /// <summary>
    /// Keeps the order of arrival, batch by batch and event by event, so callers sort only when
    /// order is not being tested.
    /// </summary>
    private static List<int> Numbers(IEnumerable<JsonElement> batches) =>
        batches.SelectMany(b => b.GetProperty("events").EnumerateArray()).Select(e => e.GetProperty("n").GetInt32()).ToList();

    /// <summary>
    /// The limit of 60 s only bounds a failing test; a passing one returns as soon as the condition
    /// holds.
    /// </summary>
    private static void Until(CollectorEventSink sink, Func<bool> done, int ms = 60_000) => Pumping.Until(sink.Pump, done, ms);

    [Fact]
    public void A_collector_killed_mid_batch_and_brought_back_gets_every_event_once()
    {
        var acked = new ConcurrentQueue<JsonElement>();
        int served = 0;
        // Requests one and two are acknowledged; the third is read and then dropped with the
        // server, so the sink cannot know its fate and must send that batch again.
        var first = Collector(acked, dieNow: () => Interlocked.Increment(ref served) == 3);
        int port = first.Port;
        using var sink = Sink(first.Url("/collect"));
        for (int i = 0; i < 45; i++) sink.Send(new Numbered(i));
        Until(sink, () => Volatile.Read(ref served) >= 3);
        for (int i = 45; i < 100; i++) sink.Send(new Numbered(i));   // the collector is down meanwhile
        Until(sink, () => _lines.Contains("failed"));
        Assert.True(sink.StoredBatches > 0);

        using var second = Collector(acked, port);
        // Both conditions are needed: the 100th number can arrive before the sink has seen the
        // answer and cleared its last batch.
        Until(sink, () => sink.StoredBatches == 0 && Numbers(acked).Count >= 100);
        Thread.Sleep(300);                                             // nothing more arrives later either

        // Sorting removes arrival order from the comparison; what remains proves that each number
        // came exactly once.
        Assert.Equal(Enumerable.Range(0, 100), Numbers(acked).Order());
        Assert.Equal(acked.Count, acked.Select(b => b.GetProperty("batch").GetString()).Distinct().Count());
        Assert.All(acked, b => Assert.True(b.GetProperty("under_age").GetBoolean()));
        // The many retries of one outage share a single failure line.
        Assert.Equal(1, _lines.Count("failed"));
        Assert.Contains(_lines.Lines, l => l.Text.Contains("reached again"));
        Assert.Empty(Directory.GetFiles(_folder.File("outbox")));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("garbage")]
    public void A_failing_collector_is_logged_once_and_its_events_wait_on_disk_until_it_answers(string answer)
    {
        bool good = false;
        var acked = new ConcurrentQueue<JsonElement>();
        using var server = new LocalHttpServer();
        server.Map("/collect", async (s, t) =>
        {
            server.Bodies.TryDequeue(out var body);
            if (Volatile.Read(ref good))
            {
                acked.Enqueue(JsonDocument.Parse(body!).RootElement.Clone());
                await LocalHttpServer.Write(s, 200, Array.Empty<byte>(), "text/plain", t);
            }
            else if (answer == "500") await LocalHttpServer.Write(s, 500, Encoding.UTF8.GetBytes("oops"), "text/plain", t);
            else await s.WriteAsync(Encoding.ASCII.GetBytes("\u0001\u0002 not http at all\r\n\r\n"), t);
        });
        using var sink = Sink(server.Url("/collect"));
        for (int i = 0; i < 25; i++) sink.Send(new Numbered(i));
        // Several retries, and every event on disk (how many files they fill depends on when the worker woke).
        Until(sink, () => server.RequestCount >= 4 && EventsInOutbox() == 25);
        Assert.Equal(1, _lines.Count("failed"));

        Volatile.Write(ref good, true);
        Until(sink, () => sink.StoredBatches == 0);
        Assert.Equal(Enumerable.Range(0, 25), Numbers(acked).Order());
    }

    [Fact]
    public void Batches_left_by_an_earlier_run_go_out_first_in_order()
    {
        string nobody = "http://127.0.0.1:" + FreePort() + "/collect";
        using (var down = Sink(nobody))
        {
            for (int i = 0; i < 30; i++) down.Send(new Numbered(i));
            Assert.True(down.WaitIdle(TimeSpan.FromSeconds(60)));
        }
        Assert.Equal(3, Directory.GetFiles(_folder.File("outbox")).Length);

        var acked = new ConcurrentQueue<JsonElement>();
        using var server = Collector(acked);
        using var next = Sink(server.Url("/collect"));
        // Sent while the 30 older events still sit on disk. The comparison below is unsorted, so
        // this one must arrive last, behind the stored batches.
        next.Send(new Numbered(30));
        Until(next, () => Numbers(acked).Count == 31);
        Assert.Equal(Enumerable.Range(0, 31), Numbers(acked));
    }

    /// <summary>The events the outbox's batch files hold, read off their names (SEQ-EVENTS.json).</summary>
    private int EventsInOutbox() =>
        Directory.Exists(_folder.File("outbox"))
            ? Directory.GetFiles(_folder.File("outbox"), "*.json").Sum(f => int.Parse(Path.GetFileNameWithoutExtension(f).Split('-')[1]))
            : 0;

    [Fact]
    public void Past_the_cap_the_oldest_stored_events_are_dropped_with_one_line()
    {
        // No part-filled batch on a timer: only full batches of 10, whenever the worker wakes, so the cap drops whole tens.
        using var sink = Sink("http://127.0.0.1:" + FreePort() + "/collect", batch: 10, cap: 100, batchDelay: TimeSpan.FromHours(1));
        for (int i = 0; i < 250; i++) sink.Send(new Numbered(i));
        Assert.True(sink.WaitIdle(TimeSpan.FromSeconds(60)));
        // Sorting by name gives the order of storing, because the sequence number at the front is
        // padded with zeros.
        var kept = Directory.GetFiles(_folder.File("outbox")).Order().Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.Clone()).ToList();
        // Of 250 events the cap keeps 100, so 0 to 149 are dropped and 150 to 249 remain.
        Assert.Equal(Enumerable.Range(150, 100), Numbers(kept));
        Assert.Equal(1, _lines.Count("oldest stored event(s) dropped"));
    }

    [Fact]
    public void A_part_filled_batch_waits_for_more_events_rather_than_going_out_with_a_full_one()
    {
        using var sink = Sink("http://127.0.0.1:" + FreePort() + "/collect", batch: 10, batchDelay: TimeSpan.FromHours(1));
        for (int i = 0; i < 15; i++) sink.Send(new Numbered(i));
        // With 15 sent, one full batch reaches the disk and five events stay in memory, since the
        // batch delay is an hour. The next five complete the second batch, hence two files of ten
        // and none of five.
        Until(sink, () => EventsInOutbox() >= 10);
        for (int i = 15; i < 20; i++) sink.Send(new Numbered(i));
        Until(sink, () => EventsInOutbox() == 20);
        Assert.Equal(new[] { "000000000001-10.json", "000000000002-10.json" }, Directory.GetFiles(_folder.File("outbox")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_outbox_that_cannot_be_written_is_logged_once_and_the_events_wait_in_memory()
    {
        File.WriteAllText(_folder.File("blocked"), "a file where the folder should be");
        var acked = new ConcurrentQueue<JsonElement>();
        using var server = Collector(acked);
        using var sink = Sink(server.Url("/collect"), outbox: Path.Combine(_folder.File("blocked"), "outbox"));
        for (int i = 0; i < 25; i++) sink.Send(new Numbered(i));
        Assert.True(sink.WaitIdle(TimeSpan.FromSeconds(60)));
        for (int i = 25; i < 30; i++) sink.Send(new Numbered(i));
        // The result is ignored: the wait only gives the worker time to try again, which must not
        // add a second line.
        sink.WaitIdle(TimeSpan.FromSeconds(1));
        Assert.Equal(1, _lines.Count("cannot store events"));
        // The collector is up and would take a batch, so the empty queue shows that events which
        // could not be stored were held back.
        Assert.Empty(acked);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. It is released again before use,
    /// because the tests want an address where nobody answers.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
