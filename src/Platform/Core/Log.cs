namespace KavoHome.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives every line the log lets through.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The engine log. Plain lines, an on/off switch (the game's "disable logs" switch) and a minimum level.
/// Errors are written even when the switch is off, so a crash report never goes missing.
/// Logging never throws: a sink that fails is reported once on the console and left out from then on, so a full
/// disk under the log file cannot end the game.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly TextWriter? _console;

    /// <param name="console">Where a failing sink is reported; the process's standard error when null.</param>
    public Log(TextWriter? console = null) => _console = console;

    public bool Enabled { get; set; } = true;
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        if (!Enabled && level < LogLevel.Error) return;
        for (int i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i].Write(level, text); }
            catch (Exception e)
            {
                var sink = _sinks[i];
                _sinks.RemoveAt(i--);
                SinkFailed.Report(_console, $"the log sink {sink.GetType().Name} failed ({e.Message}); it is left out from now on");
            }
        }
    }
}

internal static class SinkFailed
{
    /// <summary>The last resort for a log that cannot log: one line on the console, which itself may be gone.</summary>
    public static void Report(TextWriter? console, string text)
    {
        try { (console ?? Console.Error).WriteLine($"[Warning] {text}"); }
        catch (Exception) { }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
    }
}

/// <summary>
/// Appends lines to a file; the file is opened once and flushed per line so a crash keeps the tail. A line that
/// cannot be written (disk full, file gone) is said once on the console, and the sink stays quiet from then on.
/// Past <c>maxBytes</c> the file is rotated (NAME.log → NAME.1.log → … NAME.K.log, the oldest dropped), at start
/// and while writing, so at most K + 1 files of about that size are kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly string _path;
    private readonly TextWriter? _console;
    private readonly long _maxBytes;
    private readonly int _kept;
    private StreamWriter? _writer;
    private long _bytes;

    /// <param name="console">Where the one line about a failing file goes; standard error when null.</param>
    /// <param name="maxBytes">Size past which the file is rotated.</param>
    /// <param name="keptFiles">Rotated files kept beside the current one.</param>
    public FileLogSink(string path, TextWriter? console = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        _path = path;
        _console = console;
        _maxBytes = Math.Max(1, maxBytes);
        _kept = Math.Max(1, keptFiles);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length >= _maxBytes) Rotate();
        Open();
    }

    /// <summary>The name of the n-th older file (1 = the newest rotated one).</summary>
    public static string RotatedPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    private void Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // A character device (/dev/full, /dev/null) has no length to count.
        _bytes = stream.CanSeek ? stream.Length : 0;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        File.Delete(RotatedPath(_path, _kept));
        for (int n = _kept - 1; n >= 1; n--)
            if (File.Exists(RotatedPath(_path, n))) File.Move(RotatedPath(_path, n), RotatedPath(_path, n + 1));
        File.Move(_path, RotatedPath(_path, 1));
    }

    public void Write(LogLevel level, string text)
    {
        if (_writer == null) return;
        try
        {
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}";
            _writer.WriteLine(line);
            _bytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_bytes >= _maxBytes && _writer.BaseStream.CanSeek)
            {
                _writer.Dispose();
                _writer = null;
                Rotate();
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Quiet();
            SinkFailed.Report(_console, $"the log file {_path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    private void Quiet()
    {
        var w = _writer;
        _writer = null;
        // The unwritten line is still buffered; dropping the stream without a flush keeps the close from failing too.
        try { w?.BaseStream.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _writer = null;
    }
}

/// <summary>Keeps lines in memory for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public void Write(LogLevel level, string text) => Lines.Add((level, text));

    public bool Contains(string fragment) => Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => Lines.Clear();
}
