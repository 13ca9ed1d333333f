/*
 * Checks how SqlitePreferenceStore opens when its file is locked, is not a usable store, has a
 * damaged page or lies under a very long path. The lock tests first store known progress, then
 * hold the file through a second SQLite connection, and open the store with a stepped clock so
 * that the long waits pass in a few clock readings. The other tests spoil the file or its path
 * before opening it. Results are judged by the values read back, by the log lines gathered in a
 * memory sink, and by which ".damaged-*" entries appear beside the store. Most checks end by
 * opening the file again, because only that shows what reached the disk.
 */
using System.Security.Cryptography;
using KavoHome.Platform.Services;
using Microsoft.Data.Sqlite;

namespace KavoHome.Platform.Tests.Services;

/// <summary>A clock that moves on by a fixed step each time it is read, so waits pass without wall time.</summary>
internal sealed class SteppingClock : TimeProvider
{
    private long _ticks;
    private readonly long _step;
    public SteppingClock(TimeSpan step) => _step = step.Ticks;
    /// <summary>
    /// TimeProvider turns timestamps into elapsed time with this frequency. Giving it in TimeSpan
    /// ticks makes the counter and the step share one unit, so two readings in a row with a
    /// 20-second step are exactly 20 seconds apart.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    /// <summary>
    /// The atomic add gives each reading its own later value, even when several threads read the
    /// clock at once.
    /// </summary>
    public override long GetTimestamp() => Interlocked.Add(ref _ticks, _step);
}

