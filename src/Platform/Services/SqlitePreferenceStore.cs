using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace KavoHome.Platform.Services;

/// <summary>
/// The preference store in one SQLite file. All values are read into memory when the store opens, so reads are a
/// dictionary look-up. Under normal conditions each write is its own committed transaction in WAL mode before the
/// call returns, so it survives the process being killed right after.
///
/// A write never holds up a frame: one that meets a lock held by another program, a full disk, an I/O error or a
/// read-only folder keeps its value in memory and is queued; a background thread retries the queue until it lands
/// (one log line when writes start waiting, one when they land). Only a file that an integrity check calls
/// damaged is moved aside (with its -wal and -shm files); a file that can be read but not written is read and kept.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable, IFrameService
{
    public const string FileName = "preferences.db";
    /// <summary>How long opening, and closing with writes still queued, wait for another program that holds the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);
    /// <summary>The longest a write on the main thread waits for a lock before it is queued instead.</summary>
    internal const int FrameBusyMs = 2;
    /// <summary>The retry thread may wait longer per attempt: it holds up no frame.</summary>
    private const int RetryBusyMs = 250;
    private const int RetryFirstDelayMs = 50;

    private readonly Log _log;
    private readonly PreferenceStoreOptions _options;
    private readonly int _busyTimeoutMs;
    // Guards the connection and its statements. The main thread only ever tries it, so it never waits for the
    // retry thread; the retry thread takes it for a whole batch.
    private readonly object _db = new();
    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert, _delete;
    private readonly PendingWrites _pending = new();
    // Playing from memory: nothing could be read, so this launch's writes are kept apart (latest per key) and
    // applied as changes to the stored values once the file opens. Guarded by _pending.
    private bool _unread;
    private readonly Dictionary<string, PreferenceValue?> _played = new(StringComparer.Ordinal);
    private bool _playedDeleteAll;
    private List<(string Key, PreferenceValue Value)>? _readLate;   // rows read once the file opened; merged by Pump
    private volatile bool _lateReady;
    private string? _failing;               // why writes are waiting, while they are; guarded by _pending
    private readonly Queue<(LogLevel, string)> _messages = new();  // lines from the retry thread, logged by Pump
    private volatile bool _hasMessages;
    private Thread? _retrier;
    private readonly ManualResetEventSlim _wake = new(false);
    private volatile bool _closing;
    private bool _disposed;

    private SqlitePreferenceStore(string path, Log log, PreferenceStoreOptions options)
    {
        Path = path;
        _log = log;
        _options = options;
        _busyTimeoutMs = (int)Math.Clamp(options.BusyTimeout.TotalMilliseconds, 0, int.MaxValue);
    }

    /// <summary>The store file's path.</summary>
    public string Path { get; }
    /// <summary>False while the file is not open: values are then in memory, and writes queued or (when nothing could be read) kept for this launch.</summary>
    public bool IsPersistent => Volatile.Read(ref _connection) != null;
    /// <summary>Changes kept in memory and waiting to be stored (0 when everything written so far is in the file).</summary>
    public int PendingWrites { get { lock (_pending) return _pending.Count; } }

    /// <summary>True while this launch plays from memory because the file could not be read in time.</summary>
    public bool PlaysFromMemory { get { lock (_pending) return _unread; } }

    /// <summary>
    /// Int keys whose changes add up (hearts, scores): what a launch that played from memory did to them is added
    /// to the stored value once the file opens. Float values always add up. Set by the game; read on the main thread.
    /// </summary>
    public Func<string, bool>? CountsUp { get; set; }

    /// <summary>What the grown-up is told, once, when this launch plays from memory.</summary>
    public const string FromMemoryNotice = "Saved progress could not be opened: what is played now may not be kept";
    /// <summary>The launch screen's note while opening waits for another program.</summary>
    public const string WaitingNote = "Opening the saved game... another program is using it";

    /// <summary>
    /// Writes that went to the file on the caller's thread, each waiting at most <see cref="FrameBusyMs"/> for a lock:
    /// what a frame can be held up by (the rest queue for the retry thread).
    /// </summary>
    internal int CallerTries { get; private set; }

    /// <summary>
    /// The longest store path SQLite opens (its limit is 512 bytes, and it adds "-journal" or "-wal"); a data folder
    /// deeper than this cannot hold the store, which the host says before it starts.
    /// </summary>
    public const int MaxPathBytes = 500;

    /// <summary>Why the store cannot live in <paramref name="folder"/> (its path is too long), or null.</summary>
    public static string? FolderProblem(string folder)
    {
        int bytes = System.Text.Encoding.UTF8.GetByteCount(System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName));
        return bytes <= MaxPathBytes ? null
            : $"the store's path would be {bytes} bytes long, and SQLite opens at most {MaxPathBytes}: choose a shorter folder";
    }

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public static SqlitePreferenceStore Open(string path, Log log, TimeSpan? busyTimeout = null) =>
        Open(path, log, new PreferenceStoreOptions { BusyTimeout = busyTimeout ?? DefaultBusyTimeout });

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>, waiting for another program's lock as the options say.</summary>
    public static SqlitePreferenceStore Open(string path, Log log, PreferenceStoreOptions options)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path), log, options);
        store.OpenFile();
        return store;
    }

    // ---- opening ----

    private void OpenFile()
    {
        if (FolderProblem(System.IO.Path.GetDirectoryName(Path)!) is { } tooLong)
        {
            PlayFromMemory(tooLong);
            return;
        }
        try
        {
            DesktopFileSystem.CreatePrivateFolder(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e))
        {
            PlayFromMemory($"its folder cannot be created ({e.Message})");
            return;
        }
        // SQLite gives its -wal and -shm files the store's own mode: made here first, all three are the user's alone.
        try { if (!File.Exists(Path) && !Directory.Exists(Path)) new FileStream(Path, DesktopFileSystem.PrivateFile(FileMode.CreateNew)).Dispose(); }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e)) { /* SQLite says what is wrong when it opens */ }
        if (Directory.Exists(Path))
        {
            string moved = MoveAside();
            _log.Error($"Preferences: {Path} is a folder, not a store; moved it to {moved} and started a fresh store");
            OpenFresh(new List<(string, PreferenceValue)>());
            return;
        }

        var rows = new List<(string, PreferenceValue)>();
        var opened = OpenWaitingForLocks(rows);
        if (opened.Ok) { Fill(rows); return; }
        if (opened.Busy) { PlayFromMemory(opened.Reason); return; }

        if (opened.WrongShape)
        {
            string moved = MoveAside();
            _log.Error($"Preferences: {Path} is not a store of this game ({opened.Reason}); moved it to {moved} and started a fresh store");
            OpenFresh(new List<(string, PreferenceValue)>());
            return;
        }
        if (!opened.Damaged)
        {
            if (FolderRefusesFiles() is { } why) opened = opened with { Reason = $"{opened.Reason}; {why}" };
            if (!File.Exists(Path))
            {
                Unwritable(opened.Reason, "there is no store yet");
                return;
            }
            // The file may be whole and only the disk or folder refuse writes: read it without writing anything.
            rows.Clear();
            var read = ReadOnly(rows);
            if (read.Ok)
            {
                Fill(rows);
                Unwritable(opened.Reason, $"read {rows.Count} value(s)");
                return;
            }
            if (!read.Damaged) { PlayFromMemory($"{opened.Reason}; reading it failed too ({read.Reason})"); return; }
            opened = read;
        }

        // The damaged original is moved aside untouched, then read key by key from a copy.
        string aside = MoveAside();
        var salvaged = PreferenceSalvage.FromCopyOf(aside, out string? salvageProblem);
        _log.Error($"Preferences: {Path} is damaged ({opened.Reason}); moved it to {aside} and started a fresh store" +
                   (salvaged.Count > 0 ? $" with the {salvaged.Count} value(s) that could still be read" : "") +
                   (salvageProblem != null ? $" ({salvageProblem})" : ""));
        OpenFresh(salvaged);
    }

    /// <summary>
    /// Opens the file, trying again while another program holds it, up to <see cref="PreferenceStoreOptions.LockWait"/>;
    /// the launch screen is told once the wait passes <see cref="PreferenceStoreOptions.NoteAfter"/>.
    /// </summary>
    private Outcome OpenWaitingForLocks(List<(string, PreferenceValue)> rows)
    {
        var clock = _options.Clock;
        long started = clock.GetTimestamp();
        int attemptMs = (int)Math.Clamp(Math.Min(_options.AttemptWait.TotalMilliseconds, _busyTimeoutMs), 0, int.MaxValue);
        bool noted = false;
        while (true)
        {
            rows.Clear();
            var opened = TryOpen(rows, attemptMs);
            if (opened.Ok) return opened;
            CloseConnection();
            if (!opened.Busy) return opened;
            var waited = clock.GetElapsedTime(started);
            if (waited >= _options.LockWait) return opened;
            if (!noted && waited >= _options.NoteAfter)
            {
                noted = true;
                _log.Warning($"Preferences: {Path} is held by another program ({opened.Reason}); waiting for it");
                _options.Waiting?.Invoke(WaitingNote);
            }
            Thread.Sleep(RetryFirstDelayMs);
        }
    }

    private void OpenFresh(List<(string Key, PreferenceValue Value)> rows)
    {
        var fresh = TryOpen(new List<(string, PreferenceValue)>(), _busyTimeoutMs);
        if (!fresh.Ok)
        {
            CloseConnection();
            Unwritable(fresh.Reason, "fresh store");
        }
        Fill(rows);
        if (rows.Count == 0) return;
        if (_connection != null) Exec("BEGIN");
        foreach (var (key, value) in rows) Persist(key, value);
        if (_connection != null) Exec("COMMIT");
    }

    /// <summary>Why no file can be made beside the store (a read-only folder or disk, no permission), or null.</summary>
    private string? FolderRefusesFiles()
    {
        try
        {
            using (new FileStream(Path + ".probe", FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e)) { return $"its folder: {e.Message}"; }
    }

    private void Fill(List<(string Key, PreferenceValue Value)> rows)
    {
        foreach (var (key, value) in rows) Values[key] = value;
    }

    /// <summary>
    /// Nothing could be read: this launch plays from memory, the file is left as it is, and the retry thread keeps
    /// trying to open it; once it opens, what was played is applied as changes to the stored values.
    /// </summary>
    private void PlayFromMemory(string reason)
    {
        lock (_pending) _unread = true;
        _log.Error($"Preferences: {Path} cannot be used ({reason}); it is left as it is, this launch plays from memory, " +
                   "and what is played is added to the stored values as soon as the file opens");
        EnsureRetrier();
    }

    private void Unwritable(string reason, string what)
    {
        lock (_pending) _failing = reason;
        _log.Warning($"Preferences: {Path} cannot be written now ({reason}; {what}); changes are kept in memory and stored as soon as it can be written");
    }

    private readonly record struct Outcome(bool Ok, bool Damaged, bool Busy, string Reason, bool WrongShape = false)
    {
        public static readonly Outcome Success = new(true, false, false, "");
        public static Outcome Of(SqliteException e) => new(false, IsDamage(e), IsBusy(e), Describe(e));
        public static Outcome DamagedBy(string reason) => new(false, true, false, reason);
        public static Outcome Misshapen(string reason) => new(false, false, false, reason, WrongShape: true);
    }

    /// <summary>
    /// Opens the file for writing and reads every row into <paramref name="rows"/>. Nothing is written before the
    /// rows are read and checked, so a damaged file is moved aside exactly as it was found.
    /// </summary>
    private Outcome TryOpen(List<(string, PreferenceValue)> rows, int busyMs)
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = Math.Max(1, busyMs / 1000),
            }.ToString();
            var connection = new SqliteConnection(cs);
            _connection = connection;
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, busyMs);
            var shape = Shape(connection.Handle!);
            if (shape.Problem != null) return Outcome.Misshapen(shape.Problem);
            if (shape.Exists)
            {
                var read = ReadRows(connection.Handle!, rows);
                if (!read.Ok) return read;
            }
            // WAL: a commit is one append to the log; NORMAL syncs at checkpoints, which keeps every returned write
            // through a process kill (the data is in the OS's file cache) at a fraction of FULL's cost.
            var mode = Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Say(LogLevel.Warning, $"Preferences: {Path} runs in journal mode {mode}, not WAL");
            Exec("PRAGMA synchronous=NORMAL");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            PrepareStatements(connection.Handle!);
            raw.sqlite3_busy_timeout(connection.Handle, FrameBusyMs);
            return Outcome.Success;
        }
        catch (SqliteException e) { return Outcome.Of(e); }
    }

    /// <summary>
    /// Reads the rows without writing anything: first as a normal read-only reader (sees the -wal), then as an
    /// immutable file, which needs no -shm at all (a read-only folder, a disk without room for one).
    /// </summary>
    private Outcome ReadOnly(List<(string, PreferenceValue)> rows)
    {
        Outcome last = default;
        string file = "file:" + string.Join('/', Path.Split('/').Select(Uri.EscapeDataString));
        foreach (var query in new[] { "mode=ro", "immutable=1" })
        {
            rows.Clear();
            string uri = file + "?" + query;
            int rc = raw.sqlite3_open_v2(uri, out var db, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI, null);
            using (db)
            {
                try
                {
                    SqliteException.ThrowExceptionForRC(rc, db);
                    last = ReadRows(db, rows);
                }
                catch (SqliteException e) { last = Outcome.Of(e); }
            }
            if (last.Ok || last.Damaged) return last;
        }
        return last;
    }

    /// <summary>Whether the file holds a prefs table, and why it cannot be this game's store when it holds something else.</summary>
    private static (bool Exists, string? Problem) Shape(sqlite3 db)
    {
        string? type = null;
        using (var q = Prepare(db, "SELECT type FROM sqlite_master WHERE name = 'prefs'"))
        {
            int rc = raw.sqlite3_step(q);
            if (rc == raw.SQLITE_ROW) type = raw.sqlite3_column_text(q, 0).utf8_to_string();
            else if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
        }
        if (type == null) return (false, null);
        if (type != "table") return (true, $"prefs is a {type}, not a table");
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var q = Prepare(db, "SELECT name FROM pragma_table_info('prefs')"))
        {
            int rc;
            while ((rc = raw.sqlite3_step(q)) == raw.SQLITE_ROW) columns.Add(raw.sqlite3_column_text(q, 0).utf8_to_string());
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
        }
        var missing = new[] { "key", "kind", "value" }.Where(c => !columns.Contains(c)).ToList();
        return missing.Count == 0 ? (true, null) : (true, $"prefs has no {string.Join(", ", missing)} column");
    }

    private static Outcome ReadRows(sqlite3 db, List<(string, PreferenceValue)> rows)
    {
        using (var read = Prepare(db, "SELECT key, kind, value FROM prefs"))
        {
            int rc;
            while ((rc = raw.sqlite3_step(read)) == raw.SQLITE_ROW)
                if (ReadRow(read) is { } row) rows.Add(row);
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
        }
        // After the rows, so a failing check still leaves what could be read for a fresh store.
        using var check = Prepare(db, "PRAGMA quick_check(1)");
        int step = raw.sqlite3_step(check);
        if (step != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(step, db);
        var result = raw.sqlite3_column_text(check, 0).utf8_to_string();
        return result == "ok" ? Outcome.Success : Outcome.DamagedBy($"integrity check: {result}");
    }

    /// <summary>The row a statement of (key, kind, value) stands on, or null when it is not a value of a known kind.</summary>
    internal static (string Key, PreferenceValue Value)? ReadRow(sqlite3_stmt row)
    {
        if (raw.sqlite3_column_type(row, 0) == raw.SQLITE_NULL || raw.sqlite3_column_type(row, 2) == raw.SQLITE_NULL) return null;
        string key = raw.sqlite3_column_text(row, 0).utf8_to_string();
        return (PreferenceKind)raw.sqlite3_column_int(row, 1) switch
        {
            PreferenceKind.Int => (key, PreferenceValue.OfInt(raw.sqlite3_column_int(row, 2))),
            PreferenceKind.Float => (key, PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle(raw.sqlite3_column_int(row, 2)))),
            PreferenceKind.String => (key, PreferenceValue.OfString(raw.sqlite3_column_text(row, 2).utf8_to_string())),
            _ => null,
        };
    }

    internal static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) { stmt?.Dispose(); SqliteException.ThrowExceptionForRC(rc, db); }
        return stmt!;
    }

    private void PrepareStatements(sqlite3 db)
    {
        _upsert = Prepare(db, "INSERT INTO prefs(key, kind, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Prepare(db, "DELETE FROM prefs WHERE key = ?1");
    }

    // ---- writing ----

    private protected override void Persist(string key, PreferenceValue? value) => Write(key, value, deleteAll: false);
    private protected override void PersistDeleteAll() => Write("", null, deleteAll: true);

    private void Write(string key, PreferenceValue? value, bool deleteAll)
    {
        if (_disposed) return;
        lock (_pending)
        {
            if (_unread)
            {
                if (deleteAll) { _played.Clear(); _playedDeleteAll = true; }
                else _played[key] = value;
                return;
            }
            // Once anything waits, later writes queue behind it, so they land in the order they were made.
            if (!_pending.IsEmpty || _connection == null)
            {
                Enqueue(key, value, deleteAll);
                return;
            }
        }
        if (_connection == null) return; // nothing was read: kept in memory for this launch
        string? failure = null;
        if (Monitor.TryEnter(_db))
        {
            try
            {
                CallerTries++;
                var db = _connection.Handle!;
                int rc = deleteAll ? raw.sqlite3_exec(db, "DELETE FROM prefs") : Step(key, value);
                if (rc == raw.SQLITE_DONE || rc == raw.SQLITE_OK) return;
                failure = Describe(rc, db);
            }
            finally { Monitor.Exit(_db); }
        }
        lock (_pending)
        {
            Enqueue(key, value, deleteAll);
            if (failure != null && _failing == null)
            {
                _failing = failure;
                _log.Warning(WaitingLine(failure));
            }
        }
    }

    private string WaitingLine(string reason) =>
        $"Preferences: cannot store changes in {Path} now ({reason}); they are kept in memory and stored as soon as it can be written";

    private void Enqueue(string key, PreferenceValue? value, bool deleteAll)
    {
        if (deleteAll) _pending.AddDeleteAll(); else _pending.Add(key, value);
        EnsureRetrier();
    }

    private void EnsureRetrier()
    {
        if (_retrier == null)
        {
            _retrier = new Thread(RetryLoop) { IsBackground = true, Name = "preferences retry" };
            _retrier.Start();
        }
        _wake.Set();
    }

    /// <summary>One upsert or delete with the prepared statements; the caller holds <see cref="_db"/>.</summary>
    private int Step(string key, PreferenceValue? value)
    {
        var stmt = value is null ? _delete! : _upsert!;
        raw.sqlite3_bind_text(stmt, 1, key);
        if (value is { } v)
        {
            raw.sqlite3_bind_int(stmt, 2, (int)v.Kind);
            if (v.Kind == PreferenceKind.String) raw.sqlite3_bind_text(stmt, 3, v.Text);
            else raw.sqlite3_bind_int(stmt, 3, v.Bits);
        }
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        return rc;
    }

    private void RetryLoop()
    {
        int delay = RetryFirstDelayMs;
        while (!_closing)
        {
            _wake.Wait();
            _wake.Reset();
            while (!_closing)
            {
                if (TryLand(RetryBusyMs, out _)) { delay = RetryFirstDelayMs; break; }
                delay = Math.Min(delay, (int)Math.Max(1, _options.RetryLongest.TotalMilliseconds));
                _wake.Wait(delay);
                _wake.Reset();
                delay = Math.Min(delay * 2, (int)Math.Max(1, _options.RetryLongest.TotalMilliseconds));
            }
        }
    }

    /// <summary>Writes everything queued in one transaction; true when the queue is empty afterwards.</summary>
    private bool TryLand(int busyMs, out bool busy)
    {
        busy = false;
        lock (_db)
        {
            bool unread;
            lock (_pending) unread = _unread;
            if (unread) return TryReadLate(busyMs, out busy);
            if (_connection == null)
            {
                var reopened = TryOpenForWriting();
                if (!reopened.Ok) { busy = reopened.Busy; return Failed(reopened.Reason); }
            }
            PendingWrites.Batch batch;
            lock (_pending) batch = _pending.Take();
            if (batch.IsEmpty) return true;
            var db = _connection!.Handle!;
            raw.sqlite3_busy_timeout(db, busyMs);
            try
            {
                int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
                if (rc == raw.SQLITE_OK && batch.DeleteAll) rc = raw.sqlite3_exec(db, "DELETE FROM prefs");
                foreach (var (key, value) in batch.Keys)
                {
                    if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE) break;
                    rc = Step(key, value);
                }
                if (rc == raw.SQLITE_OK || rc == raw.SQLITE_DONE) rc = raw.sqlite3_exec(db, "COMMIT");
                if (rc != raw.SQLITE_OK)
                {
                    busy = rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
                    string reason = Describe(rc, db);
                    if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
                    return Failed(reason);
                }
            }
            finally { raw.sqlite3_busy_timeout(db, FrameBusyMs); }
            lock (_pending)
            {
                _pending.Landed(batch);
                if (!_pending.IsEmpty) return false;
                if (_failing != null)
                {
                    Post(LogLevel.Info, $"Preferences: stored the changes that were waiting in {Path} ({_failing} before)");
                    _failing = null;
                }
                return true;
            }
        }
    }

    private bool Failed(string reason)
    {
        lock (_pending)
        {
            if (_failing == null)
            {
                _failing = reason;
                Post(LogLevel.Warning, WaitingLine(reason));
            }
        }
        return false;
    }

    /// <summary>
    /// While playing from memory: opens and reads the file. The rows are handed to the main thread, which applies
    /// this launch's changes to them at its next pump; until then writes stay with the launch.
    /// </summary>
    private bool TryReadLate(int busyMs, out bool busy)
    {
        busy = false;
        if (_lateReady) return true;
        var rows = new List<(string, PreferenceValue)>();
        var opened = TryOpen(rows, busyMs);
        if (!opened.Ok)
        {
            CloseConnection();
            busy = opened.Busy;
            return false;
        }
        lock (_pending) _readLate = rows;
        _lateReady = true;
        return true;
    }

    /// <summary>
    /// Main thread: the file opened after this launch played from memory. Every stored value is taken, and what the
    /// launch did is applied as a change: hearts and scores earned are added, a flag set stays set, a stored text
    /// stays; a default the launch only read never replaces a stored value.
    /// </summary>
    private void MergeLate()
    {
        List<(string Key, PreferenceValue Value)> rows;
        List<KeyValuePair<string, PreferenceValue?>> played;
        bool deleteAll;
        lock (_pending)
        {
            rows = _readLate!;
            played = _played.ToList();
            deleteAll = _playedDeleteAll;
            _played.Clear();
            _playedDeleteAll = false;
            _readLate = null;
            _lateReady = false;
            _unread = false;
        }
        var stored = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!deleteAll) foreach (var (key, value) in rows) stored[key] = value;
        var launch = played.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        Values.Clear();
        foreach (var (key, value) in stored) if (!launch.ContainsKey(key)) Values[key] = value;
        if (deleteAll) PersistDeleteAll();
        foreach (var (key, latest) in played)
        {
            if (latest is not { } now)
            {
                if (stored.ContainsKey(key)) Persist(key, null);
                continue;
            }
            var merged = stored.TryGetValue(key, out var before) ? Merge(key, before, now) : now;
            Values[key] = merged;
            if (!stored.TryGetValue(key, out var old) || !old.Equals(merged)) Persist(key, merged);
        }
        _log.Info($"Preferences: {Path} opened at last: read {stored.Count} stored value(s) and applied this launch's {played.Count} change(s) to them");
    }

    private PreferenceValue Merge(string key, PreferenceValue stored, PreferenceValue launch)
    {
        if (stored.Kind != launch.Kind) return launch;
        return launch.Kind switch
        {
            PreferenceKind.Float => PreferenceValue.OfFloat(stored.Float + launch.Float),
            PreferenceKind.Int when CountsUp?.Invoke(key) == true => PreferenceValue.OfInt((int)Math.Clamp((long)stored.Bits + launch.Bits, int.MinValue, int.MaxValue)),
            PreferenceKind.Int => PreferenceValue.OfInt(Math.Max(stored.Bits, launch.Bits)),
            _ => stored,
        };
    }

    /// <summary>Opens the file again on the retry thread, without reading it: the values in memory are this launch's.</summary>
    private Outcome TryOpenForWriting()
    {
        var ignored = new List<(string, PreferenceValue)>();
        var opened = TryOpen(ignored, RetryBusyMs);
        if (!opened.Ok) CloseConnection();
        return opened;
    }

    // ---- lines from the retry thread ----

    /// <summary>Logs at once on the main thread; from the retry thread the line waits for the next pump.</summary>
    private void Say(LogLevel level, string text)
    {
        if (Thread.CurrentThread == _retrier) Post(level, text);
        else _log.Write(level, text);
    }

    private void Post(LogLevel level, string text)
    {
        lock (_messages) _messages.Enqueue((level, text));
        _hasMessages = true;
    }

    /// <summary>Logs, on the main thread, what the retry thread found. Allocates nothing when there is nothing.</summary>
    public void Pump()
    {
        if (_lateReady && !_disposed) MergeLate();
        if (!_hasMessages) return;
        lock (_messages)
        {
            while (_messages.TryDequeue(out var m)) _log.Write(m.Item1, m.Item2);
            _hasMessages = false;
        }
    }

    // ---- errors ----

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static string Describe(SqliteException e) => Describe(e.SqliteErrorCode, e.Message);

    private static string Describe(int rc, sqlite3 db) => Describe(rc & 0xff, raw.sqlite3_errmsg(db).utf8_to_string());

    private static string Describe(int code, string message) => code switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => $"another program holds it: {message}",
        raw.SQLITE_FULL => $"the disk is full: {message}",
        raw.SQLITE_READONLY => $"it is read-only: {message}",
        raw.SQLITE_PERM or raw.SQLITE_AUTH => $"no permission: {message}",
        raw.SQLITE_IOERR => $"I/O error: {message}",
        _ => message,
    };

    // ---- moving a damaged file aside ----

    private string MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
                else if (Directory.Exists(Path + suffix)) Directory.Move(Path + suffix, aside + suffix);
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
        _upsert?.Dispose(); _delete?.Dispose();
        _upsert = _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>
    /// Stores what is still queued (waiting up to the busy time-out for another program's lock; a full disk or a
    /// read-only folder gets one more try) and closes the file. What still cannot be stored is named in the log.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closing = true;
        _wake.Set();
        _retrier?.Join();
        if (PlaysFromMemory)
        {
            // One last look: the file may have come free since the retry thread's last try.
            if (TryReadLate(_busyTimeoutMs, out _)) { _disposed = false; MergeLate(); _disposed = true; }
            else
            {
                int kept;
                lock (_pending) kept = _played.Count;
                if (kept > 0) _log.Error($"Preferences: {Path} never opened; this launch's {kept} change(s) are lost with it");
            }
        }
        var deadline = Environment.TickCount64 + _busyTimeoutMs;
        while (PendingWrites > 0)
        {
            int left = (int)Math.Clamp(deadline - Environment.TickCount64, 0, RetryBusyMs);
            if (TryLand(Math.Max(left, FrameBusyMs), out bool busy)) break;
            if (!busy || Environment.TickCount64 >= deadline) break;
            Thread.Sleep(RetryFirstDelayMs);
        }
        Pump();
        int lost = PendingWrites;
        if (lost > 0)
        {
            string why;
            lock (_pending) why = _failing ?? "unknown";
            _log.Error($"Preferences: {lost} change(s) could not be stored in {Path} ({why}); they are lost with this launch");
        }
        lock (_db) CloseConnection();
        _wake.Dispose();
    }
}

