using System.Globalization;
using System.Text;

namespace KavoHome.Platform.Services;

/// <summary>
/// One service's events POSTed to an HTTP collector in batches. A batch is written to the outbox folder before it
/// is sent and deleted only after a 2xx answer, so a network that is down, a collector that fails or a killed
/// game loses nothing; a batch acknowledged once is never sent again. Failures back off (doubling up to
/// <see cref="MaxRetry"/>); past <see cref="MaxStoredEvents"/> stored events the oldest batches are dropped with
/// one log line. Everything but queueing runs on the sink's worker thread, which also does the file work
/// (System.IO: the worker owns the outbox folder).
/// </summary>
public sealed class CollectorEventSink : QueuedEventSink
{
    public const int DefaultBatchSize = 50;
    public const int DefaultMaxStoredEvents = 10_000;

    private readonly Uri _collector;
    private readonly string _outbox;
    private readonly HttpClient _client;
    private readonly List<string> _open = new();                 // lines not yet in a stored batch
    private readonly SortedDictionary<long, (string File, int Events)> _stored = new();
    private readonly HashSet<long> _acknowledged = new();        // batches whose file could not be deleted
    private readonly string _installation;
    private long _nextSeq = 1, _openSince;
    private long _retryAt;
    private TimeSpan _retry;
    private bool _sendFailing, _storeFailing;
    private int _storedEvents;

    public CollectorEventSink(string service, Uri collector, string outboxFolder, Log log,
        IReadOnlyDictionary<string, object>? tags = null, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
        : base(service, log, threaded: true, tags)
    {
        _collector = collector;
        _outbox = outboxFolder;
        // No redirects: a batch goes to the collector named in the settings or nowhere.
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout ?? TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(15),
        };
        _installation = Guid.NewGuid().ToString("N")[..12];
        LoadOutbox();
        StartWorker();
    }

    public int BatchSize { get; init; } = DefaultBatchSize;
    public int MaxStoredEvents { get; init; } = DefaultMaxStoredEvents;
    /// <summary>How long a part-filled batch waits for more events before it is stored and sent.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetry { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Until set, batches are stored in the outbox but nothing is sent: a child's events leave the computer only
    /// once a grown-up has agreed. Set it from the main thread when consent is given; the stored batches then go out.
    /// </summary>
    public bool SendingAllowed
    {
        get => Volatile.Read(ref _sendingAllowed);
        set { Volatile.Write(ref _sendingAllowed, value); if (value) Wake(); }
    }
    private bool _sendingAllowed;

    /// <summary>Batches on disk waiting for the collector (worker's view).</summary>
    public int StoredBatches { get { lock (_stored) return _stored.Count; } }

    protected override bool IsSettled => _open.Count == 0 || _storeFailing;
    protected override int IdleWaitMs => 200;

    protected override void Store(List<string> lines)
    {
        if (_open.Count == 0) _openSince = Environment.TickCount64;
        _open.AddRange(lines);
        // While the outbox cannot be written the lines wait in memory, the oldest dropped past the cap.
        if (_storeFailing && _open.Count > MaxStoredEvents)
        {
            int drop = _open.Count - MaxStoredEvents;
            _open.RemoveRange(0, drop);
            Report(LogLevel.Warning, $"Analytics {Service}: {drop} oldest event(s) dropped, more than {MaxStoredEvents} could not be stored");
        }
    }

    /// <summary>Seals the waiting lines into a batch now, then sends what is due (so a test or a quit need not wait).</summary>
    protected override void Tick()
    {
        bool full = _open.Count >= BatchSize;
        bool old = _open.Count > 0 && Environment.TickCount64 - _openSince >= BatchDelay.TotalMilliseconds;
        if (full || old || (_open.Count > 0 && Flushing)) SealBatches(partToo: old || Flushing);
        TrimToCap();
        SendDue();
    }

    /// <summary>Set while the sink is asked to settle: a part-filled batch is stored without waiting.</summary>
    private bool Flushing => Volatile.Read(ref _flushRequests) > 0;
    private int _flushRequests;