/// <summary>Opening a store another program holds, one of the wrong shape, or one with a bad page.</summary>
public sealed class PreferenceStoreOpeningTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public PreferenceStoreOpeningTests() => _log.AddSink(_lines);
    /// <summary>
    /// Pooled connections can keep the database file open after a store is closed, so the pools are
    /// emptied before the folder is deleted.
    /// </summary>
    public void Dispose() { SqliteConnection.ClearAllPools(); _dir.Dispose(); }

    private string StoreFile => _dir.File(SqlitePreferenceStore.FileName);

    /// <summary>
    /// These are the values the lock tests compare against. Each differs from what a launch without
    /// the file would show or write, so a result can be traced to the file, to the launch or to
    /// both.
    /// </summary>
    private void StoreProgress()
    {
        using var s = SqlitePreferenceStore.Open(StoreFile, _log);
        s.SetInt("PrivacyPolicy", 1);
        s.SetInt("TotalHearts", 42);
        s.SetFloat("achievement", 10f);
        s.SetString("StartDate", "first start");
        s.SetInt("LivingPart", 0);
    }

    /// <summary>Another program holding the file under an exclusive lock in rollback-journal mode.</summary>
    private SqliteConnection HoldExclusively()
    {
        // Without pooling, Close really lets go of the file; a pooled connection could stay open
        // behind the scenes and keep it in use.
        var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        other.Open();
        using var c = other.CreateCommand();
        // The journal mode has to change before BEGIN, since SQLite does not leave or enter WAL
        // inside a transaction. In rollback-journal mode an exclusive lock shuts out readers too,
        // whereas under WAL they could still read. The insert stays uncommitted.
        c.CommandText = "PRAGMA journal_mode=DELETE; BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs(key, kind, value) VALUES('other', 1, 5);";
        c.ExecuteNonQuery();
        return other;
    }

    private static void Release(SqliteConnection other)
    {
        // Rolling back drops the uncommitted 'other' row, so the file holds exactly what
        // StoreProgress wrote.
        using (var c = other.CreateCommand()) { c.CommandText = "ROLLBACK"; c.ExecuteNonQuery(); }
        other.Close();
    }

    /// <summary>
    /// The clock step picks the outcome. With 1 second per reading, the 3-second note comes long
    /// before the one-minute limit, leaving time for the lock to be released. With 20 seconds per
    /// reading, three steps already make up the whole minute, so the launch gives up on the lock.
    /// </summary>
    private SqlitePreferenceStore OpenWith(TimeSpan clockStep, Action<string>? waiting = null) =>
        SqlitePreferenceStore.Open(StoreFile, _log, new PreferenceStoreOptions
        {
            LockWait = TimeSpan.FromMinutes(1), NoteAfter = TimeSpan.FromSeconds(3), AttemptWait = TimeSpan.FromMilliseconds(1),
            RetryLongest = TimeSpan.FromMilliseconds(20), BusyTimeout = TimeSpan.FromMilliseconds(200),
            Clock = new SteppingClock(clockStep), Waiting = waiting,
        });

    [Fact]
    public void A_launch_waits_for_a_lock_says_so_after_a_few_seconds_and_reads_the_real_values()
    {
        StoreProgress();
        var other = HoldExclusively();
        var notes = new List<string>();
        // One second passes per look at the clock; the other program lets go once the note is up.
        using var s = OpenWith(TimeSpan.FromSeconds(1), note => { notes.Add(note); Release(other); });
        // Comparing the whole list also proves that the note is given once, not at each further
        // attempt.
        Assert.Equal(new[] { SqlitePreferenceStore.WaitingNote }, notes);
        Assert.True(s.IsPersistent);
        Assert.False(s.PlaysFromMemory);
        Assert.Equal(42, s.GetInt("TotalHearts"));
        Assert.Equal(1, s.GetInt("PrivacyPolicy"));
        Assert.False(_lines.Contains("plays from memory"));
    }

    [Fact]
    public void Past_the_long_wait_the_launch_plays_from_memory_and_applies_what_was_played_as_changes_once_the_file_opens()
    {
        StoreProgress();
        var other = HoldExclusively();
        using (var s = OpenWith(TimeSpan.FromSeconds(20)))
        {
            // Marks TotalHearts as a running count, so what the launch adds to it is to be added
            // to the stored number instead of replacing it.
            s.CountsUp = key => key == "TotalHearts";
            Assert.True(s.PlaysFromMemory);
            Assert.Equal(1, _lines.Count("plays from memory"));
            Assert.Equal(0, s.GetInt("TotalHearts"));   // nothing could be read: the launch starts from the defaults
            for (int h = 1; h <= 5; h++) s.SetInt("TotalHearts", h);
            s.SetFloat("achievement", 3f);
            s.SetInt("PrivacyPolicy", 1);               // asked again, and accepted again
            s.SetString("StartDate", "this launch");
            s.SetInt("LivingPart", 1);                   // paid for in this launch
            s.SetInt("fresh", 7);
            // Pumping while the lock is still held must neither lose nor reset the values played
            // so far, hence the 5 on the next line.
            s.Pump();
            Assert.Equal(5, s.GetInt("TotalHearts"));

            Release(other);
            // Until the file opens, reads answer from the launch's own values (TotalHearts is 5),
            // so the merged results can only be checked once PlaysFromMemory has turned false.
            Pumping.Until(s.Pump, () => !s.PlaysFromMemory);
            // The merge differs by key: TotalHearts becomes 42 + 5 = 47 and achievement 10 + 3 =
            // 13, StartDate keeps the stored text, LivingPart goes from 0 to the launch's 1, and
            // fresh is simply added.
            Assert.Equal(47, s.GetInt("TotalHearts"));   // hearts earned added to the 42 stored
            Assert.Equal(13f, s.GetFloat("achievement"));
            Assert.Equal(1, s.GetInt("PrivacyPolicy"));
            Assert.Equal("first start", s.GetString("StartDate"));
            Assert.Equal(1, s.GetInt("LivingPart"));
            Assert.Equal(7, s.GetInt("fresh"));
            // After the merge a write is absolute again: the reopened file must say 48, not 47
            // plus something.
            s.SetInt("TotalHearts", 48);                 // and later writes land as usual
        }
        using var again = SqlitePreferenceStore.Open(StoreFile, _log);
        Assert.Equal(48, again.GetInt("TotalHearts"));
        Assert.Equal(13f, again.GetFloat("achievement"));
        Assert.Equal("first start", again.GetString("StartDate"));
        Assert.Equal(1, again.GetInt("LivingPart"));
        Assert.Equal(7, again.GetInt("fresh"));
        // A locked file is sound, so waiting for it must never end in its being moved aside as
        // damaged.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_launch_whose_file_never_opens_loses_only_its_own_changes()
    {
        StoreProgress();
        var other = HoldExclusively();
        using (var s = OpenWith(TimeSpan.FromSeconds(20)))
        {
            Assert.True(s.PlaysFromMemory);
            s.SetInt("TotalHearts", 3);
        }
        // The store is disposed while the lock is still held, so its last chance to write has
        // passed. The 3 hearts are gone, and the file still reads 42 rather than 3 or 45.
        Assert.True(_lines.Contains("never opened"));
        Release(other);
        using var again = SqlitePreferenceStore.Open(StoreFile, _log);
        Assert.Equal(42, again.GetInt("TotalHearts"));
    }

    public static TheoryData<string> WrongShapes => new() { "prefs without kind", "prefs as a view", "a folder" };

    [Theory, MemberData(nameof(WrongShapes))]
    public void A_store_of_the_wrong_shape_is_moved_aside_and_a_fresh_one_started(string shape)
    {
        if (shape == "a folder")
        {
            Directory.CreateDirectory(StoreFile);
            File.WriteAllText(Path.Combine(StoreFile, "inside.txt"), "kept");
        }
        else
        {
            // The connection is unpooled and closed at the end of this block, so nothing holds the
            // file when the store tries to move it.
            using var c = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // The first shape lacks a column the store needs. The second offers all three column
            // names, but through a view, so checking the names alone would not reveal it.
            cmd.CommandText = shape == "prefs without kind"
                ? "CREATE TABLE prefs (key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES('TotalHearts', 9);"
                : "CREATE TABLE t (key TEXT, kind INTEGER, value); CREATE VIEW prefs AS SELECT * FROM t;";
            cmd.ExecuteNonQuery();
        }
        using (var s = SqlitePreferenceStore.Open(StoreFile, _log))
        {
            Assert.True(s.IsPersistent, string.Join("\n", _lines.Lines.Select(l => l.Text)));
            Assert.False(s.PlaysFromMemory);
            s.SetInt("after", 42);
        }
        // Lists folders as well as files, because in the "a folder" case the entry moved aside is
        // itself a directory.
        var aside = Directory.GetFileSystemEntries(_dir.Path, SqlitePreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        if (shape == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside[0], "inside.txt")));
        // Clearing the log lets the second opening be judged alone: it must find the fresh store
        // in order, without a warning and without moving anything aside again.
        _lines.Clear();
        using (var s = SqlitePreferenceStore.Open(StoreFile, _log))
        {
            Assert.Equal(42, s.GetInt("after"));
            Assert.DoesNotContain(_lines.Lines, l => l.Level >= LogLevel.Warning);
        }
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, SqlitePreferenceStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void One_bad_page_costs_only_its_own_values_and_the_original_is_moved_aside_untouched()
    {
        var keys = Enumerable.Range(0, 600).Select(i => $"item{i:D3}").Concat(new[] { "PrivacyPolicy", "TotalHearts", "privacy", "snd" }).ToList();
        using (var s = SqlitePreferenceStore.Open(StoreFile, _log))
            foreach (var k in keys) s.SetString(k, "value of " + k);
        // With no WAL file left, all values are in the main file, so the page count, the damage
        // and the hash below cover the whole store.
        Assert.False(File.Exists(StoreFile + "-wal"));
        long pages = new FileInfo(StoreFile).Length / 4096;
        using (var f = new FileStream(StoreFile, FileMode.Open))
        {
            // Integer division lands on a page boundary: 9 pages give 9 / 2 * 4096 = 16384, the
            // start of the fifth page. The fixed seed makes the junk the same on each run.
            f.Position = pages / 2 * 4096;
            var junk = new byte[4096];
            new Random(7).NextBytes(junk);
            f.Write(junk);
        }
        var damaged = File.ReadAllBytes(StoreFile);
        var readable = ReadableByKey(damaged, keys);
        // The upper bound of 603 out of 604 keys makes sure the junk really cost something;
        // otherwise the test would pass without any damage.
        Assert.InRange(readable.Count, 400, keys.Count - 1);   // the fixture: one leaf page lost, the rest readable by key
        Assert.Contains("privacy", readable);

        using (var s = SqlitePreferenceStore.Open(StoreFile, _log))
        {
            Assert.True(_lines.Contains("is damaged"));
            // The -wal and -shm companions may be moved along with the database, but only the
            // database itself is compared with the damaged bytes.
            var aside = Directory.GetFiles(_dir.Path, SqlitePreferenceStore.FileName + ".damaged-*").Single(p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
            Assert.Equal(SHA256.HashData(damaged), SHA256.HashData(File.ReadAllBytes(aside)));
            foreach (var k in readable) Assert.Equal("value of " + k, s.GetString(k, "lost"));
            // A lower bound only: the store may rescue more keys than a look-up by key can reach,
            // but not fewer.
            Assert.True(keys.Count(k => s.HasKey(k)) >= readable.Count);
        }
    }

    /// <summary>The keys a plain SQLite look-up by key still reads from the damaged bytes.</summary>
    private List<string> ReadableByKey(byte[] damaged, List<string> keys)
    {
        string copy = _dir.File("truth.db");
        File.WriteAllBytes(copy, damaged);
        var found = new List<string>();
        using var c = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        c.Open();
        foreach (var k in keys)
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", k);
            // A key counts only if its exact text comes back. A missing row gives null, and a
            // look-up that runs into the bad page throws, which costs that key alone.
            try { if (q.ExecuteScalar() as string == "value of " + k) found.Add(k); }
            catch (SqliteException) { }
        }
        return found;
    }
}

