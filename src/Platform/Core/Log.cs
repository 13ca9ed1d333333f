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
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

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
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, text);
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

/// <summary>Appends lines to a file; the file is opened once and flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text) =>
        _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}");

    public void Dispose() => _writer.Dispose();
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
