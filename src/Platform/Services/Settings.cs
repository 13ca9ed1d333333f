using System.Globalization;
using System.Text.Json;

namespace KavoHome.Platform.Services;

/// <summary>A named setting with its type and the value used when the settings file does not give one.</summary>
public sealed record Setting<T>(string Key, T Default, string Description)
{
    /// <summary>
    /// The sound values of a number, bounds included. A value outside (or too large for the type) is logged once
    /// and read as the nearest bound, so an odd file cannot stop the game.
    /// </summary>
    public (T Min, T Max)? Range { get; init; }
}

/// <summary>
/// Values the behaviours call settings (links, ids, share text, sources, targets), read with a typed default.
/// A missing key, or a value of the wrong type, reads as the setting's default.
/// </summary>
public interface ISettings
{
    string Get(Setting<string> setting);
    int Get(Setting<int> setting);
    long Get(Setting<long> setting);
    bool Get(Setting<bool> setting);
    double Get(Setting<double> setting);
    bool HasKey(string key);
    /// <summary>Every key the file gives, so a section can name the ones it does not know.</summary>
    IEnumerable<string> Keys { get; }
}

/// <summary>The settings the platform itself reads; the game declares its own the same way.</summary>
public static class KnownSettings
{
    public static readonly Setting<string> StoreHost =
        new("storeHost", "https://play.google.com", "Scheme and host of store page links.");
    public static readonly Setting<string> PackageId =
        new("packageId", "com.kavohome.game", "The app's own package id, used in its store page link.");
    public static readonly Setting<string> ShareText =
        new("shareText", "Look at my Kavo Home!", "Text shared with a screenshot.");
    public static readonly Setting<string> PrivacyPolicyUrl =
        new("privacyPolicyUrl", "https://example.com/kavohome/privacy", "The privacy-policy page opened from the menu.");
    public static readonly Setting<string> MoreGamesUrl =
        new("moreGamesUrl", "", "The more-games link; empty by default, and the menu then shows no more-games button.");
    public static readonly Setting<string> RemoteConfigSource =
        new("remoteConfigSource", "remote-config.json",
            "Where remote configuration is fetched from: an http(s) URL, or a file path (relative paths are in the data folder).");
    public static readonly Setting<string> PingTarget =
        new("pingTarget", "8.8.8.8", "Address the connectivity probe pings.");
    public static readonly Setting<int> PingTimeoutMs =
        new("pingTimeoutMs", 2000, "How long a ping waits for its reply, in milliseconds.") { Range = (100, 60_000) };
    public static readonly Setting<double> HttpTimeoutSeconds =
        new("httpTimeoutSeconds", 10, "Time-out of one HTTP request, headers and body together.") { Range = (0.5, 300) };
    public static readonly Setting<long> HttpMaxBytes =
        new("httpMaxBytes", 8L * 1024 * 1024, "Largest HTTP body accepted; a longer one fails as an error.") { Range = (1024, 512L * 1024 * 1024) };
    public static readonly Setting<bool> Offline =
        new("offline", false, "Forces the network to report unreachable (same as --offline).");
    public static readonly Setting<bool> UseDesktopOpener =
        new("useDesktopOpener", true, "Whether links, shared folders and notifications go to the desktop's opener and notify-send.");
    public static readonly Setting<string> DeviceModel =
        new("deviceModel", "", "Overrides the device model name (empty: read from the machine).");
    public static readonly Setting<string> DeviceOs =
        new("deviceOs", "", "Overrides the operating-system description (empty: read from the machine).");
    public static readonly Setting<long> DeviceTotalMemoryKb =
        new("deviceTotalMemoryKb", -1, "Overrides total memory in kB (negative: read /proc/meminfo).") { Range = (-1, MaxMemoryKb) };
    public static readonly Setting<long> DeviceAvailableMemoryKb =
        new("deviceAvailableMemoryKb", -1, "Overrides available memory in kB (negative: read /proc/meminfo).") { Range = (-1, MaxMemoryKb) };

    /// <summary>1 TiB: more than any machine the game runs on, small enough for any sum of it.</summary>
    private const long MaxMemoryKb = 1L << 30;
}

/// <summary>
/// Settings from one JSON object. Loaded once; a missing file is normal (every default applies), an unreadable
/// one is logged and ignored. A value of the wrong type is logged once per key and reads as the default.
/// </summary>
public sealed class JsonSettings : ISettings
{
    private readonly Dictionary<string, JsonElement> _values;
    private readonly Log? _log;
    private readonly HashSet<string> _warned = new();

