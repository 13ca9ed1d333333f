using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Desktop.Host;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using Microsoft.Data.Sqlite;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>The game and its data folder: one copy at a time, odd settings in it.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _root = Directory.CreateTempSubdirectory("kh-folder-").FullName;

    public DataFolderTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // A file still in use makes the delete throw; that is swallowed so cleanup cannot fail a
        // test that passed, at the cost of a leftover temp folder.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_root, name);
    private string Data => P("data");
    private string StoreFile => Path.Combine(Data, SqlitePreferenceStore.FileName);

    /// <summary>
    /// The invariant culture writes 0.5 with a dot on any machine; a comma from the local culture
    /// would change the argument.
    /// </summary>
    private string[] Args(double seconds, params string[] more) =>
        new[] { "--data-dir", Data, "--cache-dir", P("cache"), "--offline", "--mute", "--exit-after", seconds.ToString(CultureInfo.InvariantCulture) }
            .Concat(more).ToArray();

    private ProgramRunner.Result Log(ProgramRunner.Result r)
    {
        _out.WriteLine($"exit {r.ExitCode} after {r.Wall.TotalMilliseconds:0} ms\n{r.Stdout}\n{r.Stderr}");
        return r;
    }

    /// <summary>
    /// The store is disposed on return, before a test reads its bytes or a program opens it.
    /// </summary>
    private void SeedStore()
    {
        using var s = SqlitePreferenceStore.Open(StoreFile, new Log());
        s.SetInt("PrivacyPolicy", 1);
        s.SetInt("TotalHearts", 12);
    }

    [WindowFact]
    public void A_second_start_on_a_folder_in_use_says_so_in_a_window_and_leaves_the_folder_alone()
    {
        SeedStore();
        var before = Directory.GetFiles(Data).ToDictionary(f => f, File.ReadAllBytes);
        var shot = P("notice.png");
        using (var held = Hold())
        {
            var r = Log(ProgramRunner.RunWindow(Args(1, "--screenshot", shot)));
            Assert.Equal(Program.ExitAlreadyRunning, r.ExitCode);
            Assert.Contains("already running", r.Stderr);
            using var bmp = ProgramRunner.LoadPng(shot);
            // The title's dark letters across the upper middle of the stage.
            int dark = 0;
            for (int x = bmp.Width / 4; x < bmp.Width * 3 / 4; x++)
                for (int y = bmp.Height / 4; y < bmp.Height / 2; y++)
                    if (bmp.GetPixel(x, y) is var c && c.Red < 140 && c.Green < 110) dark++;
            Assert.True(dark > 500, $"{dark} dark pixels where the message should be");

            // Its OK button closes it at once (canvas pixels: the button is 151 px below the centre of 1920x1080).
            var tap = P("tap-ok.txt");
            File.WriteAllText(tap, "0.3 tap 960,691\n");
            var closed = Log(ProgramRunner.RunWindow(Args(40, "--input", tap)));
            Assert.Equal(Program.ExitAlreadyRunning, closed.ExitCode);
            // The tap closed it, not the end of its 40 seconds.
            Assert.Contains("window: the game asked to quit", closed.Stdout);
        }
        // Nothing in the folder was written: no log file, the store byte for byte as it was.
        var lockFile = Path.Combine(Data, InstanceLock.FileName);
        var after = Directory.GetFiles(Data).Where(f => f != lockFile).ToDictionary(f => f, File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed");

        // Once the other copy is gone the next start runs, the lock file left behind notwithstanding.
        Assert.True(File.Exists(lockFile));
        var again = Log(ProgramRunner.RunWindow(Args(1)));
        Assert.Equal(0, again.ExitCode);
        Assert.DoesNotContain("already running", again.All);
    }

    /// <summary>
    /// The caller must dispose the lock, as the next start only succeeds once it is released.
    /// </summary>
    private InstanceLock Hold()
    {
        Assert.Equal(InstanceLock.Result.Acquired, InstanceLock.TryAcquire(Data, out var held, out _));
        return held!;
    }

    [Fact]
    public void Deleting_the_lock_file_under_a_running_game_does_not_let_a_second_copy_in()
    {
        SeedStore();
        using var first = Hold();
        File.Delete(Path.Combine(Data, InstanceLock.FileName));
        Assert.Equal(InstanceLock.Result.HeldByAnother, InstanceLock.TryAcquire(Data, out var second, out _));
        Assert.Null(second);
        // The store the first copy holds is still read by the game itself (SQLite's locks are separate).
        using var s = SqlitePreferenceStore.Open(StoreFile, new Log());
        Assert.Equal(12, s.GetInt("TotalHearts"));
    }

    private string Fifo(string name)
    {
        string path = P(name);
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        return path;
    }

    [WindowFact]
    public void A_settings_file_that_is_a_pipe_neither_holds_up_the_launch_nor_stops_exit_after()
    {
        var r = Log(ProgramRunner.RunWindow(Args(3, "--settings", Fifo("settings.json"))));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("not a regular file", r.All);
        Assert.Contains("scene: splash", r.Stdout);
    }

    [WindowFact]
    public void A_screenshot_aimed_at_a_pipe_is_not_written_and_says_so()
    {
        string pipe = Fifo("shot.png");
        var r = Log(ProgramRunner.RunWindow(Args(2, "--screenshot", pipe)));
        Assert.Contains("screenshot could not be written", r.All);
        Assert.DoesNotContain("written to " + pipe, r.Stdout);
        Assert.Equal(FileKind.Other, RegularFiles.KindOf(pipe)); // still the pipe, not a PNG in its place
    }

    [WindowFact]
    public void A_store_another_program_holds_at_start_is_waited_for_on_the_launch_screen_and_then_read()
    {
        SeedStore();
        var r = WhileAnotherProgramHoldsTheStore(() => Log(ProgramRunner.RunWindow(Args(14))));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is held by another program", r.All);
        Assert.DoesNotContain("plays from memory", r.All);
        Assert.Contains("scene: menu", r.Stdout);   // consent was read, not asked again
        using var s = SqlitePreferenceStore.Open(StoreFile, new Log());
        Assert.Equal(12, s.GetInt("TotalHearts"));
    }

    /// <summary>
    /// A start held up on the launch screen still plays its --exit-after seconds and writes its screenshot: the
    /// seconds are the game's, from its first frame, not the clock's since the program started, so a slow start
    /// never ends without a frame.
    /// </summary>
    [WindowFact]
    public void A_start_held_up_on_the_launch_screen_still_plays_its_seconds_and_writes_its_screenshot()
    {
        SeedStore();
        var warm = Log(ProgramRunner.RunWindow(Args(0.5)));
        Assert.Equal(0, warm.ExitCode);
        var shot = P("held.png");
        var r = WhileAnotherProgramHoldsTheStore(() => Log(ProgramRunner.RunWindow(Args(0.5, "--screenshot", shot))));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is held by another program", r.All);
        Assert.Contains("scene: splash", r.Stdout);
        Assert.Contains("(the launch screen", r.Stdout);
        // While it waited, the window put the pictures the workers had read ahead on the GPU (all but the small ones
        // an atlas page takes with the frame), so its first scene frame only drew them.
        var ahead = Regex.Match(r.Stdout, @"; (\d+) read ahead \(\1 ready for upload, (\d+) uploaded while the game was made\)");
        Assert.True(ahead.Success, "no first scene frame line");
        int read = int.Parse(ahead.Groups[1].Value), uploaded = int.Parse(ahead.Groups[2].Value);
        Assert.True(uploaded > 0 && uploaded <= read, $"{read} read ahead, {uploaded} uploaded while the game was made");
        Assert.DoesNotContain("[Error]", r.Stdout);
        using var bmp = ProgramRunner.LoadPng(shot);
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        Assert.Contains("screenshot 1280x720 written to ", r.Stdout);
    }

    /// <summary>
    /// Runs the game while another program holds the store under an exclusive lock, letting go once the game's log
    /// says it waits for it (or once the game has ended), however long the start takes.
    /// </summary>
    private ProgramRunner.Result WhileAnotherProgramHoldsTheStore(Func<ProgramRunner.Result> run)
    {
        var log = Path.Combine(Data, "kavohome.log");
        var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        other.Open();
        using (var c = other.CreateCommand())
        {
            c.CommandText = "PRAGMA journal_mode=DELETE; BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs(key, kind, value) VALUES('other', 1, 5);";
            c.ExecuteNonQuery();
        }
        using var ended = new ManualResetEventSlim();
        var otherProgram = Task.Run(() =>
        {
            while (!ended.IsSet && !SaysItWaits(log)) Thread.Sleep(50);
            using (var c = other.CreateCommand()) { c.CommandText = "ROLLBACK"; c.ExecuteNonQuery(); }
            other.Dispose();
        });
        try { return run(); }
        finally
        {
            ended.Set();
            otherProgram.Wait();
        }
    }

    private static bool SaysItWaits(string log)
    {
        if (!File.Exists(log)) return false;
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Contains("waiting for it", StringComparison.Ordinal);
    }

    [WindowFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_is_the_users_alone_whatever_the_umask()
    {
        var r = Log(ProgramRunner.RunWindowScript("umask 000; " + ProgramRunner.ShellCommand(Args(2))));
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Data));
        var files = Directory.GetFiles(Data, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith(SqlitePreferenceStore.FileName));
        Assert.Contains(files, f => f.EndsWith("kavohome.log"));
        foreach (var f in files) Assert.Equal((f, UnixFileMode.UserRead | UnixFileMode.UserWrite), (f, File.GetUnixFileMode(f)));
    }

    [WindowFact]
    public void A_game_that_was_killed_does_not_block_the_next_start()
    {
        SeedStore();
        var log = Path.Combine(Data, "kavohome.log");
        string first = ProgramRunner.ShellCommand(Args(60));
        string second = ProgramRunner.ShellCommand(Args(1));
        // Polls up to 300 times, 0.1 s apart, for the first frame; the 60 s run outlasts that half
        // minute, so there is still a process to kill. SIGKILL gives it no chance to clean up, and
        // wait collects its status before the second start.
        var script = $"{first} & pid=$!; for i in $(seq 1 300); do grep -q 'first frame drawn' '{log}' 2>/dev/null && break; sleep 0.1; done; " +
                     $"kill -KILL $pid; wait $pid; echo \"first ended $?\"; {second}";
        var r = Log(ProgramRunner.RunWindowScript(script));
        Assert.Contains("first ended 137", r.Stdout); // 128 + SIGKILL
        // The second start is the script's last command, so this is its exit code.
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("already running", r.All);
        using var s = SqlitePreferenceStore.Open(StoreFile, new Log());
        Assert.Equal(12, s.GetInt("TotalHearts"));
    }

    /// <summary>
    /// As seconds, 1e7 is 1e10 ms, more than an int of milliseconds holds (about 2.1e9); 1e308 is
    /// far beyond a TimeSpan; 1e-7 is a single 100 ns tick.
    /// </summary>
    [WindowTheory]
    [InlineData("1e7")]
    [InlineData("1e308")]
    [InlineData("1e-7")]
    public void Odd_http_time_outs_in_the_settings_file_do_not_stop_an_offline_start(string value)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), $$"""{ "httpTimeoutSeconds": {{value}} }""");
        var r = Log(ProgramRunner.RunWindow(Args(1)));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("\"httpTimeoutSeconds\" is " + value, r.All);
        Assert.Contains("Kavo Home closed", r.Stdout);
    }
}
