/*
 * Follows a picture from the camera button to the album file and on to the share sheet, along with
 * the ways this can fail. InRoom starts a game in the living room and kitchen with a fixed clock
 * and a recording sheet, so file names can be predicted and sharing observed. The picture is
 * written before the parental gate appears, which is why a failed gate still leaves it in the
 * album. Capture takes several frames, so the tests step the game before they look at results. A
 * second class checks that the screenshot service does not keep a room's pictures in use after the
 * room is left.
 */
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

public class ScreenshotTests
{
    /// <summary>
    /// The numbers are joined as they are, with no padding: year 2026, month 5, day 4 give
    /// "202654", and 1:02:03 gives "123". Midnight becomes "000", one zero for each part.
    /// </summary>
    [Theory]
    [InlineData(2025, 12, 31, 23, 59, 59, "20251231_235959")]
    [InlineData(2026, 5, 4, 1, 2, 3, "202654_123")]
    [InlineData(2024, 3, 5, 7, 8, 9, "202435_789")]
    [InlineData(2027, 1, 10, 0, 0, 0, "2027110_000")]
    public void The_stamp_is_the_local_date_and_time_without_leading_zeros(int y, int mo, int d, int h, int mi, int s, string stamp) =>
        Assert.Equal(stamp, GeneralScript.Stamp(new DateTime(y, mo, d, h, mi, s)));

    /// <summary>
    /// The caller's configure runs after the sheet is set, so it can wrap or replace any service.
    /// The sheet handed back records nothing if configure puts another in its place.
    /// </summary>
    private static (GameHost Game, RecordingShareSheet Sheet) InRoom(DateTimeOffset at, Action<PlatformServices>? configure = null)
    {
        var sheet = new RecordingShareSheet();
        var game = PopupsWorld.AtMenu(configure: s => { s.Share = sheet; configure?.Invoke(s); }, clock: new FixedClock(at));
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        return (game, sheet);
    }

    [Fact]
    public void The_camera_keeps_a_png_of_the_screen_named_by_the_time_and_shares_it_with_the_share_text_behind_the_gate()
    {
        var (game, sheet) = InRoom(new DateTimeOffset(2025, 12, 31, 23, 59, 59, TimeSpan.FromHours(1)));
        var files = game.Engine.Services.Files;
        // Checked beforehand, so the file found later shows that the camera makes the folder
        // itself.
        Assert.False(files.DirectoryExists(files.PersistentDataPath + "/Quillmere"));
        game.Click(PopupsUi.CameraName);
        game.Step(4);

        // The clock runs one hour ahead of UTC. The name carries the local 23:59:59; in UTC it
        // would have been 22:59:59.
        var path = files.PersistentDataPath + "/Quillmere/TempImages20251231_235959.png";
        Assert.Equal(path, GeneralScript._instance!.imageFinalPath);
        var png = files.ReadAllBytes(path)!;
        // Byte 25 follows the 8-byte signature, 4 bytes of length, 4 of chunk type, 4 of width, 4
        // of height and 1 of bit depth.
        Assert.Equal(2, png[25]); // PNG colour type 2: RGB, no alpha
        var image = game.Engine.Services.Images.Decode(png, out _)!;
        Assert.Equal((game.Engine.Screen.Width, game.Engine.Screen.Height), (image.Width, image.Height));
        var corner = TestPatternScreenCapture.CornerColors[0];
        // One pixel in from the edge must carry the test pattern's first corner colour, and it
        // reads as fully opaque because the file has no alpha.
        Assert.Equal((corner.R, corner.G, corner.B, (byte)255), image.GetPixel(1, 1));

        // The file is already on disk at this point; the gate holds back the sharing and not the
        // saving.
        Assert.Empty(sheet.Shared);
        game.PassGate();
        var (text, shared) = Assert.Single(sheet.Shared);
        Assert.Equal(game.Engine.Services.Settings.Get(KnownSettings.ShareText), text);
        Assert.Equal(new[] { path }, shared);
        // The buttons hidden for the picture are back.
        Assert.True(game.Find(CaptureScrn.ButtonsName).ActiveSelf);
    }

