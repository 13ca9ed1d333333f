/*
 * Checks the desktop versions of file access, sharing and reminders against a real temporary
 * folder. Toasts and launched programs are recorded instead of shown, and the time comes from a
 * fixed or hand-moved clock, so names and due times are exact. Sharing and reminders both store
 * their data through the file system object, and a later launch is played by building a second
 * reminders object over the same files.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class ShareRemindersFilesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly RecordingToastSink _toasts = new();
    private readonly RecordingLauncher _launcher = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call names the same two folders, so a second instance would see the files of the first.
    /// </summary>
    private DesktopFileSystem Files() => new(_dir.File("data"), _dir.File("cache"), _log);

    [Fact]
    public void Files_write_read_delete_and_report_failures_without_throwing()
    {
        var files = Files();
        Assert.True(files.DirectoryExists(files.PersistentDataPath));
        Assert.True(files.DirectoryExists(files.TemporaryCachePath));
        var path = Path.Combine(files.PersistentDataPath, "promo", "MoreApps.txt");
        Assert.True(files.WriteAllText(path, "{\"Version\":3}")); // the folder is made as needed
        Assert.Equal("{\"Version\":3}", files.ReadAllText(path));
        Assert.True(files.WriteAllBytes(path, new byte[] { 1, 2, 3 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, files.ReadAllBytes(path));
        // No temporary file may stay beside the target after two successful writes.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp*"));
        Assert.True(files.Delete(path));
        Assert.False(files.FileExists(path));
        // The file is already gone, and deleting it again still counts as success.
        Assert.True(files.Delete(path));
        Assert.Null(files.ReadAllText(path));
        // A null character is not allowed in a path, so this fails on every platform and must come
        // back as false, not as an exception.
        Assert.False(files.WriteAllText(Path.Combine(path, "\0bad"), "x"));
    }

    [Fact]
    public void Sharing_saves_the_file_and_text_in_the_shared_folder_shows_where_and_opens_it()
    {
        var files = Files();
        var shot = Path.Combine(files.PersistentDataPath, "Screenshots", "shot.png");
        files.WriteAllBytes(shot, new byte[] { 9, 8, 7 });
        // The clock stands still, so both shares below get the same 20250301-102030 prefix. That
        // forces a name clash, which the second share must settle by adding -2.
        var share = new FolderShareSheet(files, _toasts, _launcher, _log, () => new DateTime(2025, 3, 1, 10, 20, 30));

        Assert.True(share.Share("Look at my house!", new[] { shot }));
        Assert.True(share.Share("again", new[] { shot }));

        var folder = Path.Combine(files.PersistentDataPath, "Shared");
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(Path.Combine(folder, "20250301-102030-shot.png")));
        Assert.Equal("Look at my house!", File.ReadAllText(Path.Combine(folder, "20250301-102030-shot.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "20250301-102030-shot-2.png"))); // the second share keeps the first
        Assert.Equal($"Saved to {folder}", _toasts.Shown[0]);
        Assert.Equal(folder, _launcher.Opened[0]);

        // With no text and a file that does not exist there is nothing to save, so the result is
        // false.
        Assert.False(share.Share(null, new[] { Path.Combine(files.PersistentDataPath, "missing.png") }));
    }

    [Fact]
    public void Reminders_are_kept_across_launches_and_shown_once_when_due()
    {
        var clock = new ManualClock();
        var files = Files();
        var first = new FileReminders(files, _toasts, _launcher, _log, clock);
        // Falls due at 24 hours, the next one at 72. The two times are set apart so that each
        // launch or pump below meets just one of them.
        int a = first.Schedule("Kavo Home", "Your family misses you!", TimeSpan.FromHours(24), "icon_0", "icon_1", "day1");
        first.Schedule("Kavo Home", "Come and play", TimeSpan.FromHours(72));
        Assert.Equal(1, a);
        first.Pump();
        Assert.Empty(_toasts.Shown);

        // The game was closed; it starts again two days later.
        clock.Now += TimeSpan.FromHours(48);
        // Knows the reminders solely from what the first object saved. At 48 hours the first is
        // overdue and the second still has a day to go.
        var second = new FileReminders(files, _toasts, _launcher, _log, clock);
        Assert.Equal("day1", second.Pending.Single(r => r.Id == a).Data);
        second.Pump();
        Assert.Equal(new[] { "Kavo Home: Your family misses you!" }, _toasts.Shown);
        Assert.Equal(new[] { ("Kavo Home", "Your family misses you!") }, _launcher.Notifications);
        // A second pump at the same time must not show the reminder again.
        second.Pump();
        Assert.Single(_toasts.Shown);

        // While it runs, the next one falls due.
        clock.Now += TimeSpan.FromHours(25);
        // The clock is now at 48 + 25 = 73 hours, just past the second reminder's 72.
        second.Pump();
        Assert.Equal(2, _toasts.Shown.Count);
        // Shown reminders must also be gone from the saved file, or the next launch would show
        // them again.
        Assert.Empty(new FileReminders(files, _toasts, _launcher, _log, clock).Pending);
        // The first two reminders took a and a + 1, so a new id must be higher even though the
        // list is empty by now. Numbering from the pending list alone would start again at 1.
        Assert.True(second.Schedule("t", "x", TimeSpan.FromMinutes(1)) > a + 1); // ids are not reused
    }

    [Fact]
    public void Cancel_all_removes_pending_reminders_and_a_bad_file_starts_empty()
    {
        var clock = new ManualClock();
        var files = Files();
        var r = new FileReminders(files, _toasts, _launcher, _log, clock);
        r.Schedule("a", "b", TimeSpan.FromMinutes(5));
        // Cancelled before its five minutes are up; an hour later nothing may appear, and the
        // saved file must be empty too.
        r.CancelAll();
        clock.Now += TimeSpan.FromHours(1);
        r.Pump();
        Assert.Empty(_toasts.Shown);
        Assert.Empty(new FileReminders(files, _toasts, _launcher, _log, clock).Pending);

        files.WriteAllText(Path.Combine(files.PersistentDataPath, FileReminders.FileName), "{ broken");
        var lines = new MemoryLogSink();
        // Attached only now, so the sink holds just what is logged while the broken file is
        // loaded.
        _log.AddSink(lines);
        Assert.Empty(new FileReminders(files, _toasts, _launcher, _log, clock).Pending);
        Assert.True(lines.Contains("could not be read"));
    }
}
