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
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly TextWriter? _console;
    private StreamWriter? _writer;

    /// <param name="console">Where the one line about a failing file goes; standard error when null.</param>
    public FileLogSink(string path, TextWriter? console = null)
    {
        _path = path;
        _console = console;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>False once a write failed; nothing more goes to the file.</summary>
    public bool IsWriting => _writer != null;

    public void Write(LogLevel level, string text)
    {
        if (_writer == null) return;
        try { _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}"); }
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