public sealed class LongPathStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds a path of the wanted length from names of at most 200 characters, without creating
    /// any folder. From a 40-character base, 520 is reached as 241, 442, then 520 with a last name
    /// of 77. When just one character is missing, the result is one too long, since a separator
    /// needs a name after it.
    /// </summary>
    private string Deep(int length)
    {
        var folder = _dir.Path;
        while (folder.Length < length) folder = Path.Combine(folder, new string('d', Math.Min(200, Math.Max(1, length - folder.Length - 1))));
        return folder;
    }

    [Fact]
    public void A_long_folder_within_the_limit_keeps_its_values()
    {
        string file = Path.Combine(Deep(SqlitePreferenceStore.MaxPathBytes - 20), SqlitePreferenceStore.FileName);
        Assert.Null(SqlitePreferenceStore.FolderProblem(Path.GetDirectoryName(file)!));
        // Deep has only built the path, so being persistent here also means that Open created the
        // missing folders.
        using (var s = SqlitePreferenceStore.Open(file, new Log())) { Assert.True(s.IsPersistent); s.SetInt("TotalHearts", 42); }
        using var again = SqlitePreferenceStore.Open(file, new Log());
        Assert.Equal(42, again.GetInt("TotalHearts"));
    }

    [Theory]
    [InlineData(520)]
    [InlineData(900)]
    public void A_folder_too_deep_for_the_store_is_named_as_such(int length)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        string folder = Deep(length);
        Assert.Contains("choose a shorter folder", SqlitePreferenceStore.FolderProblem(folder));
        using var s = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName), log);
        Assert.True(s.PlaysFromMemory);
        Assert.Equal(1, lines.Count("choose a shorter folder"));
    }
}
