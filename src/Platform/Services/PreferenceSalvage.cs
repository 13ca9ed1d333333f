using SQLitePCL;

namespace KavoHome.Platform.Services;

/// <summary>
/// Reads what can still be read from a damaged store, key by key, from a copy (the damaged file itself is kept as
/// it was found). A scan in key order stops at the first page that cannot be read; the salvage then seeks past
/// that page (a seek descends the tree without touching it) and reads on, both ways from each landing point, so
/// one bad page costs only the values on it.
/// </summary>
internal static class PreferenceSalvage
{
    /// <summary>Seeks tried past one unreadable stretch before the rest is given up.</summary>
    private const int MaxSeeksPerGap = 200;

    public static List<(string Key, PreferenceValue Value)> FromCopyOf(string damaged, out string? problem)
    {
        problem = null;
        var found = new SortedDictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string copy = damaged + ".salvage";
        try
        {
            File.Copy(damaged, copy, overwrite: true);
            if (File.Exists(damaged + "-wal")) File.Copy(damaged + "-wal", copy + "-wal", overwrite: true);
            int rc = raw.sqlite3_open_v2(copy, out var db, raw.SQLITE_OPEN_READWRITE, null);
            using (db)
            {
                if (rc != raw.SQLITE_OK) { problem = $"the copy would not open: {raw.sqlite3_errstr(rc).utf8_to_string()}"; return new(); }
                Read(db, found);
            }
        }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e) || e is Microsoft.Data.Sqlite.SqliteException)
        {
            problem = $"salvage stopped: {e.Message}";
        }
        finally
        {
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                try { File.Delete(copy + suffix); } catch (Exception e) when (DesktopFileSystem.IsFileError(e)) { }
        }
        return found.Select(p => (p.Key, p.Value)).ToList();
    }

    private static void Read(sqlite3 db, SortedDictionary<string, PreferenceValue> found)
    {
        // From the end backwards first: the tail survives even when every seek forward fails.
        Scan(db, null, forward: false, found, out _);
        string? gapAfter = null;
        bool failed = Scan(db, null, forward: true, found, out var last);
        int seeks = 0;
        while (failed && seeks < MaxSeeksPerGap)
        {
            if (last != null) gapAfter = last;
            bool landed = false;
            foreach (var target in SeekTargets(gapAfter ?? ""))
            {
                if (++seeks > MaxSeeksPerGap) break;
                var before = found.Count;
                failed = Scan(db, target, forward: true, found, out var reached);
                if (found.Count == before && failed) continue;      // landed in the bad stretch again: jump further
                Scan(db, target, forward: false, found, out _);      // what lies on the landing page before the target
                landed = true;
                last = reached;
                if (reached != null) gapAfter = reached;
                seeks = 0;
                break;
            }
            if (!landed) break;
        }
    }

    /// <summary>
    /// Keys past <paramref name="after"/>, nearest first: the key with its last character raised, then with each
    /// earlier one raised (each a longer jump), then every printable first character above its own.
    /// </summary>
    private static IEnumerable<string> SeekTargets(string after)
    {
        for (int i = after.Length - 1; i >= 0; i--)
            if (after[i] < char.MaxValue) yield return after[..i] + (char)(after[i] + 1);
        char first = after.Length > 0 ? after[0] : '\0';
        for (char c = (char)Math.Max(first + 2, 0x20); c < 0x7F; c++) yield return c.ToString();
    }

    /// <summary>Reads rows from <paramref name="from"/> in one direction until the end or a failure; true when it failed.</summary>
    private static bool Scan(sqlite3 db, string? from, bool forward, SortedDictionary<string, PreferenceValue> found, out string? last)
    {
        last = null;
        string sql = (from, forward) switch
        {
            (null, true) => "SELECT key, kind, value FROM prefs ORDER BY key",
            (null, false) => "SELECT key, kind, value FROM prefs ORDER BY key DESC",
            (_, true) => "SELECT key, kind, value FROM prefs WHERE key >= ?1 ORDER BY key",
            _ => "SELECT key, kind, value FROM prefs WHERE key < ?1 ORDER BY key DESC",
        };
        if (raw.sqlite3_prepare_v2(db, sql, out var stmt) != raw.SQLITE_OK) { stmt?.Dispose(); return true; }
        using (stmt)
        {
            if (from != null) raw.sqlite3_bind_text(stmt, 1, from);
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
            {
                if (SqlitePreferenceStore.ReadRow(stmt) is not { } row) continue;
                found.TryAdd(row.Key, row.Value);
                last = row.Key;
            }
            return rc != raw.SQLITE_DONE;
        }
    }
}