/// <summary>
/// Changes waiting to be stored, latest value per key, in the order the keys were first queued. A batch taken for
/// writing is removed only where nothing newer was queued while it was being written.
/// </summary>
internal sealed class PendingWrites
{
    private readonly Dictionary<string, (PreferenceValue? Value, long Version)> _keys = new(StringComparer.Ordinal);
    private long _deleteAll, _version;

    public bool IsEmpty => _keys.Count == 0 && _deleteAll == 0;
    public int Count => _keys.Count + (_deleteAll != 0 ? 1 : 0);

    public void Add(string key, PreferenceValue? value) => _keys[key] = (value, ++_version);

    public void AddDeleteAll()
    {
        _keys.Clear();
        _deleteAll = ++_version;
    }

    public readonly record struct Batch(bool DeleteAll, long DeleteAllVersion, List<(string Key, PreferenceValue? Value)> Keys, List<long> Versions)
    {
        public bool IsEmpty => !DeleteAll && Keys.Count == 0;
    }

    public Batch Take()
    {
        var keys = new List<(string, PreferenceValue?)>(_keys.Count);
        var versions = new List<long>(_keys.Count);
        foreach (var (key, (value, version)) in _keys) { keys.Add((key, value)); versions.Add(version); }
        return new Batch(_deleteAll != 0, _deleteAll, keys, versions);
    }

