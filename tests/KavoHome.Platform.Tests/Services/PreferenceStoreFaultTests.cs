/*
 * Checks that the SQLite preference store keeps working when its file cannot be written: values
 * stay readable from the open store, changes wait in a queue, and a retry thread stores them once
 * the fault is gone. A typical test fills a healthy store, brings on the fault, writes more, and
 * then reads the file again to see what landed. The faults come from a small mounted disk, folder
 * permissions, a child process under a file-size limit, and a second connection that holds the
 * lock. The log is captured because the warnings, and how often they appear, are part of what is
 * tested; tests call Pump before they look for lines about waiting changes in a store that is
 * still open.
 */
using System.Diagnostics;
using KavoHome.Platform.Services;
using Microsoft.Data.Sqlite;

namespace KavoHome.Platform.Tests.Services;

/// <summary>A machine in trouble: full disks, file-size limits, read-only folders, another program's lock.</summary>
public sealed class PreferenceStoreFaultTests : IDisposable
{
    private readonly Log _log = new();
    /// <summary>
    /// Collects the lines of every store a test opens with this log, so a test that counts lines of
    /// a later store has to clear it first.
    /// </summary>
    private readonly MemoryLogSink _lines = new();
    private readonly TempFolder _dir = new();

    public PreferenceStoreFaultTests() => _log.AddSink(_lines);
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The whole log as one text, used mainly as the failure message of assertions.
    /// </summary>
    private string Lines => string.Join("\n", _lines.Lines.Select(l => $"{l.Level}: {l.Text}"));

    /// <summary>What a child's progress looks like: consent, hearts and a few hundred achievement points.</summary>
    private static void WriteProgress(IPreferenceStore s)
    {
        s.SetInt("PrivacyPolicy", 1);
        s.SetInt("TotalHearts", 57);
        // Halves are exact in a float, so AssertProgress can compare for equality after the round
        // trip.
        for (int i = 0; i < 200; i++) s.SetFloat("achievement" + i, i + 0.5f);
    }

    /// <summary>
    /// Mirrors WriteProgress value for value; change the two together.
    /// </summary>
    private static void AssertProgress(IPreferenceStore s)
    {
        Assert.Equal(1, s.GetInt("PrivacyPolicy"));
        Assert.Equal(57, s.GetInt("TotalHearts"));
        for (int i = 0; i < 200; i++) Assert.Equal(i + 0.5f, s.GetFloat("achievement" + i));
    }

    /// <summary>
    /// Over 300 characters each, so the 100 values of the full-disk test pass 30,000 characters and
    /// cannot fit in the 8 KB it leaves free. The number at the end tells the values apart.
    /// </summary>
    private static string Big(int i) => new string('x', 300) + i;

    /// <summary>Waits for the retry thread, with a bound no loaded machine comes near.</summary>
    private static void WaitUntilStored(SqlitePreferenceStore s, int seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (s.PendingWrites > 0 && sw.Elapsed.TotalSeconds < seconds) Thread.Sleep(20);
        // Reached when the queue is empty or the time is up; in the second case this line fails
        // the test.
        Assert.Equal(0, s.PendingWrites);
    }

