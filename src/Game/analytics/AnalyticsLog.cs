using System.Runtime.CompilerServices;
using System.Text.Json;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.analytics;

/// <summary>The three analytics services the game reports to; each has a sink of its own.</summary>
public enum AnalyticsService { GameAnalytics, Firebase, Engine }

/// <summary>
/// What the running launch reported to the three services: the latest <see cref="Kept"/> of each kind in memory,
/// and every one handed to its service's sink (JSON lines in the data folder, or an HTTP collector when a setting
/// names one). No event carries a device or advertising identifier; while the game is for children (the default)
/// every stored line and sent batch carries "under_age": true. One log per engine.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string GameAnalyticsFileName = "gameanalytics.jsonl";
    public const string FirebaseFileName = "firebase.jsonl";
    public const string UnderAgeTag = "under_age";
    private static readonly ConditionalWeakTable<Engine, AnalyticsLog> PerEngine = new();
    private readonly Engine _engine;
    private readonly List<(string Name, string Parameter, string Value)> _events = new();
    private readonly IEventSink?[] _sinks = new IEventSink?[3];
    private IFileSystem? _fileSystem;

    private AnalyticsLog(Engine engine) => _engine = engine;

    public static AnalyticsLog For(Engine engine) => PerEngine.GetValue(engine, e => new AnalyticsLog(e));

    /// <summary>The most recent reports kept per kind; a long session must not grow them without end.</summary>
    public const int Kept = 500;

    /// <summary>Custom events, oldest first.</summary>
    public IReadOnlyList<(string Name, string Parameter, string Value)> Events => _events;
    /// <summary>GameAnalytics ad events, oldest first.</summary>
    public readonly List<AdEvent> AdEvents = new();
    /// <summary>GameAnalytics design events, oldest first.</summary>
    public readonly List<string> DesignEvents = new();
    /// <summary>Firebase events (paid impressions), oldest first.</summary>
    public readonly List<FirebaseEvent> FirebaseEvents = new();

    internal void Add(AdEvent e) => Keep(AdEvents, e);

    internal void Add(FirebaseEvent e)
    {
        Keep(FirebaseEvents, e);
        Sink(AnalyticsService.Firebase).Send(e);
    }

    internal void Design(string eventId)
    {
        Keep(DesignEvents, eventId);
        Sink(AnalyticsService.GameAnalytics).Send(new DesignEvent(eventId));
    }

    internal void SendAd(AdEvent e) => Sink(AnalyticsService.GameAnalytics).Send(e);

    // Dropping the oldest of a few hundred is a constant cost a report.
    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= Kept) list.RemoveAt(0);
        list.Add(item);
    }

    public void Custom(string name, string parameter, string value)
    {
        // Callers pass scene values straight through; a missing one is an empty text, not a lost event.
        name ??= ""; parameter ??= ""; value ??= "";
        Keep(_events, (name, parameter, value));
        Sink(AnalyticsService.Engine).Send(new CustomEvent(name, parameter, value));
    }

    /// <summary>
    /// Hands the sinks' log lines to the log (and, for sinks without a worker, does their writing); once the privacy
    /// policy is accepted, lets the collectors send what they stored.
    /// </summary>
    public void Pump()
    {
        if (!_consented && HasConsent()) AllowSending();
        foreach (var s in _sinks) s?.Pump();
    }

    private bool _consented;

    // A child's events stay on this computer until a grown-up accepted the privacy policy.
    private bool HasConsent() => GameKeys.IsSet(_engine.Services.Prefs.GetInt(GameKeys.PrivacyPolicy, 0));

    private void AllowSending()
    {
        _consented = true;
        foreach (var s in _sinks) if (s is CollectorEventSink c) c.SendingAllowed = true;
    }

    /// <summary>Waits until every event reported so far is stored; false when one sink could not in time.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool all = true;
        foreach (var s in _sinks) if (s != null) all &= s.WaitIdle(timeout ?? TimeSpan.FromSeconds(10));
        return all;
    }

    /// <summary>Stores what is waiting and stops the sinks' workers (the game quitting, a test's end).</summary>
    public void Close()
    {
        for (int i = 0; i < _sinks.Length; i++)
        {
            _sinks[i]?.WaitIdle(TimeSpan.FromSeconds(3));
            _sinks[i]?.Dispose();
            _sinks[i] = null;
        }
    }

    /// <summary>The sink of a service in the current services' data folder (a test may swap the services).</summary>
    public IEventSink Sink(AnalyticsService service)
    {
        var files = _engine.Services.Files;
        if (!ReferenceEquals(files, _fileSystem))
        {
            Close();
            _fileSystem = files;
        }
        return _sinks[(int)service] ??= Create(service, files);
    }

    private IEventSink Create(AnalyticsService service, IFileSystem files)
    {
        var settings = _engine.Services.Settings;
        var (name, file, collector) = service switch
        {
            AnalyticsService.GameAnalytics => ("gameanalytics", GameAnalyticsFileName, AnalyticsSettings.GameAnalyticsCollector),
            AnalyticsService.Firebase => ("firebase", FirebaseFileName, AnalyticsSettings.FirebaseCollector),
            _ => ("engine", FileName, AnalyticsSettings.EngineAnalyticsCollector),
        };
        var tags = ForChildren() ? new Dictionary<string, object> { [UnderAgeTag] = true } : null;
        string address = settings.Get(collector);
        if (address.Length > 0)
        {
            var bad = HttpRequest.CheckUrl(address, out var uri);
            if (bad != null)
                _engine.Log.Warning($"Analytics {name}: \"{collector.Key}\" is not a usable collector address ({bad}); events go to {file} in the data folder");
            else if (files is DesktopFileSystem)
                return new CollectorEventSink(name, uri!, Path.Combine(files.PersistentDataPath, "outbox", name), _engine.Log, tags)
                {
                    SendingAllowed = _consented = _consented || HasConsent(),
                    BatchSize = settings.Get(AnalyticsSettings.CollectorBatchSize),
                    MaxStoredEvents = settings.Get(AnalyticsSettings.CollectorMaxStoredEvents),
                };
            else
                _engine.Log.Warning($"Analytics {name}: a collector needs a data folder on disk; events go to {file}");
        }
        // The desktop file system is plain file calls, so a worker can have one of its own; others are the main thread's.
        bool threaded = files is DesktopFileSystem;
        Func<Log, IFileSystem> make = threaded
            ? log => new DesktopFileSystem(files.PersistentDataPath, files.TemporaryCachePath, log)
            : _ => files;
        return new FileEventSink(name, make, Path.Combine(files.PersistentDataPath, file), _engine.Log, threaded, tags,
            settings.Get(AnalyticsSettings.FileRotateBytes));
    }

    private bool ForChildren() =>
        AssignAdIds_Kavo.instance?.IsForFamily ?? _engine.Services.Settings.Get(AdUnitSettings.ForFamily);
}

/// <summary>An engine-analytics custom event: a name and one named parameter.</summary>
public sealed record CustomEvent(string Name, string Parameter, string Value) : IJsonEvent
{
    public void WriteFields(Utf8JsonWriter w)
    {
        w.WriteString("event", Name);
        w.WriteStartObject("params");
        w.WriteString(Parameter, Value);
        w.WriteEndObject();
    }
}

/// <summary>A GameAnalytics design event.</summary>
public sealed record DesignEvent(string EventId) : IJsonEvent
{
    public void WriteFields(Utf8JsonWriter w)
    {
        w.WriteString("category", "design");
        w.WriteString("event_id", EventId);
    }
}