    [Fact]
    public void A_child_failing_the_gate_keeps_the_picture_in_the_album_and_plays_on()
    {
        var (game, sheet) = InRoom(new DateTimeOffset(2026, 5, 4, 1, 2, 3, TimeSpan.Zero));
        game.Click(PopupsUi.CameraName);
        game.Step(4);
        game.FailGate();
        game.Step();
        Assert.Empty(sheet.Shared);
        Assert.Null(ParentalGate.Showing(game.Engine));
        Assert.Equal(GameScenes.LivingKitchen, game.Scene);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // Compares the whole album, so a picture lost or saved twice would both fail.
        Assert.Equal(new[] { "TempImages202654_123.png" }, PhotoAlbum.Find(game.Engine).Select(Path.GetFileName));
    }

    /// <summary>Reads what is shown at the moment the window would read the frame.</summary>
    private sealed class WatchingCapture(Func<string> look) : IScreenCapture, IFrameService
    {
        /// <summary>
        /// Requests wait here until Pump, so what is on screen is read at capture time and not when
        /// the picture was asked for.
        /// </summary>
        private readonly List<Action<DecodedImage?>> _waiting = new();
        public List<string> Seen { get; } = new();
        public void Request(Action<DecodedImage?> done) => _waiting.Add(done);
        /// <summary>
        /// Looks first and hands over the image afterwards, since the callback may already put
        /// hidden objects back. A callback must not call Request, because adding to the list during
        /// this loop throws.
        /// </summary>
        public void Pump()
        {
            foreach (var done in _waiting) { Seen.Add(look()); done(TestPatternScreenCapture.Draw(8, 6)); }
            _waiting.Clear();
        }
    }

    [Fact]
    public void The_object_to_hide_is_hidden_and_the_one_to_show_shown_in_the_captured_frame_and_both_restored()
    {
        // The lambda below captures these variables, not their values. It runs when a requested
        // picture is pumped, and by then both objects have been created.
        GameObject? hide = null, show = null;
        WatchingCapture? capture = null;
        var (game, _) = InRoom(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), s =>
            s.ScreenCapture = capture = new WatchingCapture(() => $"{hide!.ActiveSelf} {show!.ActiveSelf}"));
        hide = game.Engine.CreateObject("Hud");
        show = game.Engine.CreateObject("Watermark");
        // Starts inactive, the opposite of the other object, so each has to change for the picture
        // and change back afterwards.
        show.SetActive(false);
        game.Step();
        GeneralScript._instance!.TakeScreenShot(hide, show);
        game.Step(4);
        // One entry means one capture, and it saw the first object hidden and the second shown.
        Assert.Equal(new[] { "False True" }, capture!.Seen);
        Assert.True(hide.ActiveSelf);
        Assert.False(show.ActiveSelf);
    }

    [Fact]
    public void The_error_hooks_record_nothing()
    {
        var game = PopupsWorld.AtMenu();
        var files = (MemoryFileSystem)game.Engine.Services.Files;
        // Copied before the calls, because the live collection would change along with any write
        // and the comparison would prove nothing.
        var before = files.Files.ToArray();
        int lines = game.Log.Lines.Count;
        int keys = game.Prefs.Count;
        // All three hooks are called before anything is checked, so a trace left by any of them
        // shows in the files, log lines, keys or opened links.
        GeneralScript.SendExceptionEmail("boom", "PopupHandler_Kavo : RateUs()");
        GeneralScript.SendEmail(new InvalidOperationException("boom"));
        GeneralScript._instance!.HandleException("boom", "at nowhere", LogLevel.Error);
        Assert.Equal(before, files.Files.ToArray());
        Assert.Equal(lines, game.Log.Lines.Count);
        Assert.Equal(keys, game.Prefs.Count);
        Assert.Empty(PopupsWorld.Launcher(game).Opened);
    }

    /// <summary>
    /// The last value is passed on as the folders flag. In the first case making the folder fails;
    /// in the second the folder is made and the write of the .png fails.
    /// </summary>
    public static TheoryData<string, Func<string, bool>, bool> BadDisks() => new()
    {
        { "a screenshot folder that cannot be made", p => p.Contains("/Quillmere/", StringComparison.Ordinal), true },
        { "a full disk", p => p.EndsWith(".png", StringComparison.Ordinal), false },
    };

    [Theory]
    [MemberData(nameof(BadDisks))]
    public void A_picture_that_cannot_be_kept_is_one_message_to_the_grown_up_and_one_log_line(string why, Func<string, bool> fails, bool folders)
    {
        // The text is there to name the case in the test results.
        _ = why;
        var toasts = new RecordingToastSink();
        var (game, sheet) = InRoom(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), s =>
        {
            // Wraps the file system already set on the services, so everything the predicate lets
            // through works as usual.
            s.Files = new FailingFiles(s.Files, fails, folders);
            s.Toast = toasts;
        });
        game.Prefs.SetInt(GameKeys.TotalHearts, 12);
        game.Click(PopupsUi.CameraName);
        game.Step(4);
        Assert.Equal(new[] { GeneralScript.CannotKeepText }, toasts.Shown);
        Assert.Equal(1, game.Log.Count("Screenshot: "));
        // With no picture kept there is nothing to share, so no gate may come up either.
        Assert.Null(ParentalGate.Showing(game.Engine));
        Assert.Empty(sheet.Shared);
        Assert.Equal(12, game.Prefs.GetInt(GameKeys.TotalHearts, 0));
        // The buttons hidden for the picture have to return after a failure too, or the room could
        // not be played on.
        Assert.True(game.Find(CaptureScrn.ButtonsName).ActiveSelf);
    }

    [Fact]
    public void A_window_that_cannot_read_its_frame_says_so_once()
    {
        var toasts = new RecordingToastSink();
        var (game, sheet) = InRoom(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), s =>
        {
            s.ScreenCapture = new NoScreenCapture();
            s.Toast = toasts;
        });
        game.Click(PopupsUi.CameraName);
        game.Step(4);
        Assert.Single(toasts.Shown);
        Assert.Equal(1, game.Log.Count("Screenshot: the screen could not be read"));
        // An unreadable frame must leave no file behind, not even an empty one.
        Assert.Empty(PhotoAlbum.Find(game.Engine));
        Assert.Empty(sheet.Shared);
    }
}