    private JsonSettings(Dictionary<string, JsonElement> values, Log? log)
    {
        _values = values;
        _log = log;
    }

    public static JsonSettings Empty(Log? log = null) => new(new Dictionary<string, JsonElement>(), log);

    /// <summary>Settings from JSON text; text that is not a JSON object gives empty settings and a log line.</summary>
    public static JsonSettings FromJson(string json, Log? log = null, string origin = "settings")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Warning($"Settings: {origin} is not a JSON object; using the defaults");
                return Empty(log);
            }
            var values = new Dictionary<string, JsonElement>();
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return new JsonSettings(values, log);
        }
        catch (JsonException e)
        {
            log?.Warning($"Settings: {origin} could not be read ({e.Message}); using the defaults");
            return Empty(log);
        }
    }

    /// <summary>A settings file is a few hundred bytes; one past this is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Settings from a file; no file means all defaults.</summary>
    public static JsonSettings Load(string path, Log? log = null)
    {
        if (RegularFiles.KindOf(path) == FileKind.Missing) return Empty(log);
        var text = RegularFiles.ReadText(path, MaxFileBytes, out var problem);
        if (text == null)
        {
            log?.Warning($"Settings: could not read {path} ({problem}); using the defaults");
            return Empty(log);
        }
        var settings = FromJson(text, log, path);
        log?.Info($"Settings: loaded {settings._values.Count} value(s) from {path}");
        return settings;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    public string Get(Setting<string> setting) =>
        Lookup(setting.Key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : Fallback(setting.Key, e, setting.Default);

    public int Get(Setting<int> setting) =>
        (int)Number(setting.Key, setting.Default, setting.Range is var (min, max) ? (min, max) : (int.MinValue, int.MaxValue), whole: true);

    public long Get(Setting<long> setting) =>
        (long)Number(setting.Key, setting.Default, setting.Range is var (min, max) ? (min, max) : (long.MinValue, long.MaxValue), whole: true);

    public double Get(Setting<double> setting) =>
        Number(setting.Key, setting.Default, setting.Range ?? (double.MinValue, double.MaxValue), whole: false);

    /// <summary>
    /// A number within its range: a value outside it (1e308, or too large for the type) reads as the nearest bound,
    /// a fraction given to a whole-number setting as the nearest whole number; either is logged once.
    /// </summary>
    private double Number(string key, double fallback, (double Min, double Max) range, bool whole)
    {
        if (!Lookup(key, out var e) || e.ValueKind != JsonValueKind.Number) return Fallback(key, e, fallback, whole ? typeof(long) : typeof(double));
        // Beyond double's reach (1e400) the text still says which side it is on.
        double v = e.TryGetDouble(out var d) && double.IsFinite(d) ? d : e.GetRawText().TrimStart().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        double nearest = Math.Clamp(whole ? Math.Round(v, MidpointRounding.AwayFromZero) : v, range.Min, range.Max);
        if (nearest == v) return v;
        if (_warned.Add(key))
        {
            string why = v < range.Min || v > range.Max ? $"outside {Format(range.Min)} to {Format(range.Max)}" : "not a whole number";
            _log?.Warning($"Settings: \"{key}\" is {e.GetRawText()}, {why}; using {Format(nearest)}");
        }
        return nearest;
    }

    public bool Get(Setting<bool> setting)
    {
        if (Lookup(setting.Key, out var e))
        {
            if (e.ValueKind == JsonValueKind.True) return true;
            if (e.ValueKind == JsonValueKind.False) return false;
        }
        return Fallback(setting.Key, e, setting.Default);
    }

    private bool Lookup(string key, out JsonElement element) => _values.TryGetValue(key, out element);

    private T Fallback<T>(string key, JsonElement element, T fallback, Type? kind = null)
    {
        if (element.ValueKind != JsonValueKind.Undefined && _warned.Add(key))
            _log?.Warning($"Settings: \"{key}\" should be a {Describe(kind ?? typeof(T))} but is {element.GetRawText()}; using {Format(fallback)}");
        return fallback;
    }

    private static string Describe(Type t) =>
        t == typeof(string) ? "text" : t == typeof(bool) ? "true or false" : t == typeof(int) || t == typeof(long) ? "whole number" : "number";

    private static string Format<T>(T value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => $"\"{value}\"",
    };
}
