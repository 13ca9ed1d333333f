using System.Text.Json;
using System.Text.Json.Serialization;

namespace KavoHome.Platform.Services;

/// <summary>A local reminder: shown once its time has come.</summary>
public sealed record Reminder
{
    public int Id { get; init; }
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public DateTimeOffset DueUtc { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public string Data { get; init; } = "";
}

/// <summary>Schedules reminders that outlive the process.</summary>
public interface IReminders
{
    /// <summary>Schedules a reminder <paramref name="delay"/> from now; returns its id.</summary>
    int Schedule(string title, string text, TimeSpan delay, string smallIcon = "", string largeIcon = "", string data = "");
    void CancelAll();
    IReadOnlyList<Reminder> Pending { get; }
}

/// <summary>
/// Reminders kept in one JSON file in the data folder. Due ones are shown as a toast and a desktop notification
/// (notify-send where it exists) at the first pump after they fall due, which is at start for those that fell due
/// while the game was closed, and then removed from the file. Icons are kept in the file but have no desktop use.
/// </summary>
public sealed class FileReminders : IReminders, IFrameService
{
    public const string FileName = "reminders.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    private readonly IFileSystem _files;
    private readonly IToastSink _toast;
    private readonly IDesktopLauncher _launcher;
    private readonly TimeProvider _clock;
    private readonly Log _log;
    private readonly List<Reminder> _pending = new();
    private DateTimeOffset _nextDue = DateTimeOffset.MaxValue;
    private int _nextId = 1;

    public FileReminders(IFileSystem files, IToastSink toast, IDesktopLauncher launcher, Log log, TimeProvider? clock = null)
    {
        _files = files;
        _toast = toast;
        _launcher = launcher;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    public string FilePath => Path.Combine(_files.PersistentDataPath, FileName);
    public IReadOnlyList<Reminder> Pending => _pending;

    public int Schedule(string title, string text, TimeSpan delay, string smallIcon = "", string largeIcon = "", string data = "")
    {
        var r = new Reminder
        {
            Id = _nextId++, Title = title ?? "", Text = text ?? "", DueUtc = _clock.GetUtcNow() + Clamp(delay),
            SmallIcon = smallIcon ?? "", LargeIcon = largeIcon ?? "", Data = data ?? "",
        };
        _pending.Add(r);
        if (r.DueUtc < _nextDue) _nextDue = r.DueUtc;
        Store();
        return r.Id;
    }

    // A delay below zero is due at once; one beyond ten years would overflow the date and is kept at ten years.
    private static TimeSpan Clamp(TimeSpan delay) =>
        delay < TimeSpan.Zero ? TimeSpan.Zero : delay > TimeSpan.FromDays(3650) ? TimeSpan.FromDays(3650) : delay;

    public void CancelAll()
    {
        _pending.Clear();
        _nextDue = DateTimeOffset.MaxValue;
        Store();
    }

    public void Pump()
    {
        var now = _clock.GetUtcNow();
        if (now >= _nextDue) ShowDue(now);
    }

    // Apart from Pump so the idle per-frame path allocates nothing (the lambda below captures now).
    private void ShowDue(DateTimeOffset now)
    {
        _nextDue = DateTimeOffset.MaxValue;
        var due = new List<Reminder>();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueUtc <= now) due.Add(_pending[i]);
            else if (_pending[i].DueUtc < _nextDue) _nextDue = _pending[i].DueUtc;
        }
        _pending.RemoveAll(r => r.DueUtc <= now);
        // Stored first: a reminder must not come back after a crash in the middle of showing it.
        Store();
        foreach (var r in due.OrderBy(r => r.DueUtc))
        {
            _toast.Show(r.Text.Length > 0 ? $"{r.Title}: {r.Text}" : r.Title);
            _launcher.Notify(r.Title, r.Text);
        }
    }

    private void Load()
    {
        if (!_files.FileExists(FilePath)) return;
        var text = _files.ReadAllText(FilePath);
        if (text == null) return;
        try
        {
            var list = JsonSerializer.Deserialize<List<Reminder>>(text, Json) ?? new List<Reminder>();
            foreach (var r in list)
            {
                if (r == null) continue;
                _pending.Add(r);
                if (r.DueUtc < _nextDue) _nextDue = r.DueUtc;
                if (r.Id >= _nextId) _nextId = r.Id + 1;
            }
        }
        catch (JsonException e)
        {
            _log.Warning($"Reminders: {FilePath} could not be read ({e.Message}); starting with none");
        }
    }

    private void Store() => _files.WriteAllText(FilePath, JsonSerializer.Serialize(_pending, Json));
}
