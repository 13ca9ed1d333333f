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

    public readonly List<(string Name, string Parameter, string Value)> Events = new();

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
