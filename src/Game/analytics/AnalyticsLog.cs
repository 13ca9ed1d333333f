using System.Runtime.CompilerServices;
using System.Text.Json;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.analytics;

/// <summary>
/// The engine analytics service's custom events: the latest <see cref="MaxKept"/> kept in memory for the running
/// game, every one appended as a JSON line to "analytics.jsonl" in the data folder (rotated past a size, see
/// <see cref="JsonLinesFile"/>). One log per engine.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const int MaxKept = 256;
    private static readonly ConditionalWeakTable<Engine, AnalyticsLog> PerEngine = new();
    private readonly Engine _engine;
    private readonly List<(string Name, string Parameter, string Value)> _recent = new();
    private JsonLinesFile? _file;
    private IFileSystem? _fileSystem;

    private AnalyticsLog(Engine engine) => _engine = engine;

    public static AnalyticsLog For(Engine engine) => PerEngine.GetValue(engine, e => new AnalyticsLog(e));

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<(string Name, string Parameter, string Value)> Events => _recent;

    public void Custom(string name, string parameter, string value)
    {
        // Callers pass scene values straight through; a missing one is an empty text, not a lost event.
        name ??= ""; parameter ??= ""; value ??= "";
        // Dropping the oldest of a few hundred is a constant cost an event.
        if (_recent.Count == MaxKept) _recent.RemoveAt(0);
        _recent.Add((name, parameter, value));
        var line = JsonSerializer.Serialize(new Dictionary<string, string> { ["event"] = name, [parameter] = value });
        File().Append(line);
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