public class ScreenshotServiceHoldsNoPicturesTests
{
    /// <summary>A share sheet that keeps a picture, as the window's services do (its textures' host data leads to every one).</summary>
    private sealed class PictureHoldingSheet(Sprite held) : IShareSheet
    {
        /// <summary>
        /// Can be set later, because the picture comes from the engine's assets and the sheet has
        /// to exist before the engine does.
        /// </summary>
        public Sprite Held = held;
        public bool Share(string? text, IReadOnlyList<string> filePaths) => true;
    }

    /// <summary>
    /// The persistent screenshot service once kept the services in a field, and through them every picture they reach
    /// stayed "in use" after its room was left (the window then held every room's pictures: 280 MB instead of 220).
    /// </summary>
    [Fact]
    public void The_persistent_screenshot_service_keeps_no_way_to_the_pictures_the_services_hold()
    {
        var game = PopupsWorld.AtMenu(configure: s => s.Share = new PictureHoldingSheet(null!));
        // The picture is loaded first and then put into the sheet inside the gated one, so that
        // the services lead to it as they would in the window.
        var kitchen = game.Engine.Assets.GetSprite("bg_living_kitchen");
        ((PictureHoldingSheet)((GatedShareSheet)game.Engine.Services.Share).Inner).Held = kitchen;
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        game.Click(PopupsUi.CameraName);
        game.Step(4);
        // Lets the sharing run to its end, so the service has been through its whole job before
        // the room is left.
        game.PassGate();
        PopupsWorld.Enter(game, GameScenes.BathRoom);
        var held = game.Engine.Scenes.CollectReferencedAssets();
        // After the move the sheet still holds the kitchen picture. Finding it here would mean
        // that something persistent leads to the services.
        Assert.False(held.Holds(kitchen));
        // The current room's picture must be found, which shows that the collection really gathers
        // assets and did not pass by being empty.
        Assert.True(held.Holds(game.Engine.Assets.GetSprite("bg_bathroom")));
    }
}
