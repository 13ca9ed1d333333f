/*
 * Checks the grown-ups' photo album and what the game does when a component throws. The album
 * tests write files with Put, go through the gate with OpenAlbum, then click the album's buttons
 * and read the outcome from its state, the toasts, the log and the disk. Services are swapped in
 * the configure callback of AtMenu, before the album is opened. The crash tests plant a
 * FaultyComponent, step the game and look at the scene, the quit flag and the crash logs. The time
 * between crashes decides the outcome there: one on its own leads back to the menu, a second soon
 * after closes the game.
 */
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

public class PhotoAlbumTests
{
    /// <summary>
    /// Fills one opaque colour, four bytes to a pixel (64 by 36 makes 9216), and encodes it with
    /// the game's own image service. Differing colours and sizes let a test tell which picture is
    /// showing.
    /// </summary>
    private static byte[] Png(GameHost game, byte r, byte g, byte b, int w = 64, int h = 36)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return game.Engine.Services.Images.EncodePng(new DecodedImage(w, h, rgba));
    }

    private static PhotoAlbum OpenAlbum(GameHost game)
    {
        game.Click(PopupsUi.GrownUpsButtonName);
        game.PassGate();
        game.Click("Album");
        return game.Engine.FindObjectOfType<PhotoAlbum>()!;
    }

    /// <summary>
    /// Writes into the folder the album reads and returns the full path, the form in which
    /// album.Pictures lists it. The write is asserted so that a failed setup is not taken for an
    /// album fault.
    /// </summary>
    private static string Put(GameHost game, string name, byte[] bytes)
    {
        var path = GeneralScript.Folder(game.Engine) + "/" + name;
        Assert.True(game.Engine.Services.Files.WriteAllBytes(path, bytes));
        return path;
    }

    [Fact]
    public void A_grown_up_pages_through_the_pictures_full_size_deletes_one_and_shares_one_without_a_second_gate()
    {
        var toasts = new RecordingToastSink();
        var game = PopupsWorld.AtMenu(configure: s => s.Toast = toasts);
        var first = Put(game, "TempImages202611_1200.png", Png(game, 200, 0, 0, 160, 90));
        var second = Put(game, "TempImages202612_1200.png", Png(game, 0, 0, 200, 120, 90));
        // Lies in the same folder but must not appear among the pictures.
        Put(game, "notes.txt", "not a picture"u8.ToArray());
        var album = OpenAlbum(game);
        Assert.Equal(new[] { first, second }, album.Pictures);
        // Pictures runs in ascending name order and the album opens on its last entry, hence "2 /
        // 2".
        Assert.Equal(second, album.Current); // the newest name first
        Assert.Equal("2 / 2", album.Counter!.Value);
        // Full size: as large as the frame allows, in its own shape.
        Assert.Equal(album.Frame.Y, album.Picture!.Rect.Size.Y, 1);
        // Multiplying first keeps this in floating point; 120 / 90 by itself would be integer 1. A
        // frame 900 high gives a width of 1200.
        Assert.Equal(album.Frame.Y * 120 / 90, album.Picture.Rect.Size.X, 1);
        // Compares the first pixel with the blue of the second file. The "is var p" pattern always
        // matches and only names the array inside the expression.
        Assert.Equal((0, 0, 200, 255), album.Picture.Texture!.Pixels.Span[..4].ToArray() is var p ? (p[0], p[1], p[2], p[3]) : default);

        game.Click("AlbumNext");
        Assert.Equal(first, album.Current);
        Assert.Equal(album.Frame.Y * 160 / 90, album.Picture.Rect.Size.X, 1);
        game.Click("AlbumShare");
        Assert.Null(ParentalGate.Showing(game.Engine));
        var shared = game.Engine.Services.Files.PersistentDataPath + "/" + FolderShareSheet.FolderName;
        Assert.Contains(FolderShareSheet.SavedText(shared), toasts.Shown);
        Assert.Contains(shared, PopupsWorld.Launcher(game).Opened);

        game.Click("AlbumDelete");
        Assert.False(game.Engine.Services.Files.FileExists(first));
        Assert.Equal(new[] { second }, album.Pictures);
        Assert.Equal("1 / 1", album.Counter.Value);
        game.Click("AlbumDelete");
        Assert.Empty(album.Pictures);
        Assert.Equal(PhotoAlbum.EmptyText, album.Message!.Value);
        // The button may be missing or merely inactive once the album is empty; a null from Find
        // counts as hidden.
        Assert.False(game.Engine.Find("AlbumDelete")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_damaged_picture_says_so_on_its_page_with_one_log_line_and_can_be_deleted()
    {
        var game = PopupsWorld.AtMenu();
        var good = Put(game, "TempImages20261_1.png", Png(game, 10, 200, 10));
        // Too short to hold a picture, yet its name gets it listed. It sorts after the good one,
        // so the album opens on it.
        var bad = Put(game, "TempImages20262_1.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var album = OpenAlbum(game);
        Assert.Equal(bad, album.Current);
        Assert.Equal(PhotoAlbum.DamagedText, album.Message!.Value);
        Assert.True(album.Message.GameObject.ActiveSelf);
        Assert.Null(album.Picture!.Texture);
        Assert.Equal(1, game.Log.Count("Album: TempImages20262_1.png cannot be shown"));
        game.Click("AlbumDelete");
        Assert.Equal(good, album.Current);
        Assert.NotNull(album.Picture.Texture);
        Assert.False(album.Message.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_share_with_no_opener_still_keeps_the_copy_and_says_where()
    {
        var toasts = new RecordingToastSink();
        // The share must still copy the file when nothing can open the folder, and the only toast
        // is the one naming that folder.
        var game = PopupsWorld.AtMenu(configure: s => { s.Toast = toasts; ((RecordingLauncher)s.Launcher).Available = false; });
        var path = Put(game, "TempImages20263_1.png", Png(game, 1, 2, 3));
        OpenAlbum(game);
        game.Click("AlbumShare");
        var folder = game.Engine.Services.Files.PersistentDataPath + "/" + FolderShareSheet.FolderName;
        Assert.Equal(new[] { FolderShareSheet.SavedText(folder) }, toasts.Shown);
        Assert.Single(game.Engine.Services.Files.ListFiles(folder));
        Assert.True(game.Engine.Services.Files.FileExists(path)); // the album keeps its own
    }

    [Fact]
    public void A_share_onto_a_full_disk_is_one_message_and_one_log_line_and_the_album_keeps_the_picture()
    {
        var toasts = new RecordingToastSink();
        var game = PopupsWorld.AtMenu(configure: s =>
        {
            s.Toast = toasts;
            // Only paths inside the share folder fail, so Put can still write the album's picture.
            s.Files = new FailingFiles(s.Files, p => p.Contains("/" + FolderShareSheet.FolderName + "/", StringComparison.Ordinal));
            // Built after s.Files is replaced, because the sheet uses the file service handed to
            // it here.
            s.Share = new FolderShareSheet(s.Files, toasts, s.Launcher, s.Log);
        });
        var path = Put(game, "TempImages20264_1.png", Png(game, 1, 2, 3));
        OpenAlbum(game);
        // Only log lines written after this point are counted, which keeps startup lines out of
        // the result.
        int before = game.Log.Lines.Count;
        game.Click("AlbumShare");
        Assert.Single(toasts.Shown);
        Assert.StartsWith("The picture could not be saved", toasts.Shown[0]);
        Assert.Equal(1, game.Log.Lines.Skip(before).Count(l => l.Text.StartsWith("Share:", StringComparison.Ordinal)));
        Assert.True(game.Engine.Services.Files.FileExists(path));
    }
}

/// <summary>Throws in its update, as a component with a fault would.</summary>
public sealed class FaultyComponent : Component
{
    /// <summary>
    /// The crash test looks for this exact message in the log, so the two texts must change
    /// together.
    /// </summary>
    protected override void Update() => throw new InvalidOperationException("the kettle boiled over");
}

public class CrashTests
{
    [Fact]
    public void A_throw_in_a_components_update_is_logged_with_its_stack_and_the_game_goes_back_to_the_menu()
    {
        var game = PopupsWorld.AtMenu();
        game.Prefs.SetInt(GameKeys.TotalHearts, 25);
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        // Belongs to the living room scene, so it does not follow the game to the menu and throw
        // again there.
        game.Engine.CreateObject("Kettle").AddComponent<FaultyComponent>();
        game.Step(3);
        Assert.Equal(GameScenes.Menu, game.Scene);
        Assert.False(game.Engine.QuitRequested);
        var log = game.Engine.Services.Files.ReadAllText(CrashGuard.LogPath(game.Engine))!;
        Assert.Contains("FaultyComponent.Update", log);
        Assert.Contains("InvalidOperationException: the kettle boiled over", log);
        Assert.Contains(" at ", log); // its stack
        Assert.Contains("in scene LivingKitchen", log);
        // The hearts stored before the crash must survive it.
        Assert.Equal(25, game.Prefs.GetInt(GameKeys.TotalHearts, 0));
        game.Advance(1.2f);
        game.Click("play"); // the menu plays
        Assert.True(uiManager.test);
    }

    [Fact]
    public void A_second_crash_within_seconds_closes_the_game_with_the_store_saved_and_one_line()
    {
        var game = PopupsWorld.AtMenu();
        var faulty = game.Engine.CreateObject("Kettle");
        game.Engine.Scenes.DontDestroyOnLoad(faulty); // fails again in the menu it goes back to
        faulty.AddComponent<FaultyComponent>();
        // Four frames leave far less than CrashGuard.RepeatSeconds between the two throws, so the
        // second asks to quit.
        game.Step(4);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(1, game.Log.Count(CrashGuard.ClosingLine));
    }

    [Fact]
    public void Crash_logs_are_rotated_and_only_the_last_few_kept()
    {
        var game = PopupsWorld.AtMenu();
        for (int i = 0; i < 5; i++)
        {
            var o = game.Engine.CreateObject("Kettle" + i);
            o.AddComponent<FaultyComponent>();
            game.Step(2);
            // Waits past the repeat window, so each of the five crashes counts as a first one and
            // the game keeps running.
            game.Advance((float)CrashGuard.RepeatSeconds + 1);
        }
        Assert.False(game.Engine.QuitRequested);
        var files = game.Engine.Services.Files;
        var logs = files.ListFiles(files.PersistentDataPath).Where(p => Path.GetFileName(p).StartsWith("crash", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
        // The newest crash is in crash.log and older ones move up a number: Kettle4, then Kettle3
        // in .1 and Kettle2 in .2, with Kettle0 and Kettle1 dropped. Nothing is sorted here, so
        // the order is the one ListFiles returns.
        Assert.Equal(new[] { "crash.1.log", "crash.2.log", "crash.log" }, logs);
        Assert.Contains("Kettle4", files.ReadAllText(CrashGuard.LogPath(game.Engine)));
        Assert.Contains("Kettle2", files.ReadAllText(CrashGuard.LogPath(game.Engine, 2)));
    }
}
