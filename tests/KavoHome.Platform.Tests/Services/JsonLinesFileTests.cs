/*
 * Checks the file that stores one JSON object per line: appending across restarts, rotating by
 * size, recovering after a torn line and holding lines back while the disk is full. Each line
 * carries a number, so Numbers can read a file back and show which lines survived and in what
 * order. Files chooses between the disk and an in-memory file system, and the log sink catches the
 * messages that the tests count.
 */
using System.Text.Json;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly TempFolder _dir = new();

    public JsonLinesFileTests() => _log.AddSink(_lines);
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Line(7) gives {"event":"e7","n":"7"}; the number is stored as a string, which is why Numbers
    /// parses it twice.
    /// </summary>
    private static string Line(int i) => JsonSerializer.Serialize(new Dictionary<string, string> { ["event"] = "e" + i, ["n"] = i.ToString() });

    /// <summary>
    /// A missing file (null) counts as no lines, while a torn line makes the JSON parser throw and
    /// so fails the test.
    /// </summary>
    private static List<int> Numbers(string? text) =>
        (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("n").GetString()!)).ToList();

    public static TheoryData<string> FileSystems => new() { "disk", "memory" };

    private IFileSystem Files(string kind) =>
        kind == "disk" ? new DesktopFileSystem(_dir.Path, _dir.File("cache"), _log) : new MemoryFileSystem(_dir.Path, _dir.File("cache"));

    [Theory, MemberData(nameof(FileSystems))]
    public void Lines_are_appended_across_restarts_and_the_file_rotates_past_its_size(string kind)
    {
        var files = Files(kind);
        var path = _dir.File("events.jsonl");
        const int rotate = 2000; // about 60 lines
        var first = new JsonLinesFile(files, path, _log) { RotateBytes = rotate };
        for (int i = 0; i < 10; i++) first.Append(Line(i));
        // A second object on the same path plays the restarted program: it must carry on after the
        // ten lines already there.
        var restarted = new JsonLinesFile(files, path, _log) { RotateBytes = rotate };
        for (int i = 10; i < 200; i++) restarted.Append(Line(i));

        var current = Numbers(files.ReadAllText(path));
        var previous = Numbers(files.ReadAllText(restarted.RotatedPath));
        Assert.EndsWith(".1.jsonl", restarted.RotatedPath);
        Assert.True(files.ReadAllBytes(path)!.Length <= rotate);
        Assert.True(files.ReadAllBytes(restarted.RotatedPath)!.Length <= rotate);
        // The two files hold the latest lines, in order, with nothing missing between them.
        var kept = previous.Concat(current).ToList();
        // The kept numbers must run without a gap up to 199: if 130 lines are kept, they are 70 to
        // 199.
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count), kept);
        Assert.True(kept.Count > 60, $"only {kept.Count} lines kept");
    }

    [Fact]
    public void A_line_torn_by_a_kill_stays_one_bad_line_and_the_next_starts_on_its_own()
    {
        var files = Files("disk");
        var path = _dir.File("events.jsonl");
        File.WriteAllText(path, Line(1) + "\n{\"event\":\"to");
        // The torn line has no line break at its end, so Append has to add one first; otherwise
        // Line(2) would be glued to the fragment.
        new JsonLinesFile(files, path, _log).Append(Line(2));
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { Line(1), "{\"event\":\"to", Line(2) }, lines);
    }

    [Fact]
    public void A_full_disk_keeps_a_bounded_number_of_lines_says_so_once_and_writes_them_when_it_can()
    {
        if (!File.Exists("/dev/full")) return; // fails every write as a full disk does
        var files = Files("disk");
        var path = _dir.File("events.jsonl");
        File.CreateSymbolicLink(path, "/dev/full");
        // A zero retry time lets each append try the disk again, so the test need not wait.
        var log = new JsonLinesFile(files, path, _log) { MaxPendingLines = 10, RetryAfter = TimeSpan.Zero };
        for (int i = 0; i < 25; i++) log.Append(Line(i));
        Assert.Equal(10, log.PendingLines);
        Assert.Equal(1, _lines.Count("cannot be written now"));

        File.Delete(path); // space is back
        log.Append(Line(25));
        Assert.Equal(0, log.PendingLines);
        Assert.Equal(Enumerable.Range(16, 10), Numbers(File.ReadAllText(path)));
        Assert.True(_lines.Contains("written again; 16 line(s) were dropped"), string.Join("\n", _lines.Lines));
    }

    [Fact]
    public void A_line_break_inside_a_line_is_refused()
    {
        var log = new JsonLinesFile(Files("memory"), _dir.File("x.jsonl"), _log);
        Assert.Throws<ArgumentException>(() => log.Append("{\n}"));
    }
}