    public override bool WaitIdle(TimeSpan timeout)
    {
        Interlocked.Increment(ref _flushRequests);
        try { return base.WaitIdle(timeout); }
        finally { Interlocked.Decrement(ref _flushRequests); }
    }

    /// <param name="partToo">
    /// Also the part-filled rest; else it waits for more, so a batch's size does not depend on how the worker's
    /// wake-ups happened to split the events.
    /// </param>
    private void SealBatches(bool partToo)
    {
        try
        {
            Directory.CreateDirectory(_outbox);
            while (_open.Count >= BatchSize || (partToo && _open.Count > 0))
            {
                int n = Math.Min(BatchSize, _open.Count);
                long seq = _nextSeq;
                string file = Path.Combine(_outbox, $"{seq:D12}-{n}.json");
                string temp = file + ".tmp";
                using (var fs = new FileStream(temp, DesktopFileSystem.PrivateFile(FileMode.Create)))
                {
                    fs.Write(Encoding.UTF8.GetBytes(Body(seq, _open.GetRange(0, n))));
                    fs.Flush(flushToDisk: true);          // on the disk before its name says it is a batch
                }
                File.Move(temp, file, overwrite: true);   // a batch is on disk whole or not at all
                _nextSeq++;
                lock (_stored) _stored[seq] = (file, n);
                _storedEvents += n;
                _open.RemoveRange(0, n);
            }
            if (_storeFailing) { _storeFailing = false; Report(LogLevel.Info, $"Analytics {Service}: outbox {_outbox} written again"); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_storeFailing)
            {
                _storeFailing = true;
                Report(LogLevel.Warning, $"Analytics {Service}: cannot store events in {_outbox} ({e.Message}); up to {MaxStoredEvents} wait in memory");
            }
        }
    }

    private string Body(long seq, List<string> lines)
    {
        var sb = new StringBuilder(64 + lines.Sum(l => l.Length + 1));
        sb.Append("{\"service\":").Append(System.Text.Json.JsonSerializer.Serialize(Service));
        sb.Append(",\"batch\":\"").Append(_installation).Append('-').Append(seq.ToString(CultureInfo.InvariantCulture)).Append('"');
        foreach (var (key, value) in Tags)
            sb.Append(',').Append(System.Text.Json.JsonSerializer.Serialize(key)).Append(':').Append(System.Text.Json.JsonSerializer.Serialize(value));
        sb.Append(",\"events\":[").AppendJoin(',', lines).Append("]}");
        return sb.ToString();
    }

    private void TrimToCap()
    {
        if (_storedEvents <= MaxStoredEvents) return;
        int dropped = 0;
        lock (_stored)
        {
            while (_storedEvents > MaxStoredEvents && _stored.Count > 1)
            {
                var first = _stored.First();
                TryDelete(first.Value.File);
                _stored.Remove(first.Key);
                _storedEvents -= first.Value.Events;
                dropped += first.Value.Events;
            }
        }
        if (dropped > 0) Report(LogLevel.Warning, $"Analytics {Service}: {dropped} oldest stored event(s) dropped, more than {MaxStoredEvents} waited for {_collector}");
    }

