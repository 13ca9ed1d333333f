using System.Text;

namespace KavoHome.Platform.Services;

/// <summary>
/// One JSON value a line, appended to a file: each line costs its own bytes, never the file's. Past
/// <see cref="RotateBytes"/> the file is renamed NAME.1.EXT (replacing an older one) and a new one starts, so the disk
/// holds at most about twice that. Lines that cannot be written (a full disk) wait in a buffer of at most
/// <see cref="MaxPendingLines"/> and go out with a later line; beyond that the oldest are dropped and counted. One
/// warning when writing stops, one line when it works again. A line torn by a kill is left alone: the next one starts
/// on a line of its own. Main thread only.
/// </summary>
public sealed class JsonLinesFile
{
    public const long DefaultRotateBytes = 1024 * 1024;
    public const int DefaultMaxPendingLines = 1000;

    private readonly IFileSystem _files;
    private readonly Log _log;
    private readonly Queue<string> _pending = new();
    private readonly StringBuilder _batch = new();
    private long _size = -1;               // unknown until the first write looks at the file
    private bool _failing;
    private long _retryAt, _retryDelayMs;
    private int _dropped;

    public JsonLinesFile(IFileSystem files, string path, Log log)
    {
        _files = files;
        _log = log;
        Path = path;
        string ext = System.IO.Path.GetExtension(path);
        RotatedPath = path[..^ext.Length] + ".1" + ext;
    }

    public string Path { get; }
    /// <summary>Where the previous file goes when this one is full.</summary>
    public string RotatedPath { get; }
    public long RotateBytes { get; init; } = DefaultRotateBytes;
    public int MaxPendingLines { get; init; } = DefaultMaxPendingLines;
    /// <summary>
    /// How long after a failed write the file is left alone (lines meanwhile wait in the buffer); doubled after each
    /// further failure up to 64 times, so a disk that stays full is not asked every few seconds all day.
    /// </summary>
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Milliseconds of a steady clock (tests move their own).</summary>
    public Func<long> NowMs { get; init; } = static () => Environment.TickCount64;
    /// <summary>Whether a write may be tried now: not while a failed one waits out its back-off.</summary>
    public bool MayTry => !_failing || NowMs() >= _retryAt;
    /// <summary>Lines kept in memory because the file could not take them yet.</summary>
    public int PendingLines => _pending.Count;

    /// <summary>Adds one line: <paramref name="json"/> is a complete JSON value on one line (a serializer's compact output).</summary>
    public void Append(string json)
    {
        Enqueue(json);
        if (_failing && NowMs() < _retryAt) return;
        Flush();
    }

    /// <summary>Adds several lines with one write.</summary>
    public void AppendAll(IEnumerable<string> lines)
    {
        foreach (var json in lines)
        {
            Enqueue(json);
            // A long list goes out in buffer-sized writes rather than overflow the buffer.
            if (_pending.Count >= MaxPendingLines && !(_failing && NowMs() < _retryAt)) Flush();
        }
        if (_failing && NowMs() < _retryAt) return;
        Flush();
    }

    private void Enqueue(string json)
    {
        if (json.Contains('\n')) throw new ArgumentException("a JSON line cannot hold a line break; serialize it compactly", nameof(json));
        _pending.Enqueue(json);
        if (_pending.Count > MaxPendingLines) { _pending.Dequeue(); _dropped++; }
    }

    /// <summary>Writes what is waiting; false when the file still cannot take it.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0) return true;
        if (_size < 0 && !LookAtFile()) return Failed();
        _batch.Clear();
        foreach (var line in _pending) _batch.Append(line).Append('\n');
        string text = _batch.ToString();
        long bytes = Encoding.UTF8.GetByteCount(text);
        if (_size > 0 && _size + bytes > RotateBytes)
        {
            if (!_files.Move(Path, RotatedPath)) return Failed();
            _size = 0;
        }
        if (!_files.AppendAllText(Path, text)) return Failed();
        _size += bytes;
        _pending.Clear();
        _retryDelayMs = 0;
        if (_failing)
        {
            _failing = false;
            _log.Info($"{System.IO.Path.GetFileName(Path)}: written again" + (_dropped > 0 ? $"; {_dropped} line(s) were dropped while it could not be" : ""));
            _dropped = 0;
        }
        return true;
    }

    /// <summary>Learns the file's size, and puts a line break after a torn last line so it stays one bad line, not two.</summary>
    private bool LookAtFile()
    {
        long size = _files.FileSize(Path);
        _size = Math.Max(0, size);
        // A file past the size is rotated before the next line anyway; only one within it is read, once a launch.
        if (size <= 0 || size > RotateBytes) return true;
        var existing = _files.ReadAllBytes(Path);
        if (existing == null) { _size = -1; return false; }
        if (existing.Length > 0 && existing[^1] != (byte)'\n')
        {
            if (!_files.AppendAllText(Path, "\n")) { _size = -1; return false; }
            _size = existing.Length + 1;
        }
        return true;
    }

    private bool Failed()
    {
        long first = (long)RetryAfter.TotalMilliseconds;
        _retryDelayMs = _retryDelayMs == 0 ? first : Math.Min(_retryDelayMs * 2, first * 64);
        _retryAt = NowMs() + _retryDelayMs;
        if (!_failing)
        {
            _failing = true;
            _log.Warning($"{System.IO.Path.GetFileName(Path)}: cannot be written now; up to {MaxPendingLines} line(s) wait in memory and go out once it can");
        }
        return false;
    }
}
