using System.Globalization;
using System.Text.Json;

namespace KavoHome.Platform.Services;

/// <summary>One fetch of remote configuration; done after a frame pump.</summary>
public sealed class RemoteConfigFetch : IPendingOperation
{
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>Values the makers can change without a new build. Every get answers its default until a fetch succeeded.</summary>
public interface IRemoteConfig
{
    int GetInt(string key, int defaultValue = 0);
    bool GetBool(string key, bool defaultValue = false);
    string GetString(string key, string defaultValue = "");
    bool HasFetched { get; }
    /// <summary>Starts a fetch, or returns the one already running.</summary>
    RemoteConfigFetch Fetch();
}

/// <summary>
/// Fetches one JSON object from an http(s) URL or a file. A good document replaces all values (a key it lacks
/// answers its default again); a bad one keeps the last good values, with a log line. Numbers, true/false and
/// texts are accepted for every getter where they convert: "7" reads as int 7, 1/0 and "true"/"false" as bools,
/// and any value as its text.
/// </summary>
public sealed class RemoteConfig : IRemoteConfig, IFrameService
{
    private readonly string _source;
    private readonly IHttpClient _http;
    private readonly IFileSystem _files;
    private readonly Log _log;
    private Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private RemoteConfigFetch? _running;
    private HttpRequest? _request;
    private bool _readFile;

    /// <param name="source">An http(s) URL, a file path (relative to the data folder), or empty for none.</param>
    public RemoteConfig(string source, IHttpClient http, IFileSystem files, Log log)
    {
        _source = source?.Trim() ?? "";
        _http = http;
        _files = files;
        _log = log;
    }

    public bool HasFetched { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return i;
        if (e.ValueKind == JsonValueKind.String && int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        if (e.ValueKind == JsonValueKind.True) return 1;
        if (e.ValueKind == JsonValueKind.False) return 0;
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number when e.TryGetInt64(out var n) && n is 0 or 1: return n == 1;
            case JsonValueKind.String:
                var s = e.GetString();
                if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase) || s == "1") return true;
                if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase) || s == "0") return false;
                break;
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString()!,
            JsonValueKind.Null => defaultValue,
            _ => e.GetRawText(),
        };
    }

    public RemoteConfigFetch Fetch()
    {
        if (_running != null) return _running;
        var fetch = new RemoteConfigFetch();
        if (_source.Length == 0)
        {
            _log.Info("Remote configuration: no source is set; the defaults stay in use");
            Finish(fetch, "No remote configuration source is set");
            return fetch;
        }
        _running = fetch;
        if (_source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || _source.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            _request = _http.GetText(_source);
        else
            _readFile = true; // read at the next pump, so a fetch always completes between frames
        return fetch;
    }

    public void Pump()
    {
        if (_running == null) return;
        if (_readFile)
        {
            _readFile = false;
            string path = Path.IsPathRooted(_source) ? _source : Path.Combine(_files.PersistentDataPath, _source);
            // No file is the usual case on a machine that was never given one: a note, not a warning.
            if (!_files.FileExists(path)) { Fail($"{path} does not exist", LogLevel.Info); return; }
            var text = _files.ReadAllText(path);
            if (text == null) { Fail($"{path} could not be read"); return; }
            Apply(text, path);
            return;
        }
        if (_request is { IsDone: true } r)
        {
            _request = null;
            if (!r.Succeeded) { Fail(r.Error ?? "request failed"); return; }
            Apply(r.Text ?? "", _source);
        }
    }

    private void Apply(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Fail($"the document from {origin} is not a JSON object"); return; }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            _values = values;
            HasFetched = true;
            _log.Info($"Remote configuration: {values.Count} value(s) fetched from {origin}");
            Finish(_running!, null);
        }
        catch (JsonException e)
        {
            Fail($"the document from {origin} is not valid JSON ({e.Message})");
        }
    }

    private void Fail(string why, LogLevel level = LogLevel.Warning)
    {
        _log.Write(level, $"Remote configuration: fetch failed, {why}; " + (HasFetched ? "keeping the last good values" : "the defaults stay in use"));
        Finish(_running!, why);
    }

    private void Finish(RemoteConfigFetch fetch, string? error)
    {
        fetch.Error = error;
        fetch.Succeeded = error == null;
        fetch.IsDone = true;
        if (ReferenceEquals(fetch, _running)) _running = null;
    }
}

/// <summary>A test double: values set by the test become visible when it calls <see cref="Publish"/> or at the next fetch.</summary>
public sealed class StubRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, object> _staged = new(StringComparer.Ordinal);
    private Dictionary<string, object> _live = new(StringComparer.Ordinal);

    public bool HasFetched { get; private set; }
    public int FetchCount { get; private set; }

    public void Set(string key, object value) => _staged[key] = value;

    public void Publish()
    {
        _live = new Dictionary<string, object>(_staged, StringComparer.Ordinal);
        HasFetched = true;
    }

    public RemoteConfigFetch Fetch()
    {
        FetchCount++;
        Publish();
        return new RemoteConfigFetch { IsDone = true, Succeeded = true };
    }

    public int GetInt(string key, int defaultValue = 0) => _live.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public bool GetBool(string key, bool defaultValue = false) => _live.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;
    public string GetString(string key, string defaultValue = "") => _live.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? defaultValue : defaultValue;
}
