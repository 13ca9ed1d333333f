/*
 * Times the preference store on real SQLite files in one temporary folder, and an idle pump of
 * in-memory services. Global setup fills one file for reads and another for opening, while the two
 * write benchmarks get a new file before each iteration from their own setup. For the lock case a
 * second connection keeps an exclusive transaction open through the whole iteration.
 */
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using Microsoft.Data.Sqlite;

namespace KavoHome.Benchmarks;

/// <summary>
/// Preference store budgets: a read ≤ 100 ns, 10,000 writes ≤ 2 s, opening 10,000 keys ≤ 50 ms, 40 writes meeting
/// another program's lock ≤ 25 ms in all (a frame is 16 ms; the busy time-out alone is a second).
/// </summary>
[MemoryDiagnoser]
public class ServiceBenchmarks
{
    private const int Keys = 10_000;
    private string _dir = "";
    private string _readFile = "", _openFile = "", _writeFile = "";
    private SqlitePreferenceStore _store = null!;
    /// <summary>
    /// Stays null unless the write benchmark's iteration setup has run, so cleanup has to allow for
    /// that.
    /// </summary>
    private SqlitePreferenceStore? _writer;
    private string[] _keys = null!;
    private int _next, _round;
    private readonly Log _log = new();
    private PlatformServices _services = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kavo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Built beforehand so that making the key strings is not counted in the reads and writes.
        _keys = Enumerable.Range(0, Keys).Select(i => "achievement_" + i).ToArray();
        _readFile = Path.Combine(_dir, "read.db");
        _openFile = Path.Combine(_dir, "open.db");
        _writeFile = Path.Combine(_dir, "write.db");
        // Kinds take turns, so opening meets all three: key 0 is the int 0, key 1 the float 0.5,
        // key 2 the text "value 2". The store is closed here before the benchmark opens the file.
        using (var s = SqlitePreferenceStore.Open(_openFile, _log))
            for (int i = 0; i < Keys; i++)
                if (i % 3 == 0) s.SetInt(_keys[i], i); else if (i % 3 == 1) s.SetFloat(_keys[i], i * 0.5f); else s.SetString(_keys[i], "value " + i);
        _store = SqlitePreferenceStore.Open(_readFile, _log);
        for (int i = 0; i < Keys; i++) _store.SetInt(_keys[i], i);
        _services = PlatformServices.CreateInMemory(_log);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _writer?.Dispose();
        _services.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "prefs: one GetInt of a stored key")]
    public int Read() => _store.GetInt(_keys[_next++ % Keys]);

    [Benchmark(Description = "prefs: one GetInt of an absent key")]
    public int ReadAbsent() => _store.GetInt("no such key", 7);

    [IterationSetup(Target = nameof(TenThousandWrites))]
    public void NewWriter()
    {
        _writer?.Dispose();
        // The pattern also takes the journal files SQLite keeps beside a database under the same
        // name. The old writer is disposed first, since an open file may refuse deletion.
        foreach (var f in Directory.GetFiles(_dir, "write.db*")) File.Delete(f);
        _writer = SqlitePreferenceStore.Open(_writeFile, _log);
        _round++;
    }

    /// <summary>
    /// One operation is the whole loop, so the figure is for all 10,000 writes: 2 s comes to 200 µs
    /// each.
    /// </summary>
    [Benchmark(Description = "prefs: 10,000 SetInt, each durable", OperationsPerInvoke = 1)]
    public void TenThousandWrites()
    {
        for (int i = 0; i < Keys; i++) _writer!.SetInt(_keys[i], i + _round);
    }

    private SqlitePreferenceStore? _lockedStore;
    private SqliteConnection? _other;

    [IterationSetup(Target = nameof(WritesMeetingALock))]
    public void HoldTheLock()
    {
        var file = Path.Combine(_dir, "locked.db");
        foreach (var f in Directory.GetFiles(_dir, "locked.db*")) File.Delete(f);
        _lockedStore = SqlitePreferenceStore.Open(file, _log, TimeSpan.FromSeconds(1));
        // Creates the prefs table before the other connection inserts into it.
        _lockedStore.SetInt("before", 1);
        // Without pooling, disposing the connection really closes it, which frees the lock and
        // lets the next iteration delete the file.
        _other = new SqliteConnection($"Data Source={file};Pooling=False");
        _other.Open();
        using var c = _other.CreateCommand();
        // No commit follows, so the lock lasts until the connection is disposed, and the inserted
        // row is then rolled back.
        c.CommandText = "BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs(key, kind, value) VALUES('other', 1, 5);";
        c.ExecuteNonQuery();
    }

    [IterationCleanup(Target = nameof(WritesMeetingALock))]
    public void LetTheLockGo()
    {
        // The lock holder goes first, so the store closes with its file free.
        _other?.Dispose();
        _lockedStore?.Dispose();
    }

    /// <summary>What the frames making the writes are held up by while another program has the file.</summary>
    [Benchmark(Description = "prefs: 40 SetInt while another program holds the lock", OperationsPerInvoke = 1)]
    public void WritesMeetingALock()
    {
        // Waiting out the one-second time-out on each write would take 40 s, against a budget of
        // 25 ms for all 40.
        for (int i = 0; i < 40; i++) _lockedStore!.SetInt(_keys[i], i + _round);
    }

    [Benchmark(Description = "prefs: open a store of 10,000 keys")]
    public int Open()
    {
        // The store is disposed inside the method, so closing it is part of the measured time.
        using var s = SqlitePreferenceStore.Open(_openFile, _log);
        return s.Count;
    }

    [Benchmark(Description = "services: idle Pump per frame")]
    public void IdlePump() => _services.Pump();
}
