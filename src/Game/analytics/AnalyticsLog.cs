using System.Runtime.CompilerServices;
using System.Text.Json;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>
/// The engine analytics service's custom events: kept in memory for the running game and appended as JSON lines
/// to "analytics.jsonl" in the data folder. One log per engine.
/// </summary>
public sealed class AnalyticsLog
{
    private static readonly ConditionalWeakTable<Engine, AnalyticsLog> PerEngine = new();
    private readonly Engine _engine;

    private AnalyticsLog(Engine engine) => _engine = engine;

    public static AnalyticsLog For(Engine engine) => PerEngine.GetValue(engine, e => new AnalyticsLog(e));

    /// <summary>The most recent reports kept per kind; a long session must not grow them without end.</summary>
    public const int Kept = 500;

    public readonly List<(string Name, string Parameter, string Value)> Events = new();
    /// <summary>GameAnalytics ad events, oldest first.</summary>
    public readonly List<AdEvent> AdEvents = new();
    /// <summary>Firebase events (paid impressions), oldest first.</summary>
    public readonly List<FirebaseEvent> FirebaseEvents = new();

    internal void Add(AdEvent e) => Keep(AdEvents, e);
    internal void Add(FirebaseEvent e) => Keep(FirebaseEvents, e);

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= Kept) list.RemoveAt(0);
        list.Add(item);
    }

    public void Custom(string name, string parameter, string value)
    {
        Events.Add((name, parameter, value));
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, string> { ["event"] = name, [parameter] = value }) + "\n";
            // Events are few (retention once a launch, ad events); appending through the whole-file write keeps
            // the file intact if the game is killed mid-write.
            var files = _engine.Services.Files;
            var path = Path.Combine(files.PersistentDataPath, "analytics.jsonl");
            var before = files.FileExists(path) ? files.ReadAllText(path) ?? "" : "";
            files.WriteAllText(path, before + line);
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Analytics event '{name}' kept in memory only: {e.Message}");
        }
    }
}
