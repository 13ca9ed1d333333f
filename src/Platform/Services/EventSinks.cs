using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace KavoHome.Platform.Services;

/// <summary>An analytics event that writes its own fields into the JSON object a sink opens for it.</summary>
public interface IJsonEvent
{
    void WriteFields(Utf8JsonWriter writer);
}

/// <summary>Where one analytics service's events go. <see cref="Send"/> is main-thread and costs a queue slot only.</summary>
public interface IEventSink : IFrameService, IDisposable
{
    string Service { get; }
    void Send(IJsonEvent e);
    /// <summary>Waits until everything sent so far is written (or, for a collector, stored on disk); false on time-out.</summary>
    bool WaitIdle(TimeSpan timeout);
}

/// <summary>
/// The common part of the sinks: a bounded queue the main thread fills, emptied by a worker thread (or, where
/// the file system is not one a worker may share, by <see cref="Pump"/>). The worker's log lines are handed to the
/// main thread's log at the next pump, since the log is not shared between threads.
/// </summary>
public abstract class QueuedEventSink : IEventSink
{
    public const int DefaultMaxQueued = 20_000;

    private readonly ConcurrentQueue<IJsonEvent> _queue = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();
    private readonly Log _mainLog;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread? _worker;
    private readonly object _workLock = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private int _queued, _droppedInQueue;
    private volatile bool _stopping;

    protected QueuedEventSink(string service, Log log, bool threaded, IReadOnlyDictionary<string, object>? tags)
    {
        Service = service;
        _mainLog = log;
        Tags = tags ?? new Dictionary<string, object>();
        _writer = new Utf8JsonWriter(_buffer);
        WorkerLog = new Log();
        WorkerLog.AddSink(new HandOver(this));
        if (threaded) _worker = new Thread(Run) { IsBackground = true, Name = "analytics-" + service };
    }

    /// <summary>Called last by a sink's constructor, so the worker never sees it half made.</summary>
    protected void StartWorker() => _worker?.Start();

    public string Service { get; }
    /// <summary>Fields written into every stored line or sent batch (the under-age tag).</summary>
    public IReadOnlyDictionary<string, object> Tags { get; }
    /// <summary>Events waiting for the worker; past this the oldest are dropped (one log line a stretch).</summary>
    public int MaxQueued { get; init; } = DefaultMaxQueued;
    /// <summary>A log for the worker's side; its lines reach the game's log at the next pump.</summary>
    protected Log WorkerLog { get; }

    public void Send(IJsonEvent e)
    {
        _queue.Enqueue(e);
        if (Interlocked.Increment(ref _queued) > MaxQueued && _queue.TryDequeue(out _))
        {
            Interlocked.Decrement(ref _queued);
            if (Interlocked.Increment(ref _droppedInQueue) == 1)
                _lines.Enqueue((LogLevel.Warning, $"Analytics {Service}: more than {MaxQueued} events waiting; the oldest are dropped"));
        }
        // Waking the worker is a system call; it looks every IdleWaitMs anyway, so only a growing backlog wakes it early.
        else if (Volatile.Read(ref _queued) == WakeBacklog) _wake.Set();
    }

    public void Pump()
    {
        if (_worker == null) DoWork();
        while (_lines.TryDequeue(out var line)) _mainLog.Write(line.Level, line.Text);
    }