    public void Landed(Batch batch)
    {
        if (batch.DeleteAll && _deleteAll == batch.DeleteAllVersion) _deleteAll = 0;
        for (int i = 0; i < batch.Keys.Count; i++)
            if (_keys.TryGetValue(batch.Keys[i].Key, out var e) && e.Version == batch.Versions[i]) _keys.Remove(batch.Keys[i].Key);
    }
}

/// <summary>How the store waits for a file another program holds (tests give short waits and their own clock).</summary>
public sealed class PreferenceStoreOptions
{
    /// <summary>How long closing, with writes still queued, waits for another program's lock.</summary>
    public TimeSpan BusyTimeout { get; init; } = SqlitePreferenceStore.DefaultBusyTimeout;
    /// <summary>How long opening keeps trying while another program holds the file, before the launch plays from memory.</summary>
    public TimeSpan LockWait { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>How long opening waits before the launch screen shows a note.</summary>
    public TimeSpan NoteAfter { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>How long one attempt waits for the lock.</summary>
    public TimeSpan AttemptWait { get; init; } = TimeSpan.FromMilliseconds(250);
    /// <summary>The longest pause between the retry thread's attempts.</summary>
    public TimeSpan RetryLongest { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>Told once, on the opening thread, when opening has waited <see cref="NoteAfter"/>; gets the note to show.</summary>
    public Action<string>? Waiting { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