    /// <summary>
    /// A file with such a name would mean that the store took the fault for a corrupt database and
    /// set the progress aside.
    /// </summary>
    private static void AssertNothingMovedAside(string folder) =>
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));

    /// <summary>Writes many values that need new pages.</summary>
    private static void WriteBig(IPreferenceStore s, string prefix, int count)
    {
        for (int i = 0; i < count; i++) s.SetString(prefix + i, Big(i));
    }

    /// <summary>
    /// Makes <paramref name="count"/> writes of keys new to the store and checks that, after the first that could not
    /// be stored, none went to the file on this thread (each of which may wait for a lock): they queued.
    /// </summary>
    private static void AssertQueuedAfterTheFirstFailure(SqlitePreferenceStore s, int count, Action<int> write)
    {
        int before = s.CallerTries, pendingBefore = s.PendingWrites;
        for (int i = 0; i < count; i++) write(i);
        // If 30 of 100 writes landed, 70 are queued and the caller may have tried the file 30 or
        // 31 times. The sum holds only while the fault lasts through the loop, since a retry that
        // emptied the queue would count as landed.
        int queued = s.PendingWrites - pendingBefore, landed = count - queued;
        Assert.True(queued > 0, "nothing was held up");
        // The ones that landed, and at most the one that met the fault (none when something was already waiting).
        Assert.InRange(s.CallerTries - before, landed, landed + 1);
    }

    [SmallDiskTheory]
    [InlineData(8 * 1024)]
    [InlineData(0)]
    public void A_full_disk_keeps_the_store_and_stores_the_waiting_writes_once_space_is_back(int free)
    {
        using var disk = SmallDisk.Mount(1024 * 1024);
        var file = disk.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) WriteProgress(s);
        // The first store is closed by now, so the progress is in the file before the space runs
        // out.
        disk.Fill(leaveFree: free);

        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            AssertProgress(s);
            AssertNothingMovedAside(disk.Path);
            AssertQueuedAfterTheFirstFailure(s, 100, i => s.SetString("new" + i, Big(i)));
            // Changes a key that is already in the file while other writes wait; reading it back
            // must give the waiting value, not the stored 57.
            s.SetInt("TotalHearts", 58);
            Assert.Equal(Big(7), s.GetString("new7"));
            Assert.Equal(58, s.GetInt("TotalHearts"));
            Assert.True(s.PendingWrites > 0, Lines);
            s.Pump();
            // A hundred held-up writes and the retries behind them share a single warning.
            Assert.Equal(1, _lines.Count("cannot"));
            Assert.DoesNotContain(_lines.Lines, l => l.Text.Contains("damaged"));

            disk.Free();
            // No write is made here to trigger the storing: the retry thread has to notice the
            // free space by itself.
            WaitUntilStored(s);
            s.Pump();
            Assert.True(_lines.Contains("stored the changes that were waiting"), Lines);
        }
        // Checked after the store is closed, because closing is when changes still waiting are
        // reported as lost.
        Assert.False(_lines.Contains("lost"), Lines);

        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            Assert.True(s.IsPersistent);
            Assert.Equal(58, s.GetInt("TotalHearts"));
            // This store was opened anew, so the values come from the file and not from the memory
            // of the one before.
            for (int i = 0; i < 100; i++) Assert.Equal(Big(i), s.GetString("new" + i));
        }
        AssertNothingMovedAside(disk.Path);
    }

    [SmallDiskFact]
    public void A_launch_that_ends_on_a_full_disk_loses_only_its_own_waiting_writes_and_the_next_start_has_the_progress()
    {
        using var disk = SmallDisk.Mount(1024 * 1024);
        var file = disk.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) WriteProgress(s);
        disk.Fill(leaveFree: 0);
        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            AssertProgress(s);
            WriteBig(s, "new", 50);
        }
        // The disk is still full when the store closes, so its last attempt fails too and the loss
        // has to be reported.
        Assert.True(_lines.Contains("are lost with this launch"), Lines);

        disk.Free();
        // Drops the lines of the full-disk run, so that the check for "damaged" at the end covers
        // the later starts.
        _lines.Clear();
        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            Assert.True(s.IsPersistent, Lines);
            AssertProgress(s);
            s.SetInt("after", 1);
        }
        // A second start shows that the write made after the recovery reached the file.
        using (var s = SqlitePreferenceStore.Open(file, _log)) Assert.Equal(1, s.GetInt("after"));
        AssertNothingMovedAside(disk.Path);
        Assert.False(_lines.Contains("damaged"), Lines);
    }

    [SmallDiskFact]
    public void A_store_on_a_read_only_disk_is_read_and_runs_with_writes_in_memory_and_one_warning()
    {
        using var disk = SmallDisk.Mount(1024 * 1024);
        var file = disk.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) WriteProgress(s);
        // Changed while no store is open, so the next Open meets a disk that is read-only from the
        // start.
        disk.MakeReadOnly();
        _lines.Clear();
        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            AssertProgress(s);
            s.SetInt("TotalHearts", 60);
            s.SetString("new", "kept");
            Assert.Equal(60, s.GetInt("TotalHearts"));
            Assert.Equal("kept", s.GetString("new"));
            Thread.Sleep(300); // let the retry thread fail at least once: it must not add lines
            s.Pump();
            // One line must cover the opening, both writes and the retries together.
            Assert.True(_lines.Lines.Count == 1, Lines);
            Assert.True(_lines.Lines[0].Text.Contains("read-only", StringComparison.OrdinalIgnoreCase), Lines);
            Assert.Equal(LogLevel.Warning, _lines.Lines[0].Level);
        }
        AssertNothingMovedAside(disk.Path);
        // The store file has to be alone in the folder: no journal, copy or replacement beside it.
        Assert.Equal(new[] { file }, Directory.GetFiles(disk.Path));
    }

    [Fact]
    public void A_store_in_a_folder_without_write_permission_is_read()
    {
        // As root permissions do not stop a write; the read-only disk above covers that case.
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return;
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) WriteProgress(s);
        // Without the write bit no file can be created beside the database. The finally block
        // gives it back, or TempFolder could not delete the store.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            _lines.Clear();
            using var s = SqlitePreferenceStore.Open(file, _log);
            AssertProgress(s);
            s.SetInt("TotalHearts", 60);
            Assert.Equal(60, s.GetInt("TotalHearts"));
            // The opening and the write that cannot be stored must produce one line between them.
            Assert.Single(_lines.Lines);
        }
        finally { File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public async Task A_file_size_limit_mid_run_keeps_the_store_whole_and_says_so_once()
    {
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) WriteProgress(s);
        // Leaves at least 24 KB of growth, so some writes land before the limit stops the rest. A
        // file of 20 KB gives 32 + 24 = 56 KB, one of 40 KB gives 64 KB.
        long limit = Math.Max(new FileInfo(file).Length, 32 * 1024) + 24 * 1024;

        using var child = PreferenceChildProcess.Start(file, "child", 400, fileSizeLimit: limit);
        // Both streams are read while the child runs; a full pipe that nobody empties would block
        // it and the wait below would time out.
        var stdoutRead = child.StandardOutput.ReadToEndAsync();
        var stderrRead = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000));
        string stdout = await stdoutRead, output = stdout + await stderrRead;
        Assert.True(child.ExitCode == 0, output);
        Assert.Contains("399", stdout); // every write returned
        // Counted over both outputs, so it does not matter which of them the child's log writes
        // to.
        Assert.Equal(1, output.Split('\n').Count(l => l.Contains("cannot store changes", StringComparison.Ordinal)));
        Assert.Contains("are lost with this launch", output);

        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            Assert.True(s.IsPersistent);
            AssertProgress(s);
            // What landed before the limit is there in order, and nothing after a gap.
            int landed = 0;
            while (s.GetInt("child" + landed, -1) == landed) landed++;
            // At least one write landed and at least one did not, which shows that the limit was
            // hit in the middle of the run.
            Assert.InRange(landed, 1, 399);
            // If the first 120 landed, child120 to child399 must all be missing: a later key
            // without the earlier ones would mean that writes were stored out of order.
            for (int i = landed; i < 400; i++) Assert.False(s.HasKey("child" + i), $"child{i} after a gap at {landed}");
        }
        AssertNothingMovedAside(_dir.Path);
        Assert.False(_lines.Contains("damaged"), Lines);
    }

    /// <summary>
    /// Plays the other program: returns a connection with an open transaction that holds the write
    /// lock and has one row pending. The caller owns it and either commits, so that the row lands,
    /// or disposes it, which rolls the row back.
    /// </summary>
    private SqliteConnection HoldWriteLock(string file)
    {
        // Without pooling, disposing really closes the connection and so lets go of the lock.
        var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        using var c = other.CreateCommand();
        c.CommandText = "BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs(key, kind, value) VALUES('other', 1, 5);";
        c.ExecuteNonQuery();
        return other;
    }

    /// <summary>
    /// Reads through a connection of its own, past the store's memory, so it sees just what is
    /// committed in the file. Gives -1 for a missing key or a value that is not an integer.
    /// </summary>
    private static int ReadFromDisk(string file, string key)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM prefs WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        return q.ExecuteScalar() is long v ? (int)v : -1;
    }

    [Fact]
    public void A_write_meeting_another_programs_lock_returns_at_once_and_lands_when_the_lock_goes()
    {
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using var s = SqlitePreferenceStore.Open(file, _log, TimeSpan.FromSeconds(1));
        s.SetInt("before", 1);
        // Shows that a write normally reaches the file before the call returns, the state that the
        // end of this test has to restore.
        Assert.Equal(1, ReadFromDisk(file, "before"));

        var other = HoldWriteLock(file);
        // The first write meets the lock for at most a frame's busy wait; the others queue behind it untried.
        Assert.True(SqlitePreferenceStore.FrameBusyMs < 16);
        // With the lock held none of the 40 lands, so at most one may have been tried on this
        // thread.
        AssertQueuedAfterTheFirstFailure(s, 40, i => s.SetInt("locked" + i, i));
        // The value is readable although it is not in the file yet.
        Assert.Equal(39, s.GetInt("locked39"));
        Assert.True(s.PendingWrites > 0);
        Thread.Sleep(600); // the retry thread meets the lock again and again: still one line
        s.Pump();
        Assert.Equal(1, _lines.Count("cannot store changes"));
        Assert.Contains("another program holds it", Lines);

        // The commit stores the other program's row and frees the lock together.
        using (var c = other.CreateCommand()) { c.CommandText = "COMMIT"; c.ExecuteNonQuery(); }
        other.Dispose();
        WaitUntilStored(s);
        // On disk while the store is still open: a kill from here on loses none of them.
        for (int i = 0; i < 40; i++) Assert.Equal(i, ReadFromDisk(file, "locked" + i));
        // Storing the waiting changes must leave a row written by someone else in place.
        Assert.Equal(5, ReadFromDisk(file, "other"));
        s.Pump();
        Assert.True(_lines.Contains("stored the changes that were waiting"), Lines);

        // Back to normal: a write is in the file when the call returns.
        s.SetInt("after", 7);
        Assert.Equal(0, s.PendingWrites);
        Assert.Equal(7, ReadFromDisk(file, "after"));

    }

    [Fact]
    public void Writes_made_while_waiting_land_in_order_with_the_latest_value_and_deletes()
    {
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log, TimeSpan.FromSeconds(1)))
        {
            // Both keys are in the file before the lock is taken, so their absence later proves
            // that the waiting DeleteAll reached it.
            s.SetInt("gone", 1);
            s.SetInt("wiped", 1);
            var other = HoldWriteLock(file);
            // Queued ahead of the writes below. If it were stored after them, it would take a and
            // c with it.
            s.DeleteAll();
            s.SetInt("a", 1);
            // Two waiting values for one key: the later one has to win in the file.
            s.SetInt("a", 2);
            s.SetString("b", "x");
            s.DeleteKey("b");
            s.SetInt("c", 3);
            other.Dispose(); // rolls back: the other program's row never lands
            WaitUntilStored(s);
        }
        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            Assert.Equal(2, s.GetInt("a"));
            Assert.Equal(3, s.GetInt("c"));
            Assert.False(s.HasKey("b"));
            Assert.False(s.HasKey("gone"));
            Assert.False(s.HasKey("wiped"));
            Assert.False(s.HasKey("other"));
            // Only a and c are left, which also rules out leftover rows that the checks above do
            // not name.
            Assert.Equal(2, s.Count);
        }
    }

    [Fact]
    public void Closing_while_the_lock_is_held_waits_up_to_the_busy_time_out_then_says_what_is_lost()
    {
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using (var s = SqlitePreferenceStore.Open(file, _log)) s.SetInt("kept", 1);
        // Taken before the store opens, so opening and reading also have to succeed under the
        // lock.
        var other = HoldWriteLock(file);
        var sw = Stopwatch.StartNew();
        using (var s = SqlitePreferenceStore.Open(file, _log, TimeSpan.FromSeconds(1)))
        {
            Assert.Equal(1, s.GetInt("kept")); // readers are not held up by a writer
            s.SetInt("late", 2);
            // Restarted as the last step of the block, so the time measured is that of Dispose
            // alone.
            sw.Restart();
        }
        // The busy time-out is one second; 800 ms leaves some slack for the clock while still
        // telling a wait from an immediate close.
        Assert.True(sw.ElapsedMilliseconds >= 800, $"closed after {sw.ElapsedMilliseconds} ms: it did not wait for the lock");
        Assert.True(_lines.Contains("1 change(s) could not be stored"), Lines);
        // Released only after the store has given up, so the lost change has no later chance to
        // land.
        other.Dispose();
        using (var s = SqlitePreferenceStore.Open(file, _log))
        {
            Assert.Equal(1, s.GetInt("kept"));
            Assert.False(s.HasKey("late"));
        }
    }
}
