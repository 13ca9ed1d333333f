using System.Globalization;
using System.Text.Json;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// The promotion descriptor's JSON: "Version" and the list under "AppsList" plus the platform suffix, each entry
/// with "AppTitle", "IconUrl" and "Id".
/// </summary>
public static class DescriptorFormat
{
    public const string KEY_VERSION = "Version";
    public const string KEY_APPLIST = "AppsList";
    public const string KEY_IOS = "-iOS";
    public const string KEY_ANDROID = "-Android";
    /// <summary>This build reads the Android list.</summary>
    public const string ListKey = KEY_APPLIST + KEY_ANDROID;

    /// <summary>
    /// Entries kept of one descriptor, so one descriptor asks for at most this many icon downloads and cache files:
    /// a promotion shows a handful of apps, and a server listing thousands must not fill the disk.
    /// </summary>
    public const int MaxItems = 64;
    private const int MaxSkipLines = 5;

    public static AppItem parseItem(JsonElement node) => new()
    {
        AppTitle = StringOf(node, "AppTitle"),
        IconUrl = StringOf(node, "IconUrl"),
        Id = StringOf(node, "Id"),
    };

    /// <summary>
    /// Reads a descriptor, or returns null with <paramref name="error"/> when the text is not one. Entries whose
    /// id is <paramref name="skipId"/> are left out; so are entries that could not be opened safely (an icon
    /// address that is not http(s), or no package id for the store page), each with a warning.
    /// </summary>
    public static T? Parse<T>(string? json, string? skipId, Log log, string prefix, out string? error) where T : CrossPromoDescriptor, new()
    {
        error = null;
        var record = new T();
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the document is a JSON {root.ValueKind}, not an object");
            record.Version = root.TryGetProperty(KEY_VERSION, out var v) ? VersionOf(v) : 0;
            if (!root.TryGetProperty(ListKey, out var list)) return record;
            if (list.ValueKind != JsonValueKind.Array) throw new JsonException($"\"{ListKey}\" is a JSON {list.ValueKind}, not a list");
            record.AppsCount = list.GetArrayLength();
            int position = 0, skipped = 0;
            foreach (var node in list.EnumerateArray())
            {
                if (node.ValueKind != JsonValueKind.Object) throw new JsonException($"entry {position} of \"{ListKey}\" is a JSON {node.ValueKind}, not an object");
                position++;
                if (record.Items.Count >= MaxItems) continue;
                var item = parseItem(node);
                if (skipId != null && item.Id == skipId) { }
                else if (Unsafe(item) is { } why)
                {
                    if (++skipped <= MaxSkipLines) log.Warning($"{prefix}skipped entry {position - 1} ({item}): {why}");
                }
                else record.Items.Add(item);
            }
            if (skipped > MaxSkipLines) log.Warning($"{prefix}skipped {skipped} entries in all that could not be opened safely");
            if (record.Items.Count >= MaxItems && position > MaxItems)
                log.Warning($"{prefix}the descriptor lists {position} entries; only the first {MaxItems} usable ones are kept");
            return record;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Why an entry cannot be offered to a child's tap, or null when it can.</summary>
    private static string? Unsafe(AppItem item)
    {
        if (string.IsNullOrWhiteSpace(item.Id)) return "it has no package id, so there is no store page to open";
        if (item.IconUrl != null && HttpRequest.CheckUrl(item.IconUrl, out _) is { } bad) return $"its icon address is not an http(s) link ({bad})";
        return null;
    }

    private static int VersionOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return 0;
    }

    private static string? StringOf(JsonElement node, string key) =>
        node.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
}