    private void SendDue()
    {
        if (!SendingAllowed) return;
        while (Environment.TickCount64 >= _retryAt)
        {
            KeyValuePair<long, (string File, int Events)> next;
            lock (_stored)
            {
                if (_stored.Count == 0) return;
                next = _stored.First();
            }
            if (_acknowledged.Contains(next.Key)) { Forget(next.Key); continue; }
            string? failure = Post(next.Value.File, out string? rejected);
            if (rejected != null)
            {
                // Sending it again would fail again and hold back every later batch.
                SetAside(next.Key, next.Value.File, rejected);
                continue;
            }
            if (failure != null)
            {
                _retry = _retry == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_retry.Ticks * 2, MaxRetry.Ticks));
                _retryAt = Environment.TickCount64 + (long)_retry.TotalMilliseconds;
                if (!_sendFailing)
                {
                    _sendFailing = true;
                    Report(LogLevel.Warning, $"Analytics {Service}: collector {_collector} failed ({failure}); events are kept on disk and sent later");
                }
                return;
            }
            _acknowledged.Add(next.Key);
            Forget(next.Key);
            _retry = TimeSpan.Zero;
            if (_sendFailing) { _sendFailing = false; Report(LogLevel.Info, $"Analytics {Service}: collector {_collector} reached again"); }
        }
    }

    private void Forget(long seq)
    {
        (string File, int Events) batch;
        lock (_stored)
        {
            if (!_stored.Remove(seq, out batch)) return;
        }
        _storedEvents -= batch.Events;
        if (TryDelete(batch.File)) _acknowledged.Remove(seq);
    }

    /// <summary>The largest batch file sent; one past it was not written by this sink.</summary>
    private const long MaxBatchBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Null when the collector took the batch (any 2xx), else what went wrong. <paramref name="rejected"/> says why
    /// a batch can never be sent (empty, unreadable as JSON, or refused by the collector as malformed).
    /// </summary>
    private string? Post(string file, out string? rejected)
    {
        rejected = null;
        byte[] body;
        try
        {
            body = RegularFiles.Read(file, MaxBatchBytes, out var problem) ?? throw new IOException(problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "outbox unreadable: " + e.Message; }
        if (!IsBatch(body, out var why)) { rejected = why; return why; }
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            // Only the status matters: the answer's body is never read.
            using var response = _client.Send(new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content }, HttpCompletionOption.ResponseHeadersRead);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) return null;
            if (status is 400 or 413 or 415 or 422) rejected = $"the collector refused it as malformed (HTTP {status})";
            return status is >= 300 and < 400 ? $"HTTP {status}: redirects are not followed" : $"HTTP {status}";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
        {
            return e.Message;
        }
    }

    private static bool IsBatch(byte[] body, out string? why)
    {
        why = null;
        if (body.Length == 0) { why = "the file is empty"; return false; }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("events", out var events)
                && events.ValueKind == System.Text.Json.JsonValueKind.Array) return true;
            why = "it is not a batch of events";
        }
        catch (System.Text.Json.JsonException e) { why = $"it is not JSON ({e.Message})"; }
        return false;
    }

    /// <summary>Moves a batch that can never be sent into "rejected" beside the outbox, with one line.</summary>
    private void SetAside(long seq, string file, string why)
    {
        string folder = Path.Combine(_outbox, "rejected");
        try
        {
            DesktopFileSystem.CreatePrivateFolder(folder);
            File.Move(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            Report(LogLevel.Warning, $"Analytics {Service}: batch {Path.GetFileName(file)} moved to {folder}: {why}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Analytics {Service}: batch {Path.GetFileName(file)} dropped ({why}); it could not be moved aside: {e.Message}");
            TryDelete(file);
        }
        lock (_stored)
        {
            if (_stored.Remove(seq, out var batch)) _storedEvents -= batch.Events;
        }
    }

    private bool TryDelete(string file)
    {
        try { File.Delete(file); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Analytics {Service}: could not delete sent batch {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Batches left by an earlier run (or a crash) go out first, in order.</summary>
    private void LoadOutbox()
    {
        try
        {
            if (!Directory.Exists(_outbox)) return;
            foreach (var path in Directory.GetFiles(_outbox))
            {
                string name = Path.GetFileName(path);
                if (name.EndsWith(".tmp", StringComparison.Ordinal)) { TryDelete(path); continue; }
                var parts = Path.GetFileNameWithoutExtension(name).Split('-');
                if (parts.Length != 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long seq)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) continue;
                _stored[seq] = (path, n);
                _storedEvents += n;
                _nextSeq = Math.Max(_nextSeq, seq + 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Analytics {Service}: outbox {_outbox} unreadable ({e.Message})");
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _client.Dispose();
    }
}
