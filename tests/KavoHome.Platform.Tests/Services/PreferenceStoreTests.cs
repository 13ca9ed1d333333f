/*
 * Checks the everyday contract of the preference stores, and that the SQLite one keeps its data
 * through damage, a killed writer and two processes writing at once. Values are written through
 * one store and then read through another opened on the same file, since a store still open could
 * answer from what it holds in memory. The process tests start a child that writes to the same
 * file and compare its keys with what a later opening finds. The log sink, shared by the openings
 * within a test, tells whether a file was taken for damaged.
 */
using System.Diagnostics;
using KavoHome.Platform.Services;
using Microsoft.Data.Sqlite;

namespace KavoHome.Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);
    public void Dispose() => _dir.Dispose();

    private string StoreFile => _dir.File(SqlitePreferenceStore.FileName);
    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(StoreFile, _log);

    public static TheoryData<string> Kinds => new() { "memory", "sqlite", "sqlite-reopened" };

    /// <summary>
    /// Fills a store and returns it ready to read. "sqlite" reads from the instance that did the
    /// writing, while "sqlite-reopened" disposes it first, so its answers must come from the file.
    /// The caller disposes the result.
    /// </summary>
    private IPreferenceStore Store(string kind, Action<IPreferenceStore> fill)
    {
        if (kind == "memory") { var m = new MemoryPreferenceStore(); fill(m); return m; }
        var s = Open();
        fill(s);
        if (kind == "sqlite") return s;
        s.Dispose();
        return Open();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Values_read_back_by_type_and_other_types_read_as_the_default(string kind)
    {
        var s = Store(kind, p =>
        {
            p.SetInt("i", -7);
            p.SetFloat("f", 2.5f);
            // Quotes and SQL inside the text would break or change a statement if the value were
            // pasted into it instead of being bound.
            p.SetString("s", "Grüße \"quoted\" ' ; DROP TABLE prefs; --");
            p.SetString("empty", "");
            p.SetFloat("nan", float.NaN);
            p.SetFloat("negzero", -0f);
            p.SetInt("max", int.MaxValue);
        });
        // Reads pass a default unlike the stored value, so a lost key cannot look like a correct
        // answer.
        Assert.Equal(-7, s.GetInt("i", 1));
        Assert.Equal(2.5f, s.GetFloat("f", 1));
        Assert.Equal("Grüße \"quoted\" ' ; DROP TABLE prefs; --", s.GetString("s", "d"));
        Assert.Equal("", s.GetString("empty", "d"));
        Assert.True(float.IsNaN(s.GetFloat("nan", 1)));
        // -0f equals 0f in a comparison, so only the sign shows that it survived storage.
        Assert.True(float.IsNegative(s.GetFloat("negzero", 1)));
        Assert.Equal(int.MaxValue, s.GetInt("max"));

        // another type under the key reads as the default
        Assert.Equal(9f, s.GetFloat("i", 9f));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(9, s.GetInt("f", 9));
        Assert.Equal(9, s.GetInt("s", 9));
        Assert.Equal(9f, s.GetFloat("s", 9f));
        // absent keys
        Assert.Equal(0, s.GetInt("TotalHearts"));
        Assert.Equal(3, s.GetInt("none", 3));
        Assert.Equal("x", s.GetString("none", "x"));
        // GetString alone cannot tell an empty stored text from a missing key when the default is
        // empty too; HasKey can.
        Assert.True(s.HasKey("empty"));
        Assert.False(s.HasKey("none"));
        (s as IDisposable)?.Dispose();
    }

    [Fact]
    public void Overwrite_with_another_type_delete_and_delete_all_persist()
    {
        using (var s = Open())
        {
            s.SetInt("a", 1);
            s.SetString("a", "now text");
            s.SetInt("b", 2);
            s.SetInt("c", 3);
            s.DeleteKey("b");
        }
        using (var s = Open())
        {
            Assert.Equal("now text", s.GetString("a"));
            // Getting the default 5 rather than the old 1 shows that the text replaced the number
            // under this key instead of being kept beside it.
            Assert.Equal(5, s.GetInt("a", 5));
            Assert.False(s.HasKey("b"));
            Assert.Equal(3, s.GetInt("c"));
            s.DeleteAll();
        }
        using (var s = Open()) Assert.Equal(0, s.Count);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("overwritten pages")]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(string damage)
    {
        // 3000 entries make the file far larger than the 12288 bytes that the "overwritten pages"
        // case reaches into.
        using (var s = Open())
            for (int i = 0; i < 3000; i++) s.SetString("key" + i, new string('v', 40) + i);
        var length = new FileInfo(StoreFile).Length;
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(StoreFile, System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("this is not a database ", 300))));
                break;
            case "truncated":
                // A database file is a whole number of pages long, so half of it plus 100 bytes
                // ends in the middle of a page.
                using (var f = new FileStream(StoreFile, FileMode.Open)) f.SetLength(length / 2 + 100);
                break;
            case "overwritten pages":
                using (var f = new FileStream(StoreFile, FileMode.Open))
                {
                    // Skipping the first 4096 bytes leaves the file header intact, so the file
                    // still looks like a database and the damage shows only further in.
                    f.Position = 4096;
                    var junk = new byte[8192];
                    new Random(3).NextBytes(junk);
                    f.Write(junk);
                }
                break;
        }

        using (var s = Open())
        {
            Assert.True(s.IsPersistent);
            Assert.True(_lines.Contains("is damaged"), string.Join("\n", _lines.Lines));
            var aside = Directory.GetFiles(_dir.Path, SqlitePreferenceStore.FileName + ".damaged-*");
            Assert.Single(aside, p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
            s.SetInt("after", 42);
        }
        // The second opening must find the fresh store sound, so messages from the first are
        // dropped.
        _lines.Clear();
        using (var s = Open())
        {
            Assert.Equal(42, s.GetInt("after"));
            Assert.False(_lines.Contains("damaged"));
        }
    }

    [Fact]
    public void A_killed_writer_loses_no_returned_write_and_leaves_a_readable_file()
    {
        // The rounds share one file, so each later child starts on a store whose last writer was
        // killed. The prefix keeps the keys of each round apart.
        for (int round = 0; round < 3; round++)
        {
            string prefix = $"r{round}_";
            using var child = PreferenceChildProcess.Start(StoreFile, prefix, count: 0);
            // -1 means that no write has been reported yet. The child prints a number once the
            // write of that key has returned, so every number up to the last one read is a promise
            // to check.
            int lastReturned = -1;
            var sw = Stopwatch.StartNew();
            // Kill at a different point each round, always in the middle of the write loop.
            int killAfter = 150 + round * 170;
            // The loop also ends when the child closes its output early; the assertion after the
            // kill then fails and shows the child's error text.
            while (lastReturned < killAfter && sw.ElapsedMilliseconds < 60_000)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) break;
                if (int.TryParse(line, out var n)) lastReturned = n;
            }
            child.Kill(); // SIGKILL: no handlers, no flushing
            // Numbers printed after our last read also returned before the kill.
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) != null) if (int.TryParse(rest, out var n)) lastReturned = n;
            child.WaitForExit();
            Assert.True(lastReturned >= killAfter, $"child wrote only {lastReturned + 1} keys: {child.StandardError.ReadToEnd()}");

            using var s = Open();
            Assert.False(_lines.Contains("damaged"), string.Join("\n", _lines.Lines));
            // The bound is inclusive because numbering starts at 0. A default of -1 keeps a lost
            // key 0 from passing as its stored value 0.
            for (int i = 0; i <= lastReturned; i++)
                Assert.True(s.GetInt(prefix + i, -1) == i, $"round {round}: key {prefix}{i} lost (last returned {lastReturned})");
        }
        using var check = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        check.Open();
        using var cmd = check.CreateCommand();
        // The loop proves that the keys are readable; this check has SQLite go through the
        // structure of the whole file and answer a single "ok" when it finds nothing wrong.
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
    }

    [Fact]
    public void Two_copies_writing_the_same_file_at_once_keep_every_write()
    {
        const int n = 400;
        using (var mine = Open())
        {
            // The child starts while this store is open, and the block does not end until the
            // child has exited, so both hold the file during the writes.
            using var child = PreferenceChildProcess.Start(StoreFile, "child", n);
            for (int i = 0; i < n; i++) mine.SetInt("parent" + i, i);
            Assert.True(child.WaitForExit(30_000));
            Assert.Equal(0, child.ExitCode);
            // This copy does not see the other's writes until it opens the file again.
            Assert.False(mine.HasKey("child0"));
        }
        using var s = Open();
        Assert.False(_lines.Contains("damaged"));
        for (int i = 0; i < n; i++)
        {
            // Key i holds the value i, so a default of -1 exposes a lost write even for key 0.
            Assert.Equal(i, s.GetInt("parent" + i, -1));
            Assert.Equal(i, s.GetInt("child" + i, -1));
        }
    }
}
