using Microsoft.Data.Sqlite;

namespace KavoHome.Platform.Services;

/// <summary>
/// The preference store in one SQLite file. All values are read into memory when the store opens, so reads are a
/// dictionary look-up; each write is its own committed transaction in WAL mode before the call returns, so it
/// survives the process being killed right after.
///
/// A damaged or unreadable file is moved aside (with its -wal and -shm files) and a fresh store starts, seeded
/// with whatever rows could still be read. A file held busy by another copy of the game is never moved: that copy
/// waits up to the busy time-out, and if the file stays busy the store runs in memory for this launch.
/// Two running copies on one folder share the file safely (SQLite locking); each reads the file once when it
/// opens and then answers from memory, so a copy does not see the other's writes until its next start, and the
/// last write of a key wins on disk.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
{
    public const string FileName = "preferences.db";
    /// <summary>How long a write or the opening waits for another copy of the game that holds the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);
    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteCantOpen = 14, SqliteIoErr = 10;

    private readonly Log _log;
    private readonly int _busyTimeoutMs;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete, _deleteAll;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDeleteKey;
    private int _writeFailures;

    private SqlitePreferenceStore(string path, Log log, TimeSpan busyTimeout)
    {
        Path = path;
        _log = log;
        _busyTimeoutMs = (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue);
    }

    /// <summary>The store file's path.</summary>
    public string Path { get; }
    /// <summary>False when the file could not be used and values last only for this launch.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public static SqlitePreferenceStore Open(string path, Log log, TimeSpan? busyTimeout = null)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path), log, busyTimeout ?? DefaultBusyTimeout);
        store.OpenFile();
        return store;
    }

    private void OpenFile()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e))
        {
            _log.Error($"Preferences: cannot create the folder of {Path} ({e.Message}); values last only for this launch");
            return;
        }

        var salvaged = new List<(string, PreferenceValue)>();
        string? damage = TryOpen(salvaged);
        if (damage == null) return;
        if (_connection == null && damage.StartsWith("busy", StringComparison.Ordinal))
        {
            _log.Error($"Preferences: {Path} is {damage}; values last only for this launch");
            return;
        }

        CloseConnection();
        string aside = MoveAside();
        _log.Error($"Preferences: {Path} is damaged ({damage}); moved it to {aside} and started a fresh store" +
                   (salvaged.Count > 0 ? $" with the {salvaged.Count} value(s) that could still be read" : ""));
        Values.Clear();
        var again = new List<(string, PreferenceValue)>();
        damage = TryOpen(again);
        if (damage != null)
        {
            CloseConnection();
            _log.Error($"Preferences: cannot start a fresh store at {Path} ({damage}); values last only for this launch");
        }
        if (salvaged.Count == 0) return;
        if (_connection != null) Exec("BEGIN");
        foreach (var (key, value) in salvaged)
        {
            Values[key] = value;
            Persist(key, value);
        }
        if (_connection != null) Exec("COMMIT");
    }

    /// <summary>Opens the file and reads every row; null on success, else what went wrong.</summary>
    private string? TryOpen(List<(string, PreferenceValue)> rows)
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = Math.Max(1, _busyTimeoutMs / 1000),
            }.ToString();
            _connection = new SqliteConnection(cs);
            _connection.Open();
            Exec($"PRAGMA busy_timeout={_busyTimeoutMs}");
            // WAL: a commit is one append to the log; NORMAL syncs at checkpoints, which keeps every returned write
            // through a process kill (the data is in the OS's file cache) at a fraction of FULL's cost.
            var mode = Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                _log.Warning($"Preferences: {Path} runs in journal mode {mode}, not WAL");
            Exec("PRAGMA synchronous=NORMAL");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            using (var read = _connection.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM prefs";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.IsDBNull(0) || reader.IsDBNull(2)) continue;
                    string key = reader.GetString(0);
                    PreferenceValue v;
                    switch ((PreferenceKind)reader.GetInt32(1))
                    {
                        case PreferenceKind.Int: v = PreferenceValue.OfInt(reader.GetInt32(2)); break;
                        case PreferenceKind.Float: v = PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle(reader.GetInt32(2))); break;
                        case PreferenceKind.String: v = PreferenceValue.OfString(reader.GetString(2)); break;
                        default: continue;
                    }
                    Values[key] = v;
                    rows.Add((key, v));
                }
            }
            // After the rows, so a failing check still leaves what could be read for the fresh store.
            var check = Scalar("PRAGMA quick_check(1)") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) return $"integrity check: {check}";
            PrepareCommands();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            CloseConnection();
            return $"busy: another program holds it ({e.Message})";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteCantOpen or SqliteIoErr
                                        || e.SqliteExtendedErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException)
        {
            return e.Message;
        }
    }

    private void PrepareCommands()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Integer);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDeleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    private protected override void Persist(string key, PreferenceValue? value)
    {
        if (_connection == null) return;
        try
        {
            if (value is { } v)
            {
                _pKey!.Value = key;
                _pKind!.Value = (int)v.Kind;
                if (v.Kind == PreferenceKind.String) { _pValue!.SqliteType = SqliteType.Text; _pValue.Value = v.Text; }
                else { _pValue!.SqliteType = SqliteType.Integer; _pValue.Value = v.Bits; }
                _upsert!.ExecuteNonQuery();
            }
            else
            {
                _pDeleteKey!.Value = key;
                _delete!.ExecuteNonQuery();
            }
        }
        catch (SqliteException e) { WriteFailed(key, e); }
    }

    private protected override void PersistDeleteAll()
    {
        if (_connection == null) return;
        try { _deleteAll!.ExecuteNonQuery(); }
        catch (SqliteException e) { WriteFailed("(all keys)", e); }
    }

    private void WriteFailed(string key, SqliteException e)
    {
        // The value stays readable in memory; say so once, then only now and then, not every frame.
        if (_writeFailures++ % 100 == 0)
            _log.Error($"Preferences: could not store \"{key}\" in {Path} ({e.Message}); it is kept for this launch only ({_writeFailures} failed write(s) so far)");
    }

    private string MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
            }
            catch (Exception e) when (DesktopFileSystem.IsFileError(e))
            {
                _log.Error($"Preferences: could not move {Path + suffix} aside ({e.Message})");
                try { File.Delete(Path + suffix); } catch (Exception d) when (DesktopFileSystem.IsFileError(d)) { }
            }
        }
        return aside;
    }

    private void Exec(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose(); _delete?.Dispose(); _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => CloseConnection();
}
