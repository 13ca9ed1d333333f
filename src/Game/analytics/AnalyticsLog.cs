using System.Runtime.CompilerServices;
using System.Text.Json;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.analytics;

/// <summary>
/// The engine analytics service's custom events: the latest <see cref="Kept"/> kept in memory for the running game,
/// every one appended as a JSON line to "analytics.jsonl" in the data folder (rotated past a size, see
/// <see cref="JsonLinesFile"/>). One log per engine.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    private static readonly ConditionalWeakTable<Engine, AnalyticsLog> PerEngine = new();
    private readonly Engine _engine;
    private readonly List<(string Name, string Parameter, string Value)> _events = new();
    private JsonLinesFile? _file;
    private IFileSystem? _fileSystem;

    private AnalyticsLog(Engine engine) => _engine = engine;

    public static AnalyticsLog For(Engine engine) => PerEngine.GetValue(engine, e => new AnalyticsLog(e));

    /// <summary>The most recent reports kept per kind; a long session must not grow them without end.</summary>
    public const int Kept = 500;

    /// <summary>Custom events, oldest first.</summary>
    public IReadOnlyList<(string Name, string Parameter, string Value)> Events => _events;
    /// <summary>GameAnalytics ad events, oldest first.</summary>
    public readonly List<AdEvent> AdEvents = new();
    /// <summary>Firebase events (paid impressions), oldest first.</summary>
    public readonly List<FirebaseEvent> FirebaseEvents = new();

    internal void Add(AdEvent e) => Keep(AdEvents, e);
    internal void Add(FirebaseEvent e) => Keep(FirebaseEvents, e);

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
        File().Append(JsonSerializer.Serialize(new Dictionary<string, string> { ["event"] = name, [parameter] = value }));
    }

    /// <summary>The file in the current services' data folder (a test may swap the services).</summary>
    private JsonLinesFile File()
    {
        var files = _engine.Services.Files;
        if (_file == null || !ReferenceEquals(files, _fileSystem))
        {
            _fileSystem = files;
            _file = new JsonLinesFile(files, Path.Combine(files.PersistentDataPath, FileName), _engine.Log);
        }
        return _file;
    }
}