    public virtual bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            if (_worker == null) DoWork();
            else _wake.Set();
            lock (_workLock)
            {
                if (Volatile.Read(ref _queued) == 0 && IsSettled) break;
            }
            if (DateTime.UtcNow > until) { Pump(); return false; }
            Thread.Sleep(2);
        }
        Pump();
        return true;
    }

    /// <summary>Nothing of the sink's own left to do at once (a collector's stored batches may still wait).</summary>
    protected virtual bool IsSettled => true;
    /// <summary>How long the worker may sleep when nothing new arrives (a collector's next retry).</summary>
    protected virtual int IdleWaitMs => 50;

    private const int WakeBacklog = 1024;

    /// <summary>Stores the lines taken from the queue, oldest first. Runs on one thread at a time.</summary>
    protected abstract void Store(List<string> lines);

    /// <summary>Work beyond storing (a collector's sending); runs after every <see cref="Store"/> and on wake-ups.</summary>
    protected virtual void Tick() { }

    protected void Report(LogLevel level, string text) => _lines.Enqueue((level, text));

    /// <summary>Has the worker look at once rather than at its next idle look.</summary>
    protected void Wake() => _wake.Set();

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne(IdleWaitMs);
            DoWork();
        }
        DoWork();
    }

    private readonly List<string> _taken = new();

    private void DoWork()
    {
        lock (_workLock)
        {
            try
            {
                _taken.Clear();
                while (_queue.TryDequeue(out var e))
                {
                    Interlocked.Decrement(ref _queued);
                    _taken.Add(Serialize(e));
                }
                int dropped = Interlocked.Exchange(ref _droppedInQueue, 0);
                if (dropped > 0) Report(LogLevel.Warning, $"Analytics {Service}: {dropped} event(s) dropped while the queue was full");
                if (_taken.Count > 0) Store(_taken);
                Tick();
            }
            catch (Exception e)
            {
                // A worker that dies would silently stop all reporting; say so once and carry on.
                Report(LogLevel.Error, $"Analytics {Service}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private string Serialize(IJsonEvent e)
    {
        _buffer.Clear();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        // Stamped as it leaves the queue: a few milliseconds after the report, and nothing costs the main thread.
        _writer.WriteString("time", DateTimeOffset.UtcNow);
        e.WriteFields(_writer);
        foreach (var (key, value) in Tags) WriteValue(_writer, key, value);
        _writer.WriteEndObject();
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    internal static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(key, b); break;
            case double d: w.WriteNumber(key, d); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            default: w.WriteString(key, value?.ToString() ?? ""); break;
        }
    }

    public virtual void Dispose()
    {
        _stopping = true;
        _wake.Set();
        if (_worker != null && !_worker.Join(TimeSpan.FromSeconds(3)))
            _lines.Enqueue((LogLevel.Warning, $"Analytics {Service}: the worker did not finish in time"));
        if (_worker == null) DoWork();
        while (_lines.TryDequeue(out var line)) _mainLog.Write(line.Level, line.Text);
    }

    private sealed class HandOver : ILogSink
    {
        private readonly QueuedEventSink _sink;
        public HandOver(QueuedEventSink sink) => _sink = sink;
        public void Write(LogLevel level, string text) => _sink.Report(level, text);
    }
}

/// <summary>One service's events as JSON lines in a file of the data folder, rotated past a size (the default).</summary>
public sealed class FileEventSink : QueuedEventSink
{
    private readonly JsonLinesFile _file;

    /// <param name="files">Makes the file system the worker uses, given the worker's log; with <paramref name="threaded"/>
    /// clear it may answer the main thread's own.</param>
    public FileEventSink(string service, Func<Log, IFileSystem> files, string path, Log log, bool threaded,
        IReadOnlyDictionary<string, object>? tags = null, long rotateBytes = JsonLinesFile.DefaultRotateBytes, Func<long>? nowMs = null)
        : base(service, log, threaded, tags)
    {
        _file = new JsonLinesFile(files(WorkerLog), path, WorkerLog) { RotateBytes = rotateBytes, NowMs = nowMs ?? (static () => Environment.TickCount64) };
        StartWorker();
    }

    public string Path => _file.Path;

    protected override void Store(List<string> lines) => _file.AppendAll(lines);

    /// <summary>Lines held back by a full disk go out once it has room, even if no new event comes to carry them.</summary>
    protected override void Tick()
    {
        // The file's own back-off decides when to try again (5 s, doubling to about 5 minutes), not a fixed second.
        if (_file.PendingLines == 0 || !_file.MayTry) return;
        _file.Flush();
    }
    protected override bool IsSettled => _file.PendingLines == 0;
}
