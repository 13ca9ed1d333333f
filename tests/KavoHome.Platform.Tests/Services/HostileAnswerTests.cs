/*
 * Runs the event sink and the desktop HTTP client against a local server that misbehaves. Events
 * sent to the sink are stored as batch files in an outbox folder and posted to the collector while
 * the test pumps; a batch leaves the outbox once it is accepted or moved aside. The tests pump or
 * wait until a condition holds, then compare request counts, folder contents and log lines. Server
 * handlers run concurrently with the test, so what they share with it is kept in concurrent queues
 * or updated through Interlocked. The last tests cover redirects of ordinary downloads.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

/// <summary>Servers that answer too much, redirect where they should not, or refuse a batch; outboxes with a torn file.</summary>
public sealed class HostileAnswerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly LocalHttpServer _server = new();

    public HostileAnswerTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Carries a single number, so each posted body can be traced back to the events that were
    /// sent.
    /// </summary>
    private sealed record Numbered(int N) : IJsonEvent
    {
        public void WriteFields(Utf8JsonWriter w) => w.WriteNumber("n", N);
    }

    private string Outbox => _folder.File("outbox");

    /// <summary>
    /// Batches of 5 and delays of a few milliseconds let retries happen within a test. Sending has
    /// to be switched on here, as the sink otherwise only stores its batches.
    /// </summary>
    private CollectorEventSink Sink(string url) => new("engine", new Uri(url), Outbox, _log)
    {
        SendingAllowed = true, BatchSize = 5, BatchDelay = TimeSpan.FromMilliseconds(20),
        FirstRetry = TimeSpan.FromMilliseconds(30), MaxRetry = TimeSpan.FromMilliseconds(120),
    };

    /// <summary>
    /// Writes the raw answer by hand so that any status and target can be sent; a zero length and a
    /// closed connection end it without a body.
    /// </summary>
    private static Task Redirect(System.Net.Sockets.NetworkStream s, int status, string location, CancellationToken t) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), t).AsTask();

    /// <summary>
    /// Flattens the events of all bodies into one list of numbers, keeping the order of arrival.
    /// </summary>
    private static List<int> Numbers(IEnumerable<byte[]> bodies) => bodies
        .SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("n").GetInt32())).ToList();

    /// <summary>A collector that keeps each body it acknowledges.</summary>
    private ConcurrentQueue<byte[]> Collect(string path, Func<byte[], int>? status = null)
    {
        // A body is queued only when the chosen status is 200, so refused batches leave no trace
        // here. Queuing happens before the answer is written, so a test can see the body before
        // the sink knows it was accepted.
        var acked = new ConcurrentQueue<byte[]>();
        _server.Map(path, async (s, t) =>
        {
            // Removes the recorded body on every request, even a refused one; otherwise the next
            // request would pick up a stale body.
            _server.Bodies.TryDequeue(out var body);
            int code = status?.Invoke(body!) ?? 200;
            if (code == 200) acked.Enqueue(body!);
            await LocalHttpServer.Write(s, code, Encoding.UTF8.GetBytes("{}"), "application/json", t);
        });
        return acked;
    }

    [Fact]
    public void A_torn_or_unparsable_batch_at_the_head_is_moved_aside_with_one_line_and_later_batches_go_out()
    {
        Directory.CreateDirectory(Outbox);
        // Two leftovers are planted before the sink starts: a file of zero length and JSON cut off
        // after its first event.
        File.WriteAllBytes(Path.Combine(Outbox, "000000000001-5.json"), Array.Empty<byte>());
        File.WriteAllText(Path.Combine(Outbox, "000000000002-5.json"), "{\"service\":\"engine\",\"events\":[{\"n\":1},");
        var acked = Collect("/collect");
        using var sink = Sink(_server.Url("/collect"));
        for (int i = 0; i < 10; i++) sink.Send(new Numbered(i));
        // Both conditions are needed, since the server records a body before the sink has removed
        // the stored batch.
        Pumping.Until(sink.Pump, () => Numbers(acked).Count == 10 && sink.StoredBatches == 0);
        // Sorting ignores the order of arrival but still exposes a lost or doubled event.
        Assert.Equal(Enumerable.Range(0, 10), Numbers(acked).Order());
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Outbox, "rejected")).Length);
        Assert.Equal(2, _lines.Count("moved to"));
        // Every request carried a good batch (how many depends on how fast the events came): the broken files were
        // never POSTed.
        Assert.Equal(acked.Count, _server.RequestCount);
    }

    [Fact]
    public void A_batch_the_collector_refuses_as_malformed_is_moved_aside_and_no_longer_blocks()
    {
        int seen = 0;
        // Only the first request gets 400. The counter is raised atomically because the handler
        // runs outside the test thread.
        var acked = Collect("/collect", _ => Interlocked.Increment(ref seen) == 1 ? 400 : 200);
        using var sink = Sink(_server.Url("/collect"));
        for (int i = 0; i < 15; i++) sink.Send(new Numbered(i));
        // 15 events make 3 batches of 5; the refused one takes 5 with it, leaving 10. The request
        // count of 3 below shows that it was not sent again.
        Pumping.Until(sink.Pump, () => sink.StoredBatches == 0 && Numbers(acked).Count == 10);
        Assert.Single(Directory.GetFiles(Path.Combine(Outbox, "rejected")));
        Assert.Equal(1, _lines.Count("refused it as malformed"));
        Assert.Equal(3, _server.RequestCount);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Batch_files_are_the_users_alone()
    {
        // Built directly, not through Sink, so that sending stays switched off; a batch size of 1
        // makes a single event a full batch.
        using var sink = new CollectorEventSink("engine", new Uri("http://127.0.0.1:9/none"), Outbox, _log) { BatchSize = 1 };
        sink.Send(new Numbered(1));
        // The file is not certain to exist when Send returns, so the sink must be idle before the
        // folder is listed.
        Assert.True(sink.WaitIdle(TimeSpan.FromSeconds(30)));
        var file = Assert.Single(Directory.GetFiles(Outbox));
        Assert.Equal(DesktopFileSystem.PrivateFileMode, File.GetUnixFileMode(file));
        Assert.Equal(0, _server.RequestCount);   // and without SendingAllowed nothing is sent
    }

    [Fact]
    public void A_collector_redirect_is_not_followed_and_counts_as_a_failure()
    {
        using var other = new LocalHttpServer();
        var elsewhere = new ConcurrentQueue<byte[]>();
        other.Map("/steal", async (s, t) => { other.Bodies.TryDequeue(out var b); elsewhere.Enqueue(b!); await LocalHttpServer.Write(s, 200, Array.Empty<byte>(), "text/plain", t); });
        // Status 307 tells a client to repeat the same method and body, so following it would hand
        // the events to the other server.
        _server.Map("/collect", async (s, t) => { _server.Bodies.TryDequeue(out _); await Redirect(s, 307, $"http://localhost:{other.Port}/steal", t); });
        using var sink = Sink(_server.Url("/collect"));
        for (int i = 0; i < 5; i++) sink.Send(new Numbered(i));
        // Waits for the log line, not for an empty outbox: the batch stays stored for another try,
        // as the count of 1 below confirms.
        Pumping.Until(sink.Pump, () => _lines.Contains("redirects are not followed"));
        Assert.Equal(0, other.RequestCount);
        Assert.Empty(elsewhere);
        Assert.Equal(1, sink.StoredBatches);
    }

    [Fact]
    public void A_huge_answer_to_a_batch_is_not_read()
    {
        long written = 0;
        _server.Map("/collect", async (s, t) =>
        {
            _server.Bodies.TryDequeue(out _);
            // Announces 104857600 bytes, exactly the 1600 chunks of 65536 bytes written below, so
            // the answer is valid and merely huge.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 104857600\r\nConnection: close\r\n\r\n"), t);
            var chunk = new byte[64 * 1024];
            for (int i = 0; i < 1600; i++) { await s.WriteAsync(chunk, t); Interlocked.Add(ref written, chunk.Length); }
        });
        using var sink = Sink(_server.Url("/collect"));
        for (int i = 0; i < 5; i++) sink.Send(new Numbered(i));
        Pumping.Until(sink.Pump, () => sink.StoredBatches == 0);
        // Counts what the server managed to write, which includes data sitting in socket buffers
        // that nobody read. The bound of half the answer leaves room for those.
        Assert.True(Interlocked.Read(ref written) < 50L * 1024 * 1024, $"{Interlocked.Read(ref written)} bytes of the answer were taken");
    }

    /// <summary>
    /// The port is a placeholder filled in by the test, because this static data does not depend on
    /// any server instance.
    /// </summary>
    public static TheoryData<string> RefusedTargets => new()
    {
        "http://localhost:{port}/icon.png",   // another host name
        "ftp://127.0.0.1/icon.png",
        "file:///etc/passwd",
    };

    [Theory, MemberData(nameof(RefusedTargets))]
    public void A_redirect_off_the_host_or_off_http_is_refused_and_reported_as_a_failure(string target)
    {
        _server.Map("/hop", (s, t) => Redirect(s, 302, target.Replace("{port}", _server.Port.ToString()), t));
        // The target exists on this same server, so following the localhost redirect would succeed
        // and raise the request count to 2.
        _server.Reply("/icon.png", 200, "picture");
        using var http = new DesktopHttpClient(new HttpClientOptions(), new SkiaImageCodec());
        var r = http.GetBytes(_server.Url("/hop"));
        Pumping.Until(http.Pump, () => r.IsDone);
        Assert.False(r.Succeeded);
        Assert.True(r.IsHttpError);
        Assert.Contains("refused", r.Error);
        Assert.Null(r.Bytes);
        Assert.Equal(1, _server.RequestCount);
    }

    [Fact]
    public void A_redirect_on_the_same_host_is_followed_a_few_times_only()
    {
        _server.Map("/old", (s, t) => Redirect(s, 301, "/new", t));
        _server.Reply("/new", 200, "moved here");
        // The copy n is needed because the handlers run later and would otherwise share i, which
        // is 8 after the loop, sending every hop to /loop9. The chain ends at /loop8, which is not
        // mapped, so an error about redirects shows that the client stopped by its own limit.
        for (int i = 0; i < 8; i++) { int n = i; _server.Map($"/loop{n}", (s, t) => Redirect(s, 302, $"/loop{n + 1}", t)); }
        using var http = new DesktopHttpClient(new HttpClientOptions(), new SkiaImageCodec());
        var moved = http.GetText(_server.Url("/old"));
        var loop = http.GetText(_server.Url("/loop0"));
        Pumping.Until(http.Pump, () => moved.IsDone && loop.IsDone);
        Assert.True(moved.Succeeded, moved.Error);
        Assert.Equal("moved here", moved.Text);
        Assert.False(loop.Succeeded);
        Assert.Contains("redirects", loop.Error);
    }
}
