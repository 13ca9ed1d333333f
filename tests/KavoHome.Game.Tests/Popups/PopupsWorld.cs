/*
 * Shared ground for the popup tests: a way to start a game at the menu, a way to enter a room, and
 * doubles for the share sheet, the disk and the clock. A test passes its doubles through AtMenu,
 * whose configure callback and clock go to GameHost as the game is built. Afterwards it moves with
 * Enter and reads what was opened through Launcher.
 */
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

/// <summary>A share sheet that keeps what it was handed.</summary>
internal sealed class RecordingShareSheet : IShareSheet
{
    public List<(string? Text, string[] Files)> Shared { get; } = new();
    public bool Share(string? text, IReadOnlyList<string> filePaths)
    {
        // Copied to an array, so later changes to the caller's list do not alter the record.
        Shared.Add((text, filePaths.ToArray()));
        return true;
    }
}

/// <summary>A disk whose writes under one folder fail (a read-only folder, a full disk).</summary>
internal sealed class FailingFiles(IFileSystem disk, Func<string, bool> fails, bool folders = false) : IFileSystem
{
    public string PersistentDataPath => disk.PersistentDataPath;
    public string TemporaryCachePath => disk.TemporaryCachePath;
    public bool FileExists(string path) => disk.FileExists(path);
    public long FileSize(string path) => disk.FileSize(path);
    public bool DirectoryExists(string path) => disk.DirectoryExists(path);
    public string? ReadAllText(string path) => disk.ReadAllText(path);
    public byte[]? ReadAllBytes(string path) => disk.ReadAllBytes(path);
    /// <summary>
    /// The predicate is asked first, so a failing write returns false and leaves the wrapped disk
    /// untouched. Reads go straight through.
    /// </summary>
    public bool WriteAllText(string path, string text) => !fails(path) && disk.WriteAllText(path, text);
    public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => !fails(path) && disk.WriteAllBytes(path, bytes);
    public bool AppendAllText(string path, string text) => !fails(path) && disk.AppendAllText(path, text);
    /// <summary>
    /// Just the target is tested: moving a file out of a failing folder still works.
    /// </summary>
    public bool Move(string from, string to) => !fails(to) && disk.Move(from, to);
    public bool Delete(string path) => !fails(path) && disk.Delete(path);
    /// <summary>
    /// A slash is added so that a pattern such as "/Quillmere/" matches the folder itself as well
    /// as the files in it. With folders false, creating a folder is passed on whatever the
    /// predicate says.
    /// </summary>
    public bool CreateDirectory(string path) => !(folders && fails(path + "/")) && disk.CreateDirectory(path);
    public IReadOnlyList<string> ListFiles(string folder) => disk.ListFiles(folder);
}

internal static class PopupsWorld
{
    /// <summary>The game at the menu after consent, the notice closed, with a recording share sheet and toasts.</summary>
    public static GameHost AtMenu(MemoryPreferenceStore? prefs = null, Action<PlatformServices>? configure = null, TimeProvider? clock = null)
    {
        prefs ??= new MemoryPreferenceStore();
        // Stored before the host is built, since the first start would otherwise stop at the
        // privacy panel.
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs, configure: configure, clock: clock);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);
        return game;
    }

    /// <summary>
    /// The cast throws if a test's configure has put another launcher in place.
    /// </summary>
    public static RecordingLauncher Launcher(GameHost game) => (RecordingLauncher)game.Engine.Services.Launcher;

    /// <summary>A room, loaded from the menu.</summary>
    public static void Enter(GameHost game, string scene)
    {
        game.Engine.Scenes.LoadScene(scene);
        game.Step(3);
        // Fails here, at the cause, if the scene did not load within three steps.
        Assert.Equal(scene, game.Scene);
    }
}

/// <summary>A fixed local time for the screenshot stamps.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    /// <summary>
    /// A zone with the fixed offset of Now and no daylight saving, so local time comes out as Now
    /// on any machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.CreateCustomTimeZone("test", Now.Offset, "test", "test");
}
