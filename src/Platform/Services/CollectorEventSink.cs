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
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout ?? TimeSpan.FromSeconds(10) })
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
        if (full || old || (_open.Count > 0 && Flushing)) SealBatches();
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

    private void SealBatches()
    {
        try
        {
            Directory.CreateDirectory(_outbox);
            while (_open.Count > 0)
            {
                int n = Math.Min(BatchSize, _open.Count);
                long seq = _nextSeq;
                string file = Path.Combine(_outbox, $"{seq:D12}-{n}.json");
                string temp = file + ".tmp";
                File.WriteAllText(temp, Body(seq, _open.GetRange(0, n)));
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
            string? failure = Post(next.Value.File);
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

    /// <summary>Null when the collector took the batch (any 2xx), else what went wrong.</summary>
    private string? Post(string file)
    {
        byte[] body;
        try { body = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "outbox unreadable: " + e.Message; }
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var response = _client.Send(new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content });
            return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
        {
            return e.Message;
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
