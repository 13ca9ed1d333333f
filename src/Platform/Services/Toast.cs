namespace KavoHome.Platform.Services;

/// <summary>Short messages over the game. The host points this at the UI's toast layer.</summary>
public interface IToastSink
{
    void Show(string text);
}

/// <summary>Until a UI is wired in, toasts go to the log.</summary>
public sealed class LogToastSink : IToastSink
{
    private readonly Log _log;
    public LogToastSink(Log log) => _log = log;
    public void Show(string text) => _log.Info("Toast: " + text);
}

public sealed class RecordingToastSink : IToastSink
{
    public List<string> Shown { get; } = new();
    public void Show(string text) => Shown.Add(text);
}

/// <summary>Forwards to whatever sink is current, so services keep working when the host swaps the sink.</summary>
internal sealed class ToastRelay : IToastSink
{
    private readonly Func<IToastSink> _current;
    public ToastRelay(Func<IToastSink> current) => _current = current;
    public void Show(string text) => _current().Show(text);
}
